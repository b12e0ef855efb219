using System.Runtime;

namespace RummyNine.Cli.Commands.Online;

/// <summary>
/// What this process itself cost while it measured or relayed: its garbage collections, their total and longest
/// pause, and the longest queue of its thread pool. A latency figure is only the server's when the generator's
/// stay small; on the bare relay they show what the runtime alone costs.
/// </summary>
public sealed class ProcessProbe
{
    private readonly TimeSpan pauseBefore = GC.GetTotalPauseDuration();
    private readonly int[] collectionsBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    private readonly CancellationTokenSource stop = new();
    private long longestQueue;
    private TimeSpan longestPause;
    private Task sampling = Task.CompletedTask;

    public static ProcessProbe Start(CancellationToken cancel)
    {
        var probe = new ProcessProbe();
        var token = CancellationTokenSource.CreateLinkedTokenSource(cancel, probe.stop.Token).Token;
        probe.sampling = Task.Run(() => probe.SampleAsync(token), CancellationToken.None);
        return probe;
    }

    private async Task SampleAsync(CancellationToken token)
    {
        var seen = GC.GetGCMemoryInfo(GCKind.Any).Index;
        while (!token.IsCancellationRequested)
        {
            longestQueue = Math.Max(longestQueue, ThreadPool.PendingWorkItemCount);
            // Only the last collection's pauses can be read: sampled often, few are missed.
            var last = GC.GetGCMemoryInfo(GCKind.Any);
            if (last.Index != seen)
            {
                seen = last.Index;
                var pause = TimeSpan.Zero;
                foreach (var p in last.PauseDurations) pause += p;
                if (pause > longestPause) longestPause = pause;
            }
            try
            {
                await Task.Delay(10, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>The figures since the start, in one line.</summary>
    public string Report() => OnlineCommand.Format("CliRelayLoad.Key1", GC.CollectionCount(0) - collectionsBefore[0], GC.CollectionCount(1) - collectionsBefore[1],
        GC.CollectionCount(2) - collectionsBefore[2], (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds, longestPause.TotalMilliseconds,
        OnlineCommand.T(GCSettings.IsServerGC ? "CliRelayLoad.Key2" : "CliRelayLoad.Key3"), longestQueue);

    public async Task<string> StopAsync()
    {
        await stop.CancelAsync();
        await sampling;
        return Report();
    }
}
