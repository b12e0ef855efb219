/*
 * Builds the replay viewer's object tree under the canvas and ties its controls to a ReplayViewer.
 * The component sits on the holder, while Show and Close switch only the root beneath it. Inside
 * the root, the library panel and the player panel take turns: opening a replay hides the first
 * and shows the second, and ShowLibrary swaps them back. Build fills the component's fields and
 * leaves the viewer closed.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.Replays;

/// <summary>The replay viewer: above every screen, below the shared popups; opened from the main menu.</summary>
public static class ReplayViewerBuilder
{
    public static ReplayViewer Build(ScreenContext ctx)
    {
        var canvas = ctx.Scene.Canvas;
        var holder = Ui.Stretch(canvas, "Replays");
        // One place after the screens' parent among the canvas children, which puts the viewer
        // over the screens and leaves later siblings above it.
        holder.SetSiblingIndex(ctx.Parent.SiblingIndex + 1);
        var v = holder.AddComponent<ReplayViewer>();
        var root = Ui.Stretch(holder, "Viewer");
        v.root = root;
        Background(root);
        Title(root, L("Replay.Viewer.Title"));
        // Back goes one level at a time: from a replay to the list, from the list out of the
        // viewer. The two focus scopes below give their panels the same steps, so keep them in
        // agreement.
        BackButton(root, () =>
        {
            if (v.playerPanel.ActiveSelf) v.ShowLibrary();
            else v.Close();
        });

        // The kept hands, and a file named by its path.
        var library = Panel(root, "Library", new RectF(340, 110, 600, 560));
        v.libraryPanel = library;
        Label(library, "Heading", new RectF(20, 14, 560, 32), L("Replay.Viewer.Kept"), 22, Accent, TextAlignment.Left, true);
        // ShowLibrary destroys the children of this node and fills it again, so nothing lasting
        // belongs here. Its width fits two columns: the second starts at 290 and is 280 wide,
        // ending at 570.
        v.libraryList = Ui.Node(library, "Hands", new RectF(20, 54, 570, 440));
        v.pathField = Field(library, "PathField", new RectF(20, 500, 420, 44), L("Replay.Viewer.PathPlaceholder"), limit: 1024);
        Button(library, "OpenButton", new RectF(450, 500, 130, 44), Face.Green, L("Replay.Viewer.Open"), v.OnClickOpenPath, 20);
        v.problem = Label(root, "Problem", new RectF(140, 676, 1000, 36), "", 18, new Color(255, 140, 120), TextAlignment.Center);
        v.problem.Wrap = true;
        var libraryScope = library.AddComponent<FocusScope>();
        libraryScope.back = v.Close;
        libraryScope.layer = 10;

        // The replay on the gameplay screen's table views, over the whole screen; the controls where the match has
        // its meld and discard buttons, the move in words on the line that tells the player what to do.
        var player = Ui.Stretch(root, "Player");
        v.playerPanel = player;
        // Made before the labels and buttons so that they lie over the table views, which
        // BuildTable puts in this holder for each opened replay.
        v.tableRoot = Ui.Stretch(player, "TableHolder");
        var layout = new RummyNine.Game.Presentation.TableLayout();
        var corner = layout.cornerButtons;
        Button(player, "ListButton", new RectF(corner.X, corner.Y, 70, corner.Height), Face.Red, "\u2190", v.ShowLibrary, 26, tooltip: L("Replay.Viewer.List"));
        var notice = layout.turnNotice;
        v.narration = Label(player, "Move", notice, "", 22, Accent, TextAlignment.Center, true);
        v.result = Label(player, "Result", new RectF(notice.X, notice.Bottom + 2, notice.Width, 40), "", 18, Ui.TextLight, TextAlignment.Center, true);
        v.result.Wrap = true;
        var a = layout.actionButtons;
        // The lines stack upwards from the controls: this one ends 4 above them, and the file
        // name, 48 high from 84 above, ends 2 above this one.
        v.position = Label(player, "Position", new RectF(a.X, a.Y - 34, a.Width, 30), "", 18, Ui.TextLight, TextAlignment.Center, true);
        // The file's name above the controls: the corner beside the back button is a seat's place at some table sizes.
        v.title = Label(player, "File", new RectF(a.X - 20, a.Y - 84, a.Width + 26, 48), "", 14, Muted, TextAlignment.Center);
        v.title.Wrap = true;
        var controls = Ui.Node(player, "Controls", a);
        // Four equal buttons with three gaps of 6 fill the row. With a width of 258, w is 60 and
        // the buttons start at 0, 66, 132 and 198, the last ending at 258.
        var w = (a.Width - 3 * 6) / 4;
        Button(controls, "StartButton", new RectF(0, 0, w, 66), Face.Grey, "|\u25C0", v.ToStart, 20, tooltip: L("Replay.Viewer.ToStart"));
        Button(controls, "BackStepButton", new RectF(w + 6, 0, w, 66), Face.Blue, "\u25C0", v.StepBack, 20, tooltip: L("Replay.Viewer.StepBack"));
        var forward = Button(controls, "ForwardButton", new RectF(2 * (w + 6), 0, w, 66), Face.Blue, "\u25B6", v.StepForward, 20, tooltip: L("Replay.Viewer.StepForward"));
        Button(controls, "EndButton", new RectF(3 * (w + 6), 0, w, 66), Face.Grey, "\u25B6|", v.ToEnd, 20, tooltip: L("Replay.Viewer.ToEnd"));
        v.playButton = Button(controls, "PlayButton", new RectF(0, 76, 120, 66), Face.Green, L("Replay.Viewer.Play"), v.TogglePlay, 20);
        // Takes what the play button (120) and a gap of 6 leave of the row. Its text stays empty
        // until RefreshControls writes the speed.
        v.speedButton = Button(controls, "SpeedButton", new RectF(126, 76, a.Width - 126, 66), Face.Grey, "", v.CycleSpeed, 17, tooltip: L("Replay.Viewer.SpeedTip"));
        var playerScope = player.AddComponent<FocusScope>();
        playerScope.defaultButton = forward;
        playerScope.back = v.ShowLibrary;
        playerScope.layer = 10;

        player.SetActive(false);
        root.SetActive(false);
        // Start reads this later: with a path, Open shows the hidden root itself; with null the
        // viewer stays closed until Show.
        v.openOnStart = ctx.Scene.Options.ReplayFile;
        return v;
    }
}
