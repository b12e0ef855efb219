/*
 * Passes each call of a room connection on to the wrapped one and returns its task or value
 * untouched, so results and failures reach the caller as the inner service gave them. It keeps no
 * state besides that service. Subclasses override single members and call Inner for the real work:
 * HeldEntryRoomService delays a join's answer this way, and LateClosingRoomService delays the
 * closed notice.
 */
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A room connection that hands every call to <paramref name="inner"/>: a test's connection overrides only what it changes.
/// Every member is forwarded, the coin calls too, so the real service behind it never loses one to the interface's defaults.
/// </summary>
public abstract class ForwardingRoomService(IRoomService inner) : IRoomService
{
    /// <summary>
    /// Subclasses should use this rather than their own constructor parameter, which would be
    /// captured a second time.
    /// </summary>
    protected IRoomService Inner => inner;

    /// <summary>
    /// Read from the inner service at each call, not cached; LateClosingRoomService overrides it to
    /// go on reading as connected after the end.
    /// </summary>
    public virtual bool IsConnected => inner.IsConnected;

    /// <summary>
    /// The receiver and the closed callback are the way back from the server, so a subclass that
    /// wants to count or hold notices wraps them here before passing them on.
    /// </summary>
    public virtual Task ConnectAsync(Uri server, string sessionToken, IRoomHubClient receiver, Action<Exception?> closed, CancellationToken cancel) =>
        inner.ConnectAsync(server, sessionToken, receiver, closed, cancel);

    public virtual Task DisconnectAsync() => inner.DisconnectAsync();

    public virtual Task<RoomListEntry[]> JoinLobbyAsync() => inner.JoinLobbyAsync();

    public virtual Task<RoomOperationResult> CreateRoomAsync(CreateRoomRequest request) => inner.CreateRoomAsync(request);

    public virtual Task<RoomOperationResult> JoinRoomAsync(JoinRoomRequest request) => inner.JoinRoomAsync(request);

    public virtual Task<string?> LeaveRoomAsync() => inner.LeaveRoomAsync();

    public virtual Task<RoomOperationResult> RejoinRoomAsync(string name) => inner.RejoinRoomAsync(name);

    public virtual Task<bool> IsSeatKeptAsync(string name) => inner.IsSeatKeptAsync(name);

    public virtual Task<string?> ReleaseDisconnectedSeatAsync(int actorNumber) => inner.ReleaseDisconnectedSeatAsync(actorNumber);

    public virtual Task<string?> SetRoomFlagsAsync(bool open, bool visible) => inner.SetRoomFlagsAsync(open, visible);

    public virtual Task<string?> SetRoomMatchDataAsync(byte[] matchData) => inner.SetRoomMatchDataAsync(matchData);

    public virtual void SendCall(int viewId, string method, byte[] args, RoomReceivers receivers, long basedOn, ulong tableHash) =>
        inner.SendCall(viewId, method, args, receivers, basedOn, tableHash);

    public virtual void SendCallTo(int actorNumber, int viewId, string method, byte[] args, long basedOn) => inner.SendCallTo(actorNumber, viewId, method, args, basedOn);

    public virtual void RaiseEvent(byte code, byte[] content, RoomReceivers receivers, long basedOn) => inner.RaiseEvent(code, content, receivers, basedOn);

    public virtual Task<long> PingAsync(long stamp) => inner.PingAsync(stamp);

    /// <summary>
    /// A member with a default body in the interface compiles without a forward here, so a new one
    /// has to be added by hand.
    /// </summary>
    public virtual Task<RoomCoinResult> PayRejoinFeeAsync() => inner.PayRejoinFeeAsync();

    public virtual Task ReportMatchWinnerAsync(int winnerActorNumber) => inner.ReportMatchWinnerAsync(winnerActorNumber);

    /// <summary>
    /// Disposes the wrapped service too, so whoever owns the wrapper disposes only the wrapper.
    /// </summary>
    public virtual ValueTask DisposeAsync() => inner.DisposeAsync();
}
