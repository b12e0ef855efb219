/*
 * Loads a presence server with signed-in hub connections and times how long a status change takes
 * to reach the connections that watch for it. The action registers accounts, connects them in one
 * or more steps and calls MeasureAsync after each step. MeasureAsync stamps a change in sentAt
 * under the player's name and starts Send; the handler that Configure installs on a watcher looks
 * the name up when the notice arrives and adds the difference to samples. Both stamps are taken in
 * this process, so no clocks need matching. Hub callbacks run beside the schedule loop, hence the
 * concurrent collections, Volatile and Interlocked.
 */
using System.Collections.Concurrent;
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.SignalR.Client;
using RummyNine.Game.Localization;
using RummyNine.Protocol.Presence;

namespace RummyNine.Cli.Commands;

/// <summary>
/// <c>presence-bench --server URL --players N --watchers W --seconds S [--interval I] [--steps K]</c>: holds N signed-in hub
/// connections; every player changes its online status once per interval (60 s by default, at a random phase),
/// and W of them watch the online list. Reports the connections held and the delivery time of the status notices
/// from the change to each watcher (p50, p99, max). With K steps the players connect in K equal groups and each
/// step measures with all connected so far. Start the server with the per-address limits off.
/// </summary>
public sealed class PresenceBenchCommand : ICliCommand
{
    public Command Create()
    {
        var server = new Option<string>("--server") { Description = T("CliPush.Key2"), DefaultValueFactory = _ => "http://127.0.0.1:5080" };
        var players = new Option<int>("--players") { Description = T("CliPush.Key16"), DefaultValueFactory = _ => 1000 };
        var watchers = new Option<int>("--watchers") { Description = T("CliPush.Key17"), DefaultValueFactory = _ => 20 };
        var seconds = new Option<int>("--seconds") { Description = T("CliPush.Key18"), DefaultValueFactory = _ => 120 };
        var interval = new Option<double>("--interval") { Description = T("CliPush.Key19"), DefaultValueFactory = _ => 60 };
        var concurrency = new Option<int>("--concurrency") { Description = T("CliPush.Key20"), DefaultValueFactory = _ => 64 };
        var stepsOption = new Option<int>("--steps") { Description = T("CliPush.Key30"), DefaultValueFactory = _ => 1 };
        var command = new Command("presence-bench", T("CliPush.Key15")) { server, players, watchers, seconds, interval, concurrency, stepsOption };
        command.SetAction(async (parse, ct) =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            // Exactly one slash must end the address: when a relative path is resolved against a
            // base without it, the base's last path segment is lost.
            var baseAddress = new Uri(parse.GetValue(server)!.TrimEnd('/') + "/");
            var count = Math.Max(2, parse.GetValue(players));
            // The lower limit of 2 on count keeps this clamp valid, as its minimum may not exceed
            // its maximum. With 10 players and 50 watchers asked for, all 10 watch.
            var watcherCount = Math.Clamp(parse.GetValue(watchers), 1, count);
            var period = TimeSpan.FromSeconds(Math.Max(1, parse.GetValue(interval)));
            var workers = Math.Max(1, parse.GetValue(concurrency));
            using var http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromMinutes(2) };

            var clock = Stopwatch.StartNew();
            var accounts = await BenchPlayers.RegisterAsync(http, count, workers, error, ct);
            output.WriteLine(F("CliPush.Key21", accounts.Count, clock.Elapsed.TotalSeconds));

            // When each player last changed its status, for the watchers to measure against.
            var sentAt = new ConcurrentDictionary<string, long>(StringComparer.Ordinal);
            var samples = new ConcurrentBag<double>();
            var roundTrips = new ConcurrentBag<double>();
            var measuring = false;
            long failures = 0;
            await using var bench = new BenchPlayers();
            var watcherNames = accounts.Take(watcherCount).Select(a => a.Name).ToHashSet(StringComparer.Ordinal);
            var steps = Math.Clamp(parse.GetValue(stepsOption), 1, 10);
            // Length of the measuring in each step, not of the whole run: 120 seconds with 3 steps
            // measures for six minutes, plus connecting and pauses.
            var run = TimeSpan.FromSeconds(Math.Max(1, parse.GetValue(seconds)));
            var exit = 0;
            for (var step = 1; step <= steps; step++)
            {
                // Taking the difference of two rounded-down bounds leaves no account out and
                // repeats none. For 10 accounts in 3 steps the bounds are 0, 3, 6 and 10, so the
                // groups hold 3, 3 and 4.
                var group = accounts.Skip((step - 1) * accounts.Count / steps).Take(step * accounts.Count / steps - (step - 1) * accounts.Count / steps).ToList();
                clock.Restart();
                await bench.ConnectAsync(baseAddress, group, workers, Configure, ct);
                output.WriteLine(F("CliPush.Key22", bench.Players.Count, bench.Failures, clock.Elapsed.TotalSeconds));
                if (step == 1)
                {
                    // Each sign-up is awaited, so these are complete before MeasureAsync sends its
                    // first change.
                    foreach (var w in bench.Players.Where(p => watcherNames.Contains(p.Name)))
                        await w.Hub.InvokeAsync(nameof(IPresenceHub.RegisterForOnlineNotification), w.Name, true, ct);
                }
                // The figures belong to one step, so the previous step's are dropped. This cannot
                // lose a sample in flight, because MeasureAsync has turned measuring off and
                // awaited its sends before it returned.
                samples.Clear();
                roundTrips.Clear();
                // Back at zero, the counter also lets Send print the first error of the new step.
                Interlocked.Exchange(ref failures, 0);
                var changes = await MeasureAsync(bench.Players);
                var sorted = samples.ToList();
                // Sorting puts the slowest delivery last, where it is read below as the maximum;
                // with no samples NaN is printed instead.
                sorted.Sort();
                var trips = roundTrips.ToList();
                trips.Sort();
                output.WriteLine(F("CliPush.Key23", bench.Players.Count, watcherCount, changes, changes / run.TotalSeconds, failures));
                output.WriteLine(F("CliPush.Key24", sorted.Count, BenchPlayers.Percentile(sorted, 0.5), BenchPlayers.Percentile(sorted, 0.99),
                    sorted.Count == 0 ? double.NaN : sorted[^1]));
                output.WriteLine(F("CliPush.Key29", BenchPlayers.Percentile(trips, 0.5), BenchPlayers.Percentile(trips, 0.99)));
                // Not reset between steps, so a failure in an early step still decides the exit
                // code after later good ones.
                if (failures != 0 || bench.Failures != 0) exit = 1;
            }
            return exit;

            void Configure(BenchPlayers.Player player)
            {
                // Players that do not watch get no handler and so add no samples, though their
                // changes are what the watchers measure.
                if (!watcherNames.Contains(player.Name)) return;
                player.Hub.On<string, bool>(nameof(IPresenceClient.PlayerStatus), (json, _) =>
                {
                    // Taken before the JSON is read, so that parsing does not count as delivery
                    // time.
                    var now = Stopwatch.GetTimestamp();
                    var p = PresenceJson.TryRead<HubPlayer>(json);
                    // Drops notices outside the measuring window and those about players with no
                    // change stamped in this step. One change seen by 20 watchers adds 20 samples,
                    // all against the same stamp.
                    if (!Volatile.Read(ref measuring) || p is null || !sentAt.TryGetValue(p.name, out var at)) return;
                    samples.Add(Stopwatch.GetElapsedTime(at, now).TotalMilliseconds);
                });
                player.Hub.On<string>(nameof(IPresenceClient.RegisterResponse), _ => { });
            }

            // Every player changes once per period at its own phase; the schedule is walked every 5 ms.
            async Task<long> MeasureAsync(List<BenchPlayers.Player> list)
            {
                // Seeding with the number of connections gives two runs of the same size the same
                // phases, so their results can be compared.
                var random = new Random(list.Count);
                // Phases spread over the whole period keep the load even: 1000 players at 60 s
                // make about 17 changes a second. If the run is shorter than the period, players
                // whose phase lies beyond its end are not changed at all.
                var due = list.Select(_ => TimeSpan.FromSeconds(random.NextDouble() * period.TotalSeconds)).ToArray();
                var shown = new bool[list.Count];
                Array.Fill(shown, true);
                long changes = 0;
                // Must come before measuring is turned on, or a late notice from the previous step
                // could be measured against an old stamp.
                sentAt.Clear();
                Volatile.Write(ref measuring, true);
                var watch = Stopwatch.StartNew();
                var pending = new List<Task>();
                while (watch.Elapsed < run)
                {
                    var now = watch.Elapsed;
                    for (var i = 0; i < list.Count; i++)
                    {
                        if (due[i] > now) continue;
                        // Adding to the due time rather than to the present keeps each player's
                        // phase: due at 2 s and handled at 2.004 s, it is next due at 62 s. After
                        // a stall, a late player catches up by one change per pass.
                        due[i] += period;
                        shown[i] = !shown[i];
                        // Stamped before the call goes out, because a watcher can get the notice
                        // before the call returns.
                        sentAt[list[i].Name] = Stopwatch.GetTimestamp();
                        changes++;
                        // Not awaited here, so a slow server does not slow the schedule down. Send
                        // catches its own exceptions, so awaiting the pending tasks later does not
                        // throw on a failed call.
                        pending.Add(Send(list[i], shown[i]));
                    }
                    // Finished tasks are dropped now and then to keep the list from growing with
                    // the length of the run.
                    if (pending.Count > 1000) pending.RemoveAll(t => t.IsCompleted);
                    await Task.Delay(5, ct);
                }
                await Task.WhenAll(pending);
                // Gives the last notices half a second to arrive while they still count.
                await Task.Delay(500, ct);
                Volatile.Write(ref measuring, false);
                // Leave everyone shown for the next step.
                await Task.WhenAll(list.Where((_, i) => !shown[i]).Select(p => Send(p, true)));
                await Task.Delay(500, ct);
                return changes;
            }

            async Task Send(BenchPlayers.Player player, bool show)
            {
                try
                {
                    // Times the caller's side: InvokeAsync completes when the server reports the
                    // hub method finished, which is a different figure from delivery to the
                    // watchers.
                    var started = Stopwatch.GetTimestamp();
                    await player.Hub.InvokeAsync(nameof(IPresenceHub.ChangeOnlineStatus), player.Name, show, ct);
                    roundTrips.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                catch (Exception e)
                {
                    // Prints the first error and merely counts the rest, so a server that goes
                    // down does not flood the output with one line per player.
                    if (Interlocked.Increment(ref failures) == 1) error.WriteLine(e.GetType().Name + ": " + e.Message);
                }
            }
        });
        return command;
    }

    private static string T(string key) => LocalizationManager.Localize(key);

    private static string F(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);
}
