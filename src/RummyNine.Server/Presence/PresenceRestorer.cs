using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Cluster;

namespace RummyNine.Server.Presence;

/// <summary>
/// Enters this process's presence connections into the directory again whenever a process of the cluster stops: the
/// directory may have stopped with it and started anew, empty, and nobody reconnects to fill it. Where the directory
/// lived on, it keeps what it has. A failed try is made again on the next check.
/// </summary>
public sealed class PresenceRestorer(
    HeldPresenceConnections held,
    IClusterMembershipService membership,
    IGrainFactory grains,
    IHubContext<PresenceHub, IPresenceClient> hub,
    ILogger<PresenceRestorer> log) : BackgroundService
{
    private static readonly TimeSpan CheckPeriod = TimeSpan.FromSeconds(2);

    // Keeps each call to the directory a modest message however many players this process holds.
    private const int BatchSize = 500;

    private IPresenceGrain Directory => grains.GetGrain<IPresenceGrain>(IPresenceGrain.Key);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var stopped = new StoppedProcesses(membership);
        var due = false;
        using var timer = new PeriodicTimer(CheckPeriod);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                due |= stopped.SinceLastLook().Count > 0;
                if (!due) continue;
                try
                {
                    await RestoreAsync();
                    due = false;
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogWarning(e, "Presence: this process's connections were not entered again; tried again on the next check");
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private async Task RestoreAsync()
    {
        var connections = held.Snapshot();
        if (connections.Length == 0) return;
        var restored = 0;
        foreach (var batch in connections.Chunk(BatchSize)) restored += await Directory.Restore(batch);
        // A connection that ended while its entry was on the way left a directory that did not have it yet: it goes now.
        foreach (var gone in connections.Where(c => !held.Holds(c.Entry.ConnectionId)))
            await PresenceHub.Tell(hub.Clients, await Directory.Disconnect(gone.Entry.AccountId, gone.Entry.ConnectionId), log);
        if (restored > 0) log.LogInformation("Presence: {Count} connection(s) of this process entered the directory again", restored);
    }
}
