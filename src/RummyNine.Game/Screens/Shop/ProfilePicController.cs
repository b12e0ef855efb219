using RummyNine.Game.Localization;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Screens.Shop;

/// <summary>One avatar tile of the shop: picture, name, price and level, and either its buy button or "purchased".</summary>
public sealed class ProfilePicController : Behaviour
{
    public Text avatarNameTxt = null!, priceTxt = null!, levelTxt = null!, purchasedTxt = null!, lvlLabel = null!;
    public Image image = null!;
    public Button purchaseBtn = null!;
    public GameObject priceIocn = null!;
    public int index;

    /// <summary>The price, read back from its text.</summary>
    public int Price => int.TryParse(priceTxt.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;

    /// <summary>The unlocking level, read back from its text.</summary>
    public int Level => int.TryParse(levelTxt.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0;

    public void Set(string name, int avatarIndex, int price, int level, bool isPurchased)
    {
        avatarNameTxt.Content = name;
        SetPicture(avatarIndex);
        priceTxt.Content = LocalizationManager.Number(price);
        levelTxt.Content = string.Format(CultureInfo.InvariantCulture, "{0}", level);
        SetPurchased(isPurchased);
    }

    public void SetPicture(int avatarIndex)
    {
        index = avatarIndex;
        if (SpritesManager.HasInstance) image.Sprite = SpritesManager.Instance.GetAvatar(avatarIndex, false);
    }

    public void SetPurchased(bool isPurchased)
    {
        priceTxt.GameObject.SetActive(!isPurchased);
        levelTxt.GameObject.SetActive(!isPurchased);
        priceIocn.SetActive(!isPurchased);
        lvlLabel.GameObject.SetActive(!isPurchased);
        purchaseBtn.Interactable = !isPurchased;
        purchaseBtn.GameObject.SetActive(!isPurchased);
        purchasedTxt.GameObject.SetActive(isPurchased);
    }
}
