using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Rooms.Grains;

/// <summary>
/// The list of rooms. Changes are gathered and the whole list goes to the lobby's connections at most a few
/// times a second, so a burst of joins costs one push, not one per join. Rooms that are not visible are not
/// listed.
/// </summary>
public sealed class LobbyGrain(IHubContext<RoomHub, IRoomHubClient> hub, Microsoft.Extensions.Options.IOptions<RoomServiceOptions> options, Telemetry.ServerMetrics metrics) : Grain, ILobbyGrain
{
    private readonly Dictionary<string, LobbyRoom> rooms = new(StringComparer.Ordinal);
    private bool changed;
    private IGrainTimer? timer;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var period = TimeSpan.FromMilliseconds(Math.Max(10, options.Value.LobbyPushMilliseconds));
        timer = this.RegisterGrainTimer(PushAsync, new GrainTimerCreationOptions(period, period) { KeepAlive = true });
        return Task.CompletedTask;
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
        if (!changed) return;
        changed = false;
        metrics.Rooms(rooms.Values);
        var list = Listed().Select(RoomHub.ToEntry).ToArray();
        await hub.Clients.Group(RoomHub.LobbyGroup).RoomListUpdated(list);
    }
}
