using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Rules;
using RummyNine.Rules.Moves;

namespace RummyNine.Protocol.Rooms.Table;

// The start of a hand (its decks and first player), the cut, the deal, the master's ruling on a stalled hand and the
// scores the seats announce.
public sealed partial class RoomTableFollower
{
    // The faces of the master's decks in the order the deal draws them (each deck from its top, deck after deck).
    private List<int>? drawFaces;

    // After the deal: the stock's additions that lay it (the next one is Stock[dealtStock]) and whether the first discard was shown.
    private int dealtStock = -1;
    private bool firstDiscardShown;

    // Hands played on tables the follower left behind when it lost the thread (a restarted table counts its hands from 1).
    private int handsBeforeRestart;

    // Cards of seats that left during the hand, which the table put under the stock and the master is still to lay on its top.
    private readonly List<int> departed = new();

    private void ResetHand()
    {
        drawFaces = null;
        pendingDeal = null;
        dealtStock = -1;
        firstDiscardShown = false;
        departed.Clear();
        renewal = null;
        lastTake = null;
        parkedDiscard = CardFaces.None;
        laidByLastMove.Clear();
    }

    private FollowResult ReadDecks(in RoomMessage m)
    {
        if (Table is null) return FollowResult.NotAMove;
        if (m.Content is not object?[] decks || decks.Length == 0) return FollowResult.NotAMove;
        var faces = new List<int>();
        foreach (var d in decks)
        {
            if (d is not DeckRecord deck) return FollowResult.NotAMove;
            for (var i = deck.Cards.Count - 1; i >= 0; i--) faces.Add(CardFaces.Of(deck.Cards[i]));
        }
        // Recorded, not judged: the master's shuffle is its own; the deal checks that it fits the hand.
        drawFaces = faces;
        return FollowResult.NotAMove;
    }

    private FollowResult StartHand(in RoomMessage m)
    {
        if (Table is not { } table) return FollowResult.NotAMove;
        if (Master != 0 && m.Sender != Master) return FollowResult.Refuse(Refusal.WrongPhase, $"a hand's start from {m.Sender}, not the master");
        var content = m.Content switch
        {
            int[] ints => ints,
            object?[] { Length: 2 } items when items[0] is int a && items[1] is int b => new[] { a, b },
            _ => null,
        };
        if (content is not { Length: >= 2 }) return FollowResult.NotAMove;
        var cutter = SeatOf(content[0]);
        var decks = drawFaces;
        ResetHand();
        drawFaces = decks;
        if (cutter < 0) return Lose($"the hand's cutter {content[0]} holds no seat");
        if (lostReason is not null && table.HandNumber > 0 && table.Status != HandStatus.Completed)
        {
            // The follower lost the thread of the last hand, which it never saw end: it starts afresh from the seats and totals it knows.
            handsBeforeRestart += table.HandNumber;
            table = Table = Restart(table);
            TotalsUncertain = true;
        }
        lostReason = null;
        HandStart = table.Clone();
        handMoves.Clear();
        var result = Apply(new NextHand(table.HandNumber == 0 ? cutter : -1), "hand start");
        if (result.Outcome != FollowOutcome.Applied) return Lose($"the hand's start was refused: {result.Reason}");
        if (table.Cutter != cutter) return Lose($"the master named seat {cutter} to cut, the table seat {table.Cutter}");
        return result;
    }

    // A table with the seats, totals and departures of the old one and no hand played: the next hand starts it as a first hand.
    private Rules.Table Restart(Rules.Table old)
    {
        var table = new Rules.Table(old.Settings);
        for (var i = 0; i < old.Seats.Count; i++)
        {
            var from = old.Seats[i];
            var to = table.Seats[i];
            to.Computer = from.Computer;
            to.Score = from.Score;
            to.Rejoins = from.Rejoins;
            to.HandPoints.AddRange(from.HandPoints);
            to.Left = from.Left || TableRules.IsEliminated(old, from.Score);
        }
        return table;
    }

    private FollowResult CutCall(in RoomMessage m, string method, object?[] args)
    {
        if (method != nameof(ICuttingPanelCalls.ShowCuttingResults)) return FollowResult.NotAMove;
        var table = Table!;
        var required = (int)args[3]!;
        var counted = (int)args[4]!;
        var correct = (bool)args[5]!;
        if (SenderRefusal(m.Sender, table.Cutter) is { } who) return FollowResult.Refuse(Refusal.NotTheCutter, who);
        var result = Apply(new Cut(table.Cutter, counted), "cut");
        if (result.Outcome != FollowOutcome.Applied) return result;
        var differs = required != TableRules.CorrectCut(table) || correct != table.CutCorrect
            ? $"the cut panel counted {required} required and {(correct ? "a correct" : "a missed")} cut, the table {TableRules.CorrectCut(table)} and {(table.CutCorrect ? "a correct" : "a missed")} one"
            : null;
        return result.With(differs);
    }

    // The master's deal announced and not laid yet: the dealer it named.
    private int? pendingDeal;

    /// <summary>
    /// The master's deal: its hands are laid a moment later, by then without a seat that left meanwhile (the master deals
    /// none to it), so the table deals at the first message after the announcement (<see cref="DealNow"/>).
    /// </summary>
    private FollowResult Deal(in RoomMessage m, int dealerActor)
    {
        var table = Table!;
        if (Master != 0 && m.Sender != Master) return FollowResult.Refuse(Refusal.WrongPhase, $"a deal from {m.Sender}, not the master");
        if (table.Status != HandStatus.Dealing || pendingDeal is not null) return FollowResult.Refuse(Refusal.WrongPhase, $"a deal while the table is {table.Status}");
        if (drawFaces is null) return Lose("a deal without the master's decks");
        pendingDeal = dealerActor;
        return FollowResult.NotAMove;
    }

    /// <summary>Lays the announced deal, before the message that follows it is read.</summary>
    private FollowResult DealNow()
    {
        var table = Table!;
        var dealerActor = pendingDeal!.Value;
        pendingDeal = null;
        if (drawFaces is not { } faces) return Lose("a deal without the master's decks");
        if (faces.Count != table.Cards.Length) return Lose($"the master's decks hold {faces.Count} cards, the hand {table.Cards.Length}");
        var order = new List<int>(faces.Count);
        var next = new Dictionary<int, Queue<int>>();
        for (var id = 0; id < table.Cards.Length; id++)
        {
            var face = CardFaces.Of(table.Cards[id]);
            if (!next.TryGetValue(face, out var q)) next[face] = q = new Queue<int>();
            q.Enqueue(id);
        }
        foreach (var face in faces)
        {
            if (!next.TryGetValue(face, out var q) || q.Count == 0) return Lose($"the master's decks hold a card the hand has no more of ({CardFaces.Name(face)})");
            order.Add(q.Dequeue());
        }
        var result = Apply(new Rules.Moves.Deal(order), "deal");
        if (result.Outcome != FollowOutcome.Applied) return Lose($"the deal was refused: {result.Reason}");
        drawFaces = null;
        dealtStock = 0;
        var dealer = TableRules.Dealer(table);
        return ActorOf(dealer) == dealerActor ? result : result.With($"the master dealt from {dealerActor}, the table from seat {dealer} ({ActorOf(dealer)})");
    }

    /// <summary>A stock or discard pile addition of the deal; false when the deal has laid every card already.</summary>
    private bool DealtCard(int pile, int face, out FollowResult result)
    {
        var table = Table!;
        result = FollowResult.NotAMove;
        if (pile == NetworkViewIds.DiscardPile)
        {
            if (firstDiscardShown || dealtStock < 0 || table.Discard.Count != 1) return false;
            firstDiscardShown = true;
            if (CardFaces.Of(table.Cards[table.Discard[0]]) != face)
                result = Lose($"the first discard shown is {CardFaces.Name(face)}, the table's {CardFaces.Name(CardFaces.Of(table.Cards[table.Discard[0]]))}");
            return true;
        }
        if (dealtStock < 0) return false;
        if (dealtStock >= table.Stock.Count)
        {
            dealtStock = -1;
            return false;
        }
        var expected = CardFaces.Of(table.Cards[table.Stock[dealtStock]]);
        dealtStock++;
        if (dealtStock == table.Stock.Count) dealtStock = -1;
        if (expected != face) result = Lose($"the deal laid {CardFaces.Name(face)} on the stock, the table {CardFaces.Name(expected)}");
        return true;
    }

    /// <summary>The master's end of a hand that stalled: the table ended it at the turn's end by the same rule, and the points must agree.</summary>
    private FollowResult EndStalled(in RoomMessage m, int[] points, int reason)
    {
        var table = Table!;
        if (Master != 0 && m.Sender != Master) return FollowResult.Refuse(Refusal.WrongPhase, $"a stalled hand's end from {m.Sender}, not the master");
        if (table.Status == HandStatus.InProgress) return FollowResult.Refuse(Refusal.WrongPhase, "the table has not stalled");
        if (table.Status is not (HandStatus.Completed or HandStatus.MatchOver) || table.Stalled == StalledReason.None)
            return FollowResult.Refuse(Refusal.WrongPhase, $"no stalled hand to end (the table is {table.Status})");
        var counted = table.Seats.Select(s => s.LastHandPoints).ToArray();
        var differs = (int)table.Stalled != reason || !counted.SequenceEqual(points)
            ? $"the master ended the hand ({reason}) with points {string.Join(" ", points)}, the table ({(int)table.Stalled}) with {string.Join(" ", counted)}"
            : null;
        return FollowResult.NotAMove.With(differs);
    }

    /// <summary>A seat's score as it announces it: a rejoin sets it (the move), the bonuses must agree with the table's.</summary>
    private FollowResult Score(in RoomMessage m, int score, int id, int reason)
    {
        var table = Table!;
        var seat = SeatOf(id);
        if (seat < 0) return FollowResult.NotAMove;
        if (reason == (int)ScoreReason.Rejoined)
        {
            if (SenderRefusal(m.Sender, seat) is { } who) return FollowResult.Refuse(Refusal.NotYourTurn, who);
            return Apply(new Rejoin(seat, score), $"rejoin of {id}");
        }
        var s = table.Seats[seat];
        // The perfect hand's bonus is announced before the hand is counted.
        var expected = reason == (int)ScoreReason.PerfectHand && table.Status is HandStatus.Completed or HandStatus.MatchOver ? s.Score - s.LastHandPoints : s.Score;
        return expected == score ? FollowResult.NotAMove : FollowResult.NotAMove.With($"seat {seat} announced {score} ({reason}), the table holds {expected}");
    }
}
