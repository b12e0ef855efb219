/*
 * Runs whole online matches in which one or two clients connect through a CuttableProxy, so a test
 * can sever their link while the server and the other clients stay up. Each test opens a table,
 * starts it, waits for a chosen moment, cuts the proxy and drops the cut client from the table, so
 * later waits and checks cover the clients that remain. The tests then follow the seat by its
 * player ID on those clients, until it is played for, let go by the server or gone from the match.
 * Tests that need the server's keeping time to expire start a server of their own and move its
 * clock through LetGo.
 */
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>Online matches with a client's connection cut under it: the master plays the seat's turns, then the seat leaves.</summary>
[StartEarly]
public sealed class DisconnectedSeatTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    /// <summary>
    /// Goes through Read, which enters the client's scene before touching the match; each client
    /// has a scene of its own.
    /// </summary>
    private static GameConstants.GameStatus Status(OnlineClient c) => c.Read(x => x.Match.GameStatus);

    /// <summary>
    /// Two cases, because the cut can fall while the seat is playing or while another seat is.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_cut_seat_has_its_timed_out_turns_played_by_the_master_and_leaves_after_three(bool onItsOwnTurn)
    {
        // Declared before the table, so it is disposed after it: using declarations are undone in
        // reverse order.
        using var proxy = new CuttableProxy(fixture.Server.BaseAddress);
        // The address key is the client's index from zero while seats are asked for by ID from
        // one, so index 2 is seat 3, the one behind the proxy.
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 3, bots: 0, tournament: false,
            room: "Cut" + onItsOwnTurn, turnTime: 3, addresses: new Dictionary<int, Uri> { [2] = proxy.Address });
        table.Start();
        var cutClient = table.Of(3);
        // Comparing the two booleans serves both cases: with true it waits until seat 3 is the
        // current player, with false until play has begun and another seat is.
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.Inprogress
            && (table.Master.Read(x => x.Match.CurrentPlayer.ID) == 3) == onItsOwnTurn, "the moment of the cut", seconds: 60);
        proxy.Cut();
        table.Drop(cutClient);
        // The table no longer holds the dropped client, so the test disposes it itself, also when
        // a later assertion throws.
        using var _ = cutClient;

        await table.Until(() => table.All(c => c.Match.GetPlayerByID(3)!.isDisconnected), "every client to show the seat disconnected", seconds: 20);
        Assert.True(table.All(c => c.Match.GetPlayerByID(3)!.ShownMessage is not null && !c.Match.GetPlayerByID(3)!.IsShownActive));
        // Played for, the seat never melds: every turn takes one card and discards one.
        var hand = table.Master.Read(x => x.Match.GetPlayerByID(3)!.GetCardsinHand());
        // A hand that holds cards here gives the zero at the end its meaning: the cards went when
        // the seat left.
        Assert.True(hand > 0);
        await table.Until(() => table.All(c => c.Match.GetPlayerByID(3)!.isPlayerLeft), "the seat to leave after three turns played for it", seconds: 60);
        // Exact, not at least: a seat leaving a turn early or late fails here.
        Assert.Equal(MatchManager.TurnsPlayedBeforeLeaving, table.Master.Read(x => x.Match.GetPlayerByID(3)!.turnsPlayedForIt));
        // Two of the three humans remain, so the match must go on.
        Assert.True(table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress));
        await table.Settled("the tables to settle");
        Assert.True(table.All(c => c.Match.GetPlayerByID(3)!.GetCardsinHand() == 0));
    }


    /// <summary>How long the servers of the tests that let a seat go keep it, on their clock.</summary>
    private const string KeptSeconds = "10";

    /// <summary>Once every table shows the seat dropped, moves the server's clock past the time it keeps the seat.</summary>
    private static async Task LetGo(RoomTestServer server, OnlineTable table, int actor)
    {
        // The wait has to come before the skip: time skipped before the server noticed the drop
        // would not count towards the seat's keeping. The skip equals the configured time, 10
        // seconds, parsed from the same constant so the two cannot drift apart.
        await table.Until(() => table.All(c => c.Session.PlayerList.Any(p => p.ActorNumber == actor && p.IsDisconnected)), "the drop to show", seconds: 30);
        server.Clock.Skip(TimeSpan.FromSeconds(double.Parse(KeptSeconds, System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Here the seat goes because its keeping time ends while no hand is being played, not because
    /// turns were played for it.
    /// </summary>
    [Fact]
    public async Task A_seat_the_server_lets_go_between_hands_is_left_out_of_the_next_hand()
    {
        // Results that stay long (in game time, which these clients run faster than real time), and a cut seat the room
        // keeps until the test moves the server's clock past its time: the seat goes while the results show.
        await using var server = RoomTestServer.Start(new Dictionary<string, string?> { ["Rooms:ReconnectSeconds"] = KeptSeconds });
        // This server belongs to the test alone, so its short keeping time and moved clock do not
        // touch the tests that share the fixture's server.
        using var proxy = new CuttableProxy(server.BaseAddress);
        using var table = await OnlineTable.OpenAsync(server.BaseAddress, humans: 3, bots: 0, tournament: true, loosingScore: 1000,
            room: "Between", turnTime: 3, addresses: new Dictionary<int, Uri> { [2] = proxy.Address });
        // Set on each client, since each scene has its own results handler, and before the start,
        // so it is in place when the first hand ends. A scene without a handler is passed over.
        foreach (var c in table.Clients)
            c.Do(_ => { if (c.Scene.GetInstance<RummyNine.Game.Managers.ReferenceManager>()?.gameConclusionHandler is { } results) results.startingDelay = 2000; });
        table.Start();
        var cutClient = table.Of(3);
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.Completed, "the end of the first hand", seconds: 240);
        proxy.Cut();
        table.Drop(cutClient);
        using var _ = cutClient;
        await LetGo(server, table, actor: 3);
        // Let go by the room before the next hand is dealt.
        await table.Until(() => table.All(c => c.Session.PlayerList.All(p => p.ActorNumber != 3)), "the room to let the seat go", seconds: 20);

        // Status alone could hold before the cards are out, so this also wants a later match
        // number, a filled stock and at least 9 cards with each player still in. Seat 3 is
        // filtered out because it is expected to hold none, and counting it would keep the wait
        // from ending.
        await table.Until(() => table.All(c => c.Match.matchData.matchNumber >= 1 && c.Match.GameStatus == GameConstants.GameStatus.Inprogress
            && c.Match.shuffledCards.Count > 0 && c.Match.InGamePlayers.Where(p => !p.isPlayerLeft).All(p => p.GetCardsinHand() >= 9)),
            "the second hand dealt", seconds: 120);
        Assert.True(table.All(c => c.Match.GetPlayerByID(3)!.isPlayerLeft), table.Describe());
        Assert.True(table.All(c => c.Match.GetPlayerByID(3)!.GetCardsinHand() == 0), table.Describe());
        await table.Settled("the second hand's tables to settle");
    }

    /// <summary>
    /// Three humans shrink to one in two ways: seat 3 by expiry, then the master by leaving on
    /// purpose.
    /// </summary>
    [Fact]
    public async Task The_last_human_after_an_expired_seat_and_the_master_leaving_gets_the_everybody_left_end()
    {
        await using var server = RoomTestServer.Start(new Dictionary<string, string?> { ["Rooms:ReconnectSeconds"] = KeptSeconds });
        using var proxy = new CuttableProxy(server.BaseAddress);
        using var table = await OnlineTable.OpenAsync(server.BaseAddress, humans: 3, bots: 0, tournament: false,
            room: "LastOne", turnTime: 3, addresses: new Dictionary<int, Uri> { [2] = proxy.Address });
        table.Start();
        var cutClient = table.Of(3);
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.Inprogress, "the play", seconds: 60);
        proxy.Cut();
        table.Drop(cutClient);
        using var _ = cutClient;
        await LetGo(server, table, actor: 3);
        // Seat 3 must be gone before the master leaves; otherwise the match would still count a
        // seat besides the last human's.
        await table.Until(() => table.All(c => c.Match.GetPlayerByID(3)!.isPlayerLeft), "the expired seat to leave", seconds: 60);
        var last = table.Of(2);
        table.Leave(table.Master);
        // Waits on the client itself, not the table, so only this client's scene is ticked.
        await last.Until(() => last.Match.GameStatus == GameConstants.GameStatus.InsufficientPlayers, "the everybody-left end", seconds: 30);
    }

    [Fact]
    public async Task After_a_turn_played_for_a_cut_seat_every_table_shows_the_cards_that_seat_holds()
    {
        using var proxy = new CuttableProxy(fixture.Server.BaseAddress);
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 3, bots: 0, tournament: false,
            room: "CountAfterCut", turnTime: 3, addresses: new Dictionary<int, Uri> { [2] = proxy.Address });
        table.Start();
        var cutClient = table.Of(3);
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.Inprogress, "the play", seconds: 60);
        proxy.Cut();
        table.Drop(cutClient);
        using var _ = cutClient;
        // A count of at least one with another seat to move means the played turn is over, and no
        // cards in transit means no count is caught halfway through an animation.
        await table.Until(() => table.Master.Match.GetPlayerByID(3)!.turnsPlayedForIt >= 1
            && table.Master.Match.CurrentPlayer.ID != 3 && table.All(c => c.Match.CardsInTransit == 0), "a turn played for the seat", seconds: 60);
        await table.Settled("the tables to settle");
        // Compares the number shown with the cards held on each client separately. On failure the
        // message lists shown/held per client, so 10/9 would be a badge one card too high.
        Assert.True(table.All(c => c.Match.GetPlayerByID(3)!.ShownCardsCount == c.Match.GetPlayerByID(3)!.GetCardsinHand()),
            string.Join(", ", table.Clients.Select(c => c.Read(x => $"{x.Match.GetPlayerByID(3)!.ShownCardsCount}/{x.Match.GetPlayerByID(3)!.GetCardsinHand()}"))));
    }

    [Fact]
    public async Task A_cut_master_is_replaced_at_once_and_the_new_master_plays_its_turns_and_the_computer_players()
    {
        // Index 0 is the client with seat 1, the master, so this cut takes away the one that runs
        // the match.
        using var proxy = new CuttableProxy(fixture.Server.BaseAddress);
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 3, bots: 1, tournament: false,
            room: "CutMaster", turnTime: 3, addresses: new Dictionary<int, Uri> { [0] = proxy.Address });
        table.Start();
        var old = table.Master;
        // Cut once the deal is over and a turn runs on every table (a master dropping during its deal: ComebackTests).
        await table.Until(() => Status(old) == GameConstants.GameStatus.Inprogress
            && table.All(c => c.Match.CurrentPlayerOrNull is { isMyTurn: true }), "the play", seconds: 60);
        proxy.Cut();
        table.Drop(old);
        using var _ = old;

        var heir = table.Of(2);
        // Both the session and the match must name the heir as master, and the remaining clients
        // must show seat 1 as disconnected.
        await table.Until(() => heir.Session.IsMasterClient && heir.Match.MyPlayer.isMaster && table.All(c => c.Match.GetPlayerByID(1)!.isDisconnected),
            "the new master");
        var bot = heir.Read(x => x.Match.InGamePlayers.Single(p => p.isBot));
        // The computer player needs its controller on the new master, or its turns would have
        // nobody to play them.
        Assert.NotNull(heir.Read(_ => bot.botController));
        await table.Until(() => table.All(c => c.Match.GetPlayerByID(1)!.isPlayerLeft), "the old master's seat to leave after its turns", seconds: 60);
        Assert.Equal(MatchManager.TurnsPlayedBeforeLeaving, heir.Read(x => x.Match.GetPlayerByID(1)!.turnsPlayedForIt));
        Assert.True(table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress));
        await table.Settled("the tables to settle");
    }

    [Fact]
    public async Task Two_seats_cut_at_once_are_both_played_for_and_both_leave_while_the_match_goes_on()
    {
        // Both clients go through one proxy, so a single Cut ends the two connections together;
        // with four humans, two are left to play on.
        using var proxy = new CuttableProxy(fixture.Server.BaseAddress);
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 4, bots: 0, tournament: false,
            room: "CutTwo", turnTime: 3, addresses: new Dictionary<int, Uri> { [2] = proxy.Address, [3] = proxy.Address });
        table.Start();
        var cut = new[] { table.Of(3), table.Of(4) };
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.Inprogress, "the play", seconds: 60);
        proxy.Cut();
        foreach (var c in cut) table.Drop(c);
        // Two clients in an array cannot be one using declaration, so the finally block disposes
        // them whether the checks pass or throw.
        try
        {
            // The seats may leave in either order; the wait is longer than for one seat because
            // turns are played for both.
            await table.Until(() => table.All(c => c.Match.GetPlayerByID(3)!.isPlayerLeft && c.Match.GetPlayerByID(4)!.isPlayerLeft),
                "both seats to leave after their turns", seconds: 90);
            Assert.True(table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress));
            await table.Settled("the tables to settle");
            Assert.True(table.All(c => c.Match.GetPlayerByID(3)!.GetCardsinHand() == 0 && c.Match.GetPlayerByID(4)!.GetCardsinHand() == 0));
        }
        finally
        {
            foreach (var c in cut) c.Dispose();
        }
    }
}
