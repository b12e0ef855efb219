using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Cli.Commands.Online;

/// <summary>
/// Bare room connections in rooms of four: each raises a chat event (about 100 bytes) to the others every
/// interval, stamped with its send time; every receiver records the time from send to delivery.
/// </summary>
public static class RelayLoad
{
    public static async Task<int> RunAsync(Uri server, int connections, int seconds, int intervalMs, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        var latencies = new ConcurrentBag<double>();
        var refused = 0L;
        var run = Guid.NewGuid().ToString("N")[..6];
        using var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(60) };
        var hubs = new HubConnection[connections];
        // The relay passes a chat message only when it names its sender's own actor number.
        var actors = new int[connections];
        var opened = 0;
        var gate = new SemaphoreSlim(64);
        var openTasks = Enumerable.Range(0, connections).Select(async i =>
        {
            await gate.WaitAsync(cancel);
            try
            {
                var guest = await http.PostAsync(GuestSessionRoutes.Guest, null, cancel);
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
                hub.On<int, byte, byte[]>(nameof(IRoomHubClient.EventReceived), (_, _, content) =>
                {
                    if (PayloadCodec.Decode(content) is object?[] { Length: 4 } message && message[3] is string text
                        && long.TryParse(text.AsSpan(0, text.IndexOf(' ')), out var sent))
                        latencies.Add((clock.ElapsedTicks - sent) * 1000.0 / Stopwatch.Frequency);
                });
                hub.On<string>(nameof(IRoomHubClient.MessageRefused), _ => Interlocked.Increment(ref refused));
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

        var padding = new string('x', 60);
        var end = clock.Elapsed + TimeSpan.FromSeconds(seconds);
        var sent = 0L;
        var senders = hubs.Select(async (hub, i) =>
        {
            // Spread the senders over the interval so the load is even.
            await Task.Delay(i * intervalMs / Math.Max(1, hubs.Length), cancel);
            while (clock.Elapsed < end && !cancel.IsCancellationRequested)
            {
                var content = PayloadCodec.Encode(new object?[] { actors[i], "load", 0, $"{clock.ElapsedTicks} {padding}" });
                await hub.SendAsync(nameof(IRoomHubServer.RaiseEvent), EVENT_CODES.SEND_MESSAGE, content, RoomReceivers.Others, cancel);
                Interlocked.Increment(ref sent);
                await Task.Delay(intervalMs, cancel);
            }
        }).ToList();
        await Task.WhenAll(senders);
        await Task.Delay(1000, cancel);

        var sorted = latencies.ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        output.WriteLine(OnlineCommand.Format("CliOnline.Key22", sent, sorted.Length, sent / (double)seconds, At(0.5), At(0.99), sorted.Length == 0 ? double.NaN : sorted[^1], refused));
        await Task.WhenAll(hubs.Select(h => h.DisposeAsync().AsTask()));
        return 0;
    }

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
