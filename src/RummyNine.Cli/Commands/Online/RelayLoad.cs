using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Cli.Commands.Online;

/// <summary>
/// Bare room connections in rooms of four, spread over the given servers in turn (so with two or more servers
/// every room has members on different processes). Paced: each raises a chat event (about 100 bytes) to the
/// others every interval, stamped with its send time; every receiver records the time from send to delivery.
/// Saturating: each keeps a few messages of its own in flight to the whole room (itself included) and sends
/// the next as one has reached every member, so the run measures how many messages the servers relay per second.
/// </summary>
public static class RelayLoad
{
    public static async Task<int> RunAsync(IReadOnlyList<Uri> servers, int connections, int seconds, int intervalMs, int saturateWindow,
        int settleSeconds, int warmupSeconds, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        var latencies = new ConcurrentBag<double>();
        // Paced: the latencies also by the stretch of the run in which they were sent, so a stall shows where it was.
        const int stretchSeconds = 5;
        var stretches = Enumerable.Range(0, (seconds + warmupSeconds) / stretchSeconds + 2).Select(_ => new ConcurrentBag<double>()).ToArray();
        var loadStart = long.MaxValue;
        // Paced: messages sent in the warm-up (at least one interval) are not counted: the first run through the code
        // paths compiles and tunes them, and the first collection under load moves what opening the connections left.
        var measureFrom = 0L;
        var refused = 0L;
        var delivered = 0L;
        var measuring = 0;
        var run = Guid.NewGuid().ToString("N")[..6];
        var https = servers.Select(s => new HttpClient { BaseAddress = s, Timeout = TimeSpan.FromSeconds(60) }).ToArray();
        var hubs = new HubConnection[connections];
        // The relay passes a chat message only when it names its sender's own actor number.
        var actors = new int[connections];
        // Saturating: each connection's messages still on their way to some member of its room.
        var inFlight = Enumerable.Range(0, connections)
            .Select(i => new DeliveryWindow(Math.Max(1, saturateWindow), Math.Min(4, connections - i / 4 * 4))).ToArray();
        var opened = 0;
        var gate = new SemaphoreSlim(64);
        var openTasks = Enumerable.Range(0, connections).Select(async i =>
        {
            await gate.WaitAsync(cancel);
            try
            {
                var server = servers[i % servers.Count];
                var guest = await https[i % servers.Count].PostAsync(GuestSessionRoutes.Guest, null, cancel);
                guest.EnsureSuccessStatusCode();
                var token = (await guest.Content.ReadFromJsonAsync<AuthResponse>(cancel))!.SessionToken;
                var hub = new HubConnectionBuilder()
                    .WithUrl(new Uri(server, RoomHubRoutes.Path), o =>
                    {
                        o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                        // One socket per connection: no negotiate request kept alive beside the socket.
                        o.SkipNegotiation = true;
                        o.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
                    })
                    .AddMessagePackProtocol().Build();
                hub.On<int, long, byte, byte[]>(nameof(IRoomHubClient.EventReceived), (_, _, _, content) =>
                {
                    if (PayloadCodec.Decode(content) is not object?[] { Length: 4 } message || message[3] is not string text
                        || !long.TryParse(text.AsSpan(0, text.IndexOf(' ')), out var sent)) return;
                    if (saturateWindow > 0)
                    {
                        // Saturating messages name their sending connection after the stamp.
                        var rest = text.AsSpan(text.IndexOf(' ') + 1);
                        if (!int.TryParse(rest[..Math.Max(0, rest.IndexOf(' '))], out var from) || (uint)from >= (uint)connections) return;
                        inFlight[from].Delivered();
                        if (Volatile.Read(ref measuring) == 0) return;
                        Interlocked.Increment(ref delivered);
                        // A sample of the latencies is enough for the percentiles.
                        if ((text.Length + sent) % 16 != 0) return;
                    }
                    var latency = (clock.ElapsedTicks - sent) * 1000.0 / Stopwatch.Frequency;
                    if (sent >= Volatile.Read(ref measureFrom)) latencies.Add(latency);
                    var stretch = (sent - Volatile.Read(ref loadStart)) / (stretchSeconds * Stopwatch.Frequency);
                    if (saturateWindow == 0 && stretch >= 0 && stretch < stretches.Length) stretches[stretch].Add(latency);
                });
                // The room numbers each message back to its sender; the load measures the relay, not the numbers.
                hub.On<long>(nameof(IRoomHubClient.MessageNumbered), _ => { });
                hub.On<string>(nameof(IRoomHubClient.MessageRefused), _ =>
                {
                    Interlocked.Increment(ref refused);
                    if (saturateWindow > 0) inFlight[i].Refused();
                });
                await hub.StartAsync(cancel);
                var room = $"load-{run}-{i / 4}";
                var answer = i % 4 == 0
                    ? await hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.CreateRoom), new CreateRoomRequest(room, null, 4, true, true, null, 0, null), cancel)
                    : await JoinWhenCreated(hub, room, cancel);
                if (answer.Error is not null) throw new InvalidOperationException(answer.Error);
                actors[i] = answer.Room?.MyActorNumber ?? 0;
                hubs[i] = hub;
                Interlocked.Increment(ref opened);
            }
            finally
            {
                gate.Release();
            }
        }).ToList();
        try
        {
            await Task.WhenAll(openTasks);
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException)
        {
            error.WriteLine(OnlineCommand.Format("CliOnline.Key20", opened, connections, e.Message));
            return 1;
        }
        output.WriteLine(OnlineCommand.Format("CliOnline.Key21", connections, clock.Elapsed.TotalSeconds));
        if (servers.Count > 1) output.WriteLine(OnlineCommand.Format("CliCluster.Key1", servers.Count));
        // Opening the connections left a heap of young objects that live on: move them to the old generation now, or
        // the first collection under load copies them all and stalls every connection of this process at once.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        // Several generators started together: wait until every one has opened its connections before measuring.
        if (settleSeconds > 0) await Task.Delay(TimeSpan.FromSeconds(settleSeconds), cancel);

        var padding = new string('x', 60);
        var sent = 0L;
        if (saturateWindow > 0)
        {
            // A second to fill the pipes and the warm-up (the code paths compile and tune under the full load), then the
            // measured seconds.
            var fill = TimeSpan.FromSeconds(1 + Math.Max(0, warmupSeconds));
            var stop = clock.Elapsed + fill + TimeSpan.FromSeconds(seconds);
            var senders = hubs.Select(async (hub, i) =>
            {
                while (clock.Elapsed < stop && !cancel.IsCancellationRequested)
                {
                    if (!await inFlight[i].EnterAsync(TimeSpan.FromSeconds(5), cancel)) break;
                    var content = PayloadCodec.Encode(new object?[] { actors[i], "load", 0, $"{clock.ElapsedTicks} {i} {padding}" });
                    await hub.SendAsync(nameof(IRoomHubServer.RaiseEvent), EVENT_CODES.PLAY_MELD_SOUND, content, RoomReceivers.All, 0L, cancel);
                    if (Volatile.Read(ref measuring) == 1) Interlocked.Increment(ref sent);
                }
            }).ToList();
            await Task.Delay(fill, cancel);
            var from = clock.Elapsed;
            Volatile.Write(ref measuring, 1);
            await Task.Delay(TimeSpan.FromSeconds(seconds), cancel);
            Volatile.Write(ref measuring, 0);
            var took = (clock.Elapsed - from).TotalSeconds;
            var (deliveries, messages) = (Interlocked.Read(ref delivered), Interlocked.Read(ref sent));
            await Task.WhenAll(senders);
            var sample = Sorted(latencies);
            output.WriteLine(OnlineCommand.Format("CliCluster.Key2", messages, took, messages / took, deliveries / took,
                At(sample, 0.5), At(sample, 0.99), Interlocked.Read(ref refused)));
        }
        else
        {
            var probe = ProcessProbe.Start(cancel);
            var start = clock.ElapsedTicks;
            var interval = intervalMs * Stopwatch.Frequency / 1000;
            var warmup = Math.Max(interval, warmupSeconds * Stopwatch.Frequency);
            Volatile.Write(ref measureFrom, start + warmup);
            Volatile.Write(ref loadStart, start);
            var end = start + warmup + seconds * Stopwatch.Frequency;
            // One loop sends for every connection, each keeping its own place in the interval, spread evenly over it, on a
            // fixed schedule: a send that comes late does not push the next ones later, so the senders never drift into
            // bursts. One timer for the whole schedule, not one per connection: thousands of timers waking in turn cost the
            // generator more than the sends themselves and crowded the servers it measures on the same machine.
            var senders = Task.Run(async () =>
            {
                var n = Math.Max(1, hubs.Length);
                var sending = new List<Task>();
                for (long k = 0; !cancel.IsCancellationRequested; k++)
                {
                    var i = (int)(k % n);
                    var due = start + i * interval / n + k / n * interval;
                    if (due >= end) break;
                    // A timer may end up to a millisecond early by the stopwatch: wait again until the send is due.
                    for (long wait; (wait = due - clock.ElapsedTicks) > 0;)
                        await Task.Delay(TimeSpan.FromMilliseconds(Math.Max(1, Math.Ceiling(wait * 1000.0 / Stopwatch.Frequency))), cancel);
                    var stamp = clock.ElapsedTicks;
                    var content = PayloadCodec.Encode(new object?[] { actors[i], "load", 0, $"{stamp} {padding}" });
                    // Not waited for here: a connection's next send is a whole interval away, and one slow socket must not
                    // hold up the others' sends.
                    var send = hubs[i].SendAsync(nameof(IRoomHubServer.RaiseEvent), EVENT_CODES.SEND_MESSAGE, content, RoomReceivers.Others, 0L, cancel);
                    if (!send.IsCompletedSuccessfully) sending.Add(send);
                    if (sending.Count > 4 * n)
                    {
                        // A failed send ends the run now, as it did when each connection awaited its own.
                        foreach (var done in sending.Where(t => t.IsFaulted || t.IsCanceled).ToList()) await done;
                        sending.RemoveAll(t => t.IsCompleted);
                    }
                    if (stamp >= start + warmup) Interlocked.Increment(ref sent);
                }
                await Task.WhenAll(sending);
            }, cancel);
            await Task.WhenAll(senders);
            await Task.Delay(1000, cancel);
            output.WriteLine(await probe.StopAsync());
            output.WriteLine(OnlineCommand.Format("CliRelayLoad.Key4", stretchSeconds,
                string.Join(" ", stretches.Select(b => At(Sorted(b), 0.99).ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))));
            var sorted = Sorted(latencies);
            output.WriteLine(OnlineCommand.Format("CliOnline.Key22", sent, sorted.Length, sent / (double)seconds, At(sorted, 0.5), At(sorted, 0.99),
                sorted.Length == 0 ? double.NaN : sorted[^1], refused));
        }
        await Task.WhenAll(hubs.Select(h => h.DisposeAsync().AsTask()));
        foreach (var h in https) h.Dispose();
        return 0;
    }

    private static double[] Sorted(ConcurrentBag<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    private static double At(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static async Task<RoomOperationResult> JoinWhenCreated(HubConnection hub, string room, CancellationToken cancel)
    {
        for (var attempt = 0; ; attempt++)
        {
            var answer = await hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.JoinRoom), new JoinRoomRequest(room, null, 0, null), cancel);
            if (answer.Error != RoomMessages.RoomMissing || attempt >= 100) return answer;
            await Task.Delay(50, cancel);
        }
    }
}
