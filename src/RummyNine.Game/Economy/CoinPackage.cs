using System.Globalization;

namespace RummyNine.Game.Economy;

/// <summary>One coin package offered in the shop.</summary>
public sealed class CoinPackage
{
    public int qty;
    public string qtyTxt = "";
    public float price;
    public string currencySign = "";
    public string priceTxt = "";
    public string priceString = "";

    /// <summary>Fills the texts; <paramref name="priceStr"/> is the store's own price text when it has one.</summary>
    public void Init(string? priceStr)
    {
        qtyTxt = qty.ToString(".00", CultureInfo.InvariantCulture);
        priceString = price > 0 ? price.ToString(CultureInfo.InvariantCulture) : "";
        priceTxt = !string.IsNullOrEmpty(priceStr) ? priceStr : priceString + currencySign;
    }
}
