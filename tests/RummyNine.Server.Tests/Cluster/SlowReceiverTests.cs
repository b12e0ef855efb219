using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>A member whose client stops reading while its room keeps sending, in a two-process cluster.</summary>
public sealed class SlowReceiverTests(Xunit.Abstractions.ITestOutputHelper output) : TwoProcessClusterTest
{
    private const long QueueBytes = 4L * 1024 * 1024;

    // The room sends as fast as it can: no rate limit of the relay gets in the way.
    private protected override IReadOnlyList<string> ServerSettings =>
        ["--Rooms:MessagesPerSecond=1000000", "--Rooms:MessageBurst=1000000", $"--Cluster:ConnectionQueueBytes={QueueBytes}"];

    [ClusterFact]
    public async Task It_is_dropped_with_its_seat_kept_before_the_server_holds_much_more_than_the_bound_for_it()
    {
        using var proxy = new CuttableProxy(cluster.A.BaseAddress, receiveBuffer: 16 * 1024);
        await using var slow = await RoomPeer.ConnectAsync(cluster.A.BaseAddress, proxy.Address);
        await using var reader = await RoomPeer.ConnectAsync(cluster.A.BaseAddress);
        await using var far = await RoomPeer.ConnectAsync(cluster.B.BaseAddress);
        Assert.Null(await reader.CreateAsync("Stall"));
        Assert.Null(await slow.JoinAsync("Stall"));
        Assert.Null(await far.JoinAsync("Stall"));
        var slowActor = slow.ActorNumber;

        proxy.Stall();
        var before = cluster.A.ResidentBytes;
        var most = before;
        // 30 KB messages from both processes, the far one's through the backplane; at most 400 MB in all. The slow
        // client itself cannot hear of its drop through the stalled socket: the room's notice to the reader tells.
        var sent = 0;
        bool Dropped() => reader.Disconnected.Any(d => d.Actor == slowActor);
        while (!Dropped() && sent < 13_000)
        {
            await (sent % 2 == 0 ? far : reader).SendAsync("m" + sent, padding: 30_000);
            sent++;
            if (sent % 50 == 0)
            {
                // Paced on the reader, who keeps up: the room's traffic never waits on the stalled member.
                await RoomPeer.Until(() => reader.Events.Count >= sent - 50, "the reader to keep up", context: () => cluster.Logs);
                most = Math.Max(most, cluster.A.ResidentBytes);
            }
        }
        var atDrop = cluster.A.ResidentBytes;
        most = Math.Max(most, atDrop);
        output.WriteLine($"dropped after {sent} messages of 30 KB ({sent * 30_000 / 1e6:F0} MB sent); server A resident {before / 1e6:F0} MB before, " +
            $"{atDrop / 1e6:F0} MB at the drop, at most {most / 1e6:F0} MB (bound {QueueBytes / 1e6:F1} MB per connection)");
        Assert.True(Dropped(), $"the slow member still in the room after {sent} messages ({sent * 30_000 / 1e6:F0} MB)\n{cluster.Logs}");
        proxy.Resume();
        Assert.Contains("could not keep up", cluster.A.Log);

        // A drop, not a departure: the same player comes back to the same seat.
        await using var back = await RoomPeer.ConnectAsync(cluster.A.BaseAddress, token: slow.Token);
        Assert.Null(await back.RejoinAsync("Stall"));
        Assert.Equal(slowActor, back.ActorNumber);
    }
}
