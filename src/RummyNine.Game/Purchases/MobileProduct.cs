namespace RummyNine.Game.Purchases;

/// <summary>One product of the catalogue: the store's identifier and its type.</summary>
public sealed class MobileProduct
{
    public string ID = "";
    public ProductType type = ProductType.Consumable;

    public MobileProduct() { }

    public MobileProduct(string id, ProductType type)
    {
        ID = id;
        this.type = type;
    }
}
