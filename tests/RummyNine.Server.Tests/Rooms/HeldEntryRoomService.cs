using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A room connection whose answer to a join reaches the session only when the test lets it (<see cref="Release"/>), as when
/// the answer is slow on the way: the room has already read itself for it, and what the room tells its members meanwhile
/// (<see cref="NoticesSeen"/>, counted as they arrive) comes first.
/// </summary>
public sealed class HeldEntryRoomService(IRoomService inner) : ForwardingRoomService(inner)
{
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int noticesSeen;

    /// <summary>The server has answered the join (the answer is held).</summary>
    public bool Answered { get; private set; }

    /// <summary>Players entering and leaving the room that this connection was told of.</summary>
    public int NoticesSeen => Volatile.Read(ref noticesSeen);

    public void Release() => release.TrySetResult();

    public override Task ConnectAsync(Uri server, string sessionToken, IRoomHubClient receiver, Action<Exception?> closed, CancellationToken cancel) =>
        Inner.ConnectAsync(server, sessionToken, new Counting(receiver, () => Interlocked.Increment(ref noticesSeen)), closed, cancel);

    public override async Task<RoomOperationResult> JoinRoomAsync(JoinRoomRequest request)
    {
        var result = await Inner.JoinRoomAsync(request).ConfigureAwait(false);
        Answered = true;
        await release.Task.ConfigureAwait(false);
        return result;
    }

    private sealed class Counting(IRoomHubClient inner, Action notice) : IRoomHubClient
    {
        public Task RoomListUpdated(RoomListEntry[] rooms) => inner.RoomListUpdated(rooms);

        public async Task PlayerEntered(RoomPlayer player)
        {
            await inner.PlayerEntered(player);
            notice();
        }

        public async Task PlayerLeft(int actorNumber, int masterActorNumber)
        {
            await inner.PlayerLeft(actorNumber, masterActorNumber);
            notice();
        }

        public Task PlayerDisconnected(int actorNumber, int masterActorNumber) => inner.PlayerDisconnected(actorNumber, masterActorNumber);

        public Task PlayerReconnected(int actorNumber, int masterActorNumber) => inner.PlayerReconnected(actorNumber, masterActorNumber);

        public Task RoomFlagsChanged(bool open, bool visible) => inner.RoomFlagsChanged(open, visible);

        public Task CallReceived(int senderActorNumber, long sequence, int viewId, string method, byte[] args) =>
            inner.CallReceived(senderActorNumber, sequence, viewId, method, args);

        public Task EventReceived(int senderActorNumber, long sequence, byte code, byte[] content) => inner.EventReceived(senderActorNumber, sequence, code, content);

        public Task MessageRefused(string reason) => inner.MessageRefused(reason);

        public Task MessageNumbered(long sequence) => inner.MessageNumbered(sequence);

        public Task RoomEnded(string reason) => inner.RoomEnded(reason);

        public Task Disconnecting(string cause) => inner.Disconnecting(cause);

        public Task CoinBalanceChanged(int balance, int change) => inner.CoinBalanceChanged(balance, change);
    }
}
