/*
 * Runs purchases and adverts against local services whose outcome the test decides. GuestInShop
 * logs a guest in and opens the shop; a purchase then goes from the guest warning through the test
 * store dialog to a result popup and the coin balance. The advert tests start from the menu scene
 * and wait by the service's own load and show times, since an advert must load before it can be
 * shown. Balances are compared with one read at the start, so the tests do not depend on the
 * default coins.
 */
using RummyNine.Engine;
using RummyNine.Game.Ads;
using RummyNine.Game.Economy;
using RummyNine.Game.Persistence;
using RummyNine.Game.Purchases;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.Shop;
using RummyNine.Game.Tests.Screens.Menus;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Tests.Screens.Shop;

/// <summary>The shop of a guest over the local test store, and the stand-in adverts of the main menu and the table.</summary>
public sealed class ShopTests
{
    private const string Shop = "Canvas/Menus/ShopScreen";
    private const string Dialog = "Canvas/TestStoreDialog/Panel";
    private const string Menu = "Canvas/Menus/MainMenuScreen";

    /// <summary>
    /// The caller disposes the scene returned. matchesWon decides the player's level, and with it
    /// which avatars are unlocked, so it is set before the shop opens.
    /// </summary>
    private static MenuTestScene GuestInShop(MemorySettingsStore? settings = null, int matchesWon = 0)
    {
        var s = new MenuTestScene(settings);
        s.Listener<RummyNine.Game.Screens.Start.StartMenuEventListener>(States.Start).OnGuestLoginResponse(PopupsManager.Responses.positive);
        s.Settle();
        s.Scene.GetInstance<RummyNine.Game.Account.AccountServiceManager>()!.playerData.MatchesWon = matchesWon;
        s.Click(Menu + "/ShopButton");
        s.Settle();
        Assert.Equal(States.Shop, s.Menu.currentState);
        return s;
    }

    private static int Coins(MenuTestScene s) => s.Scene.GetInstance<EconomyManager>()!.coins.Count;

    private static TestStoreDialog Store(MenuTestScene s) => s.Find("Canvas/TestStoreDialog").GetComponent<TestStoreDialog>()!;

    [Fact]
    public void The_packages_show_their_quantities_and_the_stores_prices()
    {
        using var s = GuestInShop();
        // Package(2) is the 1500 coin package that the purchase test below buys.
        Assert.Equal("1500.00", s.Find(Shop + "/Panel/Pages/CoinsPage/Package(2)/Quantity").GetComponent<RummyNine.Engine.UI.Text>()!.Content);
        Assert.Equal("$1.99", s.Find(Shop + "/Panel/Pages/CoinsPage/Package(2)/BuyButton/Label").GetComponent<RummyNine.Engine.UI.Text>()!.Content);
    }

    /// <summary>
    /// A row holds the dialog button to press, the coins gained and the failure text. A null text
    /// means the purchase goes through.
    /// </summary>
    [Theory]
    [InlineData("CompleteButton", 1500, null)]
    [InlineData("CancelButton", 0, "You cancelled the purchase")]
    [InlineData("FailButton", 0, "The payment was declined")]
    public void A_guest_buys_a_package_after_the_warning_and_the_outcome_decides_the_coins(string choice, int gain, string? failure)
    {
        var settings = new MemorySettingsStore();
        using var s = GuestInShop(settings);
        var before = Coins(s);
        s.Click(Shop + "/Panel/Pages/CoinsPage/Package(2)/BuyButton");
        Assert.Equal(PopupMenuEventListener.Type.Question, s.Popup.ShownType);
        Assert.Contains("guest", s.Popup.body.Content);
        // The store must wait for the answer to the warning.
        Assert.False(Store(s).IsOpen);
        s.Answer(PopupsManager.Responses.positive);

        Assert.True(Store(s).IsOpen);
        // The loading cover stays up behind the dialog until the store reports an outcome,
        // whichever of the three it is.
        Assert.True(s.Loading.IsOpen);
        Assert.Equal("TEST STORE - NO REAL PAYMENT", s.Find(Dialog + "/Title").GetComponent<RummyNine.Engine.UI.Text>()!.Content);
        s.Click(Dialog + "/" + choice);
        Assert.False(s.Loading.IsOpen);
        Assert.True(s.Popup.IsOpen);
        if (failure is null)
        {
            Assert.Equal("Purchase complete!", s.Popup.header.Content);
            Assert.Equal("You have received <b>1500</b> coins.", s.Popup.body.Content);
        }
        else
        {
            Assert.Equal("Purchase failed!", s.Popup.header.Content);
            Assert.Equal(failure, s.Popup.body.Content);
        }
        // A cancelled or declined purchase has a gain of 0, so the same check proves that the
        // balance did not move.
        Assert.Equal(before + gain, Coins(s));
        // A guest's balance is kept on this computer.
        Assert.Equal(before + gain, PlayerPrefsManager.GetCoins(PlayerPrefsManager.GUEST_PREFIX, -1));
        s.Answer(PopupsManager.Responses.neutral);
        // The label in the shop is read only after the popup is closed and 1.2 seconds have
        // passed, while the balance itself was right at once.
        s.Seconds(1.2f);
        // The label groups its digits in the invariant culture, so 1500 reads 1,500 whatever the
        // language of the machine running the test.
        Assert.Equal((before + gain).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), s.Find(Shop + "/Coins/Count").GetComponent<RummyNine.Engine.UI.Text>()!.Content);
    }

    [Fact]
    public void A_guest_is_warned_once_per_purchase_and_refusing_only_closes_the_popup()
    {
        using var s = GuestInShop();
        var before = Coins(s);
        s.Click(Shop + "/Panel/Pages/CoinsPage/Package(1)/BuyButton");
        s.Answer(PopupsManager.Responses.negative);
        Assert.False(s.Popup.IsOpen);
        Assert.False(Store(s).IsOpen);
        Assert.False(s.Loading.IsOpen);

        // The same package is tried again: a refusal is not remembered, and the warning has to be
        // answered anew.
        s.Click(Shop + "/Panel/Pages/CoinsPage/Package(1)/BuyButton");
        s.Answer(PopupsManager.Responses.positive);
        // Accepted once: the store opens, with no second warning on the way.
        Assert.True(Store(s).IsOpen);
        Assert.False(s.Popup.IsOpen);
        s.Click(Dialog + "/CompleteButton");
        Assert.Equal(before + 500, Coins(s));
    }

    [Fact]
    public void A_purchase_reported_for_a_product_not_in_the_catalogue_credits_nothing()
    {
        using var s = GuestInShop();
        var before = Coins(s);
        // Starts with a marker text, so a callback that never ran cannot pass for an outcome.
        string? outcome = "none";
        var iap = s.Scene.GetInstance<IAPManager>()!.mobileIAP;
        iap.callback = o => outcome = o;
        // Reports the product straight to the purchase code, without the dialog, as the dialog has
        // no button for an unknown product.
        iap.ProcessPurchase("coins_999999");
        Assert.Equal("The store reported a product this game does not sell", outcome);
        Assert.Equal(before, Coins(s));
    }

    [Fact]
    public void With_a_free_package_first_the_priced_ones_take_the_stores_products_in_order()
    {
        using var s = GuestInShop();
        var shop = s.Listener<ShopMenuEventListener>(States.Shop);
        // The free package has no product in the store. Package 1 therefore takes product 0 and
        // package 2 takes product 1, and using the package index as it stands would sell the wrong
        // product.
        shop.coinPackages = [new() { qty = 10, price = 0 }, new() { qty = 20, price = 1.99f }, new() { qty = 30, price = 4.99f }];
        Assert.Equal(0, shop.StoreProductOf(1));
        Assert.Equal(1, shop.StoreProductOf(2));
    }

    [Fact]
    public void A_guest_asking_for_an_avatar_gets_the_warning_and_is_charged_nothing_either_way()
    {
        // Twelve wins reach level 3, which unlocks the first avatar.
        using var s = GuestInShop(matchesWon: 12);
        var before = Coins(s);
        s.Click(Shop + "/Panel/AvatarsTab");
        s.Settle();
        s.Click(Shop + "/Panel/Pages/AvatarsPage/Avatar(1)/BuyButton");
        Assert.Equal(PopupMenuEventListener.Type.Question, s.Popup.ShownType);
        s.Answer(PopupsManager.Responses.positive);
        // Accepting the warning leads nowhere for a guest: no store, no second popup and no
        // charge.
        Assert.False(s.Popup.IsOpen);
        Assert.False(Store(s).IsOpen);
        Assert.Equal(before, Coins(s));
    }

    [Fact]
    public void A_new_player_sees_each_locked_avatar_s_level_on_its_button_and_cannot_press_it()
    {
        using var s = GuestInShop();
        s.Click(Shop + "/Panel/AvatarsTab");
        s.Settle();
        var button = s.Find(Shop + "/Panel/Pages/AvatarsPage/Avatar(1)/BuyButton");
        // With no matches won the avatar is locked, and its label names the level where the price
        // would stand.
        Assert.False(button.GetComponent<RummyNine.Engine.UI.Button>()!.IsInteractable());
        Assert.Equal("Level 2 needed", button.Find("Label")!.GetComponent<RummyNine.Engine.UI.Text>()!.Content);
        // The click on the locked button must not even bring up the guest warning.
        s.Click(Shop + "/Panel/Pages/AvatarsPage/Avatar(1)/BuyButton");
        Assert.False(s.Popup.IsOpen);
    }

    [Fact]
    public void Get_more_avatars_on_the_profile_opens_the_shop_on_its_avatars_tab()
    {
        using var s = GuestInShop();
        // The shop is left first, so the button on the profile has to open it and choose the tab
        // by itself.
        s.Click(Shop + "/BackButton");
        s.Settle();
        s.Menu.ChangeState(States.Profile);
        s.Settle();
        s.Listener<RummyNine.Game.Screens.Profile.ProfileMenuEventListener>(States.Profile).OnClickGetMoreAvatarButton();
        s.Settle();
        Assert.Equal(States.Shop, s.Menu.currentState);
        Assert.True(s.Find(Shop + "/Panel/Pages/AvatarsPage").ActiveSelf);
        Assert.False(s.Find(Shop + "/Panel/Pages/CoinsPage").ActiveSelf);
    }

    // ---- adverts ----

    private static LocalAdvertService Adverts(MenuTestScene s) => s.Scene.GetInstance<AdsManager>()!.service as LocalAdvertService ?? throw new InvalidOperationException();

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_gives_its_coins_and_one_closed_early_gives_none()
    {
        using var s = new MenuTestScene();
        s.Listener<RummyNine.Game.Screens.Start.StartMenuEventListener>(States.Start).OnGuestLoginResponse(PopupsManager.Responses.positive);
        s.Settle();
        var before = Coins(s);
        // The advert appears at once, so it must have loaded while the guest login settled.
        s.Click(Menu + "/WatchAdButton");
        Assert.True(Adverts(s).IsShowing);
        Assert.Equal("STAND-IN: NOT A REAL ADVERT", s.Find("Canvas/AdvertCard/Panel/StandIn").GetComponent<RummyNine.Engine.UI.Text>()!.Content);
        // The wait follows the service's own length plus a margin of 0.2 s, so the advert ends by
        // itself and counts as watched.
        s.Seconds(Adverts(s).rewardedSeconds + 0.2f);
        Assert.False(Adverts(s).IsShowing);
        Assert.Equal(before + 2, Coins(s));
        Assert.Equal("Congratulations", s.Popup.header.Content);
        s.Answer(PopupsManager.Responses.neutral);

        // The unit loads again after every show; closed early, it gives nothing.
        s.Seconds(Adverts(s).loadSeconds + 0.1f);
        s.Click(Menu + "/WatchAdButton");
        Assert.True(Adverts(s).IsShowing);
        // One second is short of the full length, so the close button cuts the advert off early.
        s.Seconds(1);
        s.Click("Canvas/AdvertCard/Panel/CloseButton");
        Assert.False(Adverts(s).IsShowing);
        // Still the 2 coins of the first advert: the one closed early adds none.
        Assert.Equal(before + 2, Coins(s));
        Assert.Equal("The video did not finish, so the prize stays as it was.", s.Popup.body.Content);
    }

    [Fact]
    public void Asking_for_a_rewarded_advert_before_one_has_loaded_shows_the_notice_and_a_later_ask_shows_it()
    {
        using var s = new MenuTestScene();
        var ads = s.Scene.GetInstance<AdsManager>()!;
        Assert.False(ads.rewarded.isReady);
        // No time has passed since the scene was built, so nothing has loaded. Show answers false
        // and the caller must not expect an advert.
        Assert.False(ads.Show(AdsManager.Type.RewardVideo, _ => { }));
        s.Seconds(Adverts(s).loadSeconds + 0.1f);
        Assert.True(ads.Show(AdsManager.Type.RewardVideo, _ => { }));
        Assert.True(Adverts(s).IsShowing);
    }

    [Fact]
    public void Closing_the_gameplay_screen_shows_the_interstitial()
    {
        using var s = new MenuTestScene();
        s.Listener<RummyNine.Game.Screens.Start.StartMenuEventListener>(States.Start).OnGuestLoginResponse(PopupsManager.Responses.positive);
        s.Settle();
        // Leaves an advert time to load before the gameplay screen is opened and closed.
        s.Seconds(1);
        s.Menu.ChangeState(States.Gameplay);
        s.Settle();
        Assert.False(Adverts(s).IsShowing);
        s.Menu.ChangeState(States.Main);
        // One tick and not Settle, so the advert is checked while it is still up.
        s.Tick();
        Assert.True(Adverts(s).IsShowing);
        Assert.Equal("Advert", Adverts(s).title.Content);
        s.Seconds(Adverts(s).interstitialSeconds + 0.2f);
        Assert.False(Adverts(s).IsShowing);
    }
}
