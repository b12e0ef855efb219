using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Engine;
using RummyNine.Game.Managers;

namespace RummyNine.Game.Online;

/// <summary>
/// The scene's table of networked objects by id, the transport of the joined room (none offline) and
/// the handlers of the raised events by code. The room session dispatches what arrives through
/// <see cref="DispatchCall"/> and <see cref="DispatchEvent"/>.
/// </summary>
public sealed class NetworkViewRegistry : Manager<NetworkViewRegistry>
{
    private readonly Dictionary<int, NetworkView> views = new();
    private readonly Dictionary<byte, Action<object?>> eventHandlers = new();

    public bool isLogsActive = true;

    /// <summary>The room's transport while a room is joined; null offline.</summary>
    public INetworkTransport? Transport { get; set; }

    public IReadOnlyDictionary<int, NetworkView> Views => views;

    /// <summary>Whether the match is online (the match manager supplies it); offline nothing is sent.</summary>
    public Func<bool>? IsOnline { get; set; }

    /// <summary>The room's master's actor number while a room is joined (the room session supplies it); null offline.</summary>
    public Func<int>? MasterActor { get; set; }

    // The cutter the master named for the hand (the first element of its hand's start), as the room service keeps it.
    private int cutter;

    /// <summary>
    /// Why a received message may not be run by its sender (the master's messages from the master, a seat's from that seat's
    /// player or the master, the cut's from the cutter or the master), or null. The room service checks the same; this
    /// check keeps a table from being steered by what a faulty server lets through. Local dispatch (no sender) is not checked.
    /// </summary>
    private string? SenderRefusal(int sender, SenderRule rule, int seat, bool move)
    {
        if (sender == 0 || MasterActor is not { } master) return null;
        var actor = master();
        if (move && rule.Sender == Sender.Player && sender != actor && IsSeated is { } seated && !seated(sender)) return RoomMessages.NoSeat;
        return rule.Check(sender, actor, seat, CutterOfHand?.Invoke() ?? cutter);
    }

    /// <summary>
    /// The cutter of the hand as the table holds it (the match manager supplies it): a table rebuilt after a comeback knows
    /// its cutter without having seen the hand's start.
    /// </summary>
    public Func<int>? CutterOfHand { get; set; }

    /// <summary>Whether a room member holds a seat of the match being played (the match manager supplies it; true outside a match).</summary>
    public Func<int, bool>? IsSeated { get; set; }

    /// <summary>Whether the hand on this table is over (the match manager supplies it; false outside a match).</summary>
    public Func<bool>? HandIsOver { get; set; }

    /// <summary>
    /// A player's move that the room numbered after the end of the hand: made on a table that had not heard of the end yet
    /// (the next player's turn before the master's ruling reached it), it would change a hand that is over, on the tables
    /// that hold it and no other. The table's rules refuse it; the master's messages still end and start hands.
    /// </summary>
    private bool MadeOnAHandThatIsOver(int sender, bool move) =>
        move && sender != 0 && MasterActor is { } master && sender != master() && (HandIsOver?.Invoke() ?? false);

    public void Register(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var other) && !ReferenceEquals(other, view))
            LogManager.LogError($"Two networked objects share id {view.ViewId}: {other.GameObject.Path} and {view.GameObject.Path}", !isLogsActive);
        views[view.ViewId] = view;
    }

    internal void Unregister(NetworkView view, int oldId)
    {
        if (views.TryGetValue(oldId, out var v) && ReferenceEquals(v, view)) views.Remove(oldId);
    }

    public NetworkView? GetView(int viewId) => views.GetValueOrDefault(viewId);

    /// <summary>
    /// While set, every received call and event is first offered to it, with the room's number of it; what
    /// it keeps (answers true) is not run now. A table catching up holds the messages that may already be in
    /// the table it is waiting for.
    /// </summary>
    public Func<ReceivedMessage, bool>? Hold { get; set; }

    /// <summary>While true nothing this client does leaves the device (a table catching up is not the table yet).</summary>
    public bool Muted { get; set; }

    /// <summary>
    /// A call the match made while no room is joined (practice, the tutorial): nothing leaves the device, but the practice
    /// table's model reads the match's own calls as a room's follower reads the room's.
    /// </summary>
    public event Action<int, string, object?[]>? CalledOffline;

    /// <summary>An event the match raised while no room is joined (see <see cref="CalledOffline"/>).</summary>
    public event Action<byte, object?>? RaisedOffline;

    internal void OnCalledOffline(int viewId, string method, object?[] args) => CalledOffline?.Invoke(viewId, method, args);

    /// <summary>A received message of the room ran here: the room's number of it and its sender (tools compare the tables after each).</summary>
    public event Action<long, int>? Applied;

    /// <summary>The room's number of the received message being handled (0 outside one, and for a message without a room's number).</summary>
    public long CurrentSequence { get; private set; }

    /// <summary>The room's actor number of the sender of the call being handled (0 outside a received call).</summary>
    public int CallSender { get; private set; }

    /// <summary>Runs a message that was held, as if it arrived now.</summary>
    public void Replay(ReceivedMessage message)
    {
        if (message.Method is { } method) Run(message.ViewId, method, message.Args ?? Array.Empty<object?>(), message.Sender, message.Sequence);
        else RunEvent(message.Code, message.Content, message.Sender, message.Sequence);
    }

    /// <summary>
    /// Runs a received remote call; unknown objects and methods are logged and dropped. <paramref name="sequence"/> is the
    /// room's number of the message.
    /// </summary>
    public bool DispatchCall(int viewId, string method, object?[] args, int sender = 0, long sequence = 0)
    {
        if (NetworkedObjects.ShapeOf(viewId, method) is { } shape)
        {
            // The arguments as the call interface types them: the receivers run on them as they are.
            if (shape.Mismatch(args) is { } mismatch)
            {
                LogManager.LogError($"Remote call {viewId}.{method} from {sender} dropped: {mismatch}", !isLogsActive);
                return false;
            }
            if (SenderRefusal(sender, shape.Rule, shape.SeatOf(args), shape.IsMove) is { } refusal)
            {
                LogManager.LogWarning($"Remote call {viewId}.{method} from {sender} refused: {refusal}", !isLogsActive);
                return false;
            }
        }
        if (Hold is { } hold && hold(new ReceivedMessage(sender, sequence, viewId, method, args, 0, null))) return true;
        return Run(viewId, method, args, sender, sequence);
    }

    private bool Run(int viewId, string method, object?[] args, int sender, long sequence)
    {
        if (MadeOnAHandThatIsOver(sender, NetworkedObjects.ShapeOf(viewId, method)?.IsMove ?? false))
        {
            // Run in the room's order and refused by the rules: it changes nothing here, as on every other table.
            LogManager.Log($"Remote call {viewId}.{method} from {sender} ignored: its hand is over", !isLogsActive);
            if (sequence != 0) Applied?.Invoke(sequence, sender);
            return true;
        }
        CallSender = sender;
        CurrentSequence = sequence;
        bool ran;
        try
        {
            ran = RunCall(viewId, method, args);
        }
        finally
        {
            CallSender = 0;
            CurrentSequence = 0;
        }
        if (ran && sequence != 0) Applied?.Invoke(sequence, sender);
        return ran;
    }

    private bool RunCall(int viewId, string method, object?[] args)
    {
        if (!views.TryGetValue(viewId, out var view))
        {
            LogManager.LogWarning($"Remote call '{method}' for unknown object {viewId} ignored", !isLogsActive);
            return false;
        }
        return view.Receive(method, args);
    }

    public void RegisterEvent(byte code, Action<object?> handler) => eventHandlers[code] = handler;

    /// <summary>Raises an event when a transport is attached and the caller says the match is online.</summary>
    public void RaiseEvent(bool online, byte code, object? content, NetworkTargets targets = NetworkTargets.Others)
    {
        if (Transport is null) RaisedOffline?.Invoke(code, content);
        if (!online || Transport is null || Muted) return;
        // The master's own hand start names the cutter whose cut messages it then takes.
        if (EventSenders.CutterOf(code, content) is var named and not 0) cutter = named;
        Transport.RaiseEvent(code, content, targets);
    }

    /// <summary>The room's actor number of the sender of the event being handled (0 outside a received event).</summary>
    public int EventSender { get; private set; }

    /// <summary>Runs a received event; codes outside 1 to 10 and codes nobody handles are ignored.</summary>
    public bool DispatchEvent(byte code, object? content, int sender = 0, long sequence = 0)
    {
        if (SenderRefusal(sender, EventSenders.RuleOf(code), 0, EventSenders.IsMove(code)) is { } refusal)
        {
            LogManager.LogWarning($"Event {code} from {sender} refused: {refusal}", !isLogsActive);
            return false;
        }
        if (EventSenders.CutterOf(code, content) is var named and not 0) cutter = named;
        if (Hold is { } hold && hold(new ReceivedMessage(sender, sequence, 0, null, null, code, content))) return true;
        return RunEvent(code, content, sender, sequence);
    }

    private bool RunEvent(byte code, object? content, int sender, long sequence)
    {
        if (!EVENT_CODES.IsKnown(code) || !eventHandlers.TryGetValue(code, out var handler))
        {
            LogManager.LogWarning($"Event {code} ignored", !isLogsActive);
            return false;
        }
        if (MadeOnAHandThatIsOver(sender, EventSenders.IsMove(code)))
        {
            LogManager.Log($"Event {code} from {sender} ignored: its hand is over", !isLogsActive);
            if (sequence != 0) Applied?.Invoke(sequence, sender);
            return true;
        }
        EventSender = sender;
        CurrentSequence = sequence;
        try
        {
            handler(content);
        }
        catch (InvalidNetworkPayloadException e)
        {
            LogManager.LogError($"Event {code} dropped: {e.Message}", !isLogsActive);
            return false;
        }
        finally
        {
            EventSender = 0;
            CurrentSequence = 0;
        }
        if (sequence != 0) Applied?.Invoke(sequence, sender);
        return true;
    }
}

/// <summary>A received call (with its method) or event (without), its sender and the room's number of it.</summary>
public sealed record ReceivedMessage(int Sender, long Sequence, int ViewId, string? Method, object?[]? Args, byte Code, object? Content);
