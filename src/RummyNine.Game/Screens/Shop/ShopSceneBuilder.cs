using RummyNine.Engine;
using RummyNine.Game.Ads;
using RummyNine.Game.Match;
using RummyNine.Game.Presence;
using RummyNine.Game.Purchases;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Menus;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.Shop;

/// <summary>
/// The purchase and advertisement managers over their desktop stand-ins (the test store with its own dialog, the
/// countdown card), the main menu's rewarded advert, and the interstitial shown when the gameplay screen closes.
/// </summary>
public static class ShopSceneBuilder
{
    /// <summary>The store catalogue, one product per priced coin package, in order.</summary>
    public static MobileProduct[] Products() =>
    [
        new("coins_500", ProductType.Consumable),
        new("coins_1500", ProductType.Consumable),
        new("coins_5000", ProductType.Consumable),
        new("coins_12000", ProductType.Consumable),
    ];

    /// <summary>The test store's price texts (what a store would answer in the player's currency).</summary>
    public static Dictionary<string, string> TestPrices() => new(StringComparer.Ordinal)
    {
        ["coins_500"] = "$0.99",
        ["coins_1500"] = "$1.99",
        ["coins_5000"] = "$4.99",
        ["coins_12000"] = "$9.99",
    };

    public static void Build(SceneContext ctx)
    {
        var dialog = TestStoreDialog.Build(ctx.Canvas);
        var iap = ctx.Managers.AddComponent<IAPManager>();
        iap.mobileIAP.products = Products();
        iap.mobileIAP.store = new LocalTestStore(TestPrices(), dialog.Ask);

        var adverts = LocalAdvertService.Build(ctx.Managers, ctx.Canvas);
        var ads = ctx.Managers.AddComponent<AdsManager>();
        ads.service = adverts;

        if (ctx.Scene.GetInstance<MenuManager>() is not { } menu) return;
        var shop = menu.MenuOf(States.Shop)?.GetComponent<ShopMenuEventListener>();
        if (shop is not null && menu.MenuOf(States.Profile)?.GetComponent<RummyNine.Game.Screens.Profile.ProfileMenuEventListener>() is { } profile)
        {
            // The profile selects a bought avatar and keeps the choice; the shop saves it with the avatar table.
            shop.SelectAvatar = index =>
            {
                profile.OnClickSelectAvatarButton(index);
                if (profile.currentAvatar == index) profile.SaveAvatar(false);
                else ctx.Scene.GetInstance<RummyNine.Game.Account.AccountServiceManager>()!.playerData.AvatarIndex = index;
            };
        }
        menu.Hooks.ShowRewardedAd = done => ads.Show(AdsManager.Type.RewardVideo, state => done(state == ShowCompletionState.Completed));
        menu.StateChanged += (previous, current) =>
        {
            if (previous != States.Gameplay || current == States.Gameplay) return;
            // A match joined through an accepted invitation goes back to its friends without an advert.
            if (InvitationManager.HasInstance && InvitationManager.Instance.isAccepted) return;
            // Nor does a new player leaving the guided tutorial.
            if (ctx.Scene.GetInstance<MatchManager>() is { matchData.IsTutorialMode: true }) return;
            ads.Show(AdsManager.Type.Interstitial, _ => { });
        };
    }
}
