namespace RummyNine.Game.Purchases;

/// <summary>The kinds of product a store sells.</summary>
public enum ProductType { Consumable = 0, NonConsumable = 1, Subscription = 2 }

/// <summary>Why a purchase failed, numbered as the outcome texts "IAP.Key0" to "IAP.Key7" are.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0, ExistingPurchasePending = 1, PaymentDeclined = 2, ProductUnavailable = 3,
    UserCancelled = 4, SignatureInvalid = 5, DuplicateTransaction = 6, Unknown = 7,
}

/// <summary>What a store reports back: start-up and the outcome of each purchase.</summary>
public interface IPurchaseListener
{
    void OnInitialized();
    void OnInitializeFailed(string reason);

    /// <summary>A completed purchase; the listener answers with <see cref="IPurchaseStore.ConfirmPendingPurchase"/>.</summary>
    void ProcessPurchase(string productId);

    void OnPurchaseFailed(string productId, PurchaseFailureReason reason);
}

/// <summary>An in-app purchase service: a product catalogue with localized prices, one purchase at a time.</summary>
public interface IPurchaseStore
{
    void Initialize(IReadOnlyList<MobileProduct> products, IPurchaseListener listener);

    /// <summary>The store's localized price text of a product, or null when it has no such product.</summary>
    string? LocalizedPrice(string productId);

    /// <summary>Whether the store has the product and it can be bought now.</summary>
    bool IsAvailable(string productId);

    void InitiatePurchase(string productId);

    /// <summary>The game has credited a completed purchase.</summary>
    void ConfirmPendingPurchase(string productId);
}
