namespace RummyNine.Protocol.Account.Coins;

/// <summary>The fees of one paid way to play.</summary>
public sealed record MatchFees(int EntryFee, int RejoinStartingFee)
{
    /// <summary>The first rejoin costs the starting fee, the second twice it, and so on.</summary>
    public int RejoinFee(int rejoinCount) => rejoinCount * RejoinStartingFee;
}

/// <summary>An avatar on sale: its index, price in coins and the level that unlocks it.</summary>
public sealed record AvatarOnSale(string Name, int Index, int Price, int Level);

/// <summary>
/// The prices, fees and rewards of the game, shared by the game (what it shows) and the server (what it charges
/// and pays), so the two never disagree.
/// </summary>
public static class CoinEconomy
{
    /// <summary>The balance of a new account and of a new guest.</summary>
    public const int DefaultCoins = 1000;

    /// <summary>Coins earned by watching a rewarded advert to the end.</summary>
    public const int RewardedAdPrize = 2;

    /// <summary>Rewarded adverts that pay per account and day (UTC).</summary>
    public const int RewardedAdsPerDay = 5;

    public static readonly MatchFees PracticeOffline = new(50, 25);
    public static readonly MatchFees PublicOnline = new(100, 50);
    public static readonly MatchFees PrivateOnline = new(100, 50);

    /// <summary>Avatars below this index are free to everyone; the ones from it on are sold.</summary>
    public const int FirstAvatarOnSale = 16;

    /// <summary>The avatars on sale, in avatar-index order from <see cref="FirstAvatarOnSale"/>.</summary>
    public static readonly IReadOnlyList<AvatarOnSale> AvatarsOnSale = Build();

    /// <summary>The coin packages of the store, by store product identifier.</summary>
    public static readonly IReadOnlyDictionary<string, int> CoinPackages = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["coins_500"] = 500,
        ["coins_1500"] = 1500,
        ["coins_5000"] = 5000,
        ["coins_12000"] = 12000,
    };

    /// <summary>The fees of a game mode as the match settings number it (1 public online, 2 private online); null when the mode has no fee online.</summary>
    public static MatchFees? OnlineFeesOf(int gameMode) => gameMode switch
    {
        1 => PublicOnline,
        2 => PrivateOnline,
        _ => null,
    };

    /// <summary>The avatar on sale with this index, or null (a free avatar or none).</summary>
    public static AvatarOnSale? AvatarOnSale(int index) =>
        index >= FirstAvatarOnSale && index - FirstAvatarOnSale < AvatarsOnSale.Count ? AvatarsOnSale[index - FirstAvatarOnSale] : null;

    private static AvatarOnSale[] Build()
    {
        string[] names = ["Captain", "Duchess", "Wizard", "Pirate", "Knight", "Queen Bee", "Astronaut", "Samurai"];
        return names.Select((n, k) => new AvatarOnSale(n, FirstAvatarOnSale + k, 200 + 100 * k, 2 + k)).ToArray();
    }
}
