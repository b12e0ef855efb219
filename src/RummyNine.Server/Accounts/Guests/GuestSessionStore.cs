using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Accounts.Guests;

/// <summary>
/// Anonymous guest sessions: a guest has no account and no data, just a bearer token that names it to the room
/// service for a few hours. Tokens are stored as hashes, like account sessions; where they are kept (this
/// process's memory, or the cluster's Redis) is the backend's business.
/// </summary>
public sealed class GuestSessionStore(TimeProvider time, IConfiguration configuration, IGuestSessionBackend backend)
{
    public const string LifetimeKey = "Accounts:GuestSessionHours";
    public const string MaxSessionsKey = "Accounts:MaxGuestSessions";

    private TimeSpan Lifetime => TimeSpan.FromHours(configuration.GetValue(LifetimeKey, 12.0));

    /// <summary>A new guest session, or null when the server holds as many as it allows.</summary>
    public async Task<(string Token, GuestSession Session)?> CreateAsync()
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var token = SecretTokens.Create();
        var session = new GuestSession("G" + SecretTokens.NewPlayerId(), now + (long)Lifetime.TotalMilliseconds);
        return await backend.TryAddAsync(SecretTokens.Hash(token), session, now) ? (token, session) : null;
    }

    /// <summary>The live session of a token, or null.</summary>
    public Task<GuestSession?> FindAsync(string token) =>
        backend.FindAsync(SecretTokens.Hash(token), time.GetUtcNow().ToUnixTimeMilliseconds());
}

/// <summary>One guest: its player identifier (never an account's) and when the session ends.</summary>
public sealed record GuestSession(string PlayerId, long ExpiresAtUnixMs);
