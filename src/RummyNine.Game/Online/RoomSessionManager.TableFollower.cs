using RummyNine.Game.Managers;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Table;

namespace RummyNine.Game.Online;

// The room's table as the rules keep it: every room message, this client's own among them in the places the room gave
// them, goes through the table follower in the room's order. The views still show the match as they did; the follower's
// hash after every move is what clients compare, and its moves of the hand are the hand's replay.
public sealed partial class RoomSessionManager
{
    // This client's own messages sent and not numbered yet, in the order sent: the room answers each, in that order, with
    // its number, its refusal or the message itself (one sent to all).
    private readonly Queue<RoomMessage> unnumbered = new();

    /// <summary>The room's table kept in step with the room's messages (a fresh one for every room entered).</summary>
    public RoomTableFollower TableFollower { get; private set; } = new();

    /// <summary>This client's messages sent that the room has not numbered (nor refused) yet.</summary>
    public int OwnMessagesAwaitingNumbers => unnumbered.Count;

    /// <summary>The room's number of the last message the follower read (0 before the first).</summary>
    public long FollowedSequence { get; private set; }

    /// <summary>The last room message the follower read.</summary>
    public RoomMessage LastFollowed { get; private set; }

    /// <summary>Raised after the follower read a room message (or a departure): the room's number of it, and what the follower made of it.</summary>
    public event Action<long, FollowResult>? TableFollowed;

    private void StartFollowing()
    {
        TableFollower = new RoomTableFollower();
        unnumbered.Clear();
        FollowedSequence = 0;
        LastFollowed = default;
    }

    /// <summary>A message this client handed to the room service, as the room will relay it (arguments in their wire form).</summary>
    private void SentOwn(RoomMessage message) => unnumbered.Enqueue(message);

    private void OnMessageNumbered(long sequence)
    {
        if (!InRoom || !unnumbered.TryDequeue(out var own)) return;
        Follow(own with { Sequence = sequence, Sender = LocalActorNumber });
    }

    private RoomMessage? OwnMessageRefused() => unnumbered.TryDequeue(out var refused) ? refused : null;

    /// <summary>A message of the room as it arrived; one of this client's own that came back (sent to all) is no longer waiting for its number.</summary>
    private void FollowReceived(RoomMessage message)
    {
        if (message.Sender == LocalActorNumber && unnumbered.Count > 0) unnumbered.Dequeue();
        Follow(message);
    }

    private void Follow(RoomMessage message)
    {
        if (message.Sequence <= FollowedSequence)
        {
            LogManager.LogError($"[Rooms] The table follower got {message} after {FollowedSequence}: out of the room's order", !isLogsActive);
            return;
        }
        FollowedSequence = message.Sequence;
        LastFollowed = message;
        TableFollower.SetMembers(players.Select(p => p.ActorNumber), MasterActorNumber);
        if (message.IsCall && NetworkedObjects.SeatsPlayers(message.ViewId, message.Method!) && MatchData is { } data)
            TableFollower.SetMatchData(RecordMapping.ToWire(data));
        var result = TableFollower.Follow(message);
        if (result.Outcome == FollowOutcome.Refused || result.Disagreement is not null)
            LogManager.LogWarning($"[Rooms] The table follower: {message}: {result}", !isLogsActive);
        Tell(result);
    }

    // The model only watches the room: nothing its listeners do may keep a message from the table.
    private void Tell(FollowResult result)
    {
        try
        {
            TableFollowed?.Invoke(FollowedSequence, result);
            Scene.GetInstance<Match.MatchManager>()?.OnRoomModelFollowed(TableFollower, result);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogManager.LogError($"[Rooms] A listener of the table follower failed: {e.Message}", !isLogsActive);
        }
    }

    private void FollowDeparture(int actorNumber)
    {
        var result = TableFollower.PlayerLeft(actorNumber);
        if (result.Outcome != FollowOutcome.NotAMove) Tell(result);
    }
}
