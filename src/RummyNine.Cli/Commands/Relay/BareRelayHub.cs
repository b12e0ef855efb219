using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Cli.Commands.Relay;

/// <summary>
/// The least a SignalR relay can do with the room service's contract: a room is a group, an actor number a counter,
/// and a message goes to the group as it came - no session, grain, check or limit. The yardstick for the real server.
/// </summary>
public sealed class BareRelayHub(BareRelayRooms rooms) : Hub<IRoomHubClient>, IRoomHubServer
{
    private string? Room => Context.Items.TryGetValue(nameof(Room), out var r) ? r as string : null;

    private int Actor => Context.Items.TryGetValue(nameof(Actor), out var a) && a is int n ? n : 0;

    public Task<RoomListEntry[]> JoinLobby() => Task.FromResult(Array.Empty<RoomListEntry>());

    public Task<RoomOperationResult> CreateRoom(CreateRoomRequest request) => EnterAsync(request.Name, request.MaxPlayers);

    public Task<RoomOperationResult> JoinRoom(JoinRoomRequest request) => EnterAsync(request.Name, 0);

    public Task<RoomOperationResult> RejoinRoom(string name) => Task.FromResult(new RoomOperationResult(RoomMessages.NoSeatKept, null));

    public Task<bool> IsSeatKept(string name) => Task.FromResult(false);

    // One actor's connection is not known here; the bare relay sends such a call to the whole room.
    public Task SendCallTo(int actorNumber, int viewId, string method, byte[] args, long basedOn) =>
        Room is { } room ? Clients.OthersInGroup(room).CallReceived(Actor, 0, viewId, method, args) : Task.CompletedTask;

    public Task<string?> ReleaseDisconnectedSeat(int actorNumber) => Task.FromResult<string?>(null);

    public Task<string?> LeaveRoom() => Task.FromResult<string?>(null);

    public Task<string?> SetRoomFlags(bool open, bool visible) => Task.FromResult<string?>(null);

    public Task<string?> SetRoomMatchData(byte[] matchData) => Task.FromResult<string?>(null);

    // No room order here: every message goes out numbered 0.
    public Task SendCall(int viewId, string method, byte[] args, RoomReceivers receivers, long basedOn, ulong tableHash) =>
        Room is { } room ? To(room, receivers).CallReceived(Actor, 0, viewId, method, args) : Task.CompletedTask;

    public Task RaiseEvent(byte code, byte[] content, RoomReceivers receivers, long basedOn) =>
        Room is { } room ? To(room, receivers).EventReceived(Actor, 0, code, content) : Task.CompletedTask;

    public Task<long> Ping(long stamp) => Task.FromResult(stamp);

    // A bare relay holds no coins.
    public Task<RoomCoinResult> PayRejoinFee() => Task.FromResult(new RoomCoinResult(null, null));

    public Task ReportMatchWinner(int winnerActorNumber) => Task.CompletedTask;

    private IRoomHubClient To(string room, RoomReceivers receivers) =>
        receivers == RoomReceivers.All ? Clients.Group(room) : Clients.OthersInGroup(room);

    private async Task<RoomOperationResult> EnterAsync(string name, int maxPlayers)
    {
        var actor = rooms.NextActor(name);
        Context.Items[nameof(Room)] = name;
        Context.Items[nameof(Actor)] = actor;
        await Groups.AddToGroupAsync(Context.ConnectionId, name);
        return new RoomOperationResult(null, new RoomSnapshot(name, actor, 1, [], Math.Max(maxPlayers, 4), true, true, null));
    }
}

/// <summary>The bare relay's only shared state: the next actor number of each room.</summary>
public sealed class BareRelayRooms
{
    private readonly ConcurrentDictionary<string, int> next = new(StringComparer.Ordinal);

    public int NextActor(string room) => next.AddOrUpdate(room, 1, (_, n) => n + 1);
}
