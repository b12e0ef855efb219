/*
 * Measures how long a push message to everyone takes to reach each of many open hub connections.
 * The action registers and connects the accounts, and each connection's handler notes the arrival
 * time in arrivals by message id and player name. Each round then posts one message through the
 * operator route, reads its id from the answer and waits for the arrivals under that id. A message
 * can reach players before the answer with its id does, which is why the handlers record whatever
 * comes and the round looks it up afterwards.
 */
using System.Collections.Concurrent;
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using RummyNine.Game.Localization;
using RummyNine.Protocol.Presence;

namespace RummyNine.Cli.Commands;

/// <summary>
/// <c>push-bench --server URL --key KEY --players N [--rounds R]</c>: connects N signed-in players, sends a push message
/// to everyone R times and reports how long each took to reach every connection (p50, p99 and the last one).
/// </summary>
public sealed class PushBenchCommand : ICliCommand
{
    public Command Create()
    {
        var server = new Option<string>("--server") { Description = T("CliPush.Key2"), DefaultValueFactory = _ => "http://127.0.0.1:5080" };
        var key = new Option<string?>("--key") { Description = T("CliPush.Key3") };
        var players = new Option<int>("--players") { Description = T("CliPush.Key16"), DefaultValueFactory = _ => 1000 };
        var rounds = new Option<int>("--rounds") { Description = T("CliPush.Key26"), DefaultValueFactory = _ => 5 };
        var concurrency = new Option<int>("--concurrency") { Description = T("CliPush.Key20"), DefaultValueFactory = _ => 64 };
        var command = new Command("push-bench", T("CliPush.Key25")) { server, key, players, rounds, concurrency };
        command.SetAction(async (parse, ct) =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            var operatorKey = parse.GetValue(key);
            // A key given as an option wins; a missing or empty one falls back to the same
            // environment variable that PushCommand reads.
            if (string.IsNullOrEmpty(operatorKey)) operatorKey = Environment.GetEnvironmentVariable(PushCommand.KeyVariable);
            if (string.IsNullOrEmpty(operatorKey))
            {
                error.WriteLine(T("CliPush.Key10"));
                return 2;
            }
            var baseAddress = new Uri(parse.GetValue(server)!.TrimEnd('/') + "/");
            var count = Math.Max(1, parse.GetValue(players));
            var workers = Math.Max(1, parse.GetValue(concurrency));
            using var http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromMinutes(2) };
            var clock = Stopwatch.StartNew();
            var accounts = await BenchPlayers.RegisterAsync(http, count, workers, error, ct);
            output.WriteLine(F("CliPush.Key21", accounts.Count, clock.Elapsed.TotalSeconds));

            // First arrival per message and player: a message stored while a connection was still starting may come twice.
            var arrivals = new ConcurrentDictionary<long, ConcurrentDictionary<string, long>>();
            await using var bench = new BenchPlayers();
            // TryAdd keeps the first time and ignores a repeat. Two handlers may both build an
            // inner dictionary for a new id, but GetOrAdd returns the stored one to both, so no
            // arrival is lost.
            await bench.ConnectAsync(baseAddress, accounts, workers, player =>
                player.Hub.On<PushMessage>(nameof(IPresenceClient.PushMessageReceived), m =>
                    arrivals.GetOrAdd(m.Id, _ => new ConcurrentDictionary<string, long>()).TryAdd(player.Name, Stopwatch.GetTimestamp())), ct);
            output.WriteLine(F("CliPush.Key22", bench.Players.Count, bench.Failures, clock.Elapsed.TotalSeconds));
            // Keeps the tail of the connecting work out of the first round's times.
            await Task.Delay(1000, ct);

            var all = new List<double>();
            for (var round = 1; round <= Math.Max(1, parse.GetValue(rounds)); round++)
            {
                // Built anew in each round, since HttpClient refuses to send the same request
                // message twice.
                using var request = new HttpRequestMessage(HttpMethod.Post, PresenceRoutes.AdminPush)
                {
                    Content = JsonContent.Create(new AdminPushRequest(null, true, "Bench", "Round " + round, 0)),
                };
                request.Headers.Add(PresenceRoutes.OperatorKeyHeader, operatorKey);
                // The clock starts before the POST, so each time includes the request's way to the
                // server as well as the delivery.
                var start = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(request, ct);
                if (!response.IsSuccessStatusCode)
                {
                    error.WriteLine(F("CliPush.Key12", (int)response.StatusCode, await response.Content.ReadAsStringAsync(ct)));
                    // One refused message ends the run, without the summary over all rounds.
                    return 1;
                }
                var id = (await response.Content.ReadFromJsonAsync<AdminPushResponse>(ct))!.MessageId;
                // Polling every 2 ms affects just when the round ends, as the handlers stamp the
                // arrivals themselves. After 30 seconds the round goes on without the missing
                // players.
                var wait = Stopwatch.StartNew();
                while ((arrivals.GetValueOrDefault(id)?.Count ?? 0) < bench.Players.Count && wait.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(2, ct);
                // Players that were not reached have no entry here and do not raise the
                // percentiles; if 990 of 1000 got the message, the figures cover 990 and the
                // printed counts show the gap.
                var times = (arrivals.GetValueOrDefault(id) ?? new()).Values.Select(t => Stopwatch.GetElapsedTime(start, t).TotalMilliseconds).ToList();
                times.Sort();
                all.AddRange(times);
                output.WriteLine(F("CliPush.Key27", round, times.Count, bench.Players.Count, BenchPlayers.Percentile(times, 0.5),
                    BenchPlayers.Percentile(times, 0.99), times.Count == 0 ? double.NaN : times[^1]));
                await Task.Delay(300, ct);
            }
            // The summary ranks the single arrivals of all rounds together instead of averaging
            // the rounds: 5 rounds to 1000 players give up to 5000 values, and the last is the
            // slowest of the whole run.
            all.Sort();
            output.WriteLine(F("CliPush.Key28", BenchPlayers.Percentile(all, 0.5), BenchPlayers.Percentile(all, 0.99), all.Count == 0 ? double.NaN : all[^1]));
            return 0;
        });
        return command;
    }

    private static string T(string key) => LocalizationManager.Localize(key);

    private static string F(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);
}
