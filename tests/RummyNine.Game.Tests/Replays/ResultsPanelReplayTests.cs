/*
 * Checks the save button of the results panel, from a hand won at the test table to the file on
 * disk. The player melds and discards to finish the hand, which opens the panel; a separate
 * simulated hand is then given to HandReplays as the recorded one. The test ticks after each
 * change, before it looks at the button or the files.
 */
using RummyNine.Game.Bots.Simulation;
using RummyNine.Game.Managers;
using RummyNine.Game.Gameplay.Views;
using RummyNine.Game.Replays;
using RummyNine.Game.Tests.Support;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Tests.Replays;

public sealed class ResultsPanelReplayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "r9-results-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void The_results_panel_offers_to_save_a_recorded_hand_once_and_says_where_it_went()
    {
        using var table = new MatchTestTable(3);
        table.StartAndDeal();
        // The first hand is two runs, 5H to 9H and 2C to 5C, and 6C is the card drawn. After both
        // melds 6C alone is left, and discarding it ends the hand.
        table.FixDeal(new[] { "5H 6H 7H 8H 9H 2C 3C 4C 5C", "2D 3D 4D 5D 6D 8S 9S 10S JD", "2S 3S 4S 5S 6S 8D 9D 10D QD" }, "QD 3H", "6C");
        table.GiveTurnToMe();
        table.TouchTake(false);
        foreach (var meld in new[] { "5H 6H 7H 8H 9H", "2C 3C 4C 5C" })
        {
            table.Select(meld.Split(' '));
            table.Match.Meld();
        }
        table.Settle();
        table.Select("6C");
        Assert.True(table.Match.Discard(null, true));
        table.Settle();
        var results = table.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
        Assert.True(results.IsShown);
        var view = results.GameObject.GetComponent<ResultsPanelView>()!;
        var replays = table.Scene.GetInstance<HandReplays>()!;

        // No recorded hand (this hand's deal was laid by the test behind the table model's back, so the model kept none): no button.
        replays.Library = new ReplayLibrary(folder, TimeProvider.System);
        table.Tick(2);
        Assert.False(view.saveReplayButton.GameObject.ActiveSelf);

        var recorder = new ReplayRecorder(new[] { new ReplaySeat("A", true), new ReplaySeat("B", true) }, "test");
        new TableMatchSimulator(new SimulationOptions { Seats = 2, Seed = 5 }) { Recorder = recorder }.Run();
        // The hand to be saved is this two-seat one, not the three-seat hand just played:
        // HandFinished takes the replay it is given.
        replays.HandFinished(recorder.Last!);
        table.Tick(2);
        Assert.True(view.saveReplayButton.GameObject.ActiveSelf);
        view.saveReplayButton.Press();
        table.Tick(2);

        var saved = Assert.Single(Directory.GetFiles(Path.Combine(folder, "saved")));
        Assert.True(ReplayLibrary.Open(saved).ResultMatches);
        // The message must contain the full path of the file.
        Assert.Contains(saved, table.Popups.Last!.Message);
        // Saved once: the button stays, no longer pressable.
        Assert.False(view.saveReplayButton.Interactable);
    }
}
