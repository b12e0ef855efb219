/*
 * Plays whole matches between computer players, writes each hand to replay bytes as it ends and
 * reads them back, to show that replays agree with the simulator. The first test compares tables
 * by fingerprint after every move, and the results with the simulator's report. The second gives
 * up that depth for breadth: it runs each combination of table size, kind and joker switches and
 * checks that the moves lead to the stored result.
 */
using RummyNine.Game.Bots.Simulation;
using RummyNine.Game.Replays;
using RummyNine.Rules;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Tests.Replays;

public class SimulatedReplayTests
{
    /// <summary>
    /// The values are seats, tournament and jokers; the last one sets both joker options together.
    /// </summary>
    public static TheoryData<int, bool, bool> Matches => new()
    {
        { 4, true, false },
        { 3, true, true },
        { 2, false, true },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Every_hand_of_a_computer_match_saved_and_replayed_gives_the_same_table_after_every_move_and_the_same_result(int seats, bool tournament, bool jokers)
    {
        var seatNames = Enumerable.Range(0, seats).Select(i => new ReplaySeat($"Seat {i + 1}", true)).ToArray();
        var recorder = new ReplayRecorder(seatNames, "test");
        var prints = new List<ulong>();
        var hands = new List<(byte[] File, ulong[] Prints)>();
        // Fingerprints gather here until the hand ends, so a hand's last move must be reported
        // before the hand itself, or its print would be counted with the next hand.
        recorder.MoveRecorded += (table, _) => prints.Add(TableFingerprint.Of(table));
        recorder.HandRecorded += replay =>
        {
            // ToArray takes a copy, which is needed because the list is emptied straight
            // afterwards.
            hands.Add((ReplayFile.WriteBytes(replay), prints.ToArray()));
            prints.Clear();
        };
        var simulator = new TableMatchSimulator(new SimulationOptions { Seats = seats, Tournament = tournament, Seed = 11, JokerInSequence = jokers, JokerInSet = jokers })
        {
            Recorder = recorder,
        };
        var report = simulator.Run();

        Assert.Equal(report.Hands.Count, hands.Count);
        for (var h = 0; h < hands.Count; h++)
        {
            var reading = ReplayFile.Read(hands[h].File);
            Assert.True(reading.Ok, ReplayNarrator.Problem(reading));
            Assert.True(reading.ResultMatches);
            var playback = reading.Playback!;
            Assert.Equal(hands[h].Prints.Length, playback.Moves);
            // TableAfter takes the number of moves done, so the print at index 0 belongs to
            // TableAfter(1).
            for (var i = 0; i < playback.Moves; i++) Assert.Equal(hands[h].Prints[i], TableFingerprint.Of(playback.TableAfter(i + 1)));
            // A viewer stepping back gets the same tables (played again from the copies kept along the way).
            for (var i = playback.Moves - 1; i >= 0; i -= 7) Assert.Equal(hands[h].Prints[i], TableFingerprint.Of(playback.TableAfter(i + 1)));
            Assert.Equal(report.Hands[h].Winner, playback.Result.Winner);
            Assert.Equal(report.Hands[h].Accumulated, playback.Result.Scores);
            // Every move can be told in words.
            for (var i = 0; i < playback.Moves; i++) Assert.False(string.IsNullOrWhiteSpace(ReplayNarrator.Move(reading.Replay!, playback, i)));
        }
        // The winner of the match is read from the last hand's result.
        Assert.Equal(report.Winner, ReplayFile.Read(hands[^1].File).Playback!.Result.MatchWinner);
    }

    [Fact]
    public void Every_table_size_kind_and_joker_switch_gives_replays_whose_moves_give_their_stored_result()
    {
        var hands = 0;
        // Five table sizes, two kinds and four joker settings make 40 matches, each with at least
        // one hand; hence the minimum of 40 at the end.
        for (var seats = 2; seats <= 6; seats++)
        foreach (var tournament in new[] { false, true })
        foreach (var (inSequence, inSet) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            var recorder = new ReplayRecorder(Enumerable.Range(0, seats).Select(i => new ReplaySeat($"S{i}", true)).ToArray(), "test");
            var files = new List<byte[]>();
            recorder.HandRecorded += r => files.Add(ReplayFile.WriteBytes(r));
            var options = new SimulationOptions { Seats = seats, Tournament = tournament, Seed = 100 + seats, JokerInSequence = inSequence, JokerInSet = inSet };
            var report = new TableMatchSimulator(options) { Recorder = recorder }.Run();
            Assert.Equal(report.Hands.Count, files.Count);
            foreach (var file in files)
            {
                var reading = ReplayFile.Read(file);
                Assert.True(reading.ResultMatches, $"{options}: {reading.Problem} {ReplayNarrator.Problem(reading)}");
                hands++;
            }
        }
        Assert.True(hands >= 40);
    }
}
