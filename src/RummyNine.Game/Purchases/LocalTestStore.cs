namespace RummyNine.Game.Purchases;

/// <summary>
/// The desktop's purchase service: a local test store that takes no money. Each purchase opens its own dialog, in which
/// the tester completes, cancels or fails it; the outcome reaches the listener as a real store's would.
/// </summary>
public sealed class LocalTestStore(IReadOnlyDictionary<string, string> prices, Action<string, string, Action<TestStoreOutcome>> ask) : IPurchaseStore
{
    private IPurchaseListener? listener;
    private readonly HashSet<string> registered = new(StringComparer.Ordinal);
    private string? pending;

    public void Initialize(IReadOnlyList<MobileProduct> products, IPurchaseListener listener)
    {
        this.listener = listener;
        foreach (var p in products) registered.Add(p.ID);
        listener.OnInitialized();
    }

    public string? LocalizedPrice(string productId) => registered.Contains(productId) ? prices.GetValueOrDefault(productId) : null;

    public bool IsAvailable(string productId) => registered.Contains(productId) && prices.ContainsKey(productId);

    public void InitiatePurchase(string productId)
    {
        if (listener is not { } l) return;
        if (pending is not null)
        {
            l.OnPurchaseFailed(productId, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        pending = productId;
        ask(productId, prices.GetValueOrDefault(productId) ?? "", outcome =>
        {
            pending = null;
            switch (outcome)
            {
                case TestStoreOutcome.Complete: l.ProcessPurchase(productId); break;
                case TestStoreOutcome.Cancel: l.OnPurchaseFailed(productId, PurchaseFailureReason.UserCancelled); break;
                default: l.OnPurchaseFailed(productId, PurchaseFailureReason.PaymentDeclined); break;
            }
        });
    }

    public void ConfirmPendingPurchase(string productId) { }
}
