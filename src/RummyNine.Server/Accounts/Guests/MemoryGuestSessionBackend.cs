/*
 * Keeps guest sessions in a concurrent dictionary keyed by token hash. No timer clears it: expired
 * entries go when they are looked up, or in a sweep once an add finds the store full.
 */
using System.Collections.Concurrent;

namespace RummyNine.Server.Accounts.Guests;

/// <summary>Guest sessions in this process's memory, at most <see cref="GuestSessionStore.MaxSessionsKey"/> at once (the embedded server).</summary>
public sealed class MemoryGuestSessionBackend(IConfiguration configuration) : IGuestSessionBackend
{
    private readonly ConcurrentDictionary<string, GuestSession> sessions = new(StringComparer.Ordinal);

    private int MaxSessions => configuration.GetValue(GuestSessionStore.MaxSessionsKey, 100_000);

    public Task<bool> TryAddAsync(string tokenHash, GuestSession session, long nowUnixMs)
    {
        // Sweeping walks the whole dictionary, so it waits until the limit is reached. The second
        // check refuses the session if too few had expired.
        if (sessions.Count >= MaxSessions) Sweep(nowUnixMs);
        if (sessions.Count >= MaxSessions) return Task.FromResult(false);
        sessions[tokenHash] = session;
        return Task.FromResult(true);
    }

    public Task<GuestSession?> FindAsync(string tokenHash, long nowUnixMs)
    {
        if (!sessions.TryGetValue(tokenHash, out var session)) return Task.FromResult<GuestSession?>(null);
        // The end is exclusive: a session expiring at 1000 is found at 999 and gone at 1000, the
        // same boundary the sweep uses.
        if (session.ExpiresAtUnixMs > nowUnixMs) return Task.FromResult<GuestSession?>(session);
        sessions.TryRemove(tokenHash, out _);
        return Task.FromResult<GuestSession?>(null);
    }

    private void Sweep(long now)
    {
        foreach (var (hash, session) in sessions)
            if (session.ExpiresAtUnixMs <= now) sessions.TryRemove(hash, out _);
    }
}
