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

    /// <summary>True when the payment is made; a refused payment changes nothing.</summary>
    public bool ConsumeCoins(int amount)
    {
        if (isEveryThingFree) return true;
        if ((long)coins.Count - amount < 0) return false;
        coins.UpdateCoins(-amount, false);
        return true;
    }
}
