using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>Online matches with a client's connection cut under it: the master plays the seat's turns, then the seat leaves.</summary>
public sealed class DisconnectedSeatTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private static GameConstants.GameStatus Status(OnlineClient c) => c.Read(x => x.Match.GameStatus);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_cut_seat_has_its_timed_out_turns_played_by_the_master_and_leaves_after_three(bool onItsOwnTurn)
    {
        using var proxy = new CuttableProxy(fixture.Server.BaseAddress);
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 3, bots: 0, tournament: false,
            room: "Cut" + onItsOwnTurn, turnTime: 3, addresses: new Dictionary<int, Uri> { [2] = proxy.Address });
        table.Start();
        var cutClient = table.Of(3);
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.Inprogress
            && (table.Master.Read(x => x.Match.CurrentPlayer.ID) == 3) == onItsOwnTurn, "the moment of the cut", seconds: 60);
        proxy.Cut();
        table.Drop(cutClient);
        using var _ = cutClient;

        await table.Until(() => table.All(c => c.Match.GetPlayerByID(3)!.isDisconnected), "every client to show the seat disconnected", seconds: 20);
        Assert.True(table.All(c => c.Match.GetPlayerByID(3)!.ShownMessage is not null && !c.Match.GetPlayerByID(3)!.IsShownActive));
        // Played for, the seat never melds: every turn takes one card and discards one.
        var hand = table.Master.Read(x => x.Match.GetPlayerByID(3)!.GetCardsinHand());
        Assert.True(hand > 0);
        await table.Until(() => table.All(c => c.Match.GetPlayerByID(3)!.isPlayerLeft), "the seat to leave after three turns played for it", seconds: 60);
        Assert.Equal(MatchManager.TurnsPlayedBeforeLeaving, table.Master.Read(x => x.Match.GetPlayerByID(3)!.turnsPlayedForIt));
        Assert.True(table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress));
        await table.Settled("the tables to settle");
        Assert.True(table.All(c => c.Match.GetPlayerByID(3)!.GetCardsinHand() == 0));
    }

}
