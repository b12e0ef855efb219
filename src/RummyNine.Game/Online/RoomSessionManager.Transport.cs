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
    /// The fingerprint of this client's table once the end of turn it is sending has been applied (0: none), set by whatever
    /// keeps the client's table in step with the room's messages. It travels beside the end of the turn, and the room compares
    /// it with its own table.
    /// </summary>
    public Func<ulong>? TableHashAtEndOfTurn { get; set; }

    private ulong HashFor(int viewId, string method) =>
        viewId == NetworkViewIds.MatchManager && method == nameof(IMatchManagerCalls.LoadNextTurn) && TableHashAtEndOfTurn is { } hash ? hash() : 0;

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
        RoomMessageReceived?.Invoke(RoomMessage.Call(sequence, sender, viewId, method, decoded));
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
        if (RoomMessageReceived is { } seen && PayloadCodec.TryDecode(content, out var wire, out _)) seen(RoomMessage.Event(sequence, sender, code, wire));
        OnEvent(code, decoded, sender, sequence);
        MessageDispatched?.Invoke(sender);
    }

    private sealed class RoomTransport(RoomSessionManager session) : INetworkTransport
    {
        public void SendCall(int viewId, string method, NetworkTargets targets, object?[] args)
        {
            if (!session.InRoom || session.service is not { IsConnected: true } s) return;
            s.SendCall(viewId, method, NetworkPayload.EncodeArguments(args), targets == NetworkTargets.All ? RoomReceivers.All : RoomReceivers.Others, session.RoomSequence,
                session.HashFor(viewId, method));
        }

        public void SendCallTo(int actorNumber, int viewId, string method, object?[] args)
        {
            if (!session.InRoom || session.service is not { IsConnected: true } s) return;
            s.SendCallTo(actorNumber, viewId, method, NetworkPayload.EncodeArguments(args), session.RoomSequence);
        }

        public void RaiseEvent(byte code, object? content, NetworkTargets targets) => session.RaiseEvent(code, content, targets);
    }
}
