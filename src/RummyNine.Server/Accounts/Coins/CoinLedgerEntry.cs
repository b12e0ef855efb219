namespace RummyNine.Server.Accounts.Coins;

/// <summary>
/// One change of a balance: who, why, how much and the balance after it. The entries of a player sum to its balance.
/// <see cref="Reference"/> names the thing paid for (a receipt, a match's fee, a gift); one player's references are
/// unique, so the same thing is never paid twice.
/// </summary>
public sealed class CoinLedgerEntry
{
    public long Id { get; set; }
    public string PlayerId { get; set; } = "";
    public bool IsGuest { get; set; }

    /// <summary>One of <see cref="CoinReasons"/>.</summary>
    public string Reason { get; set; } = "";

    public int Amount { get; set; }
    public int BalanceAfter { get; set; }
    public string? Reference { get; set; }
    public long AtUnixMs { get; set; }
}
