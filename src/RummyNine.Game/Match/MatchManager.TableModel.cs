using RummyNine.Game.Online;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Protocol.Rooms.Table;

namespace RummyNine.Game.Match;

// The match's table as the rules keep it. Online it is the room session's follower of the room's messages; in practice the
// match's own calls and events (which leave no device) are numbered here and read by a follower of the same kind, so a
// practice hand has the same model, hash and moves as an online one.
public sealed partial class MatchManager
{
    private RoomTableFollower? practiceModel;
    private long practiceSequence;

    /// <summary>The table model of the match being played (the room's online, the practice's own offline); null before a match, and in the tutorial.</summary>
    public RoomTableFollower? TableModel => matchData.IsOnline ? Session?.TableFollower : practiceModel;

    /// <summary>A practice match's model read one of the match's own messages: what it made of it (the moves, each with the table's hash after it).</summary>
    public event Action<FollowResult>? PracticeModelFollowed;

    /// <summary>
    /// The match's table model (<see cref="TableModel"/>, online or in practice) read a message: the model and what it made
    /// of it. Each applied move comes with its events and the hash after it; a hand's start comes with the table before
    /// it (<see cref="RoomTableFollower.HandStart"/>), so a hand can be recorded move by move.
    /// </summary>
    public event Action<RoomTableFollower, FollowResult>? TableModelFollowed;

    /// <summary>The room session's model read a room message.</summary>
    internal void OnRoomModelFollowed(RoomTableFollower model, FollowResult result)
    {
        if (matchData.IsOnline) TableModelFollowed?.Invoke(model, result);
    }

    private void FollowPractice(NetworkViewRegistry registry)
    {
        registry.CalledOffline += (viewId, method, args) =>
        {
            if (!FollowsPractice) return;
            if (method == nameof(IMatchManagerCalls.StartGame) && viewId == NetworkViewIds.MatchManager && matchData.matchNumber == 0) StartPracticeModel();
            if (practiceModel is null) return;
            if (Wire(() => NetworkPayload.WireArguments(args)) is { } wire) FollowPracticeMessage(RoomMessage.Call(++practiceSequence, 0, viewId, method, wire));
        };
        registry.RaisedOffline += (code, content) =>
        {
            if (!FollowsPractice || practiceModel is null || !EVENT_CODES.IsKnown(code)) return;
            if (Wire(() => NetworkPayload.Encode(content)) is { } bytes && Protocol.Rooms.PayloadCodec.TryDecode(bytes, out var wire, out _))
                FollowPracticeMessage(RoomMessage.Event(++practiceSequence, 0, code, wire));
        };
    }

    // What the match sends in the wire's form; a value that has none is not the model's to read, and never the match's fault.
    private T? Wire<T>(Func<T> convert) where T : class
    {
        try
        {
            return convert();
        }
        catch (InvalidNetworkPayloadException e)
        {
            Managers.LogManager.LogWarning($"The practice table's model skipped a message: {e.Message}", !isLogsActive);
            return null;
        }
    }

    private bool FollowsPractice => !matchData.IsOnline && !matchData.IsTutorialMode;

    /// <summary>A practice match starts: the local player is seat 0 and the computer players the others, all played on this device (actor 0, the master).</summary>
    private void StartPracticeModel()
    {
        practiceModel = new RoomTableFollower();
        practiceSequence = 0;
        var settings = RecordMapping.ToWire(matchData);
        settings.Bots = Enumerable.Range(1, Math.Max(0, matchData.numberOfPlayer - 1)).Select(i => new BotRecord { Index = i }).ToList();
        practiceModel.SetMatchData(settings);
        practiceModel.SetMembers(new[] { 0 }, 0);
    }

    private void FollowPracticeMessage(RoomMessage message)
    {
        // Who plays each seat is the match's to say (a practice seat may be handed to a computer player); the rules hold a
        // person to obligations a computer player is free of.
        if (practiceModel!.Table is { } table && table.Seats.Count == inGamePlayers.Count)
            for (var i = 0; i < inGamePlayers.Count; i++) table.Seats[i].Computer = inGamePlayers[i].isBot;
        var result = practiceModel.Follow(message);
        if (result.Outcome == FollowOutcome.Refused || result.Disagreement is not null)
            Managers.LogManager.LogWarning($"The practice table's model: {message}: {result}", !isLogsActive);
        try
        {
            PracticeModelFollowed?.Invoke(result);
            TableModelFollowed?.Invoke(practiceModel, result);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The model only watches the match: a listener's fault must not stop the match's own call.
            Managers.LogManager.LogError($"A listener of the practice table's model failed: {e.Message}", !isLogsActive);
        }
    }
}
