/*
 * Builds the shop screen's object tree and hands its parts to the ShopMenuEventListener placed on
 * the screen object. Build makes the header, the two tab buttons and a clipped page area, then
 * CoinsPage and AvatarsPage fill that area and store their texts and tiles on the listener. The
 * packages must be assigned before CoinsPage runs, since it makes one tile per package. Tabs and
 * pages are added to their lists in the same order, coins first, so an index means the same in
 * both.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Account;
using RummyNine.Game.Economy;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.Shop;

/// <summary>The shop screen: the balance at the top, the coins and avatars tabs over one panel.</summary>
public static class ShopScreenBuilder
{
    /// <summary>
    /// The width is the 1160 wide panel less a 20 margin on each side. The avatar grid uses 1048 of
    /// it (4 * 262 + 3 * 24), the row of four packages 1069 (4 * 250 + 3 * 23).
    /// </summary>
    public const float PageWidth = 1120, PageHeight = 470;

    /// <summary>The coin packages on sale, with the prices the store would show when it has none of its own.</summary>
    public static CoinPackage[] DefaultPackages() =>
    [
        new() { qty = 500, price = 0.99f, currencySign = "$" },
        new() { qty = 1500, price = 1.99f, currencySign = "$" },
        new() { qty = 5000, price = 4.99f, currencySign = "$" },
        new() { qty = 12000, price = 9.99f, currencySign = "$" },
    ];

    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("ShopScreen");
        var l = screen.AddComponent<ShopMenuEventListener>();
        Background(screen);
        Title(screen, L("Menus.Key114"));
        var back = BackButton(screen, l.OnClickBackButton);

        var coins = Ui.Node(screen, "Coins", new RectF(1040, 18, 220, 56));
        Ui.Image(coins, ctx.Sprites?.SeatPanel, new Color(0, 0, 0, 120), sliced: true);
        Label(coins, "Icon", new RectF(10, 6, 44, 44), "\u25CF", 34, Accent, TextAlignment.Center);
        l.coinsTxt = Label(coins, "Count", new RectF(56, 6, 150, 44), "0", 26, Accent, TextAlignment.Left, true);

        var panel = Panel(screen, "Panel", new RectF(60, 110, 1160, 590));
        l.allBtns.Add(TabButton(panel, "CoinsTab", new RectF(300, 20, 270, 54), L("Shop.Key7"), l.OnClickCoinsTab));
        l.allBtns.Add(TabButton(panel, "AvatarsTab", new RectF(590, 20, 270, 54), L("Shop.Key8"), l.OnClickAvatarsTab));
        var area = Ui.Node(panel, "Pages", new RectF(20, 96, PageWidth, PageHeight));
        area.AddComponent<RectMask>();
        l.coinPackages = DefaultPackages();
        l.allPages.Add(CoinsPage(area, l, ctx.Sprites));
        l.allPages.Add(AvatarsPage(area, l, ctx.Sprites));

        // The back button doubles as the default focus, and the scope's back action runs the same
        // handler as a click on it.
        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = back;
        scope.back = l.OnClickBackButton;
        return screen;
    }

    /// <summary>A tab button whose caption is its second child.</summary>
    private static Button TabButton(GameObject parent, string name, RectF rect, string caption, Action click)
    {
        var b = Button(parent, name, rect, Face.Blue, "", click);
        var o = b.GameObject;
        // The pivot moves to the middle so the scale tween grows the tab evenly on all sides. The
        // position must then be the rectangle's centre: CoinsTab at (300, 20) sized 270 by 54 is
        // placed at (435, 47).
        o.Rect.Pivot = new Vector2(0.5f, 0.5f);
        o.Rect.AnchoredPosition = rect.Center;
        if (o.Find("Label") is { } unused) unused.Destroy();
        // Made before the caption, so that the caption comes second once the built-in label is
        // gone.
        Ui.Node(o, "Face", new RectF(0, 0, 1, 1));
        var t = Ui.Label(o, "Caption", new RectF(0, 0, rect.Width, rect.Height), caption, 24, Color.White, TextAlignment.Center);
        t.AutoSize = true;
        var scale = o.AddComponent<ScaleTweenHandler>();
        scale.openEase = Ease.OutBack;
        scale.duration = 0.2f;
        return b;
    }

    /// <summary>
    /// Tile i, its quantity text and its price text all share the index of coinPackages[i]. The
    /// texts stay empty until something fills them through the listener's two arrays.
    /// </summary>
    private static GameObject CoinsPage(GameObject area, ShopMenuEventListener l, SpritesManager? sprites)
    {
        var page = Ui.Stretch(area, "CoinsPage");
        page.AddComponent<OffsetTweenHandler>().duration = 0.5f;
        var n = l.coinPackages.Length;
        var qty = new Text[n];
        var price = new Text[n];
        const float w = 250, gap = 23;
        for (var i = 0; i < n; i++)
        {
            // The click handler needs its own copy: a lambda that captured i itself would see the
            // loop's final value, n, on every tile.
            var id = i;
            // Tiles start at x = 0, 273, 546 and 819. A fifth would start at 1092 and be cut off
            // by the area's mask at 1120.
            var tile = Ui.Node(page, $"Package({i + 1})", new RectF(i * (w + gap), 40, w, 380));
            Ui.Image(tile, sprites?.SeatPanel, new Color(0, 0, 0, 140), sliced: true);
            // The pile grows from one to at most four coins while the text shrinks by 6 per tile:
            // 60, 54, 48, 42. The size goes on falling past the fourth package, so a much longer
            // list needs another formula.
            var pile = Label(tile, "Pile", new RectF(0, 30, w, 110), new string('\u25CF', Math.Min(i + 1, 4)), 60 - i * 6, Accent, TextAlignment.Center);
            pile.AutoSize = true;
            qty[i] = Label(tile, "Quantity", new RectF(10, 160, w - 20, 50), "", 34, Color.White, TextAlignment.Center, true);
            Label(tile, "Caption", new RectF(10, 210, w - 20, 30), L("Common.Key95"), 20, Muted, TextAlignment.Center);
            var buy = Button(tile, "BuyButton", new RectF(25, 280, w - 50, 70), Face.Green, "", () => l.OnClickPurchaseButton(id), 26);
            // The price is written into the button's own label, so that child must exist even
            // though the caption is empty.
            price[i] = buy.GameObject.Find("Label")!.GetComponent<Text>()!;
        }
        l.packageQtyTxts = qty;
        l.packagePriceTxts = price;
        var note = Label(page, "TestNote", new RectF(0, 430, PageWidth, 30), L("Shop.Key19"), 18, Muted, TextAlignment.Center);
        note.Wrap = true;
        return page;
    }

    /// <summary>
    /// Makes one tile per entry of the default avatar table, in four columns, and gives the
    /// listener the tiles in table order.
    /// </summary>
    private static GameObject AvatarsPage(GameObject area, ShopMenuEventListener l, SpritesManager? sprites)
    {
        var page = Ui.Stretch(area, "AvatarsPage");
        page.AddComponent<OffsetTweenHandler>().duration = 0.5f;
        var count = AvatarsData.CreateDefault().avatars.Count;
        var tiles = new ProfilePicController[count];
        const float w = 262, h = 220, gap = 24;
        for (var i = 0; i < count; i++)
        {
            // Index 5 gives column 1, row 1, so x = 286 and y = 234. Two rows end at y = 454, and
            // a ninth avatar would start at 468, almost wholly below the 470 high page.
            var col = i % 4;
            var row = i / 4;
            var o = Ui.Node(page, $"Avatar({i + 1})", new RectF(col * (w + gap), row * (h + 14), w, h));
            Ui.Image(o, sprites?.SeatPanel, new Color(0, 0, 0, 140), sliced: true);
            var tile = o.AddComponent<ProfilePicController>();
            tile.image = Ui.Image(o, "Picture", new RectF(12, 14, 96, 96), null);
            tile.avatarNameTxt = Label(o, "Name", new RectF(118, 14, w - 126, 32), "", 22, Color.White, TextAlignment.Left, true);
            tile.lvlLabel = Label(o, "LevelLabel", new RectF(118, 50, 80, 28), L("Shop.Key9"), 18, Muted);
            tile.levelTxt = Label(o, "Level", new RectF(200, 50, 50, 28), "", 20, Color.White, TextAlignment.Left, true);
            var icon = Label(o, "PriceIcon", new RectF(118, 80, 28, 28), "\u25CF", 22, Accent, TextAlignment.Center);
            tile.priceIocn = icon.GameObject;
            tile.priceTxt = Label(o, "Price", new RectF(150, 80, 100, 28), "", 20, Accent, TextAlignment.Left, true);
            // The lambda captures tile, which is declared inside the loop, so each button passes
            // its own tile. The purchased text lies over the same band, so the two would overlap
            // if shown together.
            tile.purchaseBtn = Button(o, "BuyButton", new RectF(40, 140, w - 80, 60), Face.Green, L("Shop.Key10"), () => l.OnClickAvatarPurchaseButton(tile), 22);
            tile.purchasedTxt = Label(o, "Purchased", new RectF(20, 140, w - 40, 60), L("Shop.Key11"), 24, new Color(120, 230, 140), TextAlignment.Center, true);
            tiles[i] = tile;
        }
        l.profilePics = tiles;
        return page;
    }
}
