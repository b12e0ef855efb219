using RummyNine.Game.Match;
using RummyNine.Protocol.Rooms.Table;
using RummyNine.Rules;
using RummyNine.Rules.Moves;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Replays;

/// <summary>
/// Records the hands of the match being played, practice and online alike, from what the match's table model made of
/// its messages (<see cref="MatchManager.TableModelFollowed"/>): every move the model applied goes to a
/// <see cref="FollowedTableRecording"/>, so the results panel offers each finished hand and the last ones are kept. A
/// match starts a recording of its own when its model starts its first hand (a new room's model, or a new match in the
/// same room). The seats are named as the table shows them.
/// </summary>
public sealed class MatchHandsRecorder
{
    private readonly MatchManager match;
    private readonly HandReplays replays;
    private RoomTableFollower? model;

    public MatchHandsRecorder(MatchManager match, HandReplays replays)
    {
        this.match = match;
        this.replays = replays;
        match.TableModelFollowed += OnFollowed;
    }

    /// <summary>The recording of the match being played (null before its first hand).</summary>
    public FollowedTableRecording? Recording { get; private set; }

    /// <summary>A practice match's recording started (its first hand is about to be recorded).</summary>
    public event Action<FollowedTableRecording>? PracticeMatchStarted;

    private void OnFollowed(RoomTableFollower follower, FollowResult result)
    {
        if (result.Outcome != FollowOutcome.Applied || follower.Table is not { } table) return;
        foreach (var followed in result.Moves)
        {
            var handStart = followed.Move is NextHand ? follower.HandStart : null;
            if (handStart is { HandNumber: 0 } || (followed.Move is NextHand && !ReferenceEquals(follower, model))) Start(follower);
            if (Recording is null) continue;
            // The names are the table's by the hand's start, and a seat that leaves may be played by a computer from then on.
            if (followed.Move is NextHand or Leave || followed.Events.Any(e => e is HandEnded)) Recording.SeatsAre(Seats(follower, table));
            Recording.Took(table, WithReadings(followed.Move, table), followed.Events, handStart);
        }
    }

    /// <summary>
    /// A laying move as the file keeps it: with the reading of its cards (an ace low or high, what a joker stands for)
    /// that the model took from the message, which the move alone does not carry; read off the table after the move.
    /// </summary>
    private static Move WithReadings(Move move, Table table) => move switch
    {
        Meld { Resolved: null } meld => meld with { Resolved = meld.Cards.Select(id => CardReading.Of(table.Cards[id])).ToArray() },
        AddToGroup { Resolved: null, MayMoveJoker: true } add => add with { Resolved = add.Cards.Select(id => CardReading.Of(table.Cards[id])).ToArray() },
        _ => move,
    };

    private void Start(RoomTableFollower follower)
    {
        model = follower;
        var online = match.matchData.IsOnline;
        Recording = replays.RecordFollowedTable(Seats(follower, follower.Table!), online ? "online" : "practice", match.matchData.IsTutorialMode);
        if (!online) PracticeMatchStarted?.Invoke(Recording);
    }

    /// <summary>Each seat of the model with the name its seat shows (found by the seat's actor number, the seat's ID).</summary>
    private ReplaySeat[] Seats(RoomTableFollower follower, Table table)
    {
        var seats = new ReplaySeat[table.Seats.Count];
        for (var i = 0; i < seats.Length; i++)
        {
            var actor = follower.ActorOf(i);
            var shown = match.InGamePlayers.FirstOrDefault(p => p.ID == actor);
            var name = string.IsNullOrEmpty(shown?.playerName) ? $"Seat {i + 1}" : shown.playerName;
            seats[i] = new ReplaySeat(name, table.Seats[i].Computer);
        }
        return seats;
    }
}
