/*
 * Takes a hand from set-up through the cut and the deal to its scoring. table.Status fixes the
 * order: StartHand leads to Cutting in a tournament or straight to Dealing otherwise, CutDeck
 * leads to Dealing, and DealHand to InProgress. The card order arrives with the Deal move; nothing
 * here shuffles. BeginTurn opens each turn, and CountHand closes the hand after a win, a stall or
 * a lack of players, leaving the status Completed for another StartHand or ending the match.
 * Points count against a seat, so bonuses are passed on as negative changes.
 */
using RummyNine.Rules.Cards;
using RummyNine.Rules.Moves;

namespace RummyNine.Rules;

// The start of a hand, the cut, the deal, the end of a hand and the end of the match.
public static partial class TableRules
{
    private static Refusal StartHand(Table table, NextHand move, List<TableEvent> events)
    {
        if (table.Status is not (HandStatus.NotStarted or HandStatus.Completed)) return Refusal.WrongPhase;
        var first = table.HandNumber == 0;
        // The move's cutter is read for the first hand only; later hands pass the cut round the
        // table.
        if (first && CheckSeat(table, move.Cutter) is var r and not Refusal.None) return r;
        // Checked before any seat is marked as left, so a refusal changes nothing.
        if (!first && table.Seats.Count(s => !s.Left && !IsEliminated(table, s.Score)) < 2) return Refusal.WrongPhase;

        if (!first)
        {
            // Elimination becomes a departure only here. Until then a seat over the losing score
            // is still in its place, which is what lets RejoinTable bring it back between hands.
            for (var i = 0; i < table.Seats.Count; i++)
            {
                var seat = table.Seats[i];
                if (seat.Left || !IsEliminated(table, seat.Score)) continue;
                seat.Left = true;
                events.Add(new SeatLeft(i));
            }
        }
        foreach (var seat in table.Seats)
        {
            seat.Hand.Clear();
            seat.TurnsThisHand = 0;
            seat.MeldedThisTurn = 0;
            seat.TakenThisTurn = 0;
            seat.PerfectHand = false;
        }
        table.Stock.Clear();
        table.Discard.Clear();
        table.Groups.Clear();
        table.GroupChanges++;
        table.NewTurn(TurnState.None);
        table.ResetStall();
        table.RenewalDue = false;
        table.TurnEndWaitsForRenewal = false;
        table.Stalled = StalledReason.None;
        table.HandWinner = -1;
        table.CutCount = -1;
        table.CutCorrect = false;

        if (first)
        {
            table.Cutter = move.Cutter;
        }
        else
        {
            var n = table.Seats.Count;
            // Steps at least once and wraps: with four seats, cutter 2 and seat 3 gone, the cut
            // goes to seat 0. The loop ends because the check above found two seats still in.
            do table.Cutter = (table.Cutter + 1) % n;
            while (table.Seats[table.Cutter].Left);
        }

        // Must follow the departures above, since the number of decks depends on the seats still
        // in.
        BuildDecks(table);
        table.HandNumber++;
        table.Status = table.Settings.Tournament ? HandStatus.Cutting : HandStatus.Dealing;
        events.Add(new HandStarted(table.HandNumber, table.Cutter, table.Decks));
        return Refusal.None;
    }

    /// <summary>Fresh decks for the seats still in: per deck the suits Clubs, Spades, Diamonds, Hearts from ace to king, then the jokers.</summary>
    private static void BuildDecks(Table table) => BuildDecks(table, MeldRules.GetDecksCount(table.SeatsIn));

    internal static void BuildDecks(Table table, int decks)
    {
        var settings = table.Settings;
        table.Decks = decks;
        // The same decks as the last hand: their cards keep their faces and are made fresh by the deal.
        if (table.Cards.Length == table.Decks * settings.CardsPerDeck) return;
        var honor = settings.ToHonorCards();
        var cards = new Card[table.Decks * settings.CardsPerDeck];
        var id = 0;
        for (var d = 0; d < table.Decks; d++)
        {
            var deck = new Deck();
            deck.CreatDeck(settings.JokerInGame, honor);
            foreach (var card in deck.cards)
            {
                // The id is the card's index in table.Cards and runs on across the decks. Hands,
                // piles and groups hold ids and look the card up by it, so the two must stay
                // equal.
                card.Id = id;
                cards[id++] = card;
            }
        }
        table.Cards = cards;
    }

    /// <summary>
    /// The count is only compared and remembered; no card moves. If StartingCards were 14, four
    /// seats still in would make 4 * 14 + 1 = 57 the correct cut.
    /// </summary>
    private static Refusal CutDeck(Table table, Cut move, List<TableEvent> events)
    {
        if (table.Status != HandStatus.Cutting) return Refusal.WrongPhase;
        if (move.Seat != table.Cutter) return Refusal.NotTheCutter;
        if (move.Count < 0 || move.Count > table.Cards.Length) return Refusal.BadCount;
        var correct = move.Count == CorrectCut(table);
        table.CutCount = move.Count;
        table.CutCorrect = correct;
        events.Add(new CutMade(move.Seat, move.Count, correct));
        // AdjustScore stops at zero, so a bonus larger than the seat's score just clears it.
        if (correct) AdjustScore(table, move.Seat, -table.Settings.CorrectCutBonus, ScoreReason.CutCorrectly, events);
        table.Status = HandStatus.Dealing;
        return Refusal.None;
    }

    private static Refusal DealHand(Table table, Deal move, List<TableEvent> events)
    {
        if (table.Status != HandStatus.Dealing) return Refusal.WrongPhase;
        var order = move.Order;
        if (order.Count != table.Cards.Length) return Refusal.BadOrder;
        // With the length already equal to the card count, refusing ids out of range or seen twice
        // proves that the order holds each card exactly once.
        var seen = new bool[order.Count];
        for (var k = 0; k < order.Count; k++)
        {
            var id = order[k];
            if (id < 0 || id >= seen.Length || seen[id]) return Refusal.BadOrder;
            seen[id] = true;
        }
        // Needs a full hand per seat still in plus the first discard. An exact fit passes and
        // leaves the stock empty.
        if (table.SeatsIn * table.Settings.StartingCards + 1 > order.Count) return Refusal.BadOrder;

        // Card objects are reused while the number of decks stays the same, so group membership,
        // joker readings and ace positions from the last hand must be wiped.
        foreach (var card in table.Cards)
        {
            card.isGropuMember = false;
            card.jokerInfo = null;
            card.FirstAce = false;
        }
        // Whole hands are dealt in seat order, not from the dealer. With two seats and 14 cards
        // each, positions 0-13 and 14-27 go to the hands, 28 opens the discard pile and the rest
        // form the stock, its last id on top.
        var next = 0;
        foreach (var seat in table.Seats)
        {
            if (seat.Left) continue;
            for (var i = 0; i < table.Settings.StartingCards; i++) seat.Hand.Add(order[next++]);
        }
        table.Discard.Add(order[next++]);
        while (next < order.Count) table.Stock.Add(order[next++]);

        var dealer = Dealer(table);
        events.Add(new HandDealt(dealer));
        // The deal closes as a turn of the dealer's place would, so the stalled-table rule starts from the dealt table.
        table.Stall.TableCardsAtTurnEnd = 0;
        table.Stall.StockAtTurnEnd = table.Stock.Count;
        table.Stall.RenewalsAtTurnEnd = 0;
        table.Stall.TurnsWithoutMove = 0;
        table.Status = HandStatus.InProgress;
        BeginTurn(table, NextSeatIn(table, dealer), events);
        return Refusal.None;
    }

    /// <summary>
    /// Wraps past the last seat and skips those that left. The last of the n steps is the starting
    /// seat itself, so a lone seat gets its own number back; with nobody in, the result is also the
    /// starting seat.
    /// </summary>
    private static int NextSeatIn(Table table, int after)
    {
        var n = table.Seats.Count;
        var seat = after;
        for (var guard = 0; guard < n; guard++)
        {
            seat = (seat + 1) % n;
            if (!table.Seats[seat].Left) return seat;
        }
        return after;
    }

    /// <summary>
    /// The seat's turn counts are reset at the start of its turn, not at the end, because EndTurn
    /// and HandWon still read them when the turn closes.
    /// </summary>
    private static void BeginTurn(Table table, int seat, List<TableEvent> events)
    {
        table.NewTurn(seat);
        var s = table.Seats[seat];
        s.TurnsThisHand++;
        s.MeldedThisTurn = 0;
        s.TakenThisTurn = 0;
        events.Add(new TurnStarted(seat));
    }

    /// <summary>The current seat emptied its hand: the perfect-hand bonus, then the count.</summary>
    private static void HandWon(Table table, List<TableEvent> events)
    {
        var winner = table.Turn.Seat;
        events.Add(new TurnEnded(winner));
        // Perfect means at least a starting hand's worth of cards laid within this one turn. The
        // bonus comes before CountHand, which may decide the match from the scores.
        if (table.Seats[winner].MeldedThisTurn >= table.Settings.StartingCards)
            AdjustScore(table, winner, -table.Settings.PerfectHandBonus, ScoreReason.PerfectHand, events);
        CountHand(table, winner, StalledReason.None, events);
    }

    /// <summary>Every seat is charged the cards left in its hand; the hand (and perhaps the match) is over.</summary>
    private static void CountHand(Table table, int winner, StalledReason reason, List<TableEvent> events)
    {
        var points = new int[table.Seats.Count];
        for (var i = 0; i < points.Length; i++)
        {
            var seat = table.Seats[i];
            // Seats that left have empty hands and get a 0, so HandPoints gains one entry per seat
            // for each counted hand.
            points[i] = HandValue(table, seat);
            seat.HandPoints.Add(points[i]);
            seat.Score += points[i];
        }
        table.Stalled = reason;
        table.RenewalDue = false;
        table.TurnEndWaitsForRenewal = false;
        table.Status = HandStatus.Completed;
        // A negative winner means nobody emptied a hand; the ranking by last hand then names one.
        // It reads the points added in the loop above, so it can't run earlier.
        if (winner < 0) winner = RankByLastHand(table)[0];
        table.HandWinner = winner;
        table.NewTurn(TurnState.None);
        events.Add(new HandEnded(winner, points, reason));

        var stillIn = 0;
        foreach (var seat in table.Seats)
            if (!seat.Left && !IsEliminated(table, seat.Score)) stillIn++;
        // Outside a tournament a single hand ends the match. A score equal to the losing score
        // still counts as in, since only a higher one eliminates.
        if (!table.Settings.Tournament || stillIn < 2 || reason == StalledReason.InsufficientPlayers)
        {
            table.Status = HandStatus.MatchOver;
            table.MatchWinner = MatchWinnerRule.Decide(Standings(table), table.Settings.Tournament, table.Settings.LosingScore);
            events.Add(new MatchEnded(table.MatchWinner));
        }
    }
}
