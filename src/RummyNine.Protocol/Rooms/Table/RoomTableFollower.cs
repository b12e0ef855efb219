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
/// the room property the master sets), its members and master (<see cref="SetMembers"/>), from which the seats are taken
/// when the master starts the match as every client seats them, and its departures (<see cref="PlayerLeft"/>), which the
/// room service announces rather than relays.</para>
/// <para>A message the rules refuse leaves the table unchanged. A stream the follower cannot make sense of (a hand it
/// did not see start, a companion that contradicts the table) stops its judging until the next hand starts: it never
/// refuses play it does not understand. It never throws on a message.</para>
/// <para>The moves, one message each: the master's <c>GAMEPLAY_FIRST_PLAYER</c> starts a hand (its decks came just before
/// in <c>SEND_SHUFFLED_DECKS</c>), the cut panel's <c>ShowCuttingResults</c> is the cut, the master's <c>StartDealing</c>
/// announces the deal, which is laid at the next message (the hands it shows, or the first discard), a pile's
/// <c>RemoveCard</c> of its top card is the take of the seat whose turn it is (the stock's renewal that may follow at once
/// is the discard pile's <c>RemoveCard</c>s and the stock's <c>AddCard</c>s, laid when the top card is put back), the
/// match manager's <c>AddCardsAnimationBroadcaster</c> a new group, a group slot's the addition, its <c>SwitchFreeJoker</c>
/// the joker's move, <c>BroadCastDiscardingAnimation</c> and <c>BroadCastBotDiscardingAnimation</c> the discard,
/// <c>BroadCastGameLeft</c> and the room's notice of a departure a seat that leaves (the master's stock additions of its
/// cards then lay them on the stock's top), <c>BroadCastScore</c> of a rejoin the rejoin. The rest (the hand's cards
/// coming and going, the piles' additions, the taken card carried to the hand, the end of a turn, the master's ruling on
/// a stalled hand, the bonuses announced) follows from those and is checked.</para>
/// </summary>
public sealed partial class RoomTableFollower
{
    private MatchDataRecord matchData = new();
    private readonly List<int> members = new();
    private readonly List<FollowedMove> handMoves = new();
    private readonly List<BotRecord> waitingBots = new();
    private string? lostReason = "no match started";
    private int[] seatActors = Array.Empty<int>();

    /// <summary>The room's master as last told (0: unknown, then every sender may act for the master).</summary>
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

    // The table's hash after the recent room messages that moved it (the room's number, the hash), oldest first.
    private const int KeptHashes = 256;
    private readonly Queue<(long Sequence, ulong Hash)> recentHashes = new();
    private long reading;

    /// <summary>
    /// The table's hash as it stood after room message <paramref name="sequence"/>, while that is recent (the last
    /// 256 moves); null when it is older or not read yet. A client's hash sent with a move describes the table it made the
    /// move on, the room's message it names as based on: a referee compares it with this.
    /// </summary>
    public ulong? HashAfter(long sequence)
    {
        if (Table is null || sequence > reading) return null;
        ulong? found = null;
        foreach (var (n, hash) in recentHashes)
        {
            if (n > sequence) break;
            found = hash;
        }
        // Before the oldest move kept the table is not known, unless no move was made at all yet.
        return found ?? (recentHashes.Count == 0 ? Hash : null);
    }

    /// <summary>The last hand counted (null before the first).</summary>
    public HandResult? LastHand { get; private set; }

    /// <summary>The match's result once it is over.</summary>
    public MatchResult? Match { get; private set; }

    /// <summary>
    /// Whether the totals may not be the room's: a hand the follower lost the thread of was never counted here (its points
    /// travel in no message), so the totals after it are the follower's best knowledge.
    /// </summary>
    public bool TotalsUncertain { get; private set; }

    /// <summary>Messages read, moves applied, moves refused, and messages read while not following (for tools and logs).</summary>
    public (long Read, long Applied, long Refused, long NotFollowed) Counts => (read, applied, refused, notFollowed);

    private long read, applied, refused, notFollowed;

    /// <summary>The room's match settings (the room property the master sets); read when the match is seated.</summary>
    public void SetMatchData(MatchDataRecord data)
    {
        matchData = data ?? new MatchDataRecord();
        waitingBots.Clear();
        waitingBots.AddRange(matchData.Bots);
    }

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
    /// <para>A referee reads a message after every other check of it has passed and before it numbers it, with the number it
    /// will get: a refused one is then not relayed and takes no number, anything else is relayed as read. While the
    /// follower is not following it refuses nothing.</para>
    /// </summary>
    public FollowResult Follow(in RoomMessage message)
    {
        read++;
        reading = Math.Max(reading, message.Sequence);
        FollowResult result;
        try
        {
            result = message.IsCall ? ReadCall(message) : ReadEvent(message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the message held, a follower that cannot read it stops judging rather than refusing play.
            result = Lose($"{message}: {e.GetType().Name} {e.Message}");
        }
        Count(result);
        return result;
    }

    /// <summary>
    /// A member left the room (the room service's notice, in the room's order with its messages): its seat leaves the match,
    /// as every client's table lets it go.
    /// </summary>
    public FollowResult PlayerLeft(int actor)
    {
        members.Remove(actor);
        var seat = SeatOf(actor);
        if (Table is not { } table || seat < 0 || table.Seats[seat].Left || table.Seats[seat].Computer) return FollowResult.NotAMove;
        if (table.Status == HandStatus.MatchOver) return FollowResult.NotAMove;
        var held = table.Seats[seat].Hand.ToList();
        var result = Apply(new Leave(seat), $"departure of {actor}");
        // The table puts the hand under the stock; the master's client lays it on the stock's top, card by card.
        if (result.Outcome == FollowOutcome.Applied && table.Status == HandStatus.InProgress)
        {
            departed.AddRange(held);
            // The deal's stock additions still to come lie above the cards now under the stock.
            if (dealtStock >= 0) dealtStock += held.Count;
        }
        // The game goes on with no fewer than two people in the room, whatever computer players sit at the table.
        if (result.Outcome == FollowOutcome.Applied && members.Distinct().Count() < MinPeople
            && table.Status is HandStatus.Cutting or HandStatus.Dealing or HandStatus.InProgress or HandStatus.Completed)
        {
            var ended = Apply(new TooFewPlayers(), $"the match's end after the departure of {actor}");
            if (ended.Outcome == FollowOutcome.Applied)
                result = FollowResult.Applied(result.Moves.Concat(ended.Moves).ToArray()).With(result.Disagreement, ended.HandEnded ?? result.HandEnded, ended.MatchEnded);
        }
        Count(result);
        return result;
    }

    /// <summary>Fewest people (not computer players) a match goes on with.</summary>
    public const int MinPeople = 2;

    private void Count(FollowResult result)
    {
        switch (result.Outcome)
        {
            case FollowOutcome.Applied: applied += result.Moves.Count; break;
            case FollowOutcome.Refused: refused++; break;
            case FollowOutcome.NotFollowing: notFollowed++; break;
        }
    }

    private FollowResult Lose(string reason)
    {
        lostReason ??= reason;
        return FollowResult.Lost(reason);
    }

    private FollowResult NotFollowing() => FollowResult.Lost(NotFollowingReason ?? "not following");

    /// <summary>Applies one move; a refusal leaves the table and the hand's moves as they were.</summary>
    private FollowResult Apply(Move move, string what)
    {
        var table = Table!;
        var r = TableRules.Apply(table, move);
        if (!r.Accepted) return FollowResult.Refuse(r.Refused, $"{what}: {move} refused ({r.Refused})", r.MeldReason);
        var followed = new FollowedMove(move, r.Events, TableFingerprint.Of(table));
        handMoves.Add(followed);
        if (recentHashes.Count == KeptHashes) recentHashes.Dequeue();
        recentHashes.Enqueue((reading, followed.Hash));
        HandResult? hand = null;
        MatchResult? match = null;
        foreach (var e in r.Events)
        {
            switch (e)
            {
                case HandEnded ended:
                    hand = LastHand = new HandResult(table.HandNumber + handsBeforeRestart, ended.Winner, WinnerActor(ended.Winner), ended.Points.ToArray(),
                        table.Seats.Select(s => s.Score).ToArray(), ended.Reason);
                    break;
                case MatchEnded over:
                    match = Match = new MatchResult(over.Winner, WinnerActor(over.Winner), table.Seats.Select(s => s.Score).ToArray(), seatActors.ToArray());
                    break;
                case StockRenewalDue:
                    StartRenewal(true);
                    break;
                case StockRenewed { Cards: 0 }:
                    // An empty stock the discard pile cannot renew: the client that emptied it still lifts the top card and puts it back.
                    StartRenewal(false);
                    break;
            }
        }
        return FollowResult.Applied(new[] { followed }).With(hand: hand, match: match);
    }

    private int WinnerActor(int seat) => seat < 0 || IsComputer(seat) ? 0 : ActorOf(seat);

    /// <summary>Whether <paramref name="sender"/> may move for <paramref name="seat"/>: its own player, or the master (computer players, time-outs, absent seats).</summary>
    private string? SenderRefusal(int sender, int seat)
    {
        if (sender == 0 || Master == 0 || sender == Master) return null;
        if (seat >= 0 && ActorOf(seat) == sender && !IsComputer(seat)) return null;
        return $"actor {sender} may not move for seat {seat}";
    }

    private FollowResult ReadEvent(in RoomMessage m)
    {
        switch (m.Code)
        {
            case EVENT_CODES.MATCHDATA_BOTS:
                if (m.Content is BotRecord bot && (Table is null || Table.Status == HandStatus.MatchOver)) UpdateBots(bot);
                return FollowResult.NotAMove;
            case EVENT_CODES.SEND_SHUFFLED_DECKS:
                return ReadDecks(m);
            case EVENT_CODES.GAMEPLAY_FIRST_PLAYER:
                return StartHand(m);
            default:
                // The last move's text, the meld sound, chat, emoji, the waiting room's countdown and the group numbers change no table.
                return Table is null || IsFollowing ? FollowResult.NotAMove : NotFollowing();
        }
    }

    private void UpdateBots(BotRecord bot)
    {
        waitingBots.RemoveAll(b => b.Index == bot.Index);
        if (bot.ToAdd) waitingBots.Add(bot);
    }

    private FollowResult ReadCall(in RoomMessage m)
    {
        var method = m.Method!;
        var args = m.Args ?? Array.Empty<object?>();
        if (NetworkedObjects.ShapeOf(m.ViewId, method) is not { } shape || shape.Mismatch(args) is not null)
            return Table is null || IsFollowing ? FollowResult.NotAMove : NotFollowing();
        if (NetworkedObjects.SeatsPlayers(m.ViewId, method) && (Master == 0 || m.Sender == Master)
            && (Table is null || Table.Status == HandStatus.MatchOver || m.ViewId == NetworkViewIds.FindingOpponentScreen))
        {
            SeatPlayers();
            return FollowResult.NotAMove;
        }
        if (!shape.IsMove) return ReadNotAMove(m, method, args);
        if (Table is null || !IsFollowing) return NotFollowing();
        if (pendingDeal is null || Table.Status != HandStatus.Dealing) return ReadMove(m, method, args);
        var dealt = DealNow();
        if (dealt.Outcome != FollowOutcome.Applied) return dealt;
        var then = ReadMove(m, method, args);
        return then.Outcome switch
        {
            FollowOutcome.Applied => FollowResult.Applied(dealt.Moves.Concat(then.Moves).ToArray()).With(dealt.Disagreement ?? then.Disagreement, then.HandEnded, then.MatchEnded),
            FollowOutcome.NotAMove => dealt.With(then.Disagreement),
            _ => then,
        };
    }

    private FollowResult ReadMove(in RoomMessage m, string method, object?[] args)
    {
        return m.ViewId switch
        {
            NetworkViewIds.MatchManager => MatchManagerCall(m, method, args),
            NetworkViewIds.StockPile or NetworkViewIds.DiscardPile => PileCall(m, method, args),
            NetworkViewIds.CuttingPanel => CutCall(m, method, args),
            >= NetworkViewIds.SeatBase and < NetworkViewIds.SeatBase + 6 => SeatCall(m, method, args),
            >= NetworkViewIds.GroupBase => GroupCall(m, method, args),
            _ => FollowResult.NotAMove,
        };
    }

    // The calls that change nothing the others' moves rest on, some of which still carry what the table must hold.
    private FollowResult ReadNotAMove(in RoomMessage m, string method, object?[] args)
    {
        if (Table is null || !IsFollowing) return Table is null ? FollowResult.NotAMove : NotFollowing();
        return method switch
        {
            nameof(IMatchManagerCalls.EndStalledHand) => EndStalled(m, (int[])args[0]!, (int)args[1]!),
            nameof(ISeatCalls.BroadCastScore) => Score(m, (int)args[0]!, (int)args[1]!, (int)args[2]!),
            _ => FollowResult.NotAMove,
        };
    }

    private void SeatPlayers()
    {
        var humans = members.Distinct().OrderBy(a => a).ToList();
        var firstBot = (humans.Count == 0 ? 0 : humans.Max()) + 1;
        var bots = waitingBots.Count;
        seatActors = humans.Concat(Enumerable.Range(firstBot, bots)).ToArray();
        var table = new Rules.Table(SettingsOf(matchData, seatActors.Length));
        for (var i = humans.Count; i < seatActors.Length; i++) table.Seats[i].Computer = true;
        Table = table;
        HandStart = null;
        handMoves.Clear();
        recentHashes.Clear();
        Match = null;
        LastHand = null;
        TotalsUncertain = false;
        handsBeforeRestart = 0;
        lostReason = "no hand started yet";
        ResetHand();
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
