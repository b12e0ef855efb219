using RummyNine.Cli.Commands.Online;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>The online command's tables in a two-process cluster when one process stops dead.</summary>
[Collection(RoomsCollection.Name)]
public sealed class OnlineFailoverTests(Xunit.Abstractions.ITestOutputHelper output) : TwoProcessClusterTest
{
    [ClusterFact]
    public async Task A_seat_on_the_stopped_process_comes_back_through_the_other_address_and_the_tables_stay_equal()
    {
        // Seat 1 (the creator, so the room's grain) on A, seat 2 on B; two computer players on the master.
        using var table = OnlineTableRunner.Create([cluster.A.BaseAddress, cluster.B.BaseAddress], "Runner", humans: 2, bots: 2,
            tournament: false, turnTime: 10, seed: 5);
        await StepUntil(table, () => table.Playing || table.Finished, "the match to start");
        cluster.B.Kill();
        await StepUntil(table, () => table.Finished, "the match to finish", seconds: 180);
        output.WriteLine($"{table.HandsPlayed} hand(s), {table.Comebacks} comeback(s), {table.LostClients} lost, failure: {table.Failure ?? "none"}");
        Assert.Null(table.Failure);
        Assert.Equal(1, table.Comebacks);
        Assert.Equal(0, table.LostClients);
        Assert.Equal(1, table.HandsPlayed);
        Assert.True(table.TablesEqual);
    }

    private async Task StepUntil(OnlineTableRunner table, Func<bool> done, string what, double seconds = 90)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"Not seen within {seconds} s: {what}\n{cluster.Logs}");
            table.Step(150);
            await Task.Delay(5);
        }
    }
}
