namespace RummyNine.Rules;

/// <summary>One seat as the match's winner is decided from it: its total, the last hand's points, and whether it is gone.</summary>
public readonly record struct SeatStanding(int Total, int LastHand, bool Left);

/// <summary>
/// Who won the match, once it is over. A single game goes to the hand's winner (the fewest points, seat order
/// on a tie). A tournament goes to the last player still in (not gone, total not over the losing score);
/// when the last hand put every remaining player out at once, to the lowest total; equal totals go to the
/// fewer points in the last hand, then to the seat that comes first. The hand's own ranking does not decide
/// a tournament: a hand that ended stalled charges its winner too, who may go out with it.
/// </summary>
public static class MatchWinnerRule
{
    /// <summary>The winning seat's index in <paramref name="seats"/> (seat order), or -1 when every seat is gone.</summary>
    public static int Decide(IReadOnlyList<SeatStanding> seats, bool tournament, int losingScore)
    {
        if (!tournament) return Best(seats, static s => !s.Left, static s => (s.LastHand, 0));
        var stillIn = Best(seats, s => !s.Left && s.Total <= losingScore, static s => (s.Total, s.LastHand));
        return stillIn >= 0 ? stillIn : Best(seats, static s => !s.Left, static s => (s.Total, s.LastHand));
    }

    // The first seat with the smallest key among those that count: a tie keeps seat order.
    private static int Best(IReadOnlyList<SeatStanding> seats, Func<SeatStanding, bool> counts, Func<SeatStanding, (int, int)> key)
    {
        var best = -1;
        for (var i = 0; i < seats.Count; i++)
        {
            if (!counts(seats[i])) continue;
            if (best < 0 || key(seats[i]).CompareTo(key(seats[best])) < 0) best = i;
        }
        return best;
    }
}
