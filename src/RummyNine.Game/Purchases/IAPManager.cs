using RummyNine.Engine;

namespace RummyNine.Game.Purchases;

/// <summary>The scene's way to the purchase service: prices and purchases by catalogue position.</summary>
public sealed class IAPManager : Manager<IAPManager>
{
    public MobileIAPManager mobileIAP = new();

    protected override void Start() => mobileIAP.Init();

    public void PurchaseByID(int ID, Action<string?> callback) => mobileIAP.BuyProductByID(ID, callback);

    public string? GetPriceByID(int ID) => mobileIAP.GetPrice(ID);
}
