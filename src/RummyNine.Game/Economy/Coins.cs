using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Persistence;

namespace RummyNine.Game.Economy;

/// <summary>The coin balance. Every change is mirrored into the settings store, and gains and payments into the player data.</summary>
public sealed class Coins
{
    public int Count;

    /// <summary>
    /// Changes the balance by <paramref name="amount"/>, or sets it with <paramref name="assign"/>. While an account is
    /// signed in the server owns its balance: a change here does nothing, and <see cref="TakeServerBalance"/> shows the
    /// server's balance after each of its operations, so a change the server refused is never shown.
    /// </summary>
    public void UpdateCoins(int amount, bool assign)
    {
        var playerData = Scene.Current?.GetInstance<AccountServiceManager>()?.playerData;
        if (!assign && ServerOwned(playerData)) return;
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

    /// <summary>The server's balance of the signed-in account, after one of its operations; a guest's coins stay on the device.</summary>
    public void TakeServerBalance(int balance)
    {
        var playerData = Scene.Current?.GetInstance<AccountServiceManager>()?.playerData;
        if (!ServerOwned(playerData)) return;
        UpdateCoins(balance, true);
        playerData!.Set(playerData.Keys.Coins, balance);
    }

    /// <summary>Whether the server owns the balance: an account is signed in (a guest has no account).</summary>
    public static bool ServerOwned(PlayerData? playerData) =>
        playerData is { accountId: not null, sessionToken: not null };

    /// <summary>The account's id and "_" while a sign-in is stored, otherwise "GUEST_".</summary>
    public static string CoinKeyPrefix(PlayerData? playerData) =>
        playerData is not null && playerData.KeepMeLoggedin && !string.IsNullOrEmpty(playerData.accountId)
            ? playerData.accountId + "_"
            : PlayerPrefsManager.GUEST_PREFIX;
}
