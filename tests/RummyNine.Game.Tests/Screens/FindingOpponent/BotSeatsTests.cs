using RummyNine.Game.Match.Data;
using RummyNine.Game.Screens.FindingOpponent;

namespace RummyNine.Game.Tests.Screens.FindingOpponent;

public class BotSeatsTests
{
    private static MatchData Table(int seats, params int[] botSeats)
    {
        var data = new MatchData { numberOfPlayer = seats };
        foreach (var s in botSeats) data.bots.Add(new MatchData.Bot { index = s, name = "B" + s });
        return data;
    }

    [Theory]
    [InlineData(2, 4, new[] { 3 }, "3:B3")]                 // a bot stays on the seat it was added on
    [InlineData(2, 4, new[] { 3, 2 }, "2:B2 3:B3")]
    [InlineData(3, 4, new[] { 2 }, "3:B2")]                 // a seat a human took since: the next free one
    [InlineData(2, 3, new[] { 2, 2 }, "2:B2")]              // no seat is shown twice, nor a bot beyond the table
    public void Computer_players_show_on_their_own_seat_while_it_is_free(int humans, int seats, int[] bots, string expected)
    {
        var placed = FindingOpponentMenuEventListener.PlaceBots(humans, Table(seats, bots));
        Assert.Equal(expected, string.Join(" ", placed.OrderBy(p => p.Key).Select(p => p.Key + ":" + p.Value.name)));
    }
}
