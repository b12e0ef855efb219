using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Persistence;

namespace RummyNine.Game.Economy;

/// <summary>The coin balance. Every change is mirrored into the settings store, and gains and payments into the player data.</summary>
public sealed class Coins
{
    public int Count;

    /// <summary>Changes the balance by <paramref name="amount"/>, or sets it with <paramref name="assign"/>.</summary>
    public void UpdateCoins(int amount, bool assign)
    {
        var playerData = Scene.Current?.GetInstance<AccountServiceManager>()?.playerData;
        if (assign)
        {
            Count = amount;
        }
        else
        {
            // A balance cannot wrap around to a negative number however large a gain is.
            Count = (int)Math.Clamp((long)Count + amount, int.MinValue, int.MaxValue);
            if (playerData is not null) playerData.Coins = Count;
        }
        if (Scene.Current is not null) PlayerPrefsManager.SetCoins(CoinKeyPrefix(playerData), Count);
    }

    /// <summary>The account's id and "_" while a sign-in is stored, otherwise "GUEST_".</summary>
    public static string CoinKeyPrefix(PlayerData? playerData) =>
        playerData is not null && playerData.KeepMeLoggedin && !string.IsNullOrEmpty(playerData.accountId)
            ? playerData.accountId + "_"
            : PlayerPrefsManager.GUEST_PREFIX;
}
