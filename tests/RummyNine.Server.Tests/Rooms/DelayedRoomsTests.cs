using Microsoft.Extensions.DependencyInjection;
using System.Net;
using System.Net.Sockets;
using RummyNine.Cli.Commands.Online;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// Rooms of three and four players, every client behind a proxy of its own that delays its connection by 0-200 ms, play
/// their match to the end through the real room service: none stalls, and the clients' tables are equal after every room
/// message they were compared on, and their table models after every move. The match runs on game time (frames), so a busy machine makes it slower, not different;
/// it is stuck only after a long stretch without any turn.
/// </summary>
[StartEarly]
public sealed class DelayedRoomsTests(RoomServerFixture fixture, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<RoomServerFixture>
{
    private readonly RoomTestServer server = fixture.Server;

    [Fact]
    public async Task Rooms_of_three_and_four_behind_delaying_proxies_play_to_the_end_with_equal_tables_after_every_message()
    {
        // Seeds whose hand is of ordinary length (some deals make a hand go round the stock for a minute), with delays
        // from a few ms to 200 among the seats.
        var rooms = new[] { (Humans: 3, Seed: 2), (Humans: 4, Seed: 9), (Humans: 3, Seed: 4) }
            .Select(r => OnlineTableRunner.Create([server.BaseAddress], $"delayed-{r.Humans}-{r.Seed}", r.Humans, bots: 0, tournament: false,
                turnTime: 10, seed: r.Seed, delayMs: (0, 200)))
            .ToList();
        try
        {
            // The bound is for a room that neither finishes nor is found stuck, which would be a fault of the runner.
            using var bound = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            while (!rooms.All(r => r.Finished))
            {
                foreach (var r in rooms) r.Step(stageTimeoutSeconds: 60, stuckSeconds: 60);
                await Task.Delay(1, bound.Token);
            }
            foreach (var r in rooms)
            {
                output.WriteLine($"{r.HandsPlayed} hands in {r.Seconds:0.0} s, {r.MessagesCompared} messages compared, {r.MovesCompared} moves compared, "
                    + $"model: {r.ModelRefusals} refused, {r.ModelLost} lost, {r.ModelChecks} checks against the game, {r.ModelMismatches} differed, delays {string.Join(" ", r.DelaysMs)} ms");
                output.WriteLine(r.FirstModelTrouble ?? "");
                output.WriteLine(r.FirstModelMismatch ?? "");
                Assert.Null(r.Failure);
                Assert.False(r.Stuck, string.Join("\n", r.StuckViews));
                Assert.True(r.HandsPlayed >= 1);
                Assert.True(r.FirstDifferingMessage == 0, $"tables differ after room message {r.FirstDifferingMessage}:\n" + string.Join("\n", r.ViewsAtMessage));
                Assert.True(r.TablesEqual);
                // Tables were compared along the hand, not only at its end.
                Assert.True(r.MessagesCompared > 20, $"only {r.MessagesCompared} messages compared");
                // Every client's table model, its own moves in their places in the room's order, has the same hash after every
                // move; none refused a move the room relayed or lost the thread; and at the end of each turn it held what the
                // game's own table showed.
                Assert.True(r.MovesCompared > 50, $"only {r.MovesCompared} moves compared");
                Assert.True(r.FirstDifferingMove.Message == 0, $"table models differ after move {r.FirstDifferingMove}:\n" + string.Join("\n", r.ViewsAtMove));
                Assert.True(r.ModelRefusals == 0 && r.ModelLost == 0, r.FirstModelTrouble);
                Assert.True(r.ModelChecks > 20, $"only {r.ModelChecks} checks of the model against the game");
                Assert.True(r.ModelMismatches == 0, r.FirstModelMismatch);
            }
            // The server's own table of each room followed the whole match, refused nothing of it, and every end of turn's
            // fingerprint was a table it had.
            foreach (var name in new[] { "delayed-3-2", "delayed-4-9", "delayed-3-4" })
            {
                var referee = await server.Services.GetRequiredService<IGrainFactory>().GetGrain<RummyNine.Server.Rooms.Grains.IRoomGrain>(name).Report();
                output.WriteLine($"{name}: the server's table compared {referee.EndsOfTurnCompared} ends of turn, {referee.TablesDiffered} differed, "
                    + $"{referee.MovesRefused} refused, {referee.Hands.Length} hands counted");
                Assert.False(referee.LostDuringMatch, referee.NotFollowingReason);
                Assert.Equal(0, referee.MovesRefused);
                Assert.True(referee.EndsOfTurnCompared > 5, $"only {referee.EndsOfTurnCompared} ends of turn compared");
                Assert.Equal(0, referee.TablesDiffered);
                Assert.NotEmpty(referee.Hands);
            }
        }
        finally
        {
            foreach (var r in rooms) r.Dispose();
        }
    }

    [Fact]
    public async Task The_proxy_passes_every_byte_in_order_each_way_and_none_sooner_than_its_delay()
    {
        using var echo = new TcpListener(IPAddress.Loopback, 0);
        echo.Start();
        var port = ((IPEndPoint)echo.LocalEndpoint).Port;
        var echoing = Task.Run(async () =>
        {
            using var s = await echo.AcceptSocketAsync();
            var buffer = new byte[4096];
            int n;
            while ((n = await s.ReceiveAsync(buffer, SocketFlags.None)) > 0) await s.SendAsync(buffer.AsMemory(0, n), SocketFlags.None);
            s.Shutdown(SocketShutdown.Send);
        });
        using var proxy = new DelayingProxy(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromMilliseconds(50));
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await client.ConnectAsync(IPAddress.Loopback, proxy.Address.Port);

        var sent = Enumerable.Range(0, 100_000).Select(i => (byte)(i * 7 % 251)).ToArray();
        var started = TimeProvider.System.GetTimestamp();
        for (var at = 0; at < sent.Length; at += 1000) await client.SendAsync(sent.AsMemory(at, 1000), SocketFlags.None);
        client.Shutdown(SocketShutdown.Send);
        var received = new List<byte>();
        var chunk = new byte[8192];
        int got;
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var first = TimeSpan.Zero;
        while ((got = await client.ReceiveAsync(chunk, SocketFlags.None, bound.Token)) > 0)
        {
            if (received.Count == 0) first = TimeProvider.System.GetElapsedTime(started);
            received.AddRange(chunk.AsSpan(0, got).ToArray());
        }
        await echoing;

        Assert.Equal(sent, received);
        // There and back: held once each way.
        Assert.True(first >= TimeSpan.FromMilliseconds(100), $"first bytes back after {first.TotalMilliseconds} ms");
    }
}
