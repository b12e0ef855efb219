/*
 * Builds the waiting room's object tree once and hands its parts to a
 * FindingOpponentMenuEventListener, which runs the screen from then on. Build creates the listener
 * first, because the popup, buttons and focus scope take its methods as handlers, then fills its
 * fields and registers its network calls last. Tile makes one seat with its badge and bot buttons
 * hidden; the listener's seat refresh and the tile's own Set decide later what shows.
 */
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;
using RummyNine.Game.Online;
using RummyNine.Game.Presentation;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.FindingOpponent;

/// <summary>The waiting room: the countdown on top, six seats in two rows, fast-forward and start below.</summary>
public static class FindingOpponentScreenBuilder
{
    /// <summary>
    /// A smaller table still gets all six tiles, and the listener marks those from numberOfPlayer
    /// on as "N/A". A seventh would start a third row at y = 584 and run into the buttons at 608.
    /// </summary>
    public const int Seats = 6;

    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("FindingOpponentScreen");
        var l = screen.AddComponent<FindingOpponentMenuEventListener>();
        l.view = screen.AddComponent<NetworkView>();
        l.reconnecting = screen.AddComponent<ReconnectingPopup>();
        l.reconnecting.leaveLost = l.LeaveLostRoom;
        l.reconnecting.attemptKey = "WaitRejoin.Key1";
        Background(screen);
        Title(screen, L("Menus.Key108"));
        BackButton(screen, l.OnClickBackButton);
        l.timer = Label(screen, "Timer", new RectF(340, 104, 600, 44), "", 28, Accent, TextAlignment.Center, true);

        l.tiles = new FindingOpponentPlayerTile[Seats];
        // Three seats to a row: seat 4 is column 1, row 1, so x = 70 + 390 = 460 and y = 164 + 210
        // = 374.
        for (var i = 0; i < Seats; i++)
            l.tiles[i] = Tile(screen, i, new RectF(70 + (i % 3) * 390, 164 + (i / 3) * 210, 360, 190));

        l.fastForward = Button(screen, "FastForwardButton", new RectF(330, 608, 300, 72), Face.Blue, L("FOM.Key4"), l.OnClickFastForwardButton, 24, tooltip: L("FOM.Key14"));
        l.startGame = Button(screen, "StartButton", new RectF(650, 608, 300, 72), Face.Green, L("FOM.Key16"), l.OnClickStartGameButton, 28);
        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = l.startGame;
        scope.back = l.OnClickBackButton;
        // Needs l.view set, since it gives the view its id and binds the remote calls to it.
        l.RegisterNetwork();
        return screen;
    }

    private static FindingOpponentPlayerTile Tile(GameObject screen, int index, RectF rect)
    {
        var o = Panel(screen, "Seat" + index, rect);
        var tile = o.AddComponent<FindingOpponentPlayerTile>();
        // Must equal the tile's position in l.tiles: a bot added here carries it as its seat, and
        // PlaceBots matches it against seat numbers.
        tile.index = index;
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var frame = Ui.Image(o, "AvatarFrame", new RectF(20, 30, 130, 130), sprites?.Disc, new Color(0, 0, 0, 110));
        frame.RaycastTarget = false;
        tile.profilePicture = Ui.Image(o, "Avatar", new RectF(25, 35, 120, 120), sprites?.GetGeneral(0));
        tile.nameTxt = Label(o, "Name", new RectF(166, 40, 180, 60), "", 22, null, TextAlignment.Left, true);
        tile.nameTxt.Wrap = true;
        tile.status = Ui.Node(o, "Status", new RectF(166, 110, 170, 34));
        Ui.Image(tile.status, sprites?.LightPanel, new Color(40, 120, 200), sliced: true);
        tile.statusTxt = Label(tile.status, "Text", new RectF(0, 0, 170, 34), "", 18, Ui.TextLight, TextAlignment.Center, true);
        tile.status.SetActive(false);
        // Covers the same area as the status badge; they don't collide because the listener gives
        // empty bot seats InvitationStatus.None, which hides the badge.
        tile.addBotBtn = Button(o, "AddBotButton", new RectF(166, 100, 170, 56), Face.Green, L("FOM.Key13"), tile.OnClickAddBotButton, 20);
        tile.addBotBtn.GameObject.SetActive(false);
        tile.removeBotBtn = Button(o, "RemoveBotButton", new RectF(300, 10, 48, 48), Face.Red, "\u2715", tile.OnClickRemoveBot, 22, tooltip: L("FOM.Key15"));
        tile.removeBotBtn.GameObject.SetActive(false);
        return tile;
    }
}
