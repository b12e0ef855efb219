/*
 * Plays a signed-in player through the shop, with one account server shared by the tests of the
 * class. SignedInShop prepares an account with a known balance and number of wins, signs a client
 * in and opens the shop; each test then buys through clicks. Results are checked twice: in the
 * client's own economy and data, and through Saved in what the service holds. Because the server
 * is shared, each account needs a name not used by another test or theory case.
 */
using System.Net.Http.Json;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Purchases;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Account;
using RummyNine.Server.Tests.Support;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Server.Tests.Screens;

/// <summary>The shop of a signed-in player: coins and avatars bought are saved in the player's data on the service.</summary>
// One server for the class: each test signs in accounts of its own names.
public sealed class ShopServerTests(AccountServerFixture fixture) : IClassFixture<AccountServerFixture>
{
    private const string Shop = "Canvas/Menus/ShopScreen";
    private readonly AccountTestServer server = fixture.Server;

    /// <summary>
    /// The caller owns the returned client and must dispose it. The name also forms the e-mail
    /// address in lower case.
    /// </summary>
    private (MenuClient Client, AuthResponse Auth) SignedInShop(string name, int coins, int matchesWon = 0)
    {
        var auth = MenuClient.Sync(() => server.RegisterAsync(name, name.ToLowerInvariant() + "@example.com"));
        // The balance and the wins are the server's.
        MenuClient.Sync(async () =>
        {
            // Only the difference is sent, so the balance ends at exactly the wanted coins
            // whatever a new account starts with.
            await server.AdjustCoinsAsync(auth.PlayerId, coins - RummyNine.Protocol.Account.Coins.CoinEconomy.DefaultCoins);
            await server.SeedStatisticsAsync(auth.PlayerId, new Dictionary<string, int> { ["MatchesWon"] = matchesWon });
            return true;
        });
        var c = new MenuClient(server.BaseAddress, new MemorySettingsStore());
        c.Type("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/Email", name.ToLowerInvariant() + "@example.com");
        c.Type("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/Password", "secret1");
        c.Click("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/LoginButton");
        c.UntilScreen(States.Main);
        // Proves that the client took over the server's balance before a test relies on it.
        Assert.Equal(coins, c.Economy.coins.Count);
        c.Click("Canvas/Menus/MainMenuScreen/ShopButton");
        c.UntilScreen(States.Shop);
        c.Settle();
        return (c, auth);
    }

    /// <summary>
    /// Asks the service with the token from registration, a session separate from the client's
    /// login, so the answer does not depend on the client's state.
    /// </summary>
    private IReadOnlyDictionary<string, string> Saved(AuthResponse auth)
    {
        var response = MenuClient.Sync(() => server.SendAsync(HttpMethod.Get, AccountRoutes.Data, auth.SessionToken));
        return MenuClient.Sync(() => response.Content.ReadFromJsonAsync<PlayerDataResponse>())!.Data!;
    }

    [Theory]
    [InlineData("CompleteButton", 5000)]
    [InlineData("CancelButton", 0)]
    [InlineData("FailButton", 0)]
    public void A_signed_in_player_buys_coins_without_a_warning_and_the_saved_coins_follow(string choice, int gain)
    {
        // The first four letters of the choice keep the accounts apart: BuyerComp, BuyerCanc and
        // BuyerFail.
        var (c, auth) = SignedInShop("Buyer" + choice[..4], 100);
        using var _ = c;
        c.Click(Shop + "/Panel/Pages/CoinsPage/Package(3)/BuyButton");
        // No popup may come between the buy button and the store dialog.
        Assert.False(c.Popup.IsOpen);
        var dialog = c.Find("Canvas/TestStoreDialog").GetComponent<TestStoreDialog>()!;
        Assert.True(dialog.IsOpen);
        c.Click("Canvas/TestStoreDialog/Panel/" + choice);
        // After a cancel or a failure there need be no save to wait for. A popup reports the
        // outcome in all three cases, and only the completed one adds coins: 100 becomes 5100.
        c.Until(() => !c.Loading.IsOpen, "the save");
        Assert.True(c.Popup.IsOpen);
        Assert.Equal(100 + gain, c.Economy.coins.Count);
        Assert.Equal((100 + gain).ToString(System.Globalization.CultureInfo.InvariantCulture), Saved(auth)["Coins"]);
    }

    [Fact]
    public void An_avatar_needs_the_level_and_the_coins_and_once_bought_is_chosen_and_kept_in_the_saved_avatar_table()
    {
        // 12 wins is level 3: the first avatar (level 2, 200 coins) is within reach, the third (level 4) is not.
        var (c, auth) = SignedInShop("Collector", 150, matchesWon: 12);
        using var _ = c;
        c.Click(Shop + "/Panel/AvatarsTab");
        c.Settle();
        // A locked avatar says the level it needs, and its button cannot be pressed.
        var locked = c.Find(Shop + "/Panel/Pages/AvatarsPage/Avatar(3)/BuyButton");
        Assert.False(locked.GetComponent<RummyNine.Engine.UI.Button>()!.Interactable);
        Assert.Equal("Level 4 needed", locked.Find("Label")!.GetComponent<RummyNine.Engine.UI.Text>()!.Content);
        // The click lands on a button that is not interactable, so not even a refusal popup may
        // open.
        c.Click(Shop + "/Panel/Pages/AvatarsPage/Avatar(3)/BuyButton");
        Assert.False(c.Popup.IsOpen);
        Assert.Equal("Buy", c.Find(Shop + "/Panel/Pages/AvatarsPage/Avatar(1)/BuyButton/Label").GetComponent<RummyNine.Engine.UI.Text>()!.Content);

        // The level is enough but 150 coins are 50 short of the price, so the purchase is refused
        // and the balance stays.
        c.Click(Shop + "/Panel/Pages/AvatarsPage/Avatar(1)/BuyButton");
        Assert.Equal("You do not have enough coins", c.Popup.body.Content);
        c.Popup.OnClickButton(PopupsManager.Responses.neutral);
        Assert.Equal(150, c.Economy.coins.Count);

        // A gain the server made (the shop shows its balance once the screen is shown again).
        MenuClient.Sync(async () =>
        {
            await server.AdjustCoinsAsync(auth.PlayerId, 100);
            return true;
        });
        c.Scene.MakeCurrent();
        // The server now holds 150 + 100 = 250. The client is handed the same number directly,
        // without leaving and reopening the shop.
        c.Economy.coins.TakeServerBalance(250);
        c.Click(Shop + "/Panel/Pages/AvatarsPage/Avatar(1)/BuyButton");
        c.Until(() => !c.Loading.IsOpen, "the save");
        // 250 less the price of 200 leaves 50, on the client here and in the saved data below.
        Assert.Equal(50, c.Economy.coins.Count);
        Assert.True(c.Find(Shop + "/Panel/Pages/AvatarsPage/Avatar(1)/Purchased").ActiveSelf);
        Assert.False(c.Find(Shop + "/Panel/Pages/AvatarsPage/Avatar(1)/BuyButton").ActiveSelf);
        // The bought avatar is put on at once. Shop avatars follow the sixteen free ones, numbered
        // 0 to 15, so the first of them is 16.
        Assert.Equal(16, c.Data.AvatarIndex);

        var saved = Saved(auth);
        Assert.Equal("50", saved["Coins"]);
        // The saved table is JSON text, read back through the game's own loader. Entry 0 is the
        // shop's "Avatar(1)"; entry 1 shows that its neighbour was not marked as bought too.
        var table = new AvatarsData();
        Assert.True(table.TryLoadJson(saved["AvatarsData"]));
        Assert.True(table.avatars[0].isPurchased);
        Assert.False(table.avatars[1].isPurchased);
    }
}
