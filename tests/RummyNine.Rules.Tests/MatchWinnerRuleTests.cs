

namespace RummyNine.Rules.Tests;

public class MatchWinnerRuleTests
{
    // Each seat as "total/lastHand", "gone" for a seat that left; losing score 100.
    private static SeatStanding[] Seats(string seats) => seats.Split(' ').Select(s =>
    {
        if (s == "gone") return new SeatStanding(0, 0, true);
        var parts = s.Split('/');
        return new SeatStanding(int.Parse(parts[0]), int.Parse(parts[1]), false);
    }).ToArray();

    [Theory]
    // The last player still in wins, although another player won the (stalled) last hand and went out with it.
    [InlineData("60/11 101/10", true, 0)]
    [InlineData("115/15 114/24 70/0 103/26", true, 2)]
    // A player at exactly the losing score is still in.
    [InlineData("100/30 101/0", true, 0)]
    // Every remaining player out at once: the lowest total, not the hand's winner.
    [InlineData("111/13 109/23", true, 1)]
    // Equal totals: the fewer points in the last hand, then the seat that comes first.
    [InlineData("120/30 120/20 130/0", true, 1)]
    [InlineData("120/20 120/20", true, 0)]
    // A seat that left never wins, whatever its total.
    [InlineData("gone 150/40 140/40", true, 2)]
    [InlineData("gone 90/0 80/12", true, 2)]
    // A single game goes to the fewest points of the hand; a tie to the first seat; totals do not count.
    [InlineData("0/12 0/5 0/9", false, 1)]
    [InlineData("40/7 3/7", false, 0)]
    [InlineData("gone 30/30 20/20", false, 2)]
    [InlineData("gone gone", true, -1)]
    public void The_match_goes_to_the_last_player_still_in_else_to_the_lowest_total(string seats, bool tournament, int winner)
    {
        Assert.Equal(winner, MatchWinnerRule.Decide(Seats(seats), tournament, 100));
    }
}
