using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Cluster;

namespace RummyNine.Server.Rooms.Grains;

/// <summary>
/// The list of rooms. Changes are gathered and the whole list goes to the lobby's connections at most a few
/// times a second, so a burst of joins costs one push, not one per join. Rooms that are not visible are not
/// listed. In a cluster, a room whose process stopped (its grain went with it) leaves the list.
/// </summary>
public sealed class LobbyGrain(IHubContext<RoomHub, IRoomHubClient> hub, Microsoft.Extensions.Options.IOptions<RoomServiceOptions> options,
    Telemetry.ServerMetrics metrics, IClusterMembershipService membership, ILogger<LobbyGrain> log) : Grain, ILobbyGrain
{
    private readonly Dictionary<string, LobbyRoom> rooms = new(StringComparer.Ordinal);
    private readonly StoppedProcesses processes = new(membership);
    private bool changed;
    private IGrainTimer? timer;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        processes.Start();
        // A lobby started anew (its process stopped) replaces whatever list its watchers still show.
        changed = true;
        var period = TimeSpan.FromMilliseconds(Math.Max(10, options.Value.LobbyPushMilliseconds));
        timer = this.RegisterGrainTimer(PushAsync, new GrainTimerCreationOptions(period, period) { KeepAlive = true });
        // Off the activation's turn: asking every process may wait on one that is going, and the list answers meanwhile.
        _ = AskRoomsToRelistAsync();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The list starts empty, but in a cluster the rooms of the other processes outlive a lobby whose process stopped:
    /// each running room is asked to tell it again, rather than staying unlisted until its next change.
    /// </summary>
    private async Task AskRoomsToRelistAsync()
    {
        try
        {
            var roomType = GrainFactory.GetGrain<IRoomGrain>("-").GetGrainId().Type;
            var running = await GrainFactory.GetGrain<IManagementGrain>(0).GetActiveGrains(roomType);
            // One-way: a room answers with an update of its own, which comes to this grain's queue.
            foreach (var room in running) await GrainFactory.GetGrain<IRoomGrain>(room).Relist();
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            log.LogWarning("The lobby could not ask the running rooms to list themselves ({Error}); each is listed at its next change", e.GetType().Name);
        }
    }

    public Task Update(LobbyRoom room)
    {
        rooms[room.Name] = room;
        changed = true;
        return Task.CompletedTask;
    }

    public Task Remove(string name)
    {
        changed |= rooms.Remove(name);
        return Task.CompletedTask;
    }

    public Task<LobbyRoom[]> List() => Task.FromResult(Listed().ToArray());

    private IEnumerable<LobbyRoom> Listed() => rooms.Values.Where(r => r.IsVisible);

    private async Task PushAsync(CancellationToken cancel)
    {
        processes.SinceLastLook();
        // Every time once a process stopped, not only when it is found: a late update of a room of it may come after.
        if (processes.AnyStopped) ForgetRoomsOfStoppedProcesses();
        if (!changed) return;
        changed = false;
        metrics.Rooms(rooms.Values);
        var list = Listed().Select(RoomHub.ToEntry).ToArray();
        await hub.Clients.Group(RoomHub.LobbyGroup).RoomListUpdated(list);
    }

    // A room's own process tells the lobby of it; one that stopped never says its rooms are gone.
    private void ForgetRoomsOfStoppedProcesses()
    {
        var lost = rooms.Where(r => r.Value.Process is { } process && processes.HasStopped(process)).Select(r => r.Key).ToList();
        foreach (var name in lost) rooms.Remove(name);
        changed |= lost.Count > 0;
    }
}
