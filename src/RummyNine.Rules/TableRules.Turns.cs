/*
 * Plays a turn from the take to the discard and passes it on. DiscardCard and PlayTimedOutTurn
 * both finish in EndTurn, which counts a won hand or lets StalledTableRule choose between counting
 * the hand and beginning the next turn. An emptied stock can interrupt this: while RenewalDue is
 * set, CheckTurn refuses the seat's moves until Renew brings the new order, and
 * TurnEndWaitsForRenewal tells Renew to complete a turn end that was held up. In both piles the
 * last list element is the top card.
 */
using RummyNine.Rules.Moves;

namespace RummyNine.Rules;

// Taking, discarding, the renewal of the stock, the timed-out turn, the end of a turn and the stalled-table rule.
public static partial class TableRules
{
    private static Refusal TakeCard(Table table, Take move, List<TableEvent> events)
    {
        if (CheckTurn(table, move.Seat) is var r and not Refusal.None) return r;
        var seat = table.Seats[move.Seat];
        if (table.Turn.Taken >= 1) return Refusal.AlreadyTaken;
        var pile = move.FromDiscard ? table.Discard : table.Stock;
        if (pile.Count == 0) return Refusal.PileEmpty;
        // With fewer than two discards there is nothing under the top card to renew the stock
        // from, so a person may not take its last card. Computer seats are exempt.
        if (!seat.Computer && !move.FromDiscard && table.Stock.Count == 1 && table.Discard.Count < 2) return Refusal.LastStockCard;
        TakeTop(table, move.Seat, move.FromDiscard, events);
        return Refusal.None;
    }

    /// <summary>
    /// The caller must have checked that the pile isn't empty, as reading its top would throw.
    /// </summary>
    private static void TakeTop(Table table, int seatIndex, bool fromDiscard, List<TableEvent> events)
    {
        var seat = table.Seats[seatIndex];
        var pile = fromDiscard ? table.Discard : table.Stock;
        var card = pile[^1];
        pile.RemoveAt(pile.Count - 1);
        seat.Hand.Add(card);
        seat.TakenThisTurn++;
        table.Turn.Taken++;
        // From now on a person's laying moves and discard are refused unless they include this
        // card, until it leaves the hand.
        if (fromDiscard) table.Turn.MustUse = card;
        events.Add(new CardTaken(seatIndex, card, fromDiscard));
        // Comes last so that the renewal event follows the take that caused it.
        if (!fromDiscard && table.Stock.Count == 0) StockEmptied(table, events);
    }

    /// <summary>The stock ran empty: the renewal is noted for the stalled-table rule and, when the discard pile has cards under its top, awaited.</summary>
    private static void StockEmptied(Table table, List<TableEvent> events)
    {
        StalledTableRule.NoteRenewal(table.Stall, table.TableCardCount);
        if (table.Discard.Count >= 2)
        {
            table.RenewalDue = true;
            events.Add(new StockRenewalDue(table.Discard.Count - 1));
        }
        else
        {
            // At most the top discard exists, so no card can go back. Play continues with an empty
            // stock and no wait.
            events.Add(new StockRenewed(0));
        }
    }

    private static Refusal Renew(Table table, RenewStock move, List<TableEvent> events)
    {
        if (!table.RenewalDue) return Refusal.NoRenewalDue;
        var under = table.Discard.Count - 1;
        if (move.Order.Count != under) return Refusal.BadOrder;
        // A copy to cross ids off: Remove fails on an unknown or repeated id. For a discard pile
        // of 5, 9, 2 the order may be 5, 9 or 9, 5, while 2 stays as the top.
        var left = new List<int>(table.Discard.GetRange(0, under));
        for (var i = 0; i < move.Order.Count; i++)
            if (!left.Remove(move.Order[i])) return Refusal.BadOrder;

        var top = table.Discard[^1];
        table.Discard.Clear();
        table.Discard.Add(top);
        // The last id becomes the top of the stock. A seat that left during the wait may have put
        // its cards in the stock already; these stay underneath.
        table.Stock.AddRange(move.Order);
        table.RenewalDue = false;
        events.Add(new StockRenewed(under));
        if (table.TurnEndWaitsForRenewal)
        {
            table.TurnEndWaitsForRenewal = false;
            FinishTurnEnd(table, events);
        }
        return Refusal.None;
    }

    private static Refusal DiscardCard(Table table, Moves.Discard move, List<TableEvent> events)
    {
        if (CheckTurn(table, move.Seat) is var r and not Refusal.None) return r;
        var seat = table.Seats[move.Seat];
        if (!seat.Hand.Contains(move.Card)) return Refusal.CardNotInHand;
        if (table.Turn.Discarded >= 1) return Refusal.AlreadyDiscarded;
        // Only people are held to taking first and to using the card from the discard pile.
        if (!seat.Computer)
        {
            if (table.Turn.Taken == 0) return Refusal.NotTakenYet;
            if (MustUseStill(table, seat) && move.Card != table.Turn.MustUse) return Refusal.MustUseTakenCard;
        }
        PutOnDiscardPile(table, move.Seat, move.Card, events);
        EndTurn(table, events);
        return Refusal.None;
    }

    /// <summary>
    /// The requirement lapses once the card is out of the hand, so a discard need not clear
    /// MustUse.
    /// </summary>
    private static bool MustUseStill(Table table, TableSeat seat) =>
        table.Turn.MustUse != TurnState.None && seat.Hand.Contains(table.Turn.MustUse);

    /// <summary>
    /// The caller must have made sure the card is in the hand: a failed Remove goes unnoticed and
    /// the pile would gain a second copy of the id.
    /// </summary>
    private static void PutOnDiscardPile(Table table, int seatIndex, int card, List<TableEvent> events)
    {
        table.Seats[seatIndex].Hand.Remove(card);
        table.Discard.Add(card);
        table.Turn.Discarded++;
        events.Add(new CardDiscarded(seatIndex, card));
    }

    private static Refusal PlayTimedOutTurn(Table table, TimeOut move, List<TableEvent> events)
    {
        if (CheckTurn(table, move.Seat) is var r and not Refusal.None) return r;
        // Measured on the table's clock, which Tick moves. A turn begun at 100 with a TurnTime of
        // 30 is refused at 129 and accepted from 130 on.
        if (table.Clock < table.Turn.StartedAt + table.Settings.TurnTime) return Refusal.TimeNotUp;
        var seat = table.Seats[move.Seat];
        var mustTake = table.Turn.Taken == 0;
        // The forced take that empties the stock renews it before the discard: that renewal is its own move first.
        if (mustTake && table.Stock.Count == 1 && table.Discard.Count >= 2) return Refusal.NotTakenYet;
        // Looks at the card the forced take will bring without moving it, so the move may discard
        // that very card and a refusal still leaves the table unchanged.
        var taken = mustTake && table.Stock.Count > 0 ? table.Stock[^1] : TurnState.None;
        var holds = seat.Hand.Contains(move.Card) || move.Card == taken;
        if (!holds) return Refusal.CardNotInHand;
        if (!seat.Computer && MustUseStill(table, seat) && move.Card != table.Turn.MustUse) return Refusal.MustUseTakenCard;

        if (mustTake)
        {
            if (table.Stock.Count > 0)
            {
                // If this empties the stock, the check above means the discard pile has at most
                // one card. No renewal falls due, and the discard can follow at once.
                TakeTop(table, move.Seat, false, events);
            }
            else
            {
                // Nothing to take, but the take counts so the forced discard can still end the turn.
                table.Turn.Taken++;
            }
        }
        PutOnDiscardPile(table, move.Seat, move.Card, events);
        EndTurn(table, events);
        return Refusal.None;
    }

    /// <summary>The end of the current turn: the win on an empty hand, else the stalled-table rule and the next turn.</summary>
    private static void EndTurn(Table table, List<TableEvent> events)
    {
        var current = table.Turn.Seat;
        var seat = table.Seats[current];
        if (seat.Hand.Count == 0 && !seat.Left)
        {
            HandWon(table, events);
            return;
        }
        var onTable = table.TableCardCount;
        // Noted before any renewal, so the stall watch sees the stock as the turn left it, whereas
        // Decide later gets the refilled count.
        StalledTableRule.NoteTurnEnd(table.Stall, onTable, table.Stock.Count, seat.TakenThisTurn > 0);
        // The discard just made can be what allows a renewal: an empty stock and a single discard
        // become two discards, one of which can go back.
        if (table.Stock.Count == 0 && table.Discard.Count >= 2)
        {
            StockEmptied(table, events);
            table.TurnEndWaitsForRenewal = true;
            return;
        }
        FinishTurnEnd(table, events, onTable);
    }

    // A renewal does not touch the groups: the count taken before it still holds.
    private static void FinishTurnEnd(Table table, List<TableEvent> events) => FinishTurnEnd(table, events, table.TableCardCount);

    private static void FinishTurnEnd(Table table, List<TableEvent> events, int onTable)
    {
        // Read first, because CountHand and BeginTurn both replace the turn.
        var current = table.Turn.Seat;
        var reason = StalledTableRule.Decide(table.Stall, onTable, table.Stock.Count, table.SeatsIn);

        events.Add(new TurnEnded(current));
        if (reason != StalledReason.None)
        {
            CountHand(table, -1, reason, events);
            return;
        }
        // With nobody in, NextSeatIn would hand back the current seat and start a turn for one
        // that has left.
        if (table.SeatsIn == 0) return;
        BeginTurn(table, NextSeatIn(table, current), events);
    }
}
