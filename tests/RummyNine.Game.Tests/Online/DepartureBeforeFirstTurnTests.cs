using RummyNine.Game.Match.Data;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Online;

/// <summary>A player who leaves while the turn index names it: its turn passes only when it has begun.</summary>
public sealed class DepartureBeforeFirstTurnTests
{
    [Theory]
    // The next hand has started and nobody has been dealt yet: no turn is running.
    [InlineData(false, 1)]
    // Its turn runs: the turn passes to the next seat.
    [InlineData(true, 2)]
    public void The_departing_seats_turn_passes_only_once_it_has_begun(bool turnRunning, int turnAfter)
    {
        using var t = new MatchTestTable(3, tournament: true, seed: 8);
        var m = t.Match;
        t.Data.gameMode = MatchData.GameMode.Online;
        var seats = Enumerable.Range(0, 3).Select(i => m.GetPlayer(i)).ToList();
        for (var i = 0; i < 3; i++)
        {
            seats[i].ID = i + 1;
            seats[i].isBot = false;
            seats[i].isMaster = false;
            seats[i].isMine = i == 0;
        }
        m.InGamePlayers = seats;
        m.myPlayer = seats[0];
        t.Data.matchNumber = 1;
        t.Data.cuttingPlayerIndex = 1;
        m.StartGame(true);
        if (turnRunning) seats[1].TakeTurn(seats[1].ID);

        seats[1].SetPlayerLeft(false);
        m.PlayerLeftInProgress(seats[1]);

        Assert.Equal(turnAfter, t.Data.TurnIndex);
        Assert.Equal(turnRunning, seats[2].isMyTurn);
    }
}
