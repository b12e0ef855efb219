/*
 * Plays complete matches between computer players through the simulators and checks the reports
 * they return. One group of checks covers the rules of a finished match: cards accounted for,
 * scores, and who wins. The others compare runs: the same seed twice, the scene-based
 * MatchSimulator against the TableMatchSimulator, and a finished table against its snapshot read
 * back from JSON. All of them rely on the seed alone deciding the course of a match, so a draw
 * from any other random source would break them.
 */
using RummyNine.Game.Bots.Simulation;

namespace RummyNine.Game.Tests.Bots;

public class WholeMatchTests
{
    /// <summary>
    /// Read from a fresh MatchData, so the checks follow the game's default limit. A score equal to
    /// it still counts as in.
    /// </summary>
    private static readonly int LosingScore = new RummyNine.Game.Match.Data.MatchData().loosingScore;

    [Theory]
    [InlineData(2, false, false, 11)]
    [InlineData(3, true, false, 12)]
    [InlineData(4, true, true, 13)]
    [InlineData(5, false, true, 14)]
    [InlineData(6, true, true, 15)]
    [InlineData(6, false, false, 16)]
    [InlineData(2, true, true, 17)]
    [InlineData(4, false, false, 18)]
    // The rest of the table of seats, kind of match and jokers, so every combination plays once.
    [InlineData(2, false, true, 19)]
    [InlineData(2, true, false, 20)]
    [InlineData(3, false, false, 21)]
    [InlineData(3, false, true, 22)]
    [InlineData(3, true, true, 23)]
    [InlineData(4, false, true, 24)]
    [InlineData(4, true, false, 25)]
    [InlineData(5, false, false, 26)]
    [InlineData(5, true, false, 27)]
    [InlineData(5, true, true, 28)]
    [InlineData(6, false, true, 29)]
    [InlineData(6, true, false, 30)]
    public void A_practice_match_of_computer_players_runs_to_its_settled_end_with_every_card_accounted_for(
        int seats, bool tournament, bool jokers, int seed)
    {
        // The single jokers flag switches jokers on for sequences and sets together; the
        // comparison with the table model further down varies them separately.
        var report = new MatchSimulator(new SimulationOptions
        {
            Seats = seats,
            Tournament = tournament,
            Seed = seed,
            JokerInSequence = jokers,
            JokerInSet = jokers,
        }).Run();
        Assert.Null(report.Stuck);
        Assert.Equal(0, report.Errors);
        Assert.NotEmpty(report.Hands);
        // Cards are counted for every hand, so one lost or doubled in an early hand shows even if
        // the match ends normally.
        Assert.All(report.Hands, h => Assert.Equal(h.DeckTotal, h.CardTotal));
        Assert.InRange(report.Winner, 0, seats - 1);
        // A single game is exactly one hand. A tournament may also end after one, but only if that
        // hand put out at least all seats but one.
        if (!tournament) Assert.Single(report.Hands);
        else Assert.True(report.Hands[^1].Eliminated.Length >= seats - 1 || report.Hands.Count > 1);
        // A tournament is settled only when fewer than two players are left under the losing score.
        if (tournament) Assert.True(report.FinalScores.Count(s => s <= LosingScore) < 2, string.Join(" ", report.FinalScores));
        // It goes to the last player still in, or, when the last hand put everyone out, to the lowest total.
        if (tournament)
            Assert.True(report.FinalScores.Any(s => s <= LosingScore)
                ? report.FinalScores[report.Winner] <= LosingScore
                : report.FinalScores[report.Winner] == report.FinalScores.Min(), string.Join(" ", report.FinalScores));
        // A hand won by an empty hand costs its winner nothing; a stalled one is won with points in hand.
        Assert.All(report.Hands.Where(h => !h.Stalled), h => Assert.Equal(0, h.Points[h.Winner]));
    }

    [Fact]
    public void The_same_seed_gives_the_same_match()
    {
        var options = new SimulationOptions { Seats = 4, Tournament = true, Seed = 99, JokerInSequence = true };
        var a = new MatchSimulator(options).Run();
        var b = new MatchSimulator(options).Run();
        // Comparing the counts first keeps the loop below from indexing past the end of the second
        // report.
        Assert.Equal(a.Hands.Count, b.Hands.Count);
        for (var i = 0; i < a.Hands.Count; i++)
        {
            Assert.Equal(a.Hands[i].Points, b.Hands[i].Points);
            Assert.Equal(a.Hands[i].Turns, b.Hands[i].Turns);
        }
        Assert.Equal(a.FinalScores, b.FinalScores);
    }

    /// <summary>
    /// The scene and the bare table model must agree hand by hand, so a change to rules or computer
    /// play in one has to be matched in the other, including the order of random draws.
    /// </summary>
    [Theory]
    [InlineData(2, false, false, false, 3)]
    [InlineData(3, true, true, false, 4)]
    [InlineData(4, true, false, true, 5)]
    [InlineData(5, true, true, true, 6)]
    [InlineData(6, true, true, true, 7)]
    [InlineData(6, false, true, true, 8)]
    public void A_match_on_the_table_model_alone_takes_the_same_course_as_on_the_scene(int seats, bool tournament, bool jokerInSequence, bool jokerInSet, int seed)
    {
        var options = new SimulationOptions { Seats = seats, Tournament = tournament, Seed = seed, JokerInSequence = jokerInSequence, JokerInSet = jokerInSet };
        var scene = new MatchSimulator(options).Run();
        var model = new TableMatchSimulator(options).Run();
        Assert.Equal(Describe(scene), Describe(model));
        // Describe leaves the error count out, so it is checked on its own.
        Assert.Equal(0, model.Errors);

        // Writes a report as text, one line per hand and a last line for the result, so a failure
        // shows where the two first part. Lists are joined by hand because interpolating them
        // would print only their type name.
        static string Describe(MatchReport r) => string.Join("\n", r.Hands.Select(h =>
            $"{h.Cutter} {h.Dealer} {h.FirstPlayer} {h.CorrectCut} {h.Winner} {h.Turns} {h.Stalled} [{string.Join(",", h.Points)}] [{string.Join(",", h.Accumulated)}] [{string.Join(",", h.Eliminated)}] {h.CardTotal}/{h.DeckTotal}"))
            + $"\nwinner {r.Winner} [{string.Join(",", r.FinalScores)}] {r.Stuck}";
    }

    [Fact]
    public void The_same_seed_leaves_the_table_model_in_the_same_state_and_a_snapshot_of_it_reads_back_the_same()
    {
        var options = new SimulationOptions { Seats = 5, Tournament = true, Seed = 41, JokerInSequence = true, JokerInSet = true };
        var first = new TableMatchSimulator(options);
        first.Run();
        var second = new TableMatchSimulator(options);
        second.Run();
        // The fingerprint is taken after Run, so it compares the tables as the finished match left
        // them, not just the reported scores.
        Assert.Equal(RummyNine.Rules.TableFingerprint.Of(first.Table), RummyNine.Rules.TableFingerprint.Of(second.Table));
        var json = RummyNine.Rules.TableSnapshot.Of(first.Table).ToJson();
        // A snapshot that could not be read would give null and fail the test here.
        var restored = RummyNine.Rules.TableSnapshot.FromJson(json)!.ToTable();
        // Matching fingerprints show that the trip through JSON kept all the state the fingerprint
        // covers; state outside it is not compared.
        Assert.Equal(RummyNine.Rules.TableFingerprint.Of(first.Table), RummyNine.Rules.TableFingerprint.Of(restored));
    }
}
