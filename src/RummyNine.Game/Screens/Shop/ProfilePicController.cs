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
    /// <summary>
    /// The avatar's own index, not the tile's position in the shop.
    /// </summary>
    public int index;

    public int Price { get; private set; }

    /// <summary>The level that unlocks the avatar.</summary>
    public int Level { get; private set; }

    /// <summary>Below its level the avatar cannot be bought: its button is off and says the level it needs.</summary>
    public bool IsLocked { get; private set; }

    public void Set(string name, int avatarIndex, int price, int level, bool isPurchased, int playerLevel)
    {
        avatarNameTxt.Content = name;
        SetPicture(avatarIndex);
        Price = price;
        Level = level;
        priceTxt.Content = LocalizationManager.Number(price);
        levelTxt.Content = LocalizationManager.Number(level);
        IsLocked = !isPurchased && playerLevel < level;
        Ui.SetButtonText(purchaseBtn, IsLocked
            ? string.Format(CultureInfo.InvariantCulture, LocalizationManager.Localize("Wording.Key14"), LocalizationManager.Number(level))
            : LocalizationManager.Localize("Shop.Key10"));
        SetPurchased(isPurchased);
    }

    public void SetPicture(int avatarIndex)
    {
        index = avatarIndex;
        // Without a SpritesManager the old picture stays, though index has already changed.
        if (SpritesManager.HasInstance) image.Sprite = SpritesManager.Instance.GetAvatar(avatarIndex, false);
    }

    public void SetPurchased(bool isPurchased)
    {
        priceTxt.GameObject.SetActive(!isPurchased);
        levelTxt.GameObject.SetActive(!isPurchased);
        priceIocn.SetActive(!isPurchased);
        lvlLabel.GameObject.SetActive(!isPurchased);
        purchaseBtn.Interactable = !isPurchased && !IsLocked;
        purchaseBtn.GameObject.SetActive(!isPurchased);
        purchasedTxt.GameObject.SetActive(isPurchased);
    }
}
