namespace RummyNine.Server.Accounts.Data;

/// <summary>One statistic of an account; leaderboards are read from these.</summary>
public sealed class AccountStatistic
{
    public string AccountId { get; set; } = "";
    public string Name { get; set; } = "";
    public int Value { get; set; }

    /// <summary>When the value last changed: among equal values the earlier one ranks higher.</summary>
    public long UpdatedAtUnixMs { get; set; }
}
