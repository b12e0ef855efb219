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
        ForgetReadWithoutTable();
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
        var members = players.Select(p => p.ActorNumber).ToArray();
        KeepWhileWithoutTable(message, 0, members);
        Tell(message.Sequence, Read(message, members, MasterActorNumber));
    }

    private FollowResult Read(RoomMessage message, int[] members, int master)
    {
        TableFollower.SetMembers(members, master);
        if (message.IsCall && NetworkedObjects.SeatsPlayers(message.ViewId, message.Method!) && MatchData is { } data)
            TableFollower.SetMatchData(RecordMapping.ToWire(data));
        var result = TableFollower.Follow(message);
        if (result.Outcome == FollowOutcome.Refused || result.Disagreement is not null)
            LogManager.LogWarning($"[Rooms] The table follower: {message}: {result}", !isLogsActive);
        return result;
    }

    // The model only watches the room: nothing its listeners do may keep a message from the table.
    private void Tell(long sequence, FollowResult result)
    {
        try
        {
            TableFollowed?.Invoke(sequence, result);
            Scene.GetInstance<Match.MatchManager>()?.OnRoomModelFollowed(TableFollower, result);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogManager.LogError($"[Rooms] A listener of the table follower failed: {e.Message}", !isLogsActive);
        }
    }

    private void FollowDeparture(int actorNumber)
    {
        KeepWhileWithoutTable(null, actorNumber, players.Select(p => p.ActorNumber).Where(a => a != actorNumber).ToArray());
        var result = TableFollower.PlayerLeft(actorNumber);
        if (result.Outcome != FollowOutcome.NotAMove) Tell(FollowedSequence, result);
    }

    // What the follower read while it had no table, as a client that came back to a running match reads the room until the
    // master's model of the table comes: a room message, or a departure (with the members left after it), with the room's
    // members and master as they stood. Kept within a bound; a client that waits that long follows nothing of this match.
    private readonly record struct ReadWithoutTable(RoomMessage? Message, int Departed, int[] Members, int Master);

    private const int KeptWithoutTable = 4096;
    private readonly List<ReadWithoutTable> readWithoutTable = new();
    private bool readWithoutTableOverflowed;

    private void KeepWhileWithoutTable(RoomMessage? message, int departed, int[] members)
    {
        if (TableFollower.Table is not null)
        {
            readWithoutTable.Clear();
            readWithoutTableOverflowed = false;
            return;
        }
        if (readWithoutTable.Count >= KeptWithoutTable)
        {
            readWithoutTableOverflowed = true;
            return;
        }
        readWithoutTable.Add(new ReadWithoutTable(message, departed, members, MasterActorNumber));
    }

    private void ForgetReadWithoutTable()
    {
        readWithoutTable.Clear();
        readWithoutTableOverflowed = false;
    }

    /// <summary>
    /// This client came back to a running match, which its follower (fresh, without a table) cannot follow: the master's
    /// model of the table takes its place, and the room's messages this client received after the model's are read
    /// again on it, so the follower goes on with the same table and hash as every other client's. False (and the follower
    /// left as it was) when the follower has a table already (it followed all along), the model is no table, or this
    /// client did not hear the room from the model's message on.
    /// </summary>
    public bool ResumeFollowing(RoomTableFollowerState state)
    {
        if (TableFollower.Table is not null) return false;
        var heardFrom = readWithoutTable.Where(r => r.Message is not null).Select(r => r.Message!.Value.Sequence).DefaultIfEmpty(long.MaxValue).First();
        if (readWithoutTableOverflowed || heardFrom > state.Sequence)
        {
            LogManager.LogWarning($"[Rooms] The master's table model after message {state.Sequence} cannot be taken up: this client heard the room from {heardFrom}", !isLogsActive);
            return false;
        }
        if (RoomTableFollower.Resume(state) is not { } follower)
        {
            LogManager.LogWarning("[Rooms] The master's table model describes no table: following nothing of this match", !isLogsActive);
            return false;
        }
        var kept = readWithoutTable.ToList();
        ForgetReadWithoutTable();
        TableFollower = follower;
        long heard = 0;
        var again = 0;
        foreach (var r in kept)
        {
            if (r.Message is { } message)
            {
                heard = message.Sequence;
                if (message.Sequence <= state.Sequence) continue;
                again++;
                Tell(message.Sequence, Read(message, r.Members, r.Master));
            }
            // A departure heard before the model's message is in the model (the room gave it to the master in the same order).
            else if (heard >= state.Sequence)
            {
                follower.SetMembers(r.Members.Append(r.Departed), r.Master);
                var result = follower.PlayerLeft(r.Departed);
                if (result.Outcome != FollowOutcome.NotAMove) Tell(heard, result);
            }
        }
        LogManager.Log($"[Rooms] The table follower goes on from the master's model after message {state.Sequence} ({again} messages read again): {follower.Where}", !isLogsActive);
        return true;
    }
}
