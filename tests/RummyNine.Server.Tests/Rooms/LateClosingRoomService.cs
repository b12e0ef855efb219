using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A room connection whose end reaches the session late, as on a loaded machine: the requests it had in flight fail at
/// once, but it still reads as connected and its closed notice waits until <see cref="Finish"/>.
/// </summary>
public sealed class LateClosingRoomService(IRoomService inner) : IRoomService
{
    private readonly object gate = new();
    private bool started;
    private bool finished;
    private Action? heldClose;

    public bool IsConnected
    {
        get
        {
            lock (gate) return (started && !finished) || inner.IsConnected;
        }
    }

    /// <summary>The connection has ended under the session (its notice is held).</summary>
    public bool HasEnded
    {
        get
        {
            lock (gate) return heldClose is not null;
        }
    }

    public async Task ConnectAsync(Uri server, string sessionToken, IRoomHubClient receiver, Action<Exception?> closed, CancellationToken cancel)
    {
        await inner.ConnectAsync(server, sessionToken, receiver, e =>
        {
            lock (gate)
            {
                if (!finished)
                {
                    heldClose = () => closed(e);
                    return;
                }
            }
            closed(e);
        }, cancel).ConfigureAwait(false);
        lock (gate) started = true;
    }

    /// <summary>The connection reads as it is, and a held closed notice goes on to the session.</summary>
    public void Finish()
    {
        Action? close;
        lock (gate)
        {
            finished = true;
            close = heldClose;
        }
        close?.Invoke();
    }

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
        inner.SendCall(viewId, method, args, receivers, basedOn, tableHash);

    public void SendCallTo(int actorNumber, int viewId, string method, byte[] args, long basedOn) => inner.SendCallTo(actorNumber, viewId, method, args, basedOn);

    public void RaiseEvent(byte code, byte[] content, RoomReceivers receivers, long basedOn) => inner.RaiseEvent(code, content, receivers, basedOn);

    public Task<long> PingAsync(long stamp) => inner.PingAsync(stamp);

    public ValueTask DisposeAsync() => inner.DisposeAsync();
}
