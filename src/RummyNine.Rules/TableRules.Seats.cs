using RummyNine.Rules.Moves;

namespace RummyNine.Rules;

// Departures and rejoins.
public static partial class TableRules
{
    private static Refusal LeaveTable(Table table, Leave move, List<TableEvent> events)
    {
        if (CheckSeat(table, move.Seat) is var r and not Refusal.None) return r;
        var seat = table.Seats[move.Seat];
        seat.Left = true;
        // The cards of a seat that left go under the stock, so none is lost from the hand.
        table.Stock.InsertRange(0, seat.Hand);
        seat.Hand.Clear();
        events.Add(new SeatLeft(move.Seat));

        var running = table.Status is HandStatus.Cutting or HandStatus.Dealing or HandStatus.InProgress;
        if (!running) return Refusal.None;
        if (table.SeatsIn < 2)
        {
            var winner = table.Seats.FindIndex(s => !s.Left);
            CountHand(table, winner, StalledReason.InsufficientPlayers, events);
            return Refusal.None;
        }
        if (table.Status == HandStatus.Cutting && move.Seat == table.Cutter)
        {
            // A cutter gone before the cut: the deal goes ahead uncut.
            table.Status = HandStatus.Dealing;
            return Refusal.None;
        }
        if (table.Status == HandStatus.InProgress && table.Turn.Seat == move.Seat && !table.RenewalDue)
        {
            events.Add(new TurnEnded(move.Seat));
            BeginTurn(table, NextSeatIn(table, move.Seat), events);
        }
        return Refusal.None;
    }

    /// <summary>The cards must lie in the stock (a departure put them under it), each once.</summary>
    private static Refusal Restock(Table table, RestockLeftCards move, List<TableEvent> events)
    {
        var order = move.Order;
        if (order.Count == 0) return Refusal.BadOrder;
        for (var i = 0; i < order.Count; i++)
        {
            if (!table.Stock.Contains(order[i])) return Refusal.BadOrder;
            for (var j = 0; j < i; j++)
                if (order[j] == order[i]) return Refusal.BadOrder;
        }
        foreach (var id in order) table.Stock.Remove(id);
        table.Stock.AddRange(order);
        events.Add(new LeftCardsRestocked(order.ToArray()));
        return Refusal.None;
    }

    private static Refusal EndForTooFewPlayers(Table table, List<TableEvent> events)
    {
        switch (table.Status)
        {
            case HandStatus.Cutting or HandStatus.Dealing or HandStatus.InProgress:
                // The hand is counted as the game counts it, every seat charged its cards, and the reason ends the match.
                CountHand(table, -1, StalledReason.InsufficientPlayers, events);
                return Refusal.None;
            case HandStatus.Completed:
                table.Status = HandStatus.MatchOver;
                table.MatchWinner = MatchWinnerRule.Decide(Standings(table), table.Settings.Tournament, table.Settings.LosingScore);
                events.Add(new MatchEnded(table.MatchWinner));
                return Refusal.None;
            default:
                return Refusal.WrongPhase;
        }
    }

    private static Refusal RejoinTable(Table table, Rejoin move, List<TableEvent> events)
    {
        if (move.Seat < 0 || move.Seat >= table.Seats.Count) return Refusal.NoSuchSeat;
        if (table.Status != HandStatus.Completed) return Refusal.WrongPhase;
        var seat = table.Seats[move.Seat];
        if (seat.Left || !IsEliminated(table, seat.Score)) return Refusal.NotEliminated;
        if (move.Score < 0 || IsEliminated(table, move.Score)) return Refusal.BadCount;
        seat.Rejoins++;
        AdjustScore(table, move.Seat, move.Score, ScoreReason.Rejoined, events);
        return Refusal.None;
    }
}
