/*
 * Sells coin packages and avatars and shows the balance they change. Enabling the screen refreshes
 * balance, tiles and prices before a tab is chosen, because ChangeTab needs the page list that the
 * first enabling builds. A package click passes an optional guest warning on its way to the
 * purchase service, whose answer returns in OnPurchaseResponse and credits the package remembered
 * in packageUnderPurchase. An avatar click is settled at once against level and balance, then the
 * player data is saved.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Account;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Purchases;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.Start;

namespace RummyNine.Game.Screens.Shop;

/// <summary>
/// The shop: coin packages for money through the purchase service, and avatars for coins, on two sliding tabs.
/// A guest is warned once per visit that purchases stay on this computer; coins and avatars bought are saved with a
/// signed-in player's data.
/// </summary>
public sealed class ShopMenuEventListener : Behaviour
{
    /// <summary>
    /// Coins and Avatars double as indexes into allPages, allBtns and menuPages; None is no page,
    /// and ChangeTab refuses it.
    /// </summary>
    public enum Tab { Coins = 0, Avatars = 1, None = 2 }

    public Text coinsTxt = null!;
    public CoinPackage[] coinPackages = Array.Empty<CoinPackage>();

    /// <summary>The quantity and price texts of each package's tile.</summary>
    public Text[] packageQtyTxts = Array.Empty<Text>(), packagePriceTxts = Array.Empty<Text>();

    public ProfilePicController[] profilePics = Array.Empty<ProfilePicController>();
    public List<GameObject> allPages = new();
    public List<Button> allBtns = new();
    public List<MenuPage> menuPages = new();
    /// <summary>
    /// OnEnable opens this tab; OnDisable sets it to None, so a later visit keeps the tab last
    /// shown unless a caller sets it again before the screen is enabled.
    /// </summary>
    public Tab defaultTab = Tab.Coins;
    public Tab currentTab = Tab.Coins, prevTab = Tab.Coins;
    public Routine? transitionC;
    /// <summary>
    /// Position in coinPackages of the package last clicked, kept because the guest warning and the
    /// purchase answer do not carry it; -1 after a guest clicks an avatar.
    /// </summary>
    public int packageUnderPurchase;
    /// <summary>
    /// True from a guest's acceptance of the warning until that purchase is handed to the store, so
    /// a guest's next click brings the warning again.
    /// </summary>
    public bool forced;
    public bool isInitialized;
    public float tabSlideSeconds = 0.5f;

    /// <summary>Selects a bought avatar as the player's and keeps the choice without saving (the profile screen's part).</summary>
    public Action<int>? SelectAvatar { get; set; }

    /// <summary>
    /// Last known store price per package; a null answer from the store leaves the earlier text,
    /// and a slot stays null until a price arrives.
    /// </summary>
    private string?[] prices = Array.Empty<string?>();
    private bool firstChange = true;
    private Routine? countRoutine;

    private static PopupMenuEventListener Popup => PopupsManager.Instance.Popup;
    private static LoadingMenuEventListener Loading => PopupsManager.Instance.Loading;
    private static PlayerData Data => AccountServiceManager.Instance.playerData;
    private static Coins Balance => EconomyManager.Instance.coins;

    protected override void OnEnable()
    {
        ShowBalance();
        forced = false;
        InitAvatars();
        if (!isInitialized) FirstTimeSetup();
        else FillPackages();
        if (defaultTab != Tab.None) ChangeTab(defaultTab, prevTab == Tab.Coins);
    }

    protected override void OnDisable() => defaultTab = Tab.None;

    private void FirstTimeSetup()
    {
        menuPages.Clear();
        for (var i = 0; i < allPages.Count; i++)
        {
            var btn = allBtns[i].GameObject;
            menuPages.Add(new MenuPage
            {
                // The caption is the text of the button's second child.
                btnTxt = btn.Children[1].GetComponent<Text>()!,
                btnAnimation = btn.GetComponent<ScaleTweenHandler>() ?? btn.AddComponent<ScaleTweenHandler>(),
                pageOffset = allPages[i].GetComponent<OffsetTweenHandler>() ?? allPages[i].AddComponent<OffsetTweenHandler>(),
            });
            allBtns[i].NormalColor = StartMenuEventListener.UnselectedTab;
        }
        FillPackages();
        isInitialized = true;
    }

    /// <summary>A priced package shows the store's price of product p: its position minus the free packages before it.</summary>
    private void FillPackages()
    {
        if (prices.Length != coinPackages.Length) prices = new string?[coinPackages.Length];
        // With prices 0, 0.99 and 1.99 the first package makes free 1, so the second asks for
        // product 0 and the third for product 1. StoreProductOf must apply the same rule, or the
        // price shown and the product bought would differ.
        var free = 0;
        for (var i = 0; i < coinPackages.Length; i++)
        {
            var package = coinPackages[i];
            if (package.price > 0 && IAPManager.HasInstance)
            {
                if (IAPManager.Instance.GetPriceByID(i - free) is { } price) prices[i] = price;
            }
            else if (package.price <= 0) free++;
            package.Init(prices[i]);
            if (i < packageQtyTxts.Length) packageQtyTxts[i].Content = package.qtyTxt;
            if (i < packagePriceTxts.Length) packagePriceTxts[i].Content = package.priceTxt;
        }
    }

    public void InitAvatars()
    {
        var avatars = Data.avatarsData.avatars;
        for (var i = 0; i < profilePics.Length; i++)
        {
            var tile = profilePics[i];
            // Tiles and avatars pair by position: 12 tiles with 10 avatars hide the last two, and
            // avatars beyond the last tile are not shown.
            tile.GameObject.SetActive(i < avatars.Count);
            if (i >= avatars.Count) continue;
            var a = avatars[i];
            tile.Set(a.name, a.index, a.price, a.level, a.isPurchased, Data.Level);
        }
    }

    private void ShowBalance()
    {
        // A count still running would overwrite this text on its next step.
        if (countRoutine is { IsDone: false }) StopRoutine(countRoutine);
        coinsTxt.Content = LocalizationManager.Number(Balance.Count);
    }

    // ---- tabs ----

    public void OnClickCoinsTab() => ChangeTab(Tab.Coins, true);

    public void OnClickAvatarsTab() => ChangeTab(Tab.Avatars, false);

    public void ChangeTab(Tab newTab, bool toRight)
    {
        // While menuPages is still empty every tab is refused, so the transition can index the
        // lists.
        if (newTab == Tab.None || (int)newTab >= menuPages.Count) return;
        if (newTab == currentTab && !firstChange && allPages[(int)newTab].ActiveSelf) return;
        prevTab = currentTab;
        currentTab = newTab;
        // Stopping the slide under way keeps two routines from moving the same pages, and keeps
        // the old routine from hiding the page that prevTab names by then.
        if (transitionC is { IsDone: false }) StopRoutine(transitionC);
        transitionC = StartRoutine(TabTransition(toRight, firstChange));
        firstChange = false;
    }

    private IEnumerator TabTransition(bool toRight, bool first)
    {
        var next = menuPages[(int)currentTab];
        var old = menuPages[(int)prevTab];
        next.btnTxt.Bold = true;
        allBtns[(int)currentTab].NormalColor = Color.White;
        next.btnAnimation.Animate(true, next.btnAnimation.Rect.LocalScale.X, 1.1f);
        if (old != next)
        {
            old.btnTxt.Bold = false;
            allBtns[(int)prevTab].NormalColor = StartMenuEventListener.UnselectedTab;
            old.btnAnimation.Animate(true, old.btnAnimation.Rect.LocalScale.X, 1f);
        }
        for (var i = 0; i < allPages.Count; i++)
            if (i != (int)currentTab && i != (int)prevTab) allPages[i].SetActive(false);
        var page = allPages[(int)currentTab];
        page.SetActive(true);
        if (first || old == next)
        {
            // Without a slide the previous page has to be switched off here, unless it is the page
            // just shown.
            allPages[(int)prevTab].SetActive(old == next);
            next.pageOffset.Jump(Vector2.Zero, Vector2.Zero);
            yield break;
        }
        var w = page.Rect.Size.X;
        // With a width of 800 and toRight true, the new page starts at -800 and slides to 0 while
        // the old one leaves towards 800; with false the signs swap.
        var start = new Vector2(toRight ? -w : w, 0);
        next.pageOffset.Jump(start, start);
        next.pageOffset.duration = old.pageOffset.duration = tabSlideSeconds;
        var leave = new Vector2(toRight ? w : -w, 0);
        next.pageOffset.Begin(Vector2.Zero, Vector2.Zero);
        yield return old.pageOffset.Begin(leave, leave);
        allPages[(int)prevTab].SetActive(false);
    }

    // ---- coin packages ----

    public void OnClickPurchaseButton(int packageID)
    {
        packageUnderPurchase = packageID;
        // A guest stops here until OnAlertResponse sets forced and calls this method again with
        // the same package.
        if (!Data.KeepMeLoggedin && !forced)
        {
            GuestWarning();
            return;
        }
        Loading.Show(true, L("IAP.Key12") + "...");
        IAPManager.Instance.PurchaseByID(StoreProductOf(packageID), OnPurchaseResponse);
        forced = false;
    }

    /// <summary>The store product of a package: its position minus the free packages before it.</summary>
    public int StoreProductOf(int packageID)
    {
        // If only the first package is free, package 3 gives 3 - 1 = 2, the third entry of the
        // catalogue. Free packages after packageID do not count.
        var free = 0;
        for (var i = 0; i < packageID && i < coinPackages.Length; i++) if (coinPackages[i].price <= 0) free++;
        return packageID - free;
    }

    private void GuestWarning()
    {
        Popup.Settings(new PopupSettings { positive = L("IAP.Key21") + "!", negative = L("Common.Key16") });
        Popup.Show(true, L("FOM.Key5"), L("IAP.Key20"), PopupMenuEventListener.Type.Question, OnAlertResponse);
    }

    /// <summary>The guest warning (accepted: buy the package again) and the avatar notices (only close).</summary>
    public void OnAlertResponse(int response)
    {
        ClosePopup();
        if (response != PopupsManager.Responses.positive || packageUnderPurchase < 0) return;
        forced = true;
        OnClickPurchaseButton(packageUnderPurchase);
    }

    public void OnPurchaseResponse(string? response)
    {
        Loading.Show(false, "");
        Popup.Settings();
        // A null or empty response means success; any other text is the error and is shown as it
        // came.
        if (string.IsNullOrEmpty(response)) OnPackagePurchasedSuccessfully(packageUnderPurchase);
        else Popup.Show(true, L("IAP.Key11") + "!", response, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    public void OnPackagePurchasedSuccessfully(int packageID)
    {
        if (packageID < 0 || packageID >= coinPackages.Length) return;
        var qty = coinPackages[packageID].qty;
        var message = string.Format(CultureInfo.InvariantCulture, "{0} <b>{1}</b> {2}.", L("Common.Key94"), qty, L("Common.Key95"));
        Popup.Show(true, L("Common.Key93") + "!", message, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
        // Read before the update, since the count runs from the old balance to the new one.
        var from = Balance.Count;
        Balance.UpdateCoins(qty, false);
        CountCoins(from, Balance.Count, 1f);
        if (Data.KeepMeLoggedin)
        {
            Loading.Show(true, L("GameplayMenu.Key24") + "...");
            AccountServiceManager.Instance.SaveData(PopupsManager.DefaultCallback);
        }
    }

    /// <summary>Counts the coin text from one balance to the other in <paramref name="seconds"/>.</summary>
    private void CountCoins(int from, int to, float seconds)
    {
        if (countRoutine is { IsDone: false }) StopRoutine(countRoutine);
        countRoutine = StartRoutine(Count());

        IEnumerator Count()
        {
            var t = 0f;
            // From 500 to 1500 in 1 second, t = 0.25 shows 500 + 1000 * 0.25 = 750, cut to a whole
            // number. A duration of 0 skips the loop, so t / seconds does not divide by zero.
            while (t < seconds)
            {
                coinsTxt.Content = LocalizationManager.Number((int)(from + (to - from) * (t / seconds)));
                yield return null;
                t += Time.UnscaledDeltaTime;
            }
            // The loop ends before it shows the target, so the exact balance is written last.
            coinsTxt.Content = LocalizationManager.Number(to);
        }
    }

    // ---- avatars ----

    public void OnClickAvatarPurchaseButton(ProfilePicController controller)
    {
        if (!Data.KeepMeLoggedin)
        {
            // A guest has no account to keep an avatar in: the warning's positive answer buys nothing here.
            packageUnderPurchase = -1;
            GuestWarning();
            return;
        }
        Popup.Settings();
        if (Data.Level < controller.Level)
        {
            Popup.Show(true, L("StartMenu.Key22"), L("IAP.Key23"), PopupMenuEventListener.Type.Information, OnAlertResponse);
            return;
        }
        if (Balance.Count < controller.Price)
        {
            Popup.Show(true, L("StartMenu.Key22"), L("Common.Key89"), PopupMenuEventListener.Type.Information, OnAlertResponse);
            return;
        }
        // The tile's index is 16 above its place in the avatar table: index 16 gives position 0
        // and index 20 gives 4.
        var position = controller.index - 16;
        var avatars = Data.avatarsData.avatars;
        // The range is tested first, so a tile outside the table costs no coins; if ConsumeCoins
        // fails, nothing is marked as bought.
        if (position < 0 || position >= avatars.Count || !EconomyManager.Instance.ConsumeCoins(controller.Price)) return;
        avatars[position].isPurchased = true;
        controller.SetPurchased(true);
        ShowBalance();
        (SelectAvatar ?? (i => Data.AvatarIndex = i))(controller.index);
        Loading.Show(true, L("GameplayMenu.Key24") + "...");
        // The JSON is made after isPurchased is set and before the save, or the text kept in the
        // player data would lack this avatar.
        Data.AvatarsData = Data.avatarsData.ToJson();
        AccountServiceManager.Instance.SaveData(PopupsManager.DefaultCallback);
    }

    public void OnClickBackButton() => MenuManager.Instance.ChangeState(MenuManager.States.Main);

    private static void ClosePopup() => Popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);

    private static string L(string key) => LocalizationManager.Localize(key);
}
