using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Cluster;

namespace RummyNine.Server.Rooms;

/// <summary>
/// In a cluster a room's grain may live on another process than some of its members' connections. When that process
/// stops, the room's state goes with it and nothing would tell the members here: they would stay in the room's groups,
/// relaying to each other in a room that no longer exists. This watch keeps the connections of this process that are in
/// such rooms; once the grain's process is declared stopped, each is taken out of the room's groups and told that the
/// room ended. A room's groups belong to one life of the room, so a new room of the same name never shares them.
/// </summary>
public sealed class RemoteRoomWatch(IClusterMembershipService membership, IHubContext<RoomHub, IRoomHubClient> hub,
    ILocalSiloDetails localSilo, IGrainFactory grains, ILogger<RemoteRoomWatch> log) : BackgroundService
{
    private static readonly TimeSpan CheckPeriod = TimeSpan.FromSeconds(1);

    private readonly ConcurrentDictionary<string, Watched> watched = new(StringComparer.Ordinal);

    private sealed record Watched(RoomConnection State, string Room, string Life, int ActorNumber, string Process);

    /// <summary>This process, as a room names the process that holds its grain.</summary>
    public string LocalProcess => StoppedProcesses.NameOf(localSilo.SiloAddress);

    /// <summary>Watches the connection while it is in this life of the room, when the room's grain lives elsewhere.</summary>
    public void Watch(string connectionId, RoomConnection state, string room, string life, int actorNumber, string? process)
    {
        if (process is null || process == LocalProcess) return;
        watched[connectionId] = new Watched(state, room, life, actorNumber, process);
    }

    /// <summary>The connection left its room (or closed).</summary>
    public void Forget(string connectionId) => watched.TryRemove(connectionId, out _);

    /// <summary>How many connections are watched (for tests).</summary>
    public int Count => watched.Count;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var processes = new StoppedProcesses(membership);
        processes.Start();
        using var timer = new PeriodicTimer(CheckPeriod);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                if (processes.SinceLastLook().Count > 0) await WakeLobbyAsync();
                if (watched.IsEmpty) continue;
                var ended = 0;
                var rooms = new HashSet<string>(StringComparer.Ordinal);
                foreach (var (connectionId, entry) in watched)
                {
                    // Checked every time, not only when a process is newly found stopped: a connection may have entered
                    // its room just as the room's process went.
                    if (!processes.HasStopped(entry.Process)) continue;
                    if (!watched.TryRemove(new KeyValuePair<string, Watched>(connectionId, entry))) continue;
                    await EndAsync(connectionId, entry);
                    ended++;
                    rooms.Add(entry.Room);
                }
                if (ended > 0)
                    log.LogInformation("{Count} connection(s) told that room(s) {Rooms} ended: the process that held them stopped", ended,
                        string.Join(", ", rooms.Take(20)));
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    // The lobby may have gone with the stopped process: asked now, it starts again on a survivor and pushes its list,
    // so the lobby's watchers stop seeing the rooms that went.
    private async Task WakeLobbyAsync()
    {
        try
        {
            await grains.GetGrain<Grains.ILobbyGrain>(0).List();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning(e, "The lobby did not answer after a process stopped");
        }
    }

    private async Task EndAsync(string connectionId, Watched entry)
    {
        entry.State.MarkEnded(entry.Life);
        try
        {
            await hub.Groups.RemoveFromGroupAsync(connectionId, RoomHub.RoomGroup(entry.Life));
            await hub.Groups.RemoveFromGroupAsync(connectionId, RoomHub.ActorGroup(entry.Life, entry.ActorNumber));
            await hub.Clients.Client(connectionId).RoomEnded(RoomMessages.RoomEnded);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Marked ended all the same: the connection's next call finds itself out of the room.
            log.LogWarning(e, "Connection {Connection} was not told that room {Room} ended", connectionId, entry.Room);
        }
    }
}
