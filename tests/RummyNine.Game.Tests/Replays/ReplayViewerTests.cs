/*
 * Drives the replay viewer by clicks and keys in a menu test scene. OpenFromMainMenu enters as a
 * guest, keeps one simulated hand in a temporary library and opens the viewer on its list. The
 * tests then either work the player controls on that hand, or write a broken file into the same
 * folder and open it by its path. Whatever is wrong with the file, the viewer must stay on the
 * list and give a reason.
 */
using RummyNine.Engine.UI;
using RummyNine.Game.Bots.Simulation;
using RummyNine.Game.Replays;
using RummyNine.Game.Screens.Replays;
using RummyNine.Game.Tests.Screens.Menus;
using RummyNine.Rules;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Tests.Replays;

/// <summary>The viewer from the main menu: a kept hand chosen, stepped both ways, played, and a damaged file refused.</summary>
public sealed class ReplayViewerTests : IDisposable
{
    /// <summary>
    /// Both are paths in the scene's object tree, and Table is built on Viewer, so renaming an
    /// object on the way breaks each lookup that uses them.
    /// </summary>
    private const string Viewer = "Canvas/Replays/Viewer", Table = Viewer + "/Player/TableHolder/Table";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "r9-viewer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private static Replay SimulatedHand()
    {
        // The names matter: the stepping test looks for "Ana" on seat 0, and three seats is the
        // count it loops over.
        var recorder = new ReplayRecorder(new[] { new ReplaySeat("Ana", false), new ReplaySeat("Bea", true), new ReplaySeat("Cai", true) }, "test");
        new TableMatchSimulator(new SimulationOptions { Seats = 3, Seed = 8, JokerInSequence = true }) { Recorder = recorder }.Run();
        return recorder.Last!;
    }

    private ReplayViewer OpenFromMainMenu(MenuTestScene s)
    {
        s.Click("Canvas/Menus/StartScreen/Panel/GuestTab");
        s.Settle();
        s.Click("Canvas/Menus/StartScreen/Panel/Pages/GuestPage/GuestButton");
        s.Settle();
        // The library is replaced before the list is opened, so Hand0 in the list is the hand kept
        // on the next line.
        using (s.Scene.Enter()) s.Scene.GetInstance<HandReplays>()!.Library = new ReplayLibrary(folder, TimeProvider.System);
        s.Scene.GetInstance<HandReplays>()!.Library!.Keep(SimulatedHand());
        s.Click("Canvas/Menus/MainMenuScreen/ReplaysButton");
        s.Settle();
        var viewer = s.Find("Canvas/Replays").GetComponent<ReplayViewer>()!;
        Assert.True(viewer.IsOpen);
        return viewer;
    }

    [Fact]
    public void A_kept_hand_opens_from_the_main_menu_and_steps_forward_back_and_plays_to_its_end_with_every_hand_face_up()
    {
        using var s = new MenuTestScene();
        var viewer = OpenFromMainMenu(s);
        s.Click(Viewer + "/Library/Hands/Hand0");
        s.Settle();
        Assert.NotNull(viewer.Replay);
        // Shown counts the moves already applied, so 0 is the table before the first move.
        Assert.Equal(0, viewer.Shown);

        // After the start of the hand and the deal every seat shows its nine cards, face up, once the deal's cards have landed.
        for (var i = 0; i < 2; i++) s.Click(Viewer + "/Player/Controls/ForwardButton");
        // The position moves on at once, while the dealt cards are still in flight. The cards are
        // therefore counted only after the animation has ended.
        Assert.Equal(2, viewer.Shown);
        Assert.True(viewer.Table!.Animating);
        Assert.True(s.Until(() => !viewer.Table.Animating, 2));
        for (var seat = 0; seat < 3; seat++)
            Assert.Equal(9, s.Find($"{Table}/Hands/Hand{seat}").Children.Count(c => c.Name.StartsWith("Card", StringComparison.Ordinal) && c.ActiveSelf));
        Assert.Contains("Ana", s.Find(Table + "/Seats/Seat0/Name").GetComponent<Text>()!.Content);
        s.Click(Viewer + "/Player/Controls/BackStepButton");
        Assert.Equal(1, viewer.Shown);
        Assert.Equal("Move 1 of " + viewer.Replay!.Moves.Length, s.Find(Viewer + "/Player/Position").GetComponent<Text>()!.Content);

        s.Click(Viewer + "/Player/Controls/SpeedButton");
        s.Click(Viewer + "/Player/Controls/SpeedButton");
        // Two presses of the speed button bring the speed to 4.
        Assert.Equal(4, viewer.Speed);
        s.Click(Viewer + "/Player/Controls/PlayButton");
        Assert.True(viewer.Playing);
        var moves = viewer.Replay.Moves.Length;
        // The limit allows one full step for each move, although one move is already shown and the
        // speed is raised, so playback should end inside it.
        Assert.True(s.Until(() => !viewer.Playing, moves * ReplayViewer.StepSeconds));
        Assert.Equal(moves, viewer.Shown);
        Assert.Contains("wins hand", s.Find(Viewer + "/Player/Result").GetComponent<Text>()!.Content);

        // Escape goes back to the list, then closes the viewer over the main menu it was opened from.
        s.Key(Key.Escape);
        s.Tick(2);
        Assert.True(viewer.libraryPanel.ActiveSelf);
        s.Key(Key.Escape);
        s.Tick(2);
        Assert.False(viewer.IsOpen);
        // The Escape that closes the viewer must not act on the menu beneath it as well: the menu
        // keeps its state and no popup opens.
        Assert.Equal(RummyNine.Game.Screens.Menus.MenuManager.States.Main, s.Menu.currentState);
        Assert.False(s.Popup.IsOpen);
    }

    [Fact]
    public void A_damaged_file_named_by_its_path_stays_on_the_list_with_the_reason()
    {
        using var s = new MenuTestScene();
        var viewer = OpenFromMainMenu(s);
        var path = Path.Combine(folder, "cut" + ReplayFile.Extension);
        var text = ReplayFile.Write(SimulatedHand());
        // A third of the text breaks off in the middle of the content. The folder already exists
        // because the kept hand was stored in it, so the viewer has to be opened first.
        File.WriteAllText(path, text[..(text.Length / 3)]);
        viewer.pathField.Content = path;
        s.Click(Viewer + "/Library/OpenButton");
        Assert.Null(viewer.Replay);
        Assert.True(viewer.libraryPanel.ActiveSelf);
        Assert.Contains("damaged or incomplete", viewer.problem.Content);
    }

    /// <summary>
    /// Each row pairs a way of spoiling the file with words the viewer must show. For
    /// "refused-move" the test puts in a reason with the move's number, which depends on the hand.
    /// </summary>
    public static TheoryData<string, string> Unwatchable => new()
    {
        { "other-version", "made by another version of the game (file version 2; this game reads version 1)" },
        { "refused-move", "is not allowed by the rules" },
        { "truncated", "damaged or incomplete" },
        { "not-json", "damaged or incomplete" },
        { "missing", "damaged or incomplete" },
    };

    [Theory]
    [MemberData(nameof(Unwatchable))]
    public void A_file_that_cannot_be_watched_gets_its_reason_in_words_and_the_viewer_stays_on_the_list(string kind, string reason)
    {
        using var s = new MenuTestScene();
        var viewer = OpenFromMainMenu(s);
        var hand = SimulatedHand();
        var path = Path.Combine(folder, kind + ReplayFile.Extension);
        var text = ReplayFile.Write(hand);
        // This index counts from zero while the viewer's message counts from one, so a discard at
        // index 3 is reported as move 4.
        var discard = Array.FindIndex(hand.Moves, m => m is RummyNine.Rules.Moves.Discard);
        // The "missing" kind has no case here: nothing is written, so the path leads to no file.
        switch (kind)
        {
            // Only the version number is changed; the rest of the text stays as it was written.
            case "other-version": File.WriteAllText(path, text.Replace("\"version\":1", "\"version\":2", StringComparison.Ordinal)); break;
            case "refused-move":
                // The first discard names a card its seat does not hold: the move is named by its number.
                var moves = hand.Moves.ToArray();
                var d = (RummyNine.Rules.Moves.Discard)moves[discard];
                // TableAfter(discard) has played just the moves before the discard. With the
                // discard at index 2, moves 0 and 1 are done and the seat still holds its card.
                var table = ReplayFile.Read(text).Playback!.TableAfter(discard);
                // Takes the lowest card id that is not in the seat's hand at that moment, which
                // makes the discard impossible under the rules.
                moves[discard] = d with { Card = Enumerable.Range(0, table.Cards.Length).First(id => !table.Seats[d.Seat].Hand.Contains(id)) };
                // Writing does not check the moves against the rules, so the bad move reaches the
                // file and is refused only when it is read.
                File.WriteAllText(path, ReplayFile.Write(hand with { Moves = moves }));
                reason = $"Move {discard + 1} of this replay";
                break;
            case "truncated": File.WriteAllText(path, text[..(text.Length - 40)]); break;
            case "not-json": File.WriteAllBytes(path, new byte[] { 0xFF, 0xFE, 0x00, 0x41 }); break;
        }
        viewer.pathField.Content = path;
        s.Click(Viewer + "/Library/OpenButton");
        s.Tick(2);
        Assert.Null(viewer.Replay);
        Assert.Null(viewer.Table);
        Assert.True(viewer.libraryPanel.ActiveSelf);
        Assert.Contains(reason, viewer.problem.Content);
    }
}
