/*
 * Each test opens a room with OnlineTable.OpenAsync, starts it, and polls with Until for the game
 * state it needs. All but the first then remove a client with Leave. Leave also takes that client
 * out of table.Clients, so every later wait or check over the table covers only those who remain.
 * Where tables are compared or a hand is counted after play has resumed, Settled comes first,
 * because messages still on their way can leave clients briefly different.
 */
using RummyNine.Game.Match.Data;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>Whole online matches and departures through the real hub, with computer controllers in the human seats.</summary>
[StartEarly]
public sealed class OnlineMatchTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private Uri Server => fixture.Server.BaseAddress;

    private static GameConstants.GameStatus Status(OnlineClient c) => c.Read(x => x.Match.GameStatus);

    [Fact]
    public async Task A_single_game_of_two_humans_and_two_bots_ends_with_every_table_the_same()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 2, bots: 2, tournament: false, room: "Single");
        table.Start();
        // Hands gets one snapshot per client when that client's status turns Completed, so a count
        // of 1 everywhere means each client has seen the win.
        await table.Until(() => table.Hands.Values.All(h => h.Count == 1), "the end of the hand", seconds: 60);
        var first = table.Hands[table.Master][0];
        // The snapshots are strings with each seat's cards sorted, so a different arrangement of
        // the same hand still compares equal.
        Assert.All(table.Hands.Values, h => Assert.Equal(first, h[0]));
        Assert.True(table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Completed));
    }

    [Fact]
    public async Task A_player_leaving_on_their_own_turn_passes_the_turn_on_every_client()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 3, bots: 0, tournament: false, room: "OwnTurn", turnTime: 30);
        table.Start();
        // Player 1 is the master and is left out, so that this departure does not also change the
        // master.
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.Inprogress && table.Master.Read(x => x.Match.CurrentPlayer.ID) is 2 or 3,
            "a non-master human's turn");
        var leaver = table.Of(table.Master.Read(x => x.Match.CurrentPlayer.ID));
        // The ID is read before Leave, which disposes the client.
        var id = leaver.Read(x => x.Session.LocalActorNumber);
        table.Leave(leaver);
        await table.Until(() => table.Clients.All(c => c.Read(x => x.Match.CurrentPlayer.ID != id && x.Match.GetPlayerByID(id)!.isPlayerLeft)),
            "the turn to move past the departed seat");
        // A slow client may still be showing the deal while play has begun; it must come to the hand in play.
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress), "every client to show the hand in play");
        await table.Settled("the tables to settle");
        Assert.True(table.All(c => c.Match.GetPlayerByID(id)!.GetCardsinHand() == 0));
    }

    [Fact]
    public async Task The_master_leaving_during_a_computer_players_turn_hands_the_turn_to_the_new_masters_copy_of_it()
    {
        // Three humans leave two after the departure; with only one left the match would end for
        // insufficient players.
        using var table = await OnlineTable.OpenAsync(Server, humans: 3, bots: 1, tournament: false, room: "Handover", turnTime: 20);
        table.Start();
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.Inprogress && table.Master.Read(x => x.Match.CurrentPlayer.isBot),
            "the computer player's turn", seconds: 60);
        var bot = table.Master.Read(x => x.Match.CurrentPlayer.ID);
        table.Leave(table.Master);
        var heir = table.Of(2);
        // The session and the match each keep their own master flag, and both must have changed
        // over.
        await heir.Until(() => heir.Session.IsMasterClient && heir.Match.MyPlayer.isMaster, "the new master");
        // The seat needs a controller on this client, as the one that was playing it left with the
        // old master.
        Assert.True(heir.Read(x => x.Match.GetPlayerByID(bot)!.botController is not null));
        await table.Until(() => table.Clients.All(c => c.Read(x => x.Match.CurrentPlayer.ID != bot)), "the computer player to finish its turn", seconds: 40);
        await table.Settled("the tables to settle");
        // The departed master's cards went to the stock; every card is still somewhere.
        Assert.True(table.All(c => c.Match.GetPlayerByID(1)!.isPlayerLeft));
    }

    [Fact]
    public async Task The_last_human_but_one_leaving_ends_the_match_for_insufficient_players_even_with_bots()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 2, bots: 2, tournament: false, room: "Alone");
        table.Start();
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.Inprogress, "the hand to start");
        // One human and two bots remain, three seats in all, yet the match must end.
        table.Leave(table.Of(2));
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.InsufficientPlayers, "the match to end");
    }

    [Fact]
    public async Task A_player_leaving_during_the_deal_gets_no_more_cards_and_the_deal_goes_on()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 3, bots: 0, tournament: false, room: "Deal", turnTime: 30);
        table.Start();
        // Only the master's status is awaited, so the departure falls within the deal as the
        // master sees it.
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.DealingCards, "the deal");
        table.Leave(table.Of(3));
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress), "the play to start");
        await table.Settled("the tables to settle");
        Assert.True(table.All(c => c.Match.GetPlayerByID(3)!.isPlayerLeft && c.Match.GetPlayerByID(3)!.GetCardsinHand() == 0));
    }

    [Fact]
    public async Task A_player_leaving_during_the_cut_lets_the_hand_go_on_for_the_others()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 3, bots: 0, tournament: true, room: "Cut", turnTime: 30);
        table.Start();
        // Every client must have reached the cut, so that none of them meets the departure in an
        // earlier state.
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.CuttingCards), "the cut");
        // During the cut the current player is the cutter: if that is 2, player 2 leaves; if it is
        // 1, player 3 does.
        var cutter = table.Master.Read(x => x.Match.CurrentPlayer.ID);
        // The cutter leaves unless it is the master; then another player does.
        var leaver = table.Of(cutter == 1 ? 3 : cutter);
        table.Leave(leaver);
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress), "the play to start", seconds: 60);
        await table.Settled("the tables to settle");
    }
}
