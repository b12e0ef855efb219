namespace RummyNine.Rules;

/// <summary>How the table counts its seats: from the cutter on, round the table, stepping over seats that left.</summary>
public static class SeatOrder
{
    /// <summary>
    /// The seat reached by counting <paramref name="count"/> seats on from <paramref name="cutter"/> at a table of
    /// <paramref name="seats"/>, stepping over seats that left and over <paramref name="skip"/> (-1: none).
    /// </summary>
    public static int From(int cutter, int count, int seats, Func<int, bool> hasLeft, int skip = -1)
    {
        if (seats <= 0) return 0;
        var seat = ((cutter + count) % seats + seats) % seats;
        for (var guard = 0; guard < seats; guard++)
        {
            if (!hasLeft(seat) && seat != skip) break;
            seat = (seat + 1) % seats;
        }
        return seat;
    }

    /// <summary>The seats still in by the points of the last hand (equal points keep seat order), then the seats that left in seat order.</summary>
    public static List<int> ByLastHand(IReadOnlyList<SeatStanding> seats)
    {
        var ranked = Enumerable.Range(0, seats.Count).Where(i => !seats[i].Left).OrderBy(i => seats[i].LastHand).ToList();
        ranked.AddRange(Enumerable.Range(0, seats.Count).Where(i => seats[i].Left));
        return ranked;
    }
}
