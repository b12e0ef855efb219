using RummyNine.Rules.Cards;
using RummyNine.Rules.Moves;

namespace RummyNine.Rules;

/// <summary>
/// The one place that changes a table: <see cref="Apply"/> checks a move against the rules and either refuses
/// it with its reason (the table stays as it was) or carries it out and returns the events it caused, in order.
/// The same table and the same move always give the same result.
/// <para>Split by concern: this file (the entry point and the seat counting), Hands (start, cut, deal and end
/// of a hand, the end of the match), Turns (take, discard, renewal of the stock, time-out, the end of a turn
/// and the stalled-table rule), Groups (new groups, additions, joker moves), Seats (departures and rejoins).</para>
/// </summary>
public static partial class TableRules
{
    public static MoveResult Apply(Table table, Move move)
    {
        if (table.Status == HandStatus.MatchOver && move is not Tick) return MoveResult.Refuse(Refusal.MatchIsOver);
        // Moves may come from outside (a room's messages): one with a missing list or an unusable number is refused, never run.
        if (Malformed(move) is var malformed and not Refusal.None) return MoveResult.Refuse(malformed);
        var events = table.EventScratch;
        events.Clear();
        var meldReason = MeldRefusal.Reason.None;
        var refusal = move switch
        {
            NextHand m => StartHand(table, m, events),
            Cut m => CutDeck(table, m, events),
            Deal m => DealHand(table, m, events),
            Take m => TakeCard(table, m, events),
            RenewStock m => Renew(table, m, events),
            Meld m => MeldGroup(table, m, events, out meldReason),
            AddToGroup m => AddCards(table, m, events),
            MoveJoker m => SwitchJoker(table, m, events),
            Moves.Discard m => DiscardCard(table, m, events),
            TimeOut m => PlayTimedOutTurn(table, m, events),
            Leave m => LeaveTable(table, m, events),
            RestockLeftCards m => Restock(table, m, events),
            Rejoin m => RejoinTable(table, m, events),
            TooFewPlayers => EndForTooFewPlayers(table, events),
            Tick m => Advance(table, m, events),
            _ => Refusal.WrongPhase,
        };
        return refusal == Refusal.None ? MoveResult.Done(events.ToArray()) : MoveResult.Refuse(refusal, meldReason);
    }

    private static Refusal Malformed(Move? move) => move switch
    {
        null => Refusal.WrongPhase,
        Deal { Order: null } or RenewStock { Order: null } or RestockLeftCards { Order: null } => Refusal.BadOrder,
        Meld { Cards: null } or AddToGroup { Cards: null } => Refusal.CardNotInHand,
        Tick t when !double.IsFinite(t.Now) => Refusal.BadCount,
        _ => Refusal.None,
    };

    /// <summary>
    /// The seat reached by counting <paramref name="count"/> seats on from the cutter, stepping over seats that
    /// left and over <paramref name="skip"/> (-1: none).
    /// </summary>
    public static int SeatFromCutter(Table table, int count, int skip = -1) =>
        SeatOrder.From(table.Cutter, count, table.Seats.Count, s => table.Seats[s].Left, skip);

    /// <summary>The seat that deals this hand: the one after the cutter in a tournament, the cutter's own place otherwise.</summary>
    public static int Dealer(Table table) => SeatFromCutter(table, table.Settings.Tournament ? 1 : 0);

    /// <summary>Cards a correct cut takes off the deck: a starting hand per seat still in, plus the first discard.</summary>
    public static int CorrectCut(Table table) => table.SeatsIn * table.Settings.StartingCards + 1;

    /// <summary>The points the cards of a hand are worth.</summary>
    public static int HandValue(Table table, TableSeat seat)
    {
        var sum = 0;
        foreach (var id in seat.Hand) sum += table.Cards[id].value;
        return sum;
    }

    /// <summary>The seats still in by the points of the last hand (equal points keep seat order), then the seats that left.</summary>
    public static List<int> RankByLastHand(Table table) => SeatOrder.ByLastHand(Standings(table));

    /// <summary>Every seat's total, last hand's points and whether it left, in seat order.</summary>
    public static SeatStanding[] Standings(Table table) =>
        table.Seats.Select(s => new SeatStanding(s.Score, s.LastHandPoints, s.Left)).ToArray();

    /// <summary>A seat over the losing score is out of a tournament.</summary>
    public static bool IsEliminated(Table table, int score) => score > table.Settings.LosingScore;

    private static Refusal CheckSeat(Table table, int seat)
    {
        if (seat < 0 || seat >= table.Seats.Count) return Refusal.NoSuchSeat;
        if (table.Seats[seat].Left) return Refusal.SeatHasLeft;
        return Refusal.None;
    }

    /// <summary>The common checks of a move in a turn: the hand is in play, no renewal waits, it is this seat's turn.</summary>
    private static Refusal CheckTurn(Table table, int seat)
    {
        if (table.Status != HandStatus.InProgress) return Refusal.WrongPhase;
        if (CheckSeat(table, seat) is var r and not Refusal.None) return r;
        if (table.RenewalDue) return Refusal.RenewalDue;
        if (table.Turn.Seat != seat) return Refusal.NotYourTurn;
        return Refusal.None;
    }

    private static void AdjustScore(Table table, int seat, int change, ScoreReason reason, List<TableEvent> events)
    {
        var s = table.Seats[seat];
        var result = reason == ScoreReason.Rejoined ? change : s.Score + change;
        if (result < 0) result = 0;
        s.Score = result;
        s.PerfectHand = reason == ScoreReason.PerfectHand;
        events.Add(new ScoreChanged(seat, result, reason));
    }

    private static Refusal Advance(Table table, Tick tick, List<TableEvent> events)
    {
        if (tick.Now < table.Clock) return Refusal.BadCount;
        var due = table.Turn.StartedAt + table.Settings.TurnTime;
        var wasUp = table.Clock >= due;
        table.Clock = tick.Now;
        if (table.Status == HandStatus.InProgress && table.Turn.Seat >= 0 && !wasUp && table.Clock >= due)
            events.Add(new TurnTimeUp(table.Turn.Seat));
        return Refusal.None;
    }

    /// <summary>Every card id of a list once, and each in <paramref name="hand"/>.</summary>
    private static bool AllInHand(IReadOnlyList<int> cards, List<int> hand)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (!hand.Contains(cards[i])) return false;
            for (var j = 0; j < i; j++)
                if (cards[j] == cards[i]) return false;
        }
        return true;
    }

    private static List<Card> CardsOf(Table table, IReadOnlyList<int> ids)
    {
        var list = new List<Card>(ids.Count);
        for (var i = 0; i < ids.Count; i++) list.Add(table.Cards[ids[i]]);
        return list;
    }
}
