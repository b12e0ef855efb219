namespace RummyNine.Server.Accounts.Data;

/// <summary>A one-time password-reset link, stored as the SHA-256 of its token.</summary>
public sealed class RecoveryTicket
{
    public string TokenHash { get; set; } = "";
    public string AccountId { get; set; } = "";
    public long CreatedAtUnixMs { get; set; }
    public long ExpiresAtUnixMs { get; set; }

    /// <summary>When the link was used (0: not yet); a used link never works again.</summary>
    public long UsedAtUnixMs { get; set; }
}
