namespace RummyNine.Server.Accounts.Guests;

/// <summary>Where guest sessions are kept, by the hash of their token.</summary>
public interface IGuestSessionBackend
{
    /// <summary>Keeps the session; false when no more may be held now.</summary>
    Task<bool> TryAddAsync(string tokenHash, GuestSession session, long nowUnixMs);

    /// <summary>The session of the token hash while it lasts, or null.</summary>
    Task<GuestSession?> FindAsync(string tokenHash, long nowUnixMs);
}
