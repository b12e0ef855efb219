using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Purchases;

/// <summary>
/// Wraps the purchase service: registers the catalogue, reads the localized prices and reports each purchase's
/// outcome to the kept callback as one text (none for success).
/// </summary>
public sealed class MobileIAPManager : IPurchaseListener
{
    public bool isLogsActive = true;
    public MobileProduct[] products = Array.Empty<MobileProduct>();

    /// <summary>The outcome of the running purchase.</summary>
    public Action<string?>? callback;

    /// <summary>The purchase service (a local test store on desktop).</summary>
    public IPurchaseStore? store;

    private IPurchaseStore? controller;
    private bool initializing;

    public bool IsInitialized() => controller is not null;

    public void Init()
    {
        if (controller is null) InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        if (IsInitialized() || initializing || store is null) return;
        initializing = true;
        store.Initialize(products, this);
    }

    /// <summary>The store's price text of product <paramref name="ID"/>; null (and initialization started) before the store is ready.</summary>
    public string? GetPrice(int ID)
    {
        if (controller is null)
        {
            InitializePurchasing();
            return null;
        }
        return ID >= 0 && ID < products.Length ? controller.LocalizedPrice(products[ID].ID) : null;
    }

    public void BuyProductByID(int ID, Action<string?> callback)
    {
        this.callback = callback;
        BuyProductID(ID >= 0 && ID < products.Length ? products[ID].ID : "");
    }

    public void BuyProductID(string productId)
    {
        if (controller is null)
        {
            LogManager.Log("BuyProductID FAIL. Not initialized.", !isLogsActive);
            Notice("IAP.Key15");
            InitializePurchasing();
            return;
        }
        if (!controller.IsAvailable(productId))
        {
            LogManager.Log("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", !isLogsActive);
            Notice("IAP.Key3");
            return;
        }
        LogManager.Log(string.Format("Purchasing product asychronously: '{0}'", productId), !isLogsActive);
        controller.InitiatePurchase(productId);
    }

    // The callback is not answered on these two paths: the shop's loading overlay closes here instead.
    private void Notice(string messageKey)
    {
        callback = null;
        if (!PopupsManager.HasInstance) return;
        var popups = PopupsManager.Instance;
        popups.Loading.Show(false, "");
        popups.Popup.Settings();
        popups.Popup.Show(true, L("IAP.Key11"), L(messageKey), PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    // ---- the purchase service's reports ----

    public void OnInitialized()
    {
        LogManager.Log("OnInitialized: PASS", !isLogsActive);
        initializing = false;
        controller = store;
    }

    public void OnInitializeFailed(string reason)
    {
        initializing = false;
        LogManager.Log("OnInitializeFailed InitializationFailureReason:" + reason, !isLogsActive);
    }

    public void ProcessPurchase(string productId)
    {
        var known = products.Any(p => p.ID == productId);
        Answer(known ? null : L("IAP.Key9"));
        controller?.ConfirmPendingPurchase(productId);
    }

    public void OnPurchaseFailed(string productId, PurchaseFailureReason reason)
    {
        Answer(L("IAP.Key" + (int)reason));
        LogManager.Log(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", productId, reason), !isLogsActive);
    }

    // One purchase, one outcome: the callback is forgotten once answered.
    private void Answer(string? outcome)
    {
        var pending = callback;
        callback = null;
        pending?.Invoke(outcome);
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
