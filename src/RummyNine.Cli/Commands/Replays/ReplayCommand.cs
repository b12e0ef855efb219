/*
 * Replays a recorded game from a file and reports whether it reproduces its stored result. Create
 * builds the command; its action reads the bytes, has ReplayFile.Read interpret and play them, and
 * turns the outcome into an exit code. The same reading then goes to WriteText for people or to
 * ToJson for programs. A reading may be partial, so both forms print what is present before
 * reporting the problem.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using RummyNine.Game.Localization;
using RummyNine.Game.Replays;
using RummyNine.Rules.Replays;

namespace RummyNine.Cli.Commands.Replays;

/// <summary>
/// <c>replay FILE [--json]</c>: plays a replay file's moves on its start table, prints the hand move by move and
/// its result, and checks the result stored in the file against what the moves gave. Exit code 0 when they agree,
/// 1 when they do not or the rules refuse a move of the file, 2 for a file that cannot be read (missing, damaged,
/// another version).
/// </summary>
public sealed class ReplayCommand : ICliCommand
{
    public const int Mismatch = 1;
    public const int InputError = 2;

    public Command Create()
    {
        // Descriptions are localized when Create runs, so the language has to be chosen before
        // that.
        var file = new Argument<string>("FILE") { Description = T("Replay.Cli.FileArgument") };
        var json = new Option<bool>("--json") { Description = T("Replay.Cli.JsonOption") };
        var command = new Command("replay", T("Replay.Cli.Description")) { file, json };
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            var path = parse.GetValue(file) ?? "";
            var asJson = parse.GetValue(json);
            byte[] bytes;
            // Only failures to reach the file are handled here, including an empty path, which
            // raises ArgumentException; other exceptions pass through.
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                var message = F("Replay.Cli.CannotRead", path, e.Message);
                // With --json the failure also goes to standard output, so a program reading it
                // still gets one object; the text form keeps it on the error stream.
                if (asJson) output.WriteLine(new JsonObject { ["file"] = path, ["problem"] = "unreadable", ["message"] = message }.ToJsonString());
                else error.WriteLine(message);
                return InputError;
            }

            var reading = ReplayFile.Read(bytes);
            // The code is settled from the reading alone, before anything is printed, so both
            // output forms exit alike. Problems without a case of their own count as bad input.
            var code = reading.Problem switch
            {
                ReplayProblem.None => reading.ResultMatches ? 0 : Mismatch,
                ReplayProblem.MoveRefused => Mismatch,
                _ => InputError,
            };
            if (asJson) output.WriteLine(ToJson(path, reading).ToJsonString());
            else WriteText(output, error, reading);
            return code;
        });
        return command;
    }

    private static void WriteText(TextWriter output, TextWriter error, ReplayReading reading)
    {
        // Moves are listed whenever a playback exists, even if the reading failed later on. The
        // header gives the number of moves in the file, the loop only those played: with 40 stored
        // and 12 played, the header says 40 and the list stops at 12.
        if (reading is { Replay: { } replay, Playback: { } playback })
        {
            output.WriteLine(F("Replay.Cli.Header", string.Join(", ", replay.Seats.Select(s => s.Name)), replay.Settings.Seats,
                T(replay.Settings.Tournament ? "Replay.Cli.Tournament" : "Replay.Cli.Single"), replay.Moves.Length));
            for (var i = 0; i < playback.Moves; i++) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1,4}. {ReplayNarrator.Move(replay, playback, i)}"));
        }
        // Everything below relies on Ok meaning that both Replay and Playback are set.
        if (!reading.Ok)
        {
            error.WriteLine(ReplayNarrator.Problem(reading));
            return;
        }
        foreach (var line in ReplayNarrator.Result(reading.Replay!, reading.Playback!.Result)) output.WriteLine(line);
        // On a difference the replayed result is already on standard output; the stored one
        // follows on the error stream, indented, for comparison.
        if (reading.ResultMatches) output.WriteLine(T("Replay.Cli.ResultMatches"));
        else
        {
            error.WriteLine(T("Replay.Cli.ResultDiffers"));
            foreach (var line in ReplayNarrator.Result(reading.Replay!, reading.Replay!.Result)) error.WriteLine("  " + line);
        }
    }

    /// <summary>One JSON object: the seats, every move as the file has it with its text, the stored and the replayed result.</summary>
    private static JsonObject ToJson(string path, ReplayReading reading)
    {
        var result = new JsonObject { ["file"] = path };
        // Keys appear only as far as the reading got, so a consumer must allow for a missing
        // "seats", "moves" or "storedResult"; "file" is always there.
        if (reading.Replay is { } replay)
        {
            result["version"] = replay.Version;
            result["source"] = replay.Source;
            result["seats"] = new JsonArray(replay.Seats.Select(s => (JsonNode?)new JsonObject { ["name"] = s.Name, ["computer"] = s.Computer }).ToArray());
            if (reading.Playback is { } playback)
            {
                var moves = new JsonArray();
                // The index counts from 0 here, whereas the text form numbers moves from 1. The
                // written move is parsed again so that it nests as JSON instead of becoming a
                // quoted string.
                for (var i = 0; i < playback.Moves; i++)
                    moves.Add(new JsonObject { ["index"] = i, ["move"] = JsonNode.Parse(ReplayFile.WriteMove(replay.Moves[i])), ["text"] = ReplayNarrator.Move(replay, playback, i) });
                result["moves"] = moves;
            }
            result["storedResult"] = JsonNode.Parse(ReplayFile.WriteResult(replay.Result));
        }
        // Either the replayed result and its verdict are added or a problem and message, never
        // both.
        if (reading.Ok)
        {
            result["replayedResult"] = JsonNode.Parse(ReplayFile.WriteResult(reading.Playback!.Result));
            result["resultMatches"] = reading.ResultMatches;
        }
        else
        {
            // The enum name becomes the value, so MoveRefused gives "moveRefused"; renaming a
            // member changes the output.
            result["problem"] = JsonNamingPolicy.CamelCase.ConvertName(reading.Problem.ToString());
            result["message"] = ReplayNarrator.Problem(reading);
            if (reading.Problem == ReplayProblem.MoveRefused)
            {
                result["moveIndex"] = reading.MoveIndex;
                // The key stays, with a JSON null, when the reading holds no move.
                result["move"] = reading.Move is null ? null : JsonNode.Parse(ReplayFile.WriteMove(reading.Move));
                result["refusal"] = reading.Refusal.ToString();
            }
            if (reading.Problem == ReplayProblem.OtherVersion) result["foundVersion"] = reading.FoundVersion;
        }
        return result;
    }

    private static string T(string key) => LocalizationManager.Localize(key);

    /// <summary>
    /// Invariant formatting keeps numbers the same on every machine, whatever language the text is
    /// in.
    /// </summary>
    private static string F(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);
}
