using RummyNine.Game.Managers;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Table;

namespace RummyNine.Game.Online;

// The match's remote calls and raised events over the room: what the networked objects send goes out
// through the room's connection, and what arrives is decoded and dispatched on the scene's thread.
public sealed partial class RoomSessionManager
{
    private RoomTransport? transport;

    /// <summary>Messages received and dispatched in this room (for tests and the load tool).</summary>
    public long ReceivedMessages { get; private set; }

    /// <summary>Raised after every dispatched message (sender actor number); tests compare tables here.</summary>
    public event Action<int>? MessageDispatched;

    /// <summary>
    /// The room's sequence number of the last message received in this room (0 before the first): the room numbers every
    /// message and delivers them in that order, and every move this client sends names the number it was made on.
    /// </summary>
    public long RoomSequence { get; private set; }

    /// <summary>
    /// The fingerprint that travels with an end of turn: this client's room table as it stands when the turn ends (0: none,
    /// while the follower judges nothing). The room compares it with its own table as it stood since the message the end of
    /// the turn was made on.
    /// </summary>
    private ulong HashFor(int viewId, string method) =>
        viewId == NetworkViewIds.MatchManager && method == nameof(IMatchManagerCalls.LoadNextTurn) && TableFollower.IsFollowing ? TableFollower.Hash : 0;

    /// <summary>Every room message received, in the room's order, its arguments or content in their wire form, before it is dispatched.</summary>
    public event Action<RoomMessage>? RoomMessageReceived;

    /// <summary>Takes the room's number of an arriving message; false (logged) when it is not after the last one.</summary>
    private bool InRoomOrder(long sequence, string what)
    {
        if (sequence > RoomSequence)
        {
            RoomSequence = sequence;
            return true;
        }
        LogManager.LogError($"[Rooms] {what} numbered {sequence} after {RoomSequence} dropped: out of the room's order", !isLogsActive);
        return false;
    }

    private void ReceiveCall(int sender, long sequence, int viewId, string method, byte[] args)
    {
        if (!InRoom || !InRoomOrder(sequence, $"Call {viewId}.{method} from {sender}")) return;
        object?[] decoded;
        try
        {
            decoded = NetworkPayload.DecodeArguments(args);
        }
        catch (InvalidNetworkPayloadException e)
        {
            LogManager.LogError($"[Rooms] Call {viewId}.{method} from {sender} dropped: {e.Message}", !isLogsActive);
            return;
        }
        ReceivedMessages++;
        var message = RoomMessage.Call(sequence, sender, viewId, method, decoded);
        RoomMessageReceived?.Invoke(message);
        FollowReceived(message);
        Scene.GetInstance<NetworkViewRegistry>()?.DispatchCall(viewId, method, decoded, sender, sequence);
        MessageDispatched?.Invoke(sender);
    }

    private void ReceiveEvent(int sender, long sequence, byte code, byte[] content)
    {
        if (!InRoom || !InRoomOrder(sequence, $"Event {code} from {sender}")) return;
        object? decoded;
        try
        {
            decoded = NetworkPayload.Decode(content);
        }
        catch (InvalidNetworkPayloadException e)
        {
            LogManager.LogError($"[Rooms] Event {code} from {sender} dropped: {e.Message}", !isLogsActive);
            return;
        }
        ReceivedMessages++;
        if (PayloadCodec.TryDecode(content, out var wire, out _))
        {
            var message = RoomMessage.Event(sequence, sender, code, wire);
            RoomMessageReceived?.Invoke(message);
            FollowReceived(message);
        }
        OnEvent(code, decoded, sender, sequence);
        MessageDispatched?.Invoke(sender);
    }

    private sealed class RoomTransport(RoomSessionManager session) : INetworkTransport
    {
        public void SendCall(int viewId, string method, NetworkTargets targets, object?[] args)
        {
            if (!session.InRoom || session.service is not { IsConnected: true } s) return;
            var bytes = NetworkPayload.EncodeArguments(args);
            s.SendCall(viewId, method, bytes, targets == NetworkTargets.All ? RoomReceivers.All : RoomReceivers.Others, session.RoomSequence,
                session.HashFor(viewId, method));
            session.SentOwn(RoomMessage.Call(0, session.LocalActorNumber, viewId, method, NetworkPayload.DecodeArguments(bytes)));
        }

        public void SendCallTo(int actorNumber, int viewId, string method, object?[] args)
        {
            if (!session.InRoom || session.service is not { IsConnected: true } s) return;
            var bytes = NetworkPayload.EncodeArguments(args);
            s.SendCallTo(actorNumber, viewId, method, bytes, session.RoomSequence);
            session.SentOwn(RoomMessage.Call(0, session.LocalActorNumber, viewId, method, NetworkPayload.DecodeArguments(bytes)));
        }

        public void RaiseEvent(byte code, object? content, NetworkTargets targets) => session.RaiseEvent(code, content, targets);
    }
}
