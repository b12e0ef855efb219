/*
 * Builds the online-players screen and connects it to an OnlinePlayersMenuEventListener, which
 * does the work once the screen is in use. Build adds the listener first, then fills its fields
 * with the search, filter, list containers, pools and labels, and wires the controls to its
 * handlers. ListTile and PickedTile are the factories for the two pools. Both produce an
 * OnlinePlayerTile, with the shared parts from Common and different buttons, so the same tile code
 * serves both lists.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.OnlinePlayers;

/// <summary>The online-players screen: the search, the filter and the list on the left, the picked players and "create room" on the right.</summary>
public static class OnlinePlayersScreenBuilder
{
    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("OnlinePlayersScreen");
        var l = screen.AddComponent<OnlinePlayersMenuEventListener>();
        Background(screen);
        Title(screen, L("Presence.Key3"));
        var back = BackButton(screen, l.OnClickBackButton);

        l.searchFilter = Field(screen, "SearchField", new RectF(40, 108, 380, 50), L("Presence.Key7"), limit: 32);
        // Submitting the field runs the same search as the button. The submitted text is ignored,
        // since the handler reads the field itself.
        l.searchFilter.OnSubmit.AddListener(_ => l.OnClickSearchButton());
        Button(screen, "SearchButton", new RectF(430, 108, 130, 50), Face.Blue, L("Presence.Key8"), l.OnClickSearchButton, 22);
        // Keep these options in the same order as in the listener's OnEnable, which fills the
        // dropdown again; the index is cast to FilterType.
        l.filterDropDown = Dropdown(screen, "FilterDropdown", new RectF(580, 108, 260, 50), [L("Common.Key121"), L("Common.Key120")]);
        l.filterDropDown.OnValueChanged.AddListener(l.OnTilesTypeChanged);
        l.OnlinePlayerText = Label(screen, "OnlinePlayersCount", new RectF(40, 164, 400, 30), L("Common.Key114") + " 0", 20, Muted);

        var list = ListPanel(screen, "OnlinePlayersList", new RectF(40, 198, 800, 500));
        l.onlinePlayersContainer = list;
        l.onlinePlayersPool = Pool(screen, "OnlinePlayersPool", h => ListTile(h, "OnlinePlayerTile"));
        // Has the same rectangle as the list, so it covers the list completely while loading or
        // when there is nobody to show.
        l.loadingBlocker = Ui.Node(screen, "LoadingBlocker", new RectF(40, 198, 800, 500));
        Ui.Image(l.loadingBlocker, null, new Color(0, 0, 0, 110), raycast: true);
        l.loadingTxt = Label(l.loadingBlocker, "Text", new RectF(0, 220, 800, 50), "Loading...", 26, Ui.TextLight, TextAlignment.Center);

        var toggleRoot = Ui.Node(screen, "OnlineToggle", new RectF(870, 108, 370, 50));
        var onlineToggle = toggleRoot.AddComponent<OnlineToggle>();
        onlineToggle.toggle = Toggle(toggleRoot, "Toggle", new RectF(0, 0, 370, 50), L("Presence.Key9"), false);
        onlineToggle.invertValue = true;
        // As large as the toggle, 370 by 50, so it covers the whole control when active. It starts
        // hidden.
        onlineToggle.blocker = Ui.Node(toggleRoot, "Blocker", new RectF(0, 0, 370, 50));
        Ui.Image(onlineToggle.blocker, null, new Color(0, 0, 0, 90), raycast: true);
        onlineToggle.blocker.SetActive(false);
        onlineToggle.toggle.OnValueChanged.AddListener(onlineToggle.OnClickToggleButton);

        l.InvitePlayerText = Label(screen, "InvitedCount", new RectF(870, 164, 370, 30), L("Common.Key115") + " 0", 20, Muted);
        l.selectedPlayersContainer = ListPanel(screen, "SelectedPlayersList", new RectF(870, 198, 370, 410));
        l.selectedPlayersPool = Pool(screen, "SelectedPlayersPool", h => PickedTile(h, "SelectedPlayerTile"));
        // Ends level with the list on the left: 624 + 74 = 698 and 198 + 500 = 698.
        l.createRoomBtn = Button(screen, "CreateRoomButton", new RectF(870, 624, 370, 74), Face.Green, L("Presence.Key4"), l.OnClickCreateRoomButton, 28);
        // Nobody is picked yet; InvitePlayer enables it with the first pick.
        l.createRoomBtn.Interactable = false;

        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = back;
        // The focus scope's back action and the back button share one handler, so both leave the
        // screen the same way.
        scope.back = l.OnClickBackButton;
        return screen;
    }

    /// <summary>A scrolling panel; the returned object is where the tiles go.</summary>
    private static GameObject ListPanel(GameObject screen, string name, RectF rect)
    {
        var scroll = UiFactory.CreateScrollList(screen, name, new Color(0, 0, 0, 90), spacing: 8);
        scroll.Rect.Place(System.Numerics.Vector2.Zero, rect.Min, rect.Size, System.Numerics.Vector2.Zero);
        // The content object is returned, not the scroll view, because the listener looks for
        // tiles only among the container's direct children.
        var content = scroll.Content!.GameObject;
        var layout = content.GetComponent<LayoutGroup>()!;
        // Leaves 800 - 2 * 8 = 784 across in the players list, enough for its 780 wide tiles.
        layout.PaddingLeft = layout.PaddingRight = layout.PaddingTop = layout.PaddingBottom = 8;
        return content;
    }

    private static GameObjectPool Pool(GameObject screen, string name, Func<GameObject, GameObject> make)
    {
        var holder = new GameObject(name, screen);
        // Keeps parked tiles hidden, as children of an inactive object are not shown.
        holder.SetActive(false);
        return new GameObjectPool(holder, make);
    }

    private static GameObject ListTile(GameObject parent, string name)
    {
        var o = Ui.Node(parent, name, new RectF(0, 0, 780, 76));
        Ui.Image(o, SpritesManager.HasInstance ? SpritesManager.Instance.SeatPanel : null, new Color(0, 0, 0, 120), sliced: true);
        var tile = o.AddComponent<OnlinePlayerTile>();
        Common(o, tile);
        tile.levelTxt = Label(o, "Level", new RectF(120, 42, 200, 26), "", 18, Muted);
        // Shares its place with the unfriend button below; SetFriend shows one and hides the
        // other, and IsFriend is read from which one is active.
        tile.addFriendBtn = Button(o, "AddFriendButton", new RectF(450, 14, 150, 48), Face.Blue, L("Presence.Key5"), () => tile.OnClickAddFriendButton(true), 20);
        tile.unfriendBtn = Button(o, "UnfriendButton", new RectF(450, 14, 150, 48), Face.Grey, L("Presence.Key6"), () => tile.OnClickAddFriendButton(false), 20);
        tile.inviteBtn = Button(o, "InviteButton", new RectF(614, 14, 150, 48), Face.Green, L("Common.Key127"), tile.OnClickInviteButton, 20);
        // May stay null if no "Label" child is found; InviteState then skips the caption.
        tile.inviteBtnTxt = tile.inviteBtn.GameObject.Find("Label")?.GetComponent<Text>();
        return o;
    }

    /// <summary>
    /// Makes a tile with only a kick button. The level, friend and invite fields stay null, and
    /// OnlinePlayerTile checks for that before using them.
    /// </summary>
    private static GameObject PickedTile(GameObject parent, string name)
    {
        var o = Ui.Node(parent, name, new RectF(0, 0, 350, 70));
        Ui.Image(o, SpritesManager.HasInstance ? SpritesManager.Instance.SeatPanel : null, new Color(0, 0, 0, 120), sliced: true);
        var tile = o.AddComponent<OnlinePlayerTile>();
        Common(o, tile);
        tile.kickBtn = Button(o, "KickButton", new RectF(290, 12, 46, 46), Face.Red, "\u2715", tile.OnClickKickButton, 22);
        return o;
    }

    /// <summary>
    /// Sets the three parts that OnlinePlayerTile uses without a null check, so both factories must
    /// call it before the tile is used.
    /// </summary>
    private static void Common(GameObject o, OnlinePlayerTile tile)
    {
        // The colour is the online state itself, since IsOnline compares it with the Online
        // colour; a new tile therefore counts as offline until Set is called.
        tile.status = Ui.Image(o, "Status", new RectF(10, 26, 22, 22), SpritesManager.HasInstance ? SpritesManager.Instance.Disc : null, OnlinePlayerTile.Offline);
        tile.profile = Ui.Image(o, "Avatar", new RectF(42, 6, 64, 64), null);
        tile.playerName = Label(o, "Name", new RectF(120, 8, 320, 32), "", 24, Ui.TextLight, TextAlignment.Left, true);
    }
}
