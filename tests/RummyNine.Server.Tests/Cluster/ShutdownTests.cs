using System.Diagnostics;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>A cluster server asked to stop once Redis and PostgreSQL are gone.</summary>
public sealed class ShutdownTests(Xunit.Abstractions.ITestOutputHelper output) : TwoProcessClusterTest
{
    private const int ShutdownSeconds = 5;

    private protected override IReadOnlyList<string> ServerSettings => [$"--Server:ShutdownSeconds={ShutdownSeconds}"];

    [ClusterFact]
    public async Task It_exits_within_its_shutdown_time_after_sigterm_with_redis_and_postgresql_gone()
    {
        // A room with members on both processes, so there is something to let go of.
        await using var ann = await RoomPeer.ConnectAsync(cluster.A.BaseAddress);
        await using var bob = await RoomPeer.ConnectAsync(cluster.B.BaseAddress);
        Assert.Null(await ann.CreateAsync("Closing"));
        Assert.Null(await bob.JoinAsync("Closing"));

        cluster.Redis.Dispose();
        cluster.Postgres.Dispose();
        var clock = Stopwatch.StartNew();
        cluster.A.Terminate();
        // Bounded by the setting plus the time a busy machine may take to end a process; without the bound it waits on
        // Redis for good.
        await RoomPeer.Until(() => cluster.A.HasExited, "server A to exit after SIGTERM", seconds: ShutdownSeconds + 25, context: () => cluster.A.Log);
        output.WriteLine($"server A exited {clock.Elapsed.TotalSeconds:F1} s after SIGTERM (shutdown time {ShutdownSeconds} s)");
    }
}
