using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Tests.Screens;
using RummyNine.Server.Tests.Support;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Server.Tests.Coins;

/// <summary>The game's screens with a signed-in player: the coins shown are the server's.</summary>
public sealed class CoinScreensTests : IAsyncLifetime
{
    private const string Menu = "Canvas/Menus/MainMenuScreen";
    private AccountTestServer server = null!;

    public async Task InitializeAsync() => server = await AccountTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    private MenuClient SignedIn(string name)
    {
        MenuClient.Sync(() => server.RegisterAsync(name, name + "@example.com"));
        var c = new MenuClient(server.BaseAddress, new MemorySettingsStore());
        c.Type("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/Email", name + "@example.com");
        c.Type("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/Password", "secret1");
        c.Click("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/LoginButton");
        c.UntilScreen(States.Main);
        c.Until(() => c.Scene.GetInstance<RummyNine.Game.Account.AccountServiceManager>()!.AdvertsLeftToday is not null, "the server's balance");
        return c;
    }

    private static string CoinsText(MenuClient c) => c.Find(Menu + "/Coins/Count").GetComponent<Text>()!.Content;

    [Fact]
    public void The_rewarded_video_pays_the_servers_coins_and_says_how_many_are_left_until_none_are()
    {
        using var c = SignedIn("vic");
        var shown = 0;
        c.Menu.Hooks.ShowRewardedAd = done =>
        {
            shown++;
            done(true);
            return true;
        };
        for (var i = 1; i <= CoinEconomy.RewardedAdsPerDay; i++)
        {
            c.Click(Menu + "/WatchAdButton");
            c.UntilPopup();
            Assert.Contains($"{CoinEconomy.RewardedAdsPerDay - i} of {CoinEconomy.RewardedAdsPerDay} rewarded videos left today", c.Popup.body.Content);
            c.Popup.OnClickButton(PopupsManager.Responses.neutral);
            c.Tick();
        }
        var paid = CoinEconomy.DefaultCoins + CoinEconomy.RewardedAdsPerDay * CoinEconomy.RewardedAdPrize;
        Assert.Equal(paid, c.Economy.coins.Count);
        Assert.Equal(paid.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), CoinsText(c));

        // Today's videos are used up: the limit is said, and no video that pays nothing is shown.
        c.Click(Menu + "/WatchAdButton");
        Assert.True(c.Popup.IsOpen);
        Assert.Contains($"0 of {CoinEconomy.RewardedAdsPerDay} rewarded videos left today", c.Popup.body.Content);
        Assert.Equal(CoinEconomy.RewardedAdsPerDay, shown);
        Assert.Equal(paid, c.Economy.coins.Count);
    }

    [Fact]
    public void A_coin_change_the_device_makes_by_itself_is_never_shown()
    {
        using var c = SignedIn("wes");
        c.Scene.MakeCurrent();
        c.Economy.coins.UpdateCoins(5000, false);
        Assert.False(c.Economy.ConsumeCoins(CoinEconomy.DefaultCoins + 1));
        c.Tick();
        Assert.Equal(CoinEconomy.DefaultCoins, c.Economy.coins.Count);
        Assert.Equal(CoinEconomy.DefaultCoins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), CoinsText(c));
    }
}
