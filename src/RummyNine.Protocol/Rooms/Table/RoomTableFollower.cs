using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Rules;
using RummyNine.Rules.Moves;

namespace RummyNine.Protocol.Rooms.Table;

/// <summary>
/// Keeps a rules table in step with a room's match by reading the room's messages in the room's order: each message that
/// is a move becomes a rules move (the discard call is the discard, the master's hand start with its decks the next hand,
/// and so on), and the calls that only show a move (the cards flying to a hand, a pile's new size) are checked against
/// the table the move made. The server's referee runs one per room; every client runs one over the same messages, its
/// own included, and compares the hash after every move.
/// <para>What the follower needs of the room besides its messages: the room's match settings (<see cref="SetMatchData"/>,
/// the room property the master sets) and its members and master (<see cref="SetMembers"/>), from which the seats are
/// taken when the master starts the match, as every client seats them.</para>
/// <para>A message the rules refuse leaves the table unchanged. A stream the follower cannot make sense of (a hand it
/// did not see start, a companion that contradicts the table) stops its judging until the next hand starts: it never
/// refuses play it does not understand. It never throws on a message.</para>
/// </summary>
public sealed partial class RoomTableFollower
{
    private MatchDataRecord matchData = new();
    private readonly List<int> members = new();
    private readonly List<FollowedMove> handMoves = new();
    private string? lostReason = "no match started";

    /// <summary>The room's master as last told (0: unknown).</summary>
    public int Master { get; private set; }

    /// <summary>The table being followed (null before the match is seated).</summary>
    public Rules.Table? Table { get; private set; }

    /// <summary>The table as the current hand started (before its first move), for replays of the hand.</summary>
    public Rules.Table? HandStart { get; private set; }

    /// <summary>The moves of the current hand, from its start, each with the hash after it.</summary>
    public IReadOnlyList<FollowedMove> HandMoves => handMoves;

    /// <summary>Whether the follower judges the messages now (false until a hand starts that it saw from its start, or after it lost the thread).</summary>
    public bool IsFollowing => lostReason is null && Table is not null;

    /// <summary>Why the follower is not judging now (null while it is).</summary>
    public string? NotFollowingReason => Table is null ? lostReason ?? "no match started" : lostReason;

    /// <summary>The table's hash now (0 before the match is seated).</summary>
    public ulong Hash => Table is null ? 0 : TableFingerprint.Of(Table);

    /// <summary>The actor number of each seat, in seat order (computer players numbered on from the highest human actor, as the clients seat them).</summary>
    public IReadOnlyList<int> SeatActors => seatActors;

    private int[] seatActors = Array.Empty<int>();

    /// <summary>The last hand counted (null before the first).</summary>
    public HandResult? LastHand { get; private set; }

    /// <summary>The match's result once it is over.</summary>
    public MatchResult? Match { get; private set; }

    /// <summary>The room's match settings (the room property the master sets); read when the match is seated and at each hand's start.</summary>
    public void SetMatchData(MatchDataRecord data) => matchData = data ?? new MatchDataRecord();

    /// <summary>The room's members (actor numbers) and master, whenever they change; the seats are taken from them when the master starts the match.</summary>
    public void SetMembers(IEnumerable<int> actors, int master)
    {
        members.Clear();
        members.AddRange(actors);
        Master = master;
    }

    /// <summary>The seat of an actor number, or -1 when it has none.</summary>
    public int SeatOf(int actor) => Array.IndexOf(seatActors, actor);

    /// <summary>The actor number of a seat, or 0.</summary>
    public int ActorOf(int seat) => seat >= 0 && seat < seatActors.Length ? seatActors[seat] : 0;

    /// <summary>Whether the seat is a computer player's.</summary>
    public bool IsComputer(int seat) => Table is { } t && seat >= 0 && seat < t.Seats.Count && t.Seats[seat].Computer;

    /// <summary>
    /// Reads one room message, in the room's order. Answers whether it was a move and what the rules made of it; a refused
    /// move leaves the table as it was, so a referee may drop it and the table stays the room's.
    /// </summary>
    public FollowResult Follow(in RoomMessage message)
    {
        try
        {
            return Read(message);
        }
        catch (Exception e) when (e is InvalidCastException or IndexOutOfRangeException or ArgumentException or InvalidOperationException or NullReferenceException)
        {
            // Whatever the message held, a follower that cannot read it stops judging rather than refusing play.
            return Lose($"{message}: {e.Message}");
        }
    }

    private FollowResult Lose(string reason)
    {
        lostReason = reason;
        return FollowResult.Lost(reason);
    }

    private FollowResult Read(in RoomMessage message)
    {
        if (message.IsCall && NetworkedObjects.SeatsPlayers(message.ViewId, message.Method!) && message.Sender == Master && Table is null)
            SeatPlayers();
        return IsFollowing ? FollowResult.NotAMove : FollowResult.Lost(NotFollowingReason!);
    }

    private void SeatPlayers()
    {
        var humans = members.Distinct().OrderBy(a => a).ToList();
        var firstBot = (humans.Count == 0 ? 0 : humans.Max()) + 1;
        var bots = matchData.Bots.Count;
        seatActors = humans.Concat(Enumerable.Range(firstBot, bots)).ToArray();
        var table = new Rules.Table(SettingsOf(matchData, seatActors.Length));
        for (var i = humans.Count; i < seatActors.Length; i++) table.Seats[i].Computer = true;
        Table = table;
        handMoves.Clear();
        Match = null;
        LastHand = null;
    }

    /// <summary>The rules' settings of a room's match settings for <paramref name="seats"/> seats.</summary>
    public static TableSettings SettingsOf(MatchDataRecord data, int seats)
    {
        var honor = data.HonorCards?.CardsValues;
        int Honor(string label, int fallback) => honor is not null && honor.TryGetValue(label, out var v) ? v : fallback;
        return new TableSettings
        {
            Seats = seats,
            Tournament = data.GameType == 1,
            JokerInSequence = data.UseJokerInSequence,
            JokerInSet = data.UseJokerInSet,
            TurnTime = data.TurnTime,
            StartingCards = data.StartingCardsCount,
            LosingScore = data.LoosingScore,
            PerfectHandBonus = data.PerfectHandScore,
            CorrectCutBonus = data.CorrectCutScore,
            HonorValues = new[] { Honor("Joker", 11), Honor("Jack", 10), Honor("Queen", 10), Honor("King", 10), Honor("Ace", 11) },
        };
    }
}
