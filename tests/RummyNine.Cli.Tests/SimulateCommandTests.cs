/*
 * Runs the simulate command inside the test process through Program.Run and checks its exit code,
 * its text report and its JSON lines. Every test goes through the Run helper, which gives each
 * call its own pair of writers, so no output carries over from one call to the next. Several tests
 * pin a known outcome to a fixed seed; a change in how the simulator plays or draws its random
 * numbers can move such an outcome away from that seed, and the seed must then be chosen anew.
 */
using System.Text.Json;
using RummyNine.Cli;

namespace RummyNine.Cli.Tests;

public class SimulateCommandTests
{
    private static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Json_gives_one_line_per_match_with_every_key_and_a_summary_line()
    {
        var (code, output, _) = Run("simulate", "--seats", "3", "--type", "tournament", "--seed", "5", "--matches", "2", "--json");
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two matches give two lines and the summary a third. The empty piece after a final line
        // break is dropped by the split and does not count.
        Assert.Equal(3, lines.Length);
        for (var i = 0; i < 2; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var match = doc.RootElement;
            // Each match takes the next seed: with --seed 5 the first line reports 5 and the
            // second 6.
            Assert.Equal(5 + i, match.GetProperty("seed").GetInt32());
            Assert.Equal(3, match.GetProperty("seats").GetInt32());
            Assert.Equal("tournament", match.GetProperty("type").GetString());
            foreach (var hand in match.GetProperty("hands").EnumerateArray())
            {
                foreach (var key in new[] { "cutter", "dealer", "firstPlayer", "correctCut", "winner", "turns", "points", "accumulated", "eliminated", "stalled" })
                    Assert.True(hand.TryGetProperty(key, out _), key);
                // The cards counted in the hand must add up to the deck it was played with, so a
                // lost or doubled card shows here.
                Assert.Equal(hand.GetProperty("deckTotal").GetInt32(), hand.GetProperty("cardTotal").GetInt32());
            }
            Assert.True(match.TryGetProperty("winner", out _));
            Assert.Equal(3, match.GetProperty("finalScores").GetArrayLength());
        }
        using var summary = JsonDocument.Parse(lines[2]);
        Assert.Equal(2, summary.RootElement.GetProperty("matches").GetInt32());
        // A match has at least one hand, so two matches have at least two; the exact number
        // depends on the play.
        Assert.True(summary.RootElement.GetProperty("hands").GetInt32() >= 2);
        Assert.True(summary.RootElement.TryGetProperty("wallSeconds", out _));
        Assert.True(summary.RootElement.TryGetProperty("stalledHands", out _));
    }

    [Fact]
    public void The_same_seed_gives_the_same_report()
    {
        // Keeps the match lines alone, because the summary carries wallSeconds, which differs
        // between runs. The filter relies on seed being the first key written in a match line.
        static string Matches(string output) => string.Join('\n', output.Split('\n').Where(l => l.StartsWith("{\"seed\"", StringComparison.Ordinal)));
        var first = Run("simulate", "--seats", "4", "--type", "single", "--seed", "42", "--matches", "3", "--json", "--joker-in-sequence");
        var second = Run("simulate", "--seats", "4", "--type", "single", "--seed", "42", "--matches", "3", "--json", "--joker-in-sequence");
        Assert.Equal(Matches(first.output), Matches(second.output));
        // Two empty strings would also be equal, so this shows that the filter found match lines
        // to compare.
        Assert.NotEmpty(Matches(first.output));
    }

    [Theory]
    [InlineData("--seats", "4", "--type", "tournament", "--seed", "7", "--matches", "4", "--joker-in-sequence")]
    [InlineData("--seats", "2", "--type", "tournament", "--seed", "55035", "--matches", "2")]
    [InlineData("--seats", "6", "--type", "single", "--seed", "3", "--matches", "5", "--joker-in-set")]
    [InlineData("--seats", "3", "--type", "tournament", "--seed", "21", "--matches", "3", "--joker-in-sequence", "--joker-in-set")]
    public void The_same_seed_gives_the_same_report_byte_for_byte_with_and_without_the_views(params string[] args)
    {
        // The text report's speed line depends on the clock and is left out; all other lines must
        // agree exactly.
        static string Text(string output) => string.Join('\n', output.Split('\n').Where(l => !l.Contains("hands per second", StringComparison.Ordinal)));
        static string Json(string output) => string.Join('\n', output.Split('\n').Where(l => l.StartsWith("{\"seed\"", StringComparison.Ordinal)));
        var bare = Run(new[] { "simulate" }.Concat(args).ToArray());
        // Only --views differs between the two runs, so any difference in the rest would mean that
        // the views influence the play.
        var viewed = Run(new[] { "simulate", "--views" }.Concat(args).ToArray());
        Assert.Equal(0, bare.code);
        Assert.Equal(Text(bare.output), Text(viewed.output));
        Assert.Contains("Hand 1: cutter", bare.output);

        var bareJson = Run(new[] { "simulate", "--json" }.Concat(args).ToArray());
        var viewedJson = Run(new[] { "simulate", "--json", "--views" }.Concat(args).ToArray());
        Assert.Equal(Json(bareJson.output), Json(viewedJson.output));
        Assert.NotEmpty(Json(bareJson.output));
    }

    /// <summary>
    /// Each row has one unusable value. Seats 7 and 1 lie just outside the 2 and 6 that the rows
    /// above play successfully.
    /// </summary>
    [Theory]
    [InlineData("--seats", "7", "--type", "single")]
    [InlineData("--seats", "1", "--type", "single")]
    [InlineData("--seats", "4", "--type", "league")]
    [InlineData("--seats", "4", "--type", "single", "--matches", "0")]
    public void Unusable_input_is_refused_with_exit_code_2(params string[] args)
    {
        var (code, _, error) = Run(new[] { "simulate" }.Concat(args).ToArray());
        Assert.Equal(2, code);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_hand_that_went_round_for_ever_ends_stalled_and_the_report_says_so()
    {
        var (code, output, error) = Run("simulate", "--seats", "2", "--type", "tournament", "--seed", "55035", "--json");
        Assert.Equal(0, code);
        Assert.DoesNotContain("STUCK", error);
        // The first line is the match; the summary follows on its own line, and parsing both as
        // one document would fail.
        using var match = JsonDocument.Parse(output.Split('\n')[0]);
        var first = match.RootElement.GetProperty("hands")[0];
        Assert.True(first.GetProperty("stalled").GetBoolean());
        var points = first.GetProperty("points").EnumerateArray().Select(p => p.GetInt32()).ToArray();
        // The winner is an index into the points, and a stalled hand goes to the lowest points.
        // Comparing values, not positions, leaves a tie free to go to either player.
        Assert.Equal(points.Min(), points[first.GetProperty("winner").GetInt32()]);
    }

    [Theory]
    // The last hand ended stalled and put its own winner over 100 while the other player was still in.
    [InlineData(400048, 0, "Winner 0, final scores 60 101")]
    // The last hand put both players out at once: the lower total wins.
    [InlineData(400025, 1, "Winner 1, final scores 111 109")]
    public void A_tournament_whose_stalled_last_hand_puts_its_winner_out_goes_to_the_tournament_winner(int seed, int winner, string line)
    {
        // One argument list serves the text run and the JSON run, so both replay the same match
        // from the same seed.
        var args = new[] { "simulate", "--seats", "2", "--type", "tournament", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--matches", "1" };
        var (code, output, _) = Run(args);
        Assert.Equal(0, code);
        Assert.Contains(line, output);
        var json = Run(args.Append("--json").ToArray());
        using var match = JsonDocument.Parse(json.output.Split('\n')[0]);
        // With final scores 60 and 101, player 1 took the stalled hand but is out, so player 0
        // wins the tournament. With 111 and 109 both are out, and player 1 has less.
        Assert.Equal(winner, match.RootElement.GetProperty("winner").GetInt32());
        Assert.True(match.RootElement.GetProperty("hands").EnumerateArray().Last().GetProperty("stalled").GetBoolean());
    }

    [Fact]
    public void A_hand_won_while_an_addition_that_moved_a_joker_was_in_flight_counts_every_card_once()
    {
        var (code, output, error) = Run("simulate", "--seats", "6", "--type", "tournament", "--seed", "400231", "--matches", "1",
            "--joker-in-sequence", "--joker-in-set");
        // Checked as a condition so that a failure prints what the command wrote to its error
        // stream.
        Assert.True(code == 0, error);
        // This covers all the hands of the report; the next check needs just one hand with the
        // full count.
        Assert.DoesNotContain("MISMATCH", output);
        Assert.Contains("cards 162 of 162 (ok)", output);
    }

    [Fact]
    public void The_text_report_names_every_hand_and_the_winner()
    {
        var (code, output, _) = Run("simulate", "--seats", "2", "--type", "single", "--seed", "3");
        Assert.Equal(0, code);
        Assert.Contains("Hand 1: cutter", output);
        Assert.Contains("Winner", output);
        // The byte-for-byte test drops its timing line by this same wording, so the two must
        // change together.
        Assert.Contains("hands per second", output);
    }
}
