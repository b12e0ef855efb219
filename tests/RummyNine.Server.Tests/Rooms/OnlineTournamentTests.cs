using RummyNine.Game.Match.Data;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A whole online tournament through the real hub, with computer controllers in the human seats: a class of its own
/// beside the other whole matches, as each takes a while.
/// </summary>
[StartEarly]
public sealed class OnlineTournamentTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private Uri Server => fixture.Server.BaseAddress;

    [Fact]
    public async Task A_tournament_goes_on_to_the_next_hand_with_every_table_the_same_after_the_first()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 2, bots: 1, tournament: true, loosingScore: 30, room: "Tournament");
        table.Start();
        // The first hand is won, and then either the second hand is dealt or too few players are left.
        await table.Until(() => table.Hands.Values.All(h => h.Count >= 1) && table.All(c =>
                (c.Match.matchData.matchNumber >= 1 && c.Match.GameStatus == GameConstants.GameStatus.Inprogress && c.Match.shuffledCards.Count > 0)
                || c.Match.GameStatus is GameConstants.GameStatus.InsufficientPlayers or GameConstants.GameStatus.LeftDueToScore),
            "the second hand or the end of the match", seconds: 120);
        var first = table.Hands[table.Master][0];
        Assert.All(table.Hands.Values, h => Assert.Equal(first, h[0]));
        if (table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress)) await table.Settled("the second hand's tables to settle");
    }
}
