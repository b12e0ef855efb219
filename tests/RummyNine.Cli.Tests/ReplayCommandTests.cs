/*
 * Exercises the replay command on files that simulate has just written. Each test gets its files
 * from Simulated, then either replays them untouched or edits one on disk before calling Run
 * again. Exit code 0 means the stored result matches the moves, 1 that the file was read but its
 * moves or result do not hold, and 2 that it could not be read as a replay. Dispose removes the
 * test's folder.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using RummyNine.Cli;

namespace RummyNine.Cli.Tests;

public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test has its own folder; only the path
    /// is made here, and simulate fills it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "r9-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Runs the program in this process with its output captured, so exit code and both texts can
    /// be checked together.
    /// </summary>
    private static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private string[] Simulated()
    {
        var (code, output, _) = Run("simulate", "--seats", "3", "--type", "tournament", "--seed", "4", "--json", "--replays", folder);
        Assert.Equal(0, code);
        // The first output line is a JSON object whose hands array must have as many entries as
        // there are replay files.
        var hands = JsonDocument.Parse(output.Split('\n')[0]).RootElement.GetProperty("hands").GetArrayLength();
        // Directory order is not guaranteed; sorting by ordinal makes element 0 the same file on
        // each run.
        var files = Directory.GetFiles(folder).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        Assert.Equal(hands, files.Length);
        return files;
    }

    [Fact]
    public void Simulate_writes_a_replay_per_hand_and_replay_tells_each_one_and_finds_its_result()
    {
        foreach (var file in Simulated())
        {
            var (code, output, error) = Run("replay", file);
            Assert.True(code == 0, error);
            Assert.Contains("The result stored in the file is what the moves give.", output);
            Assert.Contains("   1. Hand ", output);

            (code, output, _) = Run("replay", file, "--json");
            Assert.Equal(0, code);
            var json = JsonNode.Parse(output)!;
            Assert.True((bool)json["resultMatches"]!);
            Assert.Equal(json["storedResult"]!.ToJsonString(), json["replayedResult"]!.ToJsonString());
            Assert.Equal("next", (string?)json["moves"]![0]!["move"]!["m"]);
        }
    }

    [Fact]
    public void A_stored_result_that_the_moves_do_not_give_exits_with_1()
    {
        var file = Simulated()[0];
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        // Only the stored score changes; the moves stay valid, so the replay reaches its end and
        // fails on the comparison.
        json["result"]!["scores"]![0] = 999;
        File.WriteAllText(file, json.ToJsonString());

        var (code, _, error) = Run("replay", file);
        Assert.Equal(1, code);
        Assert.Contains("not what the moves give", error);
        (code, var output, _) = Run("replay", file, "--json");
        Assert.Equal(1, code);
        Assert.False((bool)JsonNode.Parse(output)!["resultMatches"]!);
    }

    [Fact]
    public void A_move_the_rules_refuse_is_named_and_exits_with_1()
    {
        var file = Simulated()[0];
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        var moves = json["moves"]!.AsArray();
        // Index of the first discard, counted from zero: the error text names it as at + 1, while
        // the JSON's moveIndex gives at itself. A discard at index 1 is reported as move 2.
        var at = moves.Select((m, i) => (m, i)).First(x => (string?)x.m!["m"] == "discard").i;
        moves[at]!["card"] = 100000;
        File.WriteAllText(file, json.ToJsonString());

        var (code, _, error) = Run("replay", file);
        Assert.Equal(1, code);
        Assert.Contains($"Move {at + 1} of this replay", error);
        (code, var output, _) = Run("replay", file, "--json");
        var answer = JsonNode.Parse(output)!;
        Assert.Equal("moveRefused", (string?)answer["problem"]);
        Assert.Equal(at, (int)answer["moveIndex"]!);
    }

    [Fact]
    public void A_truncated_missing_or_other_version_file_gets_a_message_and_exit_code_2()
    {
        var file = Simulated()[0];
        var text = File.ReadAllText(file);
        // Half the text is no longer complete JSON.
        File.WriteAllText(file, text[..(text.Length / 2)]);
        var (code, _, error) = Run("replay", file);
        Assert.Equal(2, code);
        Assert.Contains("damaged or incomplete", error);

        // Starts from the full text read before truncation, so the version is the only difference.
        // The match needs the compact form, without a space after the colon.
        File.WriteAllText(file, text.Replace("\"version\":1,", "\"version\":3,", StringComparison.Ordinal));
        (code, _, error) = Run("replay", file);
        Assert.Equal(2, code);
        Assert.Contains("file version 3", error);

        (code, _, error) = Run("replay", Path.Combine(folder, "none.r9replay"));
        Assert.Equal(2, code);
        Assert.Contains("cannot be read", error);
    }
}
