namespace RummyNine.Server.Accounts.Data;

/// <summary>A signed-in session. Only the SHA-256 of its token is stored, so a copy of the database signs nobody in.</summary>
public sealed class AccountSession
{
    public string TokenHash { get; set; } = "";
    public string AccountId { get; set; } = "";
    public long CreatedAtUnixMs { get; set; }
    public long ExpiresAtUnixMs { get; set; }
}
