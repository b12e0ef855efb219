namespace RummyNine.Server.Accounts.Coins;

/// <summary>Settings of the coin operations (section "Coins").</summary>
public sealed class CoinOptions
{
    public const string SectionName = "Coins";

    /// <summary>Whether the local test store (no real payment) issues receipts. Off when a real store is connected.</summary>
    public bool TestStore { get; set; } = true;

    /// <summary>
    /// The key the test store signs its receipts with (base64, at least 32 bytes). Empty: a random key made at start,
    /// so receipts hold only on the process that issued them; a cluster sets one key for all its processes.
    /// </summary>
    public string TestStoreKey { get; set; } = "";

    /// <summary>Rewarded adverts that pay per account and day (UTC).</summary>
    public int AdvertsPerDay { get; set; } = Protocol.Account.Coins.CoinEconomy.RewardedAdsPerDay;

    /// <summary>How long after its fee a practice match may still be ended with its prize.</summary>
    public double PracticeHours { get; set; } = 24;
}
