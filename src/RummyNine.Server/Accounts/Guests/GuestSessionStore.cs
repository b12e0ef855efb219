using System.Collections.Concurrent;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Accounts.Guests;

/// <summary>
/// Anonymous guest sessions, kept in memory only: a guest has no account and no data, just a bearer token
/// that names it to the room service for a few hours. Tokens are stored as hashes, like account sessions.
/// </summary>
public sealed class GuestSessionStore(TimeProvider time, IConfiguration configuration)
{
    public const string LifetimeKey = "Accounts:GuestSessionHours";
    public const string MaxSessionsKey = "Accounts:MaxGuestSessions";

    private readonly ConcurrentDictionary<string, GuestSession> sessions = new(StringComparer.Ordinal);

    private TimeSpan Lifetime => TimeSpan.FromHours(configuration.GetValue(LifetimeKey, 12.0));

    private int MaxSessions => configuration.GetValue(MaxSessionsKey, 100_000);

    /// <summary>A new guest session, or null when the server holds as many as it allows.</summary>
    public (string Token, GuestSession Session)? Create()
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (sessions.Count >= MaxSessions) Sweep(now);
        if (sessions.Count >= MaxSessions) return null;
        var token = SecretTokens.Create();
        var session = new GuestSession("G" + SecretTokens.NewPlayerId(), now + (long)Lifetime.TotalMilliseconds);
        sessions[SecretTokens.Hash(token)] = session;
        return (token, session);
    }

    /// <summary>The live session of a token, or null.</summary>
    public GuestSession? Find(string token)
    {
        var hash = SecretTokens.Hash(token);
        if (!sessions.TryGetValue(hash, out var session)) return null;
        if (session.ExpiresAtUnixMs > time.GetUtcNow().ToUnixTimeMilliseconds()) return session;
        sessions.TryRemove(hash, out _);
        return null;
    }

    private void Sweep(long now)
    {
        foreach (var (hash, session) in sessions)
            if (session.ExpiresAtUnixMs <= now) sessions.TryRemove(hash, out _);
    }
}

/// <summary>One guest: its player identifier (never an account's) and when the session ends.</summary>
public sealed record GuestSession(string PlayerId, long ExpiresAtUnixMs);
