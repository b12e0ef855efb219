using RummyNine.Engine;
using RummyNine.Game.Bots.Simulation;
using RummyNine.Game.Economy;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Replays;
using RummyNine.Game.SceneSetup;
using RummyNine.Rules.Moves;
using RummyNine.Rules.Replays;
using RummyNine.Server.Accounts.Coins;

namespace RummyNine.Server.Tests.Coins;

/// <summary>
/// A practice match the game plays with the server's seed, hand after hand: its record is the match the server's check
/// plays again, with the seed's deals, stock renewals, first cutter and computer cuts, whoever wins.
/// </summary>
public sealed class SeededPracticeGameTests
{
    [Theory]
    [InlineData(3, true, 101, false)]
    [InlineData(4, true, 202, false)]
    [InlineData(2, false, 303, false)]
    // Hands long enough for the stock to be renewed twice.
    [InlineData(5, true, 4, true)]
    public void A_practice_match_played_with_the_servers_seed_is_the_match_the_server_checks(int seats, bool tournament, int seed, bool renewed)
    {
        var scene = GameSceneBuilder.Build(SceneServices.Recording(), new GameSceneOptions { Seed = seed, Headless = true });
        try
        {
            scene.MakeCurrent();
            var match = scene.GetInstance<MatchManager>()!;
            var services = new SimulationServices();
            match.Popups = services;
            match.Sounds = services;
            var data = match.matchData;
            data.gameMode = MatchData.GameMode.PracticeOffile;
            data.gameType = tournament ? MatchData.GameType.Tournament : MatchData.GameType.Single;
            data.numberOfPlayer = seats;
            data.useJokerInSequence = data.useJokerInSet = true;
            data.turnTime = 20;
            data.matchNumber = 0;
            match.Hooks.PracticeSeed = () => seed;
            PracticeMatchRecord? record = null;
            new MatchHandsRecorder(match, scene.GetInstance<HandReplays>()!).PracticeMatchStarted += r => record = PracticeMatchRecord.Of(r.Recorder);
            new GameObject("Autopilot", match.GameObject).AddComponent<HumanSeatAutopilot>();
            var request = PracticeTableRequest.Of(data);

            match.StartGame(false);
            for (var frames = 0; match.TableModel?.Match is null && frames < 400_000; frames++)
            {
                scene.Tick(0.1f);
                using (scene.Enter()) services.AnswerPending();
            }
            // (A player's seat knocked out of a tournament waits for the player's answer to a rejoin: these seeds have none.)
            Assert.True(match.TableModel?.Match is not null, $"the match's end (hand {match.TableModel?.Table?.HandNumber}, {match.GameStatus})");
            Assert.NotNull(record);

            var verdict = PracticeReplayCheck.Check(PracticeTables.SettingsOf(request)!, seed, record!.HandReplays);
            Assert.True(verdict.Checked, verdict.Problem);
            Assert.Equal(0, verdict.PlayerSeat);
            Assert.Equal(match.TableModel!.Match!.WinnerSeat == 0, verdict.PlayerWon);
            // The check has decisions of each kind to look at.
            var moves = record.HandReplays.SelectMany(h => ReplayFile.Read(h).Replay!.Moves).ToList();
            Assert.Contains(moves, m => m is Deal);
            if (tournament) Assert.Contains(moves, m => m is Cut);
            if (renewed) Assert.Contains(moves, m => m is RenewStock);
            // Against the seed of another match, the same record does not check.
            Assert.False(PracticeReplayCheck.Check(PracticeTables.SettingsOf(request)!, seed + 1, record.HandReplays).Checked);
        }
        finally
        {
            foreach (var child in scene.Root.Children.ToArray()) child.Destroy();
            scene.LeaveCurrent();
        }
    }
}
