using RummyNine.Engine;

namespace RummyNine.Game.Economy;

/// <summary>The coin balance and the fee tables of the paid ways to play; all but the balance come with the scene.</summary>
public sealed class EconomyManager : Manager<EconomyManager>
{
    /// <summary>When set, payments succeed without taking coins.</summary>
    public bool isEveryThingFree;

    public Coins coins = new();

    /// <summary>Balance of a new account and of a first-time guest.</summary>
    public int defaultCoins = 1000;

    public MatchEconomy PracticeOffline = new(50, 25);
    public MatchEconomy PublicOnline = new(100, 50);
    public MatchEconomy PrivateOnline = new(100, 50);

    /// <summary>Whether a signed-in account's server owns the balance (see <see cref="Coins.UpdateCoins"/>).</summary>
    public bool ServerOwnsBalance => Coins.ServerOwned((GameObject is null ? RummyNine.Engine.Scene.Current : Scene)?.GetInstance<Account.AccountServiceManager>()?.playerData);

    /// <summary>
    /// True when the payment is made; a refused payment changes nothing. For a signed-in account the server takes the
    /// payment in its own operation: this only says whether the balance covers it.
    /// </summary>
    public bool ConsumeCoins(int amount)
    {
        if (isEveryThingFree) return true;
        if (ServerOwnsBalance) return (long)coins.Count - amount >= 0;
        if ((long)coins.Count - amount < 0) return false;
        coins.UpdateCoins(-amount, false);
        return true;
    }
}
