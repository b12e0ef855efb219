using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Online;

/// <summary>
/// One connection to the room service. Answers and server calls arrive on network threads: the room
/// session posts them to its scene. Sends keep the order they were made in.
/// </summary>
public interface IRoomService : IAsyncDisposable
{
    bool IsConnected { get; }

    /// <summary>Connects with the bearer token of a session; the server calls go to <paramref name="receiver"/>.</summary>
    Task ConnectAsync(Uri server, string sessionToken, IRoomHubClient receiver, Action<Exception?> closed, CancellationToken cancel);

    Task DisconnectAsync();

    Task<RoomListEntry[]> JoinLobbyAsync();

    Task<RoomOperationResult> CreateRoomAsync(CreateRoomRequest request);

    Task<RoomOperationResult> JoinRoomAsync(JoinRoomRequest request);

    Task<string?> LeaveRoomAsync();

    /// <summary>Comes back to the seat kept in the room after a dropped connection.</summary>
    Task<RoomOperationResult> RejoinRoomAsync(string name);

    /// <summary>Whether the room still keeps a seat of this session's player, without taking it.</summary>
    Task<bool> IsSeatKeptAsync(string name);

    /// <summary>The master lets a disconnected member's kept seat go now.</summary>
    Task<string?> ReleaseDisconnectedSeatAsync(int actorNumber);

    Task<string?> SetRoomFlagsAsync(bool open, bool visible);

    /// <summary>The master replaces the room's settings record, which a member reads again when it comes back.</summary>
    Task<string?> SetRoomMatchDataAsync(byte[] matchData);

    /// <summary>
    /// Queues a relayed call; queued sends leave in order. <paramref name="basedOn"/>: the room sequence number of the last
    /// message this client had applied when it made the call; <paramref name="tableHash"/>: with an end of turn, the fingerprint
    /// of this client's table after it (0: none).
    /// </summary>
    void SendCall(int viewId, string method, byte[] args, RoomReceivers receivers, long basedOn, ulong tableHash);

    /// <summary>Queues a relayed call to one member of the room only; queued sends leave in order.</summary>
    void SendCallTo(int actorNumber, int viewId, string method, byte[] args, long basedOn);

    /// <summary>Queues a raised event; queued sends leave in order.</summary>
    void RaiseEvent(byte code, byte[] content, RoomReceivers receivers, long basedOn);

    /// <summary>One round trip to the server.</summary>
    Task<long> PingAsync(long stamp);

    /// <summary>Pays the next rejoin fee of the running match on the server; a service without coins takes nothing.</summary>
    Task<RoomCoinResult> PayRejoinFeeAsync() => Task.FromResult(new RoomCoinResult(null, null));

    /// <summary>Reports the winner this client's table shows at the end of the match.</summary>
    Task ReportMatchWinnerAsync(int winnerActorNumber) => Task.CompletedTask;
}
