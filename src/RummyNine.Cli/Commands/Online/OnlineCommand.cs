/*
 * Checks the command line, then either hands over to the relay load run or plays the matches one
 * after another. Each match creates its tables, steps them in turn from a single loop until they
 * have finished, then judges, reports and disposes them before the next match begins. One flag
 * gathers the verdicts of the tables and becomes the exit code: 0 when all were good, 1 when one
 * was not. Input it refuses ends with 2 before a table is created.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using RummyNine.Game.Localization;

namespace RummyNine.Cli.Commands.Online;

/// <summary>
/// <c>online --server URL --rooms N --humans H --bots B --matches M</c>: plays online matches through a running
/// server, a computer player in every human seat, and prints per match whether all tables stayed equal and whether
/// a room got stuck (<c>--stuck-seconds</c> without a turn on any client); a stuck or unequal room prints each
/// client's view of the table.
/// With <c>--load</c> it is the load generator: <c>--connections N</c> bare connections in rooms of four, each
/// relaying an event every <c>--interval-ms</c> for <c>--seconds</c>, reporting relay latency from send to delivery
/// (<c>--saturate W</c>: as fast as W messages in flight per connection allow, reporting throughput). <c>--server</c>
/// takes several addresses separated by commas (the processes of a cluster): seats and connections go to them in turn.
/// </summary>
public sealed class OnlineCommand : ICliCommand
{
    /// <summary>Connecting, the room and the seating each fail after this long.</summary>
    public const double StageTimeoutSeconds = 120;

    /// <summary>A match in which no client started or finished a turn for this long is stuck.</summary>
    public const int DefaultStuckSeconds = 60;

    public Command Create()
    {
        var server = new Option<string>("--server") { Description = T("CliOnline.Key2"), DefaultValueFactory = _ => "http://127.0.0.1:5080" };
        var rooms = new Option<int>("--rooms") { Description = T("CliOnline.Key3"), DefaultValueFactory = _ => 1 };
        var humans = new Option<int>("--humans") { Description = T("CliOnline.Key4"), DefaultValueFactory = _ => 2 };
        var bots = new Option<int>("--bots") { Description = T("CliOnline.Key5"), DefaultValueFactory = _ => 2 };
        var matches = new Option<int>("--matches") { Description = T("CliOnline.Key6"), DefaultValueFactory = _ => 1 };
        var type = new Option<string>("--type") { Description = T("CliOnline.Key7"), DefaultValueFactory = _ => "single" };
        var turnTime = new Option<int>("--turn-time") { Description = T("CliOnline.Key8"), DefaultValueFactory = _ => 10 };
        var seed = new Option<int>("--seed") { Description = T("CliOnline.Key9"), DefaultValueFactory = _ => 1 };
        var json = new Option<bool>("--json") { Description = T("CliOnline.Key10") };
        var load = new Option<bool>("--load") { Description = T("CliOnline.Key11") };
        var connections = new Option<int>("--connections") { Description = T("CliOnline.Key12"), DefaultValueFactory = _ => 1000 };
        var seconds = new Option<int>("--seconds") { Description = T("CliOnline.Key13"), DefaultValueFactory = _ => 30 };
        var interval = new Option<int>("--interval-ms") { Description = T("CliOnline.Key14"), DefaultValueFactory = _ => 2000 };
        // This option and the next two have no default factory, so leaving them out gives 0.
        var saturate = new Option<int>("--saturate") { Description = T("CliCluster.Key3") };
        var settle = new Option<int>("--settle-seconds") { Description = T("CliCluster.Key8") };
        var warmup = new Option<int>("--warmup-seconds") { Description = T("CliRelayLoad.Key5") };
        var stuckSeconds = new Option<int>("--stuck-seconds") { Description = T("CliOnline.Key23"), DefaultValueFactory = _ => DefaultStuckSeconds };
        var listed = new Option<bool>("--listed") { Description = T("CliOnline.Key33") };
        // Kept as text because it may hold a range; null when left out, which is how the action
        // tells "no delay asked for" from a delay of 0.
        var delay = new Option<string?>("--delay-ms") { Description = T("CliOnline.Key34") };
        var command = new Command("online", T("CliOnline.Key1")) { server, rooms, humans, bots, matches, type, turnTime, seed, json, load, connections, seconds, interval, saturate, settle, warmup, stuckSeconds, listed, delay };
        command.SetAction(async (parse, cancel) =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            var addresses = new List<Uri>();
            // Blank entries are dropped and spaces trimmed, so "a, ,b" gives two entries. One
            // entry that is not an absolute address refuses the whole command.
            foreach (var text in (parse.GetValue(server) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!Uri.TryCreate(text, UriKind.Absolute, out var address))
                {
                    error.WriteLine(Format("CliOnline.Key15", text));
                    return 2;
                }
                addresses.Add(address);
            }
            // Reached when the text held only commas or blanks: the loop above then had nothing to
            // refuse.
            if (addresses.Count == 0)
            {
                error.WriteLine(Format("CliOnline.Key15", parse.GetValue(server)));
                return 2;
            }
            // Decided before the seat, stuck and delay checks, so those options cannot make a load
            // run fail. Negative values of the three optional numbers count as 0.
            if (parse.GetValue(load))
                return await RelayLoad.RunAsync(addresses, parse.GetValue(connections), parse.GetValue(seconds), parse.GetValue(interval),
                    Math.Max(0, parse.GetValue(saturate)), Math.Max(0, parse.GetValue(settle)), Math.Max(0, parse.GetValue(warmup)), output, error, cancel);

            var h = parse.GetValue(humans);
            var b = parse.GetValue(bots);
            // Needs two human seats at least and six seats in all at most: 2 and 4 pass, 5 and 2
            // are refused, and so is a single human with any number of bots.
            if (h < 2 || h + b > 6 || b < 0)
            {
                error.WriteLine(T("CliOnline.Key16"));
                return 2;
            }
            var stuckAfter = parse.GetValue(stuckSeconds);
            if (stuckAfter < 1)
            {
                error.WriteLine(T("CliOnline.Key27"));
                return 2;
            }
            (int, int)? delayRange = null;
            // Only a range that was given and cannot be read is an error; without the option the
            // range stays null and is passed on so.
            if (parse.GetValue(delay) is { } delayText)
            {
                if (ParseRange(delayText) is not { } range)
                {
                    error.WriteLine(T("CliOnline.Key35"));
                    return 2;
                }
                delayRange = range;
            }
            // Letter case does not matter, and any other word plays the single type without an
            // error.
            var tournament = string.Equals(parse.GetValue(type), "tournament", StringComparison.OrdinalIgnoreCase);
            // Only ever goes from true to false, so one bad table decides the exit code even when
            // later ones are good.
            var allGood = true;
            var results = new List<object>();
            // Six random hex digits go into the room names, so that runs against the same server
            // are unlikely to meet in one room.
            var run = Guid.NewGuid().ToString("N")[..6];
            // Zero or a negative count still plays one match; the room count below is treated
            // alike.
            for (var match = 1; match <= Math.Max(1, parse.GetValue(matches)); match++)
            {
                // The seed differs by match and room: with seed 1, match 2 and room 3 it is 1 +
                // 2000 + 3 = 2004. Seeds of two matches would overlap only beyond 1000 rooms. The
                // list must be made here, since a lazy query would create new tables each time the
                // loop below went through it.
                var tables = Enumerable.Range(1, Math.Max(1, parse.GetValue(rooms)))
                    // Rooms start on the servers in turn too, so each process holds some of the rooms.
                    .Select(r => OnlineTableRunner.Create(addresses, $"cli-{run}-{match}-{r}", h, b, tournament, parse.GetValue(turnTime), parse.GetValue(seed) + 1000 * match + r,
                        listed: parse.GetValue(listed), delayMs: delayRange, firstServer: r - 1))
                    .ToList();
                // All tables advance together on this loop, and a finished one is still stepped
                // until the last has finished, so stepping must stay harmless after the end.
                while (!tables.All(t => t.Finished) && !cancel.IsCancellationRequested)
                {
                    foreach (var t in tables) t.Step(StageTimeoutSeconds, stuckAfter);
                    // The short wait keeps the loop from spinning and lets pending work run. A
                    // cancel during it throws out of the action, so this match is not reported.
                    await Task.Delay(1, cancel);
                }
                for (var r = 0; r < tables.Count; r++)
                {
                    var t = tables[r];
                    // Stuck and unequal are two faults: the hands a stuck room played may still be equal.
                    var equal = t.Failure is null && t.TablesEqual && t.FirstDifferingMove.Message == 0;
                    // 0 means no difference here. A failed table gives 0 for both hand and
                    // message, so its failure is reported rather than a comparison that was cut
                    // short.
                    var differing = t.Failure is null ? t.FirstDifferingHand : 0;
                    var differingMessage = t.Failure is null ? t.FirstDifferingMessage : 0;
                    // A failure already makes the table unequal, so this covers failed, differing
                    // and stuck tables. A stuck table whose hands were equal counts as bad too.
                    allGood &= equal && !t.Stuck;
                    // Collected for the JSON result as one flat list: hand, message, move, then
                    // stuck views. The text report reads the same views again, to print them under
                    // their own headings.
                    var views = new List<string>();
                    if (differing > 0) views.AddRange(t.ViewsAtHand(differing));
                    if (differingMessage > 0) views.AddRange(t.ViewsAtMessage);
                    if (t.FirstDifferingMove.Message > 0) views.AddRange(t.ViewsAtMove);
                    if (t.Stuck) views.AddRange(t.StuckViews);
                    // The property names become the JSON keys as written, so renaming one changes
                    // the output for whoever reads it. Zeros that mean "none" are turned into
                    // null, which the serializer is told to leave out.
                    results.Add(new
                    {
                        match, room = r + 1, hands = t.HandsPlayed, tablesEqual = equal, stuck = t.Stuck, failure = t.Failure,
                        lostClients = t.LostClients, comebacks = t.Comebacks, seconds = Math.Round(t.Seconds, 1),
                        longestQuietSeconds = Math.Round(t.LongestQuietSeconds, 1),
                        differingHand = differing > 0 ? differing : (int?)null,
                        differingMessage = differingMessage > 0 ? differingMessage : (long?)null,
                        messagesCompared = t.MessagesCompared,
                        movesCompared = t.MovesCompared,
                        differingMove = t.FirstDifferingMove.Message > 0 ? $"{t.FirstDifferingMove.Message}.{t.FirstDifferingMove.Move}" : null,
                        modelRefusals = t.ModelRefusals, modelLateMoves = t.ModelLateMoves, modelLost = t.ModelLost, modelChecks = t.ModelChecks, modelMismatches = t.ModelMismatches,
                        modelTrouble = t.FirstModelTrouble, modelMismatch = t.FirstModelMismatch,
                        delaysMs = t.DelaysMs.Count > 0 ? t.DelaysMs : null,
                        views = views.Count > 0 ? views : null,
                    });
                    // Text is written as soon as a match is over, whereas JSON waits for the end,
                    // because the results form one array.
                    if (!parse.GetValue(json))
                    {
                        // One headline per table, the gravest first: a failure hides the stuck and
                        // equal wording, and a stuck table adds whether what it played was equal.
                        if (t.Failure is not null) output.WriteLine(Format("CliOnline.Key19", match, r + 1, t.Failure));
                        else if (t.Stuck) output.WriteLine(Format("CliOnline.Key24", match, r + 1, t.HandsPlayed, t.StuckAfterSeconds, t.Seconds)
                            + "; " + T(equal ? "CliOnline.Key28" : "CliOnline.Key29"));
                        else output.WriteLine(Format(equal ? "CliOnline.Key17" : "CliOnline.Key18", match, r + 1, t.HandsPlayed, t.Seconds));
                        if (t.LostClients > 0 || t.Comebacks > 0) output.WriteLine(Format("CliOnline.Key50", match, r + 1, t.Comebacks, t.LostClients));
                        // Shown when there were delays or compared messages; a dash fills the
                        // place of the delays when there were none.
                        if (t.DelaysMs.Count > 0 || t.MessagesCompared > 0)
                            output.WriteLine("  " + Format("CliOnline.Key37", t.MessagesCompared, t.DelaysMs.Count > 0 ? string.Join(" ", t.DelaysMs) : "-"));
                        if (t.MovesCompared > 0 || t.ModelLost > 0 || t.ModelRefusals > 0)
                            output.WriteLine("  " + Format("CliOnline.Key51", t.MovesCompared, t.ModelRefusals, t.ModelLost, t.ModelChecks, t.ModelMismatches, t.ModelLateMoves));
                        if (t.FirstModelTrouble is not null) output.WriteLine("  " + Format("CliOnline.Key54", t.FirstModelTrouble));
                        if (t.FirstModelMismatch is not null) output.WriteLine("  " + t.FirstModelMismatch);
                        // The views follow from the finest difference to the coarsest: move,
                        // message, hand, then where the table stood still.
                        if (t.FirstDifferingMove.Message > 0)
                        {
                            output.WriteLine(Format("CliOnline.Key52", t.FirstDifferingMove.Message, t.FirstDifferingMove.Move));
                            foreach (var v in t.ViewsAtMove) output.WriteLine("  " + v);
                        }
                        if (differingMessage > 0)
                        {
                            output.WriteLine(Format("CliOnline.Key36", differingMessage));
                            foreach (var v in t.ViewsAtMessage) output.WriteLine("  " + v);
                        }
                        if (differing > 0)
                        {
                            output.WriteLine(Format("CliOnline.Key30", differing));
                            foreach (var v in t.ViewsAtHand(differing)) output.WriteLine("  " + v);
                        }
                        if (t.Stuck)
                        {
                            output.WriteLine(T("CliOnline.Key31"));
                            foreach (var v in t.StuckViews) output.WriteLine("  " + v);
                        }
                    }
                    // Comes last because the report above still reads the table's views.
                    t.Dispose();
                }
            }
            // Written even when it holds a single result, so the output is an array in every case.
            if (parse.GetValue(json)) output.WriteLine(JsonSerializer.Serialize(results, new JsonSerializerOptions { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull }));
            return allGood ? 0 : 1;
        });
        return command;
    }

    /// <summary>A range of milliseconds written <c>MIN-MAX</c> (or one number), or null when it is not one.</summary>
    public static (int Min, int Max)? ParseRange(string text)
    {
        // "50-200" gives two parts and "80" gives one, while "1-2-3" gives three and is refused.
        // Spaces around the dash are allowed.
        var parts = text.Split('-', StringSplitOptions.TrimEntries);
        if (parts.Length is < 1 or > 2) return null;
        // Plain digits only: no sign, separator or empty text. "-5" splits into an empty part and
        // "5", so it is refused here and no minimum can be negative.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var min)) return null;
        // A single number is a range of one value, so "80" gives 80 to 80.
        var max = min;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out max)) return null;
        // Refuses a range written backwards, such as "200-50", and one that ends above a minute.
        // Both ends may be equal, and 0 is allowed.
        return min <= max && max <= 60_000 ? (min, max) : null;
    }

    internal static string T(string key) => LocalizationManager.Localize(key);

    /// <summary>
    /// The localized text is the format string, so its placeholders must match the order of the
    /// arguments at each call. The invariant culture keeps numbers written alike whatever the
    /// machine's settings.
    /// </summary>
    internal static string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);
}
