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
        holder.SetSiblingIndex(ctx.Parent.SiblingIndex + 1);
        var v = holder.AddComponent<ReplayViewer>();
        var root = Ui.Stretch(holder, "Viewer");
        v.root = root;
        Background(root);
        Title(root, L("Replay.Viewer.Title"));
        BackButton(root, () =>
        {
            if (v.playerPanel.ActiveSelf) v.ShowLibrary();
            else v.Close();
        });

        // The kept hands, and a file named by its path.
        var library = Panel(root, "Library", new RectF(340, 110, 600, 560));
        v.libraryPanel = library;
        Label(library, "Heading", new RectF(20, 14, 560, 32), L("Replay.Viewer.Kept"), 22, Accent, TextAlignment.Left, true);
        v.libraryList = Ui.Node(library, "Hands", new RectF(20, 54, 570, 440));
        v.pathField = Field(library, "PathField", new RectF(20, 500, 420, 44), L("Replay.Viewer.PathPlaceholder"), limit: 1024);
        Button(library, "OpenButton", new RectF(450, 500, 130, 44), Face.Green, L("Replay.Viewer.Open"), v.OnClickOpenPath, 20);
        v.problem = Label(root, "Problem", new RectF(140, 676, 1000, 36), "", 18, new Color(255, 140, 120), TextAlignment.Center);
        v.problem.Wrap = true;
        var libraryScope = library.AddComponent<FocusScope>();
        libraryScope.back = v.Close;
        libraryScope.layer = 10;

        // The table of the replay.
        var player = Ui.Node(root, "Player", new RectF(0, 92, 1280, 628));
        v.playerPanel = player;
        v.title = Label(player, "File", new RectF(100, 4, 700, 26), "", 16, Muted);
        v.seatsRoot = Ui.Node(player, "Seats", new RectF(20, 34, 760, 460));
        var side = Panel(player, "TablePanel", new RectF(800, 34, 470, 460));
        v.piles = Label(side, "Piles", new RectF(10, 8, 450, 30), "", 18, Ui.TextLight);
        v.groupsRoot = Ui.Node(side, "Groups", new RectF(10, 44, 460, 410));
        v.narration = Label(player, "Move", new RectF(20, 500, 1000, 34), "", 22, Accent, TextAlignment.Left, true);
        v.position = Label(player, "Position", new RectF(1040, 500, 220, 34), "", 18, Muted, TextAlignment.Right);
        v.result = Label(player, "Result", new RectF(20, 534, 1240, 28), "", 18, Ui.TextLight);
        var controls = Ui.Node(player, "Controls", new RectF(190, 566, 900, 56));
        Button(controls, "StartButton", new RectF(0, 0, 110, 52), Face.Grey, "|\u25C0", v.ToStart, 22, tooltip: L("Replay.Viewer.ToStart"));
        Button(controls, "BackStepButton", new RectF(120, 0, 110, 52), Face.Blue, "\u25C0", v.StepBack, 22, tooltip: L("Replay.Viewer.StepBack"));
        v.playButton = Button(controls, "PlayButton", new RectF(240, 0, 180, 52), Face.Green, L("Replay.Viewer.Play"), v.TogglePlay, 22);
        var forward = Button(controls, "ForwardButton", new RectF(430, 0, 110, 52), Face.Blue, "\u25B6", v.StepForward, 22, tooltip: L("Replay.Viewer.StepForward"));
        Button(controls, "EndButton", new RectF(550, 0, 110, 52), Face.Grey, "\u25B6|", v.ToEnd, 22, tooltip: L("Replay.Viewer.ToEnd"));
        v.speedButton = Button(controls, "SpeedButton", new RectF(670, 0, 110, 52), Face.Grey, "", v.CycleSpeed, 17, tooltip: L("Replay.Viewer.SpeedTip"));
        Button(controls, "ListButton", new RectF(790, 0, 110, 52), Face.Red, L("Replay.Viewer.List"), v.ShowLibrary, 20);
        var playerScope = player.AddComponent<FocusScope>();
        playerScope.defaultButton = forward;
        playerScope.back = v.ShowLibrary;
        playerScope.layer = 10;

        player.SetActive(false);
        root.SetActive(false);
        v.openOnStart = ctx.Scene.Options.ReplayFile;
        return v;
    }
}
