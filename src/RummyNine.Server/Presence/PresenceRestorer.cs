using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Cluster;

namespace RummyNine.Server.Presence;

/// <summary>
/// Enters this process's presence connections into the directory again whenever a process of the cluster stops: the
/// directory may have stopped with it and started anew, empty, and nobody reconnects to fill it. Where the directory
/// lived on, it keeps what it has and nobody hears anything. Where it started anew, this process's connections are then
/// told the true picture: watchers hear who went offline with it and get the list of those online, everyone the count.
/// A failed try is made again on the next check.
/// </summary>
public sealed class PresenceRestorer(
    HeldPresenceConnections held,
    IClusterMembershipService membership,
    ILocalSiloDetails localSilo,
    IGrainFactory grains,
    IHubContext<PresenceHub, IPresenceClient> hub,
    ILogger<PresenceRestorer> log) : BackgroundService
{
    private static readonly TimeSpan CheckPeriod = TimeSpan.FromSeconds(2);

    // Keeps each call to the directory a modest message however many players this process holds.
    private const int BatchSize = 500;

    private IPresenceGrain Directory => grains.GetGrain<IPresenceGrain>(IPresenceGrain.Key);

    // Connections were entered into a directory that started anew and their players are yet to be told.
    private bool untold;

    // Every process seen to stop: the directory's own view of the cluster may lag behind this process's.
    private readonly HashSet<string> stoppedSoFar = new(StringComparer.Ordinal);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var stopped = new StoppedProcesses(membership);
        var due = false;
        using var timer = new PeriodicTimer(CheckPeriod);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                var gone = stopped.SinceLastLook();
                stoppedSoFar.UnionWith(gone);
                due |= gone.Count > 0;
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
        // A directory that kept this process's connections lived on: what they were told is still true.
        untold |= restored > 0;
        if (!untold) return;
        var report = await Directory.FinishRestore(StoppedProcesses.NameOf(localSilo.SiloAddress), stoppedSoFar.ToArray());
        await TellAsync(report);
        untold = false;
    }

    private async Task TellAsync(RestoreReport report)
    {
        var now = held.Snapshot();
        var watching = now.Where(h => h.Registered).Select(h => h.Entry.ConnectionId).ToArray();
        if (watching.Length > 0)
        {
            // Offline first: a player gone from here who is back elsewhere is then listed again by the list that follows.
            foreach (var lost in report.Lost)
                if (watching.Where(w => w != lost.ConnectionId).ToArray() is { Length: > 0 } to)
                    await hub.Clients.Clients(to).PlayerStatus(PresenceJson.Write(PresenceHub.ToHubPlayer(lost)), false);
            foreach (var watcher in watching)
                await hub.Clients.Client(watcher).RegisterResponse(PresenceJson.Write(
                    report.Online.Where(p => p.ConnectionId != watcher).Select(PresenceHub.ToHubPlayer).ToList()));
        }
        if (now.Length > 0) await hub.Clients.Clients(now.Select(h => h.Entry.ConnectionId).ToArray()).PlayersCountFetched(report.OnlineCount);
        foreach (var notice in report.ToOthers) await PresenceHub.Tell(hub.Clients, notice, log);
        if (report.Lost.Length > 0)
            log.LogInformation("Presence: {Watchers} watcher(s) of this process told that {Count} player(s) went with the directory", watching.Length, report.Lost.Length);
    }
}
