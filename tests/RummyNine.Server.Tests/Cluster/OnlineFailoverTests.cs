using RummyNine.Cli.Commands.Online;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>The online command's tables in a two-process cluster when one process stops dead.</summary>
[StartEarly]
public sealed class OnlineFailoverTests(Xunit.Abstractions.ITestOutputHelper output) : TwoProcessClusterTest
{
    [ClusterFact]
    public async Task A_seat_on_the_stopped_process_comes_back_through_the_other_address_a_table_held_there_ends_and_a_new_one_connects_elsewhere()
    {
        // Each table: seat 1 (the creator, so its process holds the room) and seat 2 on different processes, two
        // computer players on the master. The first table's room is on A, the second's on B.
        Uri[] servers = [cluster.A.BaseAddress, cluster.B.BaseAddress];
        using var kept = OnlineTableRunner.Create(servers, "Kept", humans: 2, bots: 2, tournament: false, turnTime: 10, seed: 5);
        using var ended = OnlineTableRunner.Create(servers, "Ended", humans: 2, bots: 2, tournament: false, turnTime: 10, seed: 6, firstServer: 1);
        OnlineTableRunner[] tables = [kept, ended];
        await StepUntil(tables, () => tables.All(t => t.IsPlaying || t.Finished), "the matches to start");
        cluster.B.Kill();
        await StepUntil(tables, () => ended.Finished, "the table held by B to end", seconds: 120);
        // A table opened now: its seats whose address is B's connect through A instead.
        using var late = OnlineTableRunner.Create(servers, "Late", humans: 2, bots: 2, tournament: false, turnTime: 10, seed: 7, firstServer: 1);
        tables = [kept, ended, late];
        await StepUntil(tables, () => tables.All(t => t.Finished), "the matches to finish", seconds: 180);
        foreach (var t in tables)
            output.WriteLine($"{t.HandsPlayed} hand(s), {t.Comebacks} comeback(s), {t.LostClients} lost, failure: {t.Failure ?? "none"}");

        // The seat of B comes back through A to the room A holds, and the table plays to its end.
        Assert.Null(kept.Failure);
        Assert.False(kept.Stuck);
        Assert.Equal((1, 0, 1), (kept.Comebacks, kept.LostClients, kept.HandsPlayed));
        Assert.True(kept.TablesEqual);
        // The room B held ended: its player on A was told, its player on B found no seat through A.
        Assert.Null(ended.Failure);
        Assert.Equal((0, 2), (ended.Comebacks, ended.LostClients));
        Assert.Null(late.Failure);
        Assert.Equal((0, 1), (late.LostClients, late.HandsPlayed));
        Assert.True(late.TablesEqual);
        // Meeting the stopped process's room in the meantime is no error of A's; only the cluster's own lines about the
        // process it cannot reach tell of the kill.
        var errors = cluster.A.ErrorsWithDetail.Where(e => !IsAboutTheStoppedProcess(e)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    // Orleans' own lines on calls to the stopped process: it cannot connect, or a call (or its cancellation) in flight
    // when the process died finds the silo unavailable; which of them appears depends on timing.
    private static bool IsAboutTheStoppedProcess(string line) =>
        line.StartsWith("fail: Orleans.", StringComparison.Ordinal)
        && (line.Contains("Unable to connect to", StringComparison.Ordinal) || line.Contains("SiloUnavailableException", StringComparison.Ordinal));

    private async Task StepUntil(IReadOnlyList<OnlineTableRunner> tables, Func<bool> done, string what, double seconds = 90)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"Not seen within {seconds} s: {what}\n{cluster.Logs}");
            foreach (var t in tables) t.Step(150, stuckSeconds: 120);
            await Task.Delay(5);
        }
    }
}
