namespace RummyNine.Server.Accounts.Coins;

/// <summary>The coin balance of one account or guest session. It changes only through <see cref="CoinBank"/>, beside a ledger entry.</summary>
public sealed class CoinBalance
{
    /// <summary>An account's identifier, or a guest session's player identifier.</summary>
    public string PlayerId { get; set; } = "";
    public bool IsGuest { get; set; }
    public int Balance { get; set; }
    public long UpdatedAtUnixMs { get; set; }
}
