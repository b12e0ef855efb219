namespace RummyNine.Rules;

/// <summary>
/// A 64-bit fingerprint of a table's state (FNV-1a over every field that the rules read): two tables that
/// took the same moves have the same fingerprint, so clients can compare their tables after every move.
/// The joker and ace resolution counts only for cards on the table (elsewhere it is the rules' scratch).
/// </summary>
public static class TableFingerprint
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Table table)
    {
        var h = Offset;
        void Add(long v)
        {
            unchecked
            {
                for (var i = 0; i < 8; i++)
                {
                    h ^= (byte)(v >> (8 * i));
                    h *= Prime;
                }
            }
        }
        void AddList(List<int> list)
        {
            Add(list.Count);
            foreach (var x in list) Add(x);
        }

        Add((int)table.Status);
        Add(table.HandNumber);
        Add(table.Cutter);
        Add(table.CutCount);
        Add(table.CutCorrect ? 1 : 0);
        Add(table.HandWinner);
        Add((int)table.Stalled);
        Add(table.MatchWinner);
        Add(table.RenewalDue ? 1 : 0);
        Add(table.TurnEndWaitsForRenewal ? 1 : 0);
        Add(BitConverter.DoubleToInt64Bits(table.Clock));
        Add(table.Decks);
        foreach (var s in table.Seats)
        {
            AddList(s.Hand);
            Add(s.Left ? 1 : 0);
            Add(s.Score);
            AddList(s.HandPoints);
            Add(s.TurnsThisHand);
            Add(s.MeldedThisTurn);
            Add(s.TakenThisTurn);
            Add(s.Rejoins);
        }
        AddList(table.Stock);
        AddList(table.Discard);
        foreach (var g in table.Groups)
        {
            Add((int)g.Kind);
            Add(g.Place);
            foreach (var id in g.Cells)
            {
                Add(id);
                if (id < 0) continue;
                var card = table.Cards[id];
                Add(card.FirstAce ? 1 : 0);
                if (card.jokerInfo is not { } j) continue;
                foreach (var c in j.name) Add(c);
                Add((int)j.suit);
                Add(j.FirstAce ? 1 : 0);
            }
            foreach (var r in g.Rows) Add(r);
            foreach (var j in g.RowsJoker) Add(j ? 1 : 0);
        }
        var t = table.Turn;
        Add(t.Seat);
        Add(t.Taken);
        Add(t.MustUse);
        Add(t.Discarded);
        Add(BitConverter.DoubleToInt64Bits(t.StartedAt));
        var st = table.Stall;
        Add(st.TableCardsAtRenewal);
        Add(st.RenewedWithoutProgress ? 1 : 0);
        Add(st.TableCardsAtTurnEnd);
        Add(st.StockAtTurnEnd);
        Add(st.RenewalsAtTurnEnd);
        Add(st.Renewals);
        Add(st.TurnsWithoutMove);
        return h;
    }
}
