using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RummyNine.Game.Bots.Simulation;
using RummyNine.Cli.Commands.Replays;
using RummyNine.Game.Localization;

namespace RummyNine.Cli.Commands;

/// <summary>
/// <c>simulate --seats N --type single|tournament [--seed S] [--matches M] [--joker-in-sequence]
/// [--joker-in-set] [--turn-time T] [--json] [--views] [--replays DIR]</c>: whole practice matches with a computer player
/// in every seat, on the table model alone or, with --views, on the game's scene with its views and its clock
/// advanced in large steps (the report is the same either way). With --replays every hand played on the
/// model is written to DIR as a replay file. Match i uses seed S + i, so the
/// same seed gives the same report. Exit code 1 when a match got stuck or a card total did not match,
/// 2 for input it cannot use.
/// </summary>
public sealed class SimulateCommand : ICliCommand
{
    /// <summary>
    /// Returned after the whole series has been played, however early the bad match came.
    /// </summary>
    public const int Failed = 1;
    public const int InputError = 2;

    public Command Create()
    {
        var seats = new Option<int>("--seats") { Description = T("CliSimulate.Key2"), DefaultValueFactory = _ => 4 };
        var type = new Option<string>("--type") { Description = T("CliSimulate.Key3"), DefaultValueFactory = _ => "single" };
        var seed = new Option<int>("--seed") { Description = T("CliSimulate.Key4"), DefaultValueFactory = _ => 1 };
        var matches = new Option<int>("--matches") { Description = T("CliSimulate.Key5"), DefaultValueFactory = _ => 1 };
        var jokerInSequence = new Option<bool>("--joker-in-sequence") { Description = T("CliSimulate.Key6") };
        var jokerInSet = new Option<bool>("--joker-in-set") { Description = T("CliSimulate.Key7") };
        var turnTime = new Option<int>("--turn-time") { Description = T("CliSimulate.Key8"), DefaultValueFactory = _ => 50 };
        var json = new Option<bool>("--json") { Description = T("CliSimulate.Key9") };
        var views = new Option<bool>("--views") { Description = T("CliSimulate.Key28") };
        var replays = new Option<string?>("--replays") { Description = T("Replay.Cli.ReplaysOption") };

        var command = new Command("simulate", T("CliSimulate.Key1")) { seats, type, seed, matches, jokerInSequence, jokerInSet, turnTime, json, views, replays };
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            var n = parse.GetValue(seats);
            var kind = parse.GetValue(type) ?? "";
            var count = parse.GetValue(matches);
            var time = parse.GetValue(turnTime);
            if (n is < 2 or > 6) return Refuse(error, "CliSimulate.Key10");
            if (kind is not ("single" or "tournament")) return Refuse(error, "CliSimulate.Key11");
            if (count < 1) return Refuse(error, "CliSimulate.Key12");
            if (time < 1) return Refuse(error, "CliSimulate.Key13");

            var replayFolder = parse.GetValue(replays);
            // The replays are the table model's own moves; the scene's run gives the same report but is not recorded.
            if (replayFolder is not null && parse.GetValue(views)) return Refuse(error, "Replay.Cli.NotWithViews");
            if (replayFolder is not null && !SimulationReplays.TryPrepare(replayFolder, error)) return InputError;

            var asJson = parse.GetValue(json);
            var first = parse.GetValue(seed);
            var watch = Stopwatch.StartNew();
            var handsTotal = 0;
            var stalledTotal = 0;
            var failed = false;
            for (var i = 0; i < count; i++)
            {
                var options = new SimulationOptions
                {
                    Seats = n,
                    Tournament = kind == "tournament",
                    Seed = unchecked(first + i),
                    JokerInSequence = parse.GetValue(jokerInSequence),
                    JokerInSet = parse.GetValue(jokerInSet),
                    TurnTime = time,
                    Views = parse.GetValue(views),
                };
                // The table model alone by default; --views plays on the game's scene with its views, which gives the same report.
                MatchReport report;
                string? state;
                if (options.Views)
                {
                    var scene = new MatchSimulator(options);
                    report = scene.Run();
                    state = scene.StuckState;
                }
                else
                {
                    var model = new TableMatchSimulator(options);
                    var saver = replayFolder is null ? null : new SimulationReplays(options, replayFolder, error);
                    model.Recorder = saver?.Recorder;
                    report = model.Run();
                    if (saver is { Failed: true }) failed = true;
                    state = model.StuckState;
                }
                if (state is not null) error.WriteLine(Format("CliSimulate.Key17", report.Seed, report.Stuck) + "\n" + state);
                handsTotal += report.Hands.Count;
                stalledTotal += report.Hands.Count(h => h.Stalled);
                // A logged error means the match broke a rule somewhere even if it ended: the run fails.
                if (report.Errors > 0) error.WriteLine(Format("CliSimulate.Key25", report.Seed, report.Errors));
                if (report.Stuck is not null || !report.CardTotalsMatch || report.Errors > 0) failed = true;
                if (asJson) output.WriteLine(JsonSerializer.Serialize(ToJson(report)));
                else WriteText(output, report);
            }
            var seconds = watch.Elapsed.TotalSeconds;
            if (asJson)
            {
                output.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
                {
                    ["matches"] = count,
                    ["hands"] = handsTotal,
                    ["stalledHands"] = stalledTotal,
                    ["wallSeconds"] = Math.Round(seconds, 3),
                }));
            }
            else
            {
                output.WriteLine(Format("CliSimulate.Key20", count, handsTotal, seconds.ToString("0.000", CultureInfo.InvariantCulture),
                    (handsTotal / Math.Max(seconds, 1e-9)).ToString("0", CultureInfo.InvariantCulture))
                    + ", " + Format("CliSimulate.Key27", stalledTotal));
            }
            return failed ? Failed : 0;
        });
        return command;
    }

    private static int Refuse(TextWriter error, string key)
    {
        // Returning the code lets each check in the action print its message and leave in a single
        // statement.
        error.WriteLine(T(key));
        return InputError;
    }

    /// <summary>The one-line JSON form of a match, keys in the documented order.</summary>
    public static Dictionary<string, object?> ToJson(MatchReport report)
    {
        // The keys are written in the order they are added here, so a key's place in this
        // initializer is its place in the output.
        var result = new Dictionary<string, object?>
        {
            ["seed"] = report.Seed,
            ["seats"] = report.Seats,
            ["type"] = report.Type,
            ["hands"] = report.Hands.Select(h => new Dictionary<string, object>
            {
                ["cutter"] = h.Cutter,
                ["dealer"] = h.Dealer,
                ["firstPlayer"] = h.FirstPlayer,
                ["correctCut"] = h.CorrectCut,
                ["winner"] = h.Winner,
                ["turns"] = h.Turns,
                ["points"] = h.Points,
                ["accumulated"] = h.Accumulated,
                ["eliminated"] = h.Eliminated,
                ["cardTotal"] = h.CardTotal,
                ["deckTotal"] = h.DeckTotal,
                ["stalled"] = h.Stalled,
            }).ToList(),
            ["winner"] = report.Winner,
            ["finalScores"] = report.FinalScores,
        };
        // These two keys appear just when there is something to tell, so a reader must test for
        // their presence. They come last, which leaves the order of the others unchanged.
        if (report.Stuck is not null) result["stuck"] = report.Stuck;
        if (report.Errors > 0) result["errors"] = report.Errors;
        return result;
    }

    private static void WriteText(TextWriter output, MatchReport report)
    {
        output.WriteLine(Format("CliSimulate.Key14", report.Seed, report.Seats, report.Type));
        for (var i = 0; i < report.Hands.Count; i++)
        {
            var h = report.Hands[i];
            // Each hand takes two lines, this one for how it was cut, dealt and won and the next
            // for its scores and cards. Hands are numbered from 1 here, while the JSON list leaves
            // the number to the position.
            output.WriteLine(Format("CliSimulate.Key15", i + 1, h.Cutter, h.Dealer, h.FirstPlayer,
                T(h.CorrectCut ? "CliSimulate.Key21" : "CliSimulate.Key22"), h.Winner, h.Turns)
                + (h.Stalled ? T("CliSimulate.Key26") : ""));
            // A dash stands in when nobody was eliminated, so the field is not blank. The verdict
            // on the cards compares this hand's own two totals, which shows which hand went wrong;
            // the exit code relies on the report's overall CardTotalsMatch.
            output.WriteLine(Format("CliSimulate.Key16", string.Join(" ", h.Points), string.Join(" ", h.Accumulated),
                h.Eliminated.Length == 0 ? "-" : string.Join(" ", h.Eliminated), h.CardTotal, h.DeckTotal,
                T(h.CardTotal == h.DeckTotal ? "CliSimulate.Key23" : "CliSimulate.Key24")));
        }
        // A stuck match has its reason printed in place of the winner and final scores.
        if (report.Stuck is not null) output.WriteLine(Format("CliSimulate.Key17", report.Seed, report.Stuck));
        else output.WriteLine(Format("CliSimulate.Key18", report.Winner, string.Join(" ", report.FinalScores)));
    }

    private static string T(string key) => LocalizationManager.Localize(key);

    /// <summary>
    /// Localized text, but invariant number formatting, so the output does not change with the
    /// machine's regional settings.
    /// </summary>
    private static string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);
}
