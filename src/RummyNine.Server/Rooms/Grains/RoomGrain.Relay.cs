using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;

namespace RummyNine.Server.Rooms.Grains;

// Relaying. The grain is the one place that knows the room's master as it is now, so it decides who may send a
// master's or a seat's message, its table (see the Referee part) whether the rules allow it, and it numbers and sends
// every message itself: one call at a time, so every member receives the room's messages in the order of their numbers,
// whoever sent them.
public sealed partial class RoomGrain
{
    private long sequence;

    // The room's group and, per connection, the one-element list that leaves the sender out: made once, not per message.
    private string? group;
    private readonly Dictionary<string, string[]> senderOnly = new(StringComparer.Ordinal);

    // The cutter the master named for the hand being played (0: none yet).
    private int cutter;

    // The players seated when the master started the match (null before): a move of anyone else is no player's.
    private HashSet<int>? seated;

    // The number of the last move of each sender: a move made on a table another sender has changed since is refused.
    private readonly Dictionary<int, long> lastMoveOf = new();

    public async Task<string?> Relay(RelayedMessage message)
    {
        var from = members.Find(m => m.ConnectionId == message.ConnectionId);
        if (from is null || options is null) return RoomMessages.NotInRoom;
        var actor = from.ActorNumber;
        var rule = new SenderRule((Sender)message.Sender);
        if (rule.Check(actor, master, message.Seat, cutter) is { } refusal)
        {
            // The hub logs each refusal as a warning (a flood only now and then); the roles it was judged on are for finding out why.
            log.LogDebug("Room {Room}: refused {What} from {Actor} (master {Master}, seat {Seat}, cutter {Cutter}): {Reason}",
                Name, Describe(message), actor, master, message.Seat, cutter, refusal);
            return refusal;
        }
        if (message.IsMove && rule.Sender == Sender.Player && actor != master && seated is not null && !seated.Contains(actor))
        {
            log.LogDebug("Room {Room}: refused {What} from {Actor}, who has no seat", Name, Describe(message), actor);
            return RoomMessages.NoSeat;
        }
        if (message.IsMove && ChangedSince(actor, message.BasedOn) is { } change)
        {
            log.LogInformation("Room {Room}: {What} from {Actor} was made on {BasedOn}; {Other} moved at {Change}", Name, Describe(message), actor,
                message.BasedOn, change.Actor, change.Sequence);
            return RoomMessages.StaleTable;
        }
        var ended = refereedResult;
        // The room's table judges the message where it stands in the room's order, before anyone receives it.
        if (Referee(message, actor, sequence + 1) is { } ruled) return ruled;
        var number = ++sequence;
        if (message.IsMove) lastMoveOf[actor] = number;
        if (message.Cutter != 0 && actor == master) cutter = message.Cutter;
        // The waiting room's start seats whoever is in the room; a hand's start seats them only when no match was started.
        if (message.SeatsPlayers && actor == master && (seated is null || message.ViewId == NetworkViewIds.FindingOpponentScreen))
            seated = members.Select(m => m.ActorNumber).ToHashSet();
        // From the start on, a member who leaves leaves its fees in the match's pot.
        if (message.SeatsPlayers && actor == master) StartMatchFees();
        group ??= RoomHub.RoomGroup(life);
        var clients = message.Kind switch
        {
            RelayKind.CallToOne => hub.Clients.Group(RoomHub.ActorGroup(life, message.TargetActor)),
            _ when message.ToAll => hub.Clients.Group(group),
            _ => hub.Clients.GroupExcept(group, SenderOnly(from.ConnectionId)),
        };
        if (message.Kind == RelayKind.Event) await clients.EventReceived(actor, number, message.Code, message.Payload);
        else await clients.CallReceived(actor, number, message.ViewId, message.Method!, message.Payload);
        // The sender learns the number of a message that does not come back to it, before the room's next message: its
        // table follows the room's order with its own moves in their places.
        var cameBack = message.Kind == RelayKind.CallToOne ? message.TargetActor == actor : message.ToAll;
        if (!cameBack) await hub.Clients.Client(from.ConnectionId).MessageNumbered(number);
        // The message that ended the match on the room's table settles it, once everyone has it.
        if (ended is null && refereedResult is not null) await TrySettleAsync();
        return null;
    }

    private string[] SenderOnly(string connectionId)
    {
        if (senderOnly.TryGetValue(connectionId, out var list)) return list;
        // Connections come and go over a long room; the few of its present members are all it needs.
        if (senderOnly.Count > 32) senderOnly.Clear();
        return senderOnly[connectionId] = [connectionId];
    }

    /// <summary>The latest move of another sender after <paramref name="basedOn"/>, or null when there is none.</summary>
    private (int Actor, long Sequence)? ChangedSince(int actor, long basedOn)
    {
        foreach (var (other, number) in lastMoveOf)
            if (other != actor && number > basedOn) return (other, number);
        return null;
    }

    private static string Describe(RelayedMessage m) => m.Kind == RelayKind.Event ? $"event {m.Code}" : $"call {m.ViewId}.{m.Method}";
}
