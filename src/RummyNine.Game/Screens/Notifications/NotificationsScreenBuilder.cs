/*
 * Builds the notifications screen in code and hands its parts to a NotificationsMenuEventListener.
 * Build adds the listener first, because the buttons are wired to its handlers, then fills its
 * fields with the list container, the tile pool and the detail labels. Tile is the factory given
 * to the pool, so rows are made on demand and not here.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.Notifications;

/// <summary>The notifications screen: the list on the left, the selected message and its collect button on the right.</summary>
public static class NotificationsScreenBuilder
{
    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("NotificationsScreen");
        var l = screen.AddComponent<NotificationsMenuEventListener>();
        Background(screen);
        Title(screen, L("Presence.Key10"));
        var back = BackButton(screen, l.OnClickBackButton);

        var scroll = UiFactory.CreateScrollList(screen, "NotificationsList", new Color(0, 0, 0, 90), spacing: 8);
        scroll.Rect.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(40, 110), new System.Numerics.Vector2(480, 580), System.Numerics.Vector2.Zero);
        var layout = scroll.Content!.GameObject.GetComponent<LayoutGroup>()!;
        layout.PaddingLeft = layout.PaddingRight = layout.PaddingTop = layout.PaddingBottom = 8;
        l.tilesContainer = scroll.Content.GameObject;
        var holder = new GameObject("NotificationTilesPool", screen);
        // The holder is inactive, so tiles parked under it stay hidden until they are moved into
        // the list.
        holder.SetActive(false);
        l.notificationTilesPool = new GameObjectPool(holder, Tile);

        var details = Panel(screen, "Details", new RectF(550, 110, 690, 580));
        l.titleTxt = Label(details, "Title", new RectF(30, 24, 630, 48), "", 30, Ui.TextGold, TextAlignment.Left, true);
        l.bodyText = Label(details, "Body", new RectF(30, 90, 630, 360), "", 24);
        l.bodyText.Wrap = true;
        // Centred in the 690 wide panel: 215 + 260 / 2 = 345.
        l.notificationActionBtn = Button(details, "CollectButton", new RectF(215, 480, 260, 70), Face.Green, "", l.OnClickCollectButton, 26);
        // The caption is looked up by the child name "Label"; if that name changes, this line
        // fails while the screen is being built.
        l.notificationActionTxt = l.notificationActionBtn.GameObject.Find("Label")!.GetComponent<Text>()!;
        // Starts hidden with an empty caption, as no message is selected yet.
        l.notificationActionBtn.GameObject.SetActive(false);

        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = back;
        scope.back = l.OnClickBackButton;
        return screen;
    }

    private static GameObject Tile(GameObject parent)
    {
        var o = Ui.Node(parent, "NotificationTile", new RectF(0, 0, 460, 86));
        // Without a SpritesManager the row is a plain tinted box. The image takes pointer hits
        // because it is also the button's target graphic.
        var bg = Ui.Image(o, SpritesManager.HasInstance ? SpritesManager.Instance.SeatPanel : null, new Color(0, 0, 0, 120), sliced: true, raycast: true);
        var tile = o.AddComponent<NotificationTile>();
        tile.titleTxt = Label(o, "Title", new RectF(16, 8, 430, 32), "", 22, Ui.TextGold, TextAlignment.Left, true);
        tile.descriptionTxt = Label(o, "Description", new RectF(16, 44, 430, 32), "", 18, Muted);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(tile.OnClickButton);
        return o;
    }
}
