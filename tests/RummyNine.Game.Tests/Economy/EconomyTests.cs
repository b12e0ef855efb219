/*
 * Checks how the coin balance is assigned, gained, paid and stored, plus the rejoin fee and the
 * texts of a coin package. Each coin test builds its own Fixture, so no balance or setting carries
 * over between tests. A balance can be seen in three places: the coin counter, the player data
 * with its changed mark, and a settings key that depends on the account. With an account id and a
 * session token set, local gains and payments leave the counter alone and TakeServerBalance sets
 * it; for a guest it is the other way round.
 */
using RummyNine.Engine;
using RummyNine.Engine.Testing;
using RummyNine.Game.Account;
using RummyNine.Game.Economy;
using RummyNine.Game.Persistence;

namespace RummyNine.Game.Tests.Economy;

public sealed class EconomyTests
{
    /// <summary>
    /// Puts the preferences, economy and account managers on one object in a fresh harness scene,
    /// so they work on the same player data and settings store.
    /// </summary>
    private sealed class Fixture
    {
        public readonly SceneHarness Harness = new();
        public readonly EconomyManager Economy;
        public readonly AccountServiceManager Account;

        public Fixture()
        {
            var managers = new GameObject("Managers", Harness.Scene.Root);
            managers.AddComponent<PlayerPrefsManager>();
            Economy = managers.AddComponent<EconomyManager>();
            Account = managers.AddComponent<AccountServiceManager>();
        }

        /// <summary>
        /// The store in which the tests look up the mirrored balances by key.
        /// </summary>
        public ISettingsStore Settings => Harness.Services.Settings;
    }

    /// <summary>
    /// A payment is all or nothing: 11 from a balance of 10 is refused and leaves 10, not 0. Paying
    /// the exact balance is accepted and so is an amount of zero.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(10, 11, false, 10)]
    [InlineData(10, 0, true, 10)]
    [InlineData(0, 1, false, 0)]
    public void ConsumeCoins_pays_only_what_the_balance_covers(int balance, int amount, bool paid, int after)
    {
        var f = new Fixture();
        f.Economy.coins.Count = balance;
        Assert.Equal(paid, f.Economy.ConsumeCoins(amount));
        Assert.Equal(after, f.Economy.coins.Count);
    }

    [Fact]
    public void Everything_free_pays_any_amount_without_changing_the_balance()
    {
        var f = new Fixture();
        f.Economy.coins.Count = 3;
        f.Economy.isEveryThingFree = true;
        Assert.True(f.Economy.ConsumeCoins(1_000_000));
        Assert.Equal(3, f.Economy.coins.Count);
        // Neither the direct assignment of Count nor the free payment may mark the coins entry as
        // changed.
        Assert.False(f.Account.playerData.data[PlayerData.CoinsIndex].isChanged);
    }

    /// <summary>
    /// The fee is the rejoin count times the starting fee, so 3 rejoins at 20 cost 60 and a count
    /// of 0 costs nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 20, 60)]
    [InlineData(1, 20, 20)]
    [InlineData(0, 20, 0)]
    public void Rejoin_fee_grows_with_each_rejoin(int rejoinCount, int startingFee, int fee) =>
        Assert.Equal(fee, new MatchEconomy(100, startingFee).GetRejoinFee(rejoinCount));

    /// <summary>
    /// The second argument of UpdateCoins chooses between replacing the balance (true) and adding
    /// to it (false). Replacing leaves both the mark and the player data's own coins untouched,
    /// hence the 0 after assigning 40.
    /// </summary>
    [Fact]
    public void Assigning_the_balance_does_not_mark_the_player_data_but_a_gain_or_payment_does()
    {
        var f = new Fixture();
        var entry = f.Account.playerData.data[PlayerData.CoinsIndex];
        f.Economy.coins.UpdateCoins(40, true);
        Assert.False(entry.isChanged);
        Assert.Equal(0, f.Account.playerData.Coins);

        // The gain writes the whole balance into the player data, 40 + 2 = 42, and not just the
        // difference.
        f.Economy.coins.UpdateCoins(2, false);
        Assert.True(entry.isChanged);
        Assert.Equal(42, f.Account.playerData.Coins);
        // Cleared by hand so that the next check sees the mark set by the payment and not the one
        // left by the gain.
        entry.isChanged = false;
        Assert.True(f.Economy.ConsumeCoins(2));
        Assert.True(entry.isChanged);
        Assert.Equal(40, f.Account.playerData.Coins);
    }

    [Fact]
    public void A_guest_balance_and_a_signed_in_balance_are_mirrored_under_their_own_keys()
    {
        var f = new Fixture();
        f.Economy.coins.UpdateCoins(70, true);
        Assert.Equal(70, f.Settings.GetInt("GUEST_COINS"));

        // From here the balance belongs to ACC1. The session token in the player data is not set,
        // so the local gain still counts: 70 + 5 = 75 goes under the account's key while the guest
        // key keeps 70.
        var data = f.Account.playerData;
        data.accountId = "ACC1";
        data.Email = "me@example.com";
        PlayerPrefsManager.SetPassword(SessionCredential.Encode("t"));
        f.Economy.coins.UpdateCoins(5, false);
        Assert.Equal(75, f.Settings.GetInt("ACC1_COINS"));
        Assert.Equal(70, f.Settings.GetInt("GUEST_COINS"));
    }

    /// <summary>
    /// In plain int arithmetic the sum would wrap to -2147483640; the balance must stop at
    /// int.MaxValue instead.
    /// </summary>
    [Fact]
    public void A_huge_gain_saturates_instead_of_wrapping_around()
    {
        var f = new Fixture();
        f.Economy.coins.UpdateCoins(int.MaxValue - 1, true);
        f.Economy.coins.UpdateCoins(10, false);
        Assert.Equal(int.MaxValue, f.Economy.coins.Count);
    }

    /// <summary>
    /// A store price that is present is shown as it stands. Null and empty both count as absent,
    /// and the text is then the number followed by the sign. A price of 0 gives an empty number,
    /// which leaves only "$".
    /// </summary>
    [Theory]
    [InlineData(100, 0.99f, "$", "", "100.00", "0.99", "0.99$")]
    [InlineData(5000, 4.5f, "€", "4,50 €", "5000.00", "4.5", "4,50 €")]
    [InlineData(20, 0f, "$", null, "20.00", "", "$")]
    public void CoinPackage_texts(int qty, float price, string sign, string? storePrice, string qtyTxt, string priceString, string priceTxt)
    {
        var package = new CoinPackage { qty = qty, price = price, currencySign = sign };
        package.Init(storePrice);
        Assert.Equal((qtyTxt, priceString, priceTxt), (package.qtyTxt, package.priceString, package.priceTxt));
    }

    [Fact]
    public void A_signed_in_accounts_balance_changes_only_by_the_servers_answers()
    {
        var f = new Fixture();
        f.Harness.Scene.MakeCurrent();
        var data = f.Account.playerData;
        // Assigned before the account is set, so 100 is the starting balance against which both
        // payments below are checked.
        f.Economy.coins.UpdateCoins(100, true);
        data.accountId = "ACC1";
        data.sessionToken = "token";

        // A payment is only checked here (the server takes it); a gain of the device's own is not shown.
        Assert.True(f.Economy.ConsumeCoins(100));
        Assert.False(f.Economy.ConsumeCoins(101));
        f.Economy.coins.UpdateCoins(50, false);
        Assert.Equal(100, f.Economy.coins.Count);
        Assert.False(data.data[PlayerData.CoinsIndex].isChanged);

        // The server's 30 replaces the 100 in the counter and in the player data alike; it is not
        // added.
        f.Economy.coins.TakeServerBalance(30);
        Assert.Equal((30, 30), (f.Economy.coins.Count, data.Coins));
        Assert.False(data.data[PlayerData.CoinsIndex].isChanged, "the server's balance is never saved back");
    }

    /// <summary>
    /// No account id is set here, so the payment is taken at once, 100 - 40 = 60, and the server's
    /// 999 reaches neither the counter nor the guest key.
    /// </summary>
    [Fact]
    public void A_guests_coins_stay_on_the_device_whatever_a_server_says()
    {
        var f = new Fixture();
        f.Harness.Scene.MakeCurrent();
        f.Economy.coins.UpdateCoins(100, true);
        Assert.True(f.Economy.ConsumeCoins(40));
        f.Economy.coins.TakeServerBalance(999);
        Assert.Equal(60, f.Economy.coins.Count);
        Assert.Equal(60, f.Settings.GetInt("GUEST_COINS"));
    }
}
