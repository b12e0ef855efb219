using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>A room connection that sends another table's fingerprint with every end of turn, as a client whose table went its own way would.</summary>
public sealed class SkewedHashRoomService(IRoomService inner) : IRoomService
{
    public bool IsConnected => inner.IsConnected;

    public Task ConnectAsync(Uri server, string sessionToken, IRoomHubClient receiver, Action<Exception?> closed, CancellationToken cancel) =>
        inner.ConnectAsync(server, sessionToken, receiver, closed, cancel);

    public Task DisconnectAsync() => inner.DisconnectAsync();

    public Task<RoomListEntry[]> JoinLobbyAsync() => inner.JoinLobbyAsync();

    public Task<RoomOperationResult> CreateRoomAsync(CreateRoomRequest request) => inner.CreateRoomAsync(request);

    public Task<RoomOperationResult> JoinRoomAsync(JoinRoomRequest request) => inner.JoinRoomAsync(request);

    public Task<string?> LeaveRoomAsync() => inner.LeaveRoomAsync();

    public Task<RoomOperationResult> RejoinRoomAsync(string name) => inner.RejoinRoomAsync(name);

    public Task<bool> IsSeatKeptAsync(string name) => inner.IsSeatKeptAsync(name);

    public Task<string?> ReleaseDisconnectedSeatAsync(int actorNumber) => inner.ReleaseDisconnectedSeatAsync(actorNumber);

    public Task<string?> SetRoomFlagsAsync(bool open, bool visible) => inner.SetRoomFlagsAsync(open, visible);

    public Task<string?> SetRoomMatchDataAsync(byte[] matchData) => inner.SetRoomMatchDataAsync(matchData);

    public void SendCall(int viewId, string method, byte[] args, RoomReceivers receivers, long basedOn, ulong tableHash) =>
        inner.SendCall(viewId, method, args, receivers, basedOn, tableHash == 0 ? 0 : tableHash ^ 0x5A5A);

    public void SendCallTo(int actorNumber, int viewId, string method, byte[] args, long basedOn) => inner.SendCallTo(actorNumber, viewId, method, args, basedOn);

    public void RaiseEvent(byte code, byte[] content, RoomReceivers receivers, long basedOn) => inner.RaiseEvent(code, content, receivers, basedOn);

    public Task<long> PingAsync(long stamp) => inner.PingAsync(stamp);

    public Task<RoomCoinResult> PayRejoinFeeAsync() => inner.PayRejoinFeeAsync();

    public Task ReportMatchWinnerAsync(int winnerActorNumber) => inner.ReportMatchWinnerAsync(winnerActorNumber);

    public ValueTask DisposeAsync() => inner.DisposeAsync();
}
