using RummyNine.Game.Gameplay.Views;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Replays;
using RummyNine.Game.Tests.Support;
using RummyNine.Protocol.Rooms.Table;
using RummyNine.Rules;
using RummyNine.Rules.Moves;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Tests.Replays;

/// <summary>
/// A practice hand played in the game is recorded from its table model: the results panel offers it, and the saved file,
/// watched again, gives the model's table after every move and the model's result.
/// </summary>
public sealed class PracticeHandRecordingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "r9-practice-rec-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData(2, false, false, 11)]
    [InlineData(3, true, true, 12)]
    [InlineData(5, true, false, 13)]
    public void A_practice_hand_saved_from_the_results_panel_replays_to_the_models_table_after_every_move_and_its_result(
        int seats, bool tournament, bool jokers, int seed)
    {
        using var t = new MatchTestTable(seats, tournament, jokers, seed, turnTime: 20);
        var replays = t.Scene.GetInstance<HandReplays>()!;
        replays.Library = new ReplayLibrary(folder, TimeProvider.System);
        var followed = new List<FollowedMove>();
        HandResult? modelResult = null;
        t.Match.TableModelFollowed += (_, r) =>
        {
            Assert.False(r.Outcome is FollowOutcome.Refused or FollowOutcome.NotFollowing, r.ToString());
            followed.AddRange(r.Moves);
            modelResult ??= r.HandEnded;
        };

        // The player's seat is left to its clock (every turn timed out); the computer players play theirs.
        t.Start();
        t.TickUntil(() => t.Match.GameStatus == GameConstants.GameStatus.Completed, 3000, "the end of the hand");
        t.Tick(3);
        Assert.NotNull(modelResult);

        var view = t.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!.GameObject.GetComponent<ResultsPanelView>()!;
        Assert.True(view.saveReplayButton.GameObject.ActiveSelf, "the results panel offers the hand");
        view.saveReplayButton.Press();
        t.Tick(2);
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(folder, "saved")));

        var reading = ReplayFile.Read(File.ReadAllBytes(saved));
        Assert.True(reading.Ok, reading.Problem + " " + reading.Detail);
        Assert.True(reading.ResultMatches);
        var replay = reading.Replay!;
        Assert.Equal(seats, replay.Seats.Length);
        Assert.Equal(t.Match.InGamePlayers.Select(p => (p.playerName, p.isBot)), replay.Seats.Select(s => (s.Name, s.Computer)));
        Assert.Equal("practice", replay.Source);

        // Move by move: the same moves as the model took, and the same table after each.
        var playback = reading.Playback!;
        Assert.Equal(followed.Select(f => f.Move.GetType()), replay.Moves.Select(m => m.GetType()));
        Assert.IsType<NextHand>(replay.Moves[0]);
        for (var k = 1; k <= playback.Moves; k++) Assert.Equal(followed[k - 1].Hash, TableFingerprint.Of(playback.TableAfter(k)));

        // And the model's result: winner, points and totals.
        Assert.Equal(modelResult!.WinnerSeat, replay.Result.Winner);
        Assert.Equal(modelResult.Points, replay.Result.Points);
        Assert.Equal(modelResult.Totals, replay.Result.Scores);
        Assert.Equal(t.Match.InGamePlayers.Select(p => p.accumulatedScore), replay.Result.Scores);
    }
}
