namespace RummyNine.Rules.Tests;

/// <summary>
/// A table dealt with chosen hands: the hands are written in card notation ("7C 8C 9C"), the first discard and
/// the top of the stock likewise; the remaining cards fill the seats' hands and the stock in deck order.
/// </summary>
internal static class TableFixture
{
    public static Table Dealt(TableSettings settings, string[] hands, string discard, string stockTop = "", int cutter = 0, bool computers = false)
    {
        var table = new Table(settings);
        foreach (var seat in table.Seats) seat.Computer = computers;
        Apply(table, new NextHand(cutter));
        if (settings.Tournament) Apply(table, new Cut(cutter, 0));
        Apply(table, new Deal(Order(table, hands, discard, stockTop)));
        return table;
    }

    /// <summary>A deal order that gives each seat its listed cards first, then the discard, then the stock with its top last.</summary>
    public static List<int> Order(Table table, string[] hands, string discard, string stockTop)
    {
        var free = new List<int>(Enumerable.Range(0, table.Cards.Length));
        int TakeCard(string token)
        {
            var wanted = CardNotation.ParseMany(token)[0];
            var at = free.FindIndex(id => table.Cards[id].Equals(wanted));
            if (at < 0) throw new ArgumentException($"no {token} left in the decks");
            var id = free[at];
            free.RemoveAt(at);
            return id;
        }
        var n = table.Settings.StartingCards;
        var seatHands = hands.Select(h => h.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(TakeCard).ToList()).ToList();
        var discardId = TakeCard(discard);
        var top = stockTop.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(TakeCard).ToList();
        var order = new List<int>();
        foreach (var h in seatHands)
        {
            while (h.Count < n)
            {
                h.Add(free[^1]);
                free.RemoveAt(free.Count - 1);
            }
            order.AddRange(h);
        }
        order.Add(discardId);
        order.AddRange(free);
        top.Reverse();
        order.AddRange(top);
        return order;
    }

    public static MoveResult Apply(Table table, Move move)
    {
        var result = TableRules.Apply(table, move);
        Assert.True(result.Accepted, $"{move} was refused: {result}");
        return result;
    }

    public static int Id(Table table, int seat, string token)
    {
        var wanted = CardNotation.ParseMany(token)[0];
        return table.Seats[seat].Hand.First(id => table.Cards[id].Equals(wanted));
    }

    /// <summary>Distinct hand cards for the tokens (a face written twice names two copies).</summary>
    public static int[] Ids(Table table, int seat, string tokens)
    {
        var picked = new List<int>();
        foreach (var token in tokens.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var wanted = CardNotation.ParseMany(token)[0];
            picked.Add(table.Seats[seat].Hand.First(id => table.Cards[id].Equals(wanted) && !picked.Contains(id)));
        }
        return picked.ToArray();
    }

    public static string Faces(Table table, IEnumerable<int> ids) => string.Join(" ", ids.Select(id => CardNotation.Format(table.Cards[id])));
}
