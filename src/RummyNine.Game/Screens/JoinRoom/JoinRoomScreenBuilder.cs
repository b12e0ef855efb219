/*
 * Builds the room list screen and fills the fields of its JoinRoomMenuEventListener, which does
 * the work at run time. It also supplies the menu's lobby connection and the session's way back to
 * the main menu, unless these are already set. Room tiles are made on demand by a pool that calls
 * Tile, while Details and the password panel are built once and stay hidden until the listener
 * opens them. Creation order matters, since later siblings lie over earlier ones.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;
using RummyNine.Game.Online;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.SetupPanels;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.JoinRoom;

/// <summary>The room list: the search on top, the rooms in a scrolling list, the coins and "new room" beside it; the details and password panels on top.</summary>
public static class JoinRoomScreenBuilder
{
    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("JoinRoomScreen");
        // The listener's OnEnable uses the search field, blocker, room list, details and texts
        // directly, so they all have to be assigned below before the screen is enabled.
        var l = screen.AddComponent<JoinRoomMenuEventListener>();
        // The game-mode screen's online buttons connect to the lobby and then show this list.
        ctx.Menu.Hooks.ConnectToLobby ??= done => RoomSessionManager.Instance.ConnectToServer(done);
        // The room service's own error notice (a lost connection) ends on the main menu.
        if (ctx.Scene.Scene.GetInstance<RoomSessionManager>() is { } session) session.returnToMainMenu ??= () => ctx.Menu.ChangeState(MenuManager.States.Main);
        Background(screen);
        Title(screen, L("Menus.Key105"));
        BackButton(screen, l.OnClickBackButton);

        var search = Ui.Node(screen, "Search", new RectF(40, 108, 820, 54));
        l.searchFiled = Field(search, "SearchField", new RectF(0, 0, 620, 54), L("Lobby.Key4"), limit: 32);
        // Submitting the field runs the same search as the button.
        l.searchFiled.OnSubmit.AddListener(_ => l.OnClickSearchButton());
        Button(search, "SearchButton", new RectF(640, 0, 180, 54), Face.Blue, L("Lobby.Key5"), l.OnClickSearchButton, 22);
        // Created after the field and the button and as large as the row, so while active it
        // covers both; its image takes the raycasts, which keeps clicks from reaching them.
        l.searchBlocker = Ui.Node(search, "SearchBlocker", new RectF(0, 0, 820, 54));
        Ui.Image(l.searchBlocker, null, new Color(12, 40, 24, 235), raycast: true);
        Label(l.searchBlocker, "Text", new RectF(0, 0, 820, 54), L("Lobby.Key6"), 20, Muted, TextAlignment.Center);

        var scroll = UiFactory.CreateScrollList(screen, "RoomList", new Color(0, 0, 0, 90), spacing: 8);
        scroll.Rect.Place(Vector2.Zero, new Vector2(40, 176), new Vector2(820, 500), Vector2.Zero);
        var content = scroll.Content!.GameObject;
        var layout = content.GetComponent<LayoutGroup>()!;
        layout.PaddingLeft = layout.PaddingRight = layout.PaddingTop = layout.PaddingBottom = 8;
        var holder = new GameObject("RoomTilePool", screen);
        // Tiles parked under an inactive holder are neither drawn nor clickable.
        holder.SetActive(false);
        l.availibleRooms = content.AddComponent<AvailibleRoomsHandler>();
        // The pool calls this factory with the parent for a new tile; the listener is captured so
        // that each tile's join button can reach it.
        l.availibleRooms.btnsPool = new GameObjectPool(holder, h => Tile(h, l));
        // Lies over the list area; the listener shows it only when no tile is left.
        l.emptyTxt = Label(screen, "NoRooms", new RectF(60, 380, 780, 40), L("Lobby.Key7"), 22, Muted, TextAlignment.Center);

        var side = Panel(screen, "Side", new RectF(890, 176, 350, 500));
        l.coinsTxt = Label(side, "Coins", new RectF(24, 30, 302, 34), "", 22, Accent, TextAlignment.Left, true);
        l.entryFeeTxt = Label(side, "EntryFee", new RectF(24, 74, 302, 34), "", 22, null);
        var hint = Label(side, "Hint", new RectF(24, 130, 302, 200), L("Lobby.Key8"), 19, Muted);
        hint.Wrap = true;
        var newRoom = Button(side, "NewRoomButton", new RectF(24, 404, 302, 72), Face.Green, L("Menus.Key106"), l.OnClickNewRoomButton, 26);

        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = newRoom;
        scope.back = l.OnClickBackButton;
        // Built after the list and side panel so that the details, and after them the password
        // panel, lie on top.
        l.roomDetails = Details(screen, l);
        l.passwordMenu = SetupPanelsBuilder.RoomInfo(screen, RoomInfoMenuEventListener.Type.Password, 0);
        return screen;
    }

    /// <summary>
    /// Makes one empty tile; the name, players and lock are only stored in its RoomButtonTile, to
    /// be filled per room. The join button passes the tile itself, and the listener reads the room
    /// from it at the click, so a reused tile opens the room it shows at that moment.
    /// </summary>
    private static GameObject Tile(GameObject parent, JoinRoomMenuEventListener l)
    {
        var o = Ui.Node(parent, "RoomTile", new RectF(0, 0, 800, 76));
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        Ui.Image(o, sprites?.SeatPanel, new Color(0, 0, 0, 120), sliced: true, raycast: true);
        var tile = o.AddComponent<RoomButtonTile>();
        tile.privateLock = Lock(o, new Vector2(26, 22));
        tile.nameText = Label(o, "Name", new RectF(70, 8, 440, 60), "", 26, Ui.TextLight, TextAlignment.Left, true);
        tile.playersText = Label(o, "Players", new RectF(500, 8, 110, 60), "", 26, Accent, TextAlignment.Center, true);
        Button(o, "JoinButton", new RectF(630, 12, 156, 52), Face.Blue, L("Common.Key31"), () => l.OnClickJoinRoomButton(tile), 22);
        return o;
    }

    /// <summary>A small padlock drawn from a ring and a block.</summary>
    private static GameObject Lock(GameObject parent, Vector2 at)
    {
        // The body starts at 12 and is added after the ring, which reaches down to 22, so it hides
        // the ring's lower part and leaves an arch. Neither image takes raycasts, so clicks go
        // through to the tile.
        var root = Ui.Node(parent, "Lock", new RectF(at.X, at.Y, 30, 34));
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        Ui.Image(root, "Shackle", new RectF(5, 0, 20, 22), sprites?.Ring, Ui.TextGold).RaycastTarget = false;
        Ui.Image(root, "Body", new RectF(0, 12, 30, 22), sprites?.LightPanel, Ui.TextGold, sliced: true).RaycastTarget = false;
        return root;
    }

    private static RoomDetailsHandler Details(GameObject screen, JoinRoomMenuEventListener l)
    {
        // Created before the panel, so it dims the screen behind the details and not the details
        // themselves.
        var blocker = Dimmer(screen, "RoomDetailsBlocker");
        blocker.GetComponent<Image>()!.Alpha = 0.5f;
        blocker.SetActive(false);
        var panel = Panel(screen, "RoomDetails", new RectF(340, 130, 600, 470));
        // Moves the pivot to the middle without moving the panel: 340 + 600 / 2 is 640 and 130 +
        // 470 / 2 is 365. Scaling therefore grows from the centre. The scale starts at zero, so
        // activating the panel is not enough to make it visible.
        panel.Rect.Pivot = new Vector2(0.5f, 0.5f);
        panel.Rect.AnchoredPosition = new Vector2(640, 365);
        panel.Rect.LocalScale = Vector2.Zero;
        var d = panel.AddComponent<RoomDetailsHandler>();
        d.blocker = blocker;
        Label(panel, "Title", new RectF(20, 18, 560, 44), L("Lobby.Key9"), 30, Accent, TextAlignment.Center, true);
        // Pairs each label key with the handler field that keeps its value text. The position in
        // the array sets the row: the last starts at 76 + 5 * 40 = 276 and ends at 312, just above
        // the card values at 318. A seventh row would overlap them.
        var rows = new (string Label, Action<Text> Keep)[]
        {
            ("Lobby.Key1", t => d.maxPlayersTxt = t),
            ("Menus.Key41", t => d.jokerInSeqTxt = t),
            ("Menus.Key42", t => d.jokerInSetTxt = t),
            ("Lobby.Key20", t => d.matchTypeTxt = t),
            ("Lobby.Key10", t => d.entryFeeTxt = t),
            ("Lobby.Key11", t => d.turnTimeTxt = t),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            Label(panel, "Label" + i, new RectF(40, 76 + i * 40, 300, 36), L(rows[i].Label), 21, Muted);
            rows[i].Keep(Label(panel, "Value" + i, new RectF(340, 76 + i * 40, 220, 36), "", 21, null, TextAlignment.Left, true));
        }
        var names = new[] { "Lobby.Key13", "Lobby.Key14", "Lobby.Key15", "Lobby.Key16", "Lobby.Key17" };
        d.txt_honorCards = new Text?[5];
        // Five columns 110 apart, starting at 30 and ending at 570 inside the 600 wide panel.
        // Index i links a label to its value slot, so the names must keep the order of the values
        // passed to Set.
        for (var i = 0; i < 5; i++)
        {
            Label(panel, "HonorLabel" + i, new RectF(30 + i * 110, 318, 100, 26), L(names[i]), 17, Muted, TextAlignment.Center);
            d.txt_honorCards[i] = Label(panel, "Honor" + i, new RectF(30 + i * 110, 342, 100, 30), "", 22, Accent, TextAlignment.Center, true);
        }
        var join = Button(panel, "ConfirmButton", new RectF(320, 392, 220, 62), Face.Green, L("Common.Key31"), l.OnClickConfirmJoinRoomButton, 24);
        Button(panel, "CancelButton", new RectF(60, 392, 220, 62), Face.Grey, L("Lobby.Key12"), l.OnClickCancelJoinButton, 24);
        // Gives the panel its own join button and cancel action, separate from the screen's scope,
        // whose default is the new room button.
        SetupPanelsBuilder.Scope(panel, join, l.OnClickCancelJoinButton);
        panel.SetActive(false);
        return d;
    }
}
