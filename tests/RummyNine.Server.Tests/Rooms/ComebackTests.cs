/*
 * Runs whole matches against a real room server, cuts a client's connection at a chosen moment and
 * checks that its seat and table come back. Each test opens an OnlineTable with the doomed client
 * behind a CuttableProxy, waits for the moment, then cuts the sockets and drops the client from
 * the table. Once the remaining clients have seen the loss, ComeBack waits for the automatic
 * reconnect, or a new client rejoins by hand. The returned client is put into table.Clients before
 * EveryTableEqual runs, because the table-wide checks go through that list.
 */
using RummyNine.Game.Match.Data;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A client whose connection was cut under it comes back to its seat and gets the whole table from the master:
/// afterwards every table, its own included, is the same, with the turns played for it counted.
/// </summary>
// Beside the line of the other dropped-connection classes: its matches alone are as long as the whole line.
[StartEarly]
public sealed class ComebackTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    internal static GameConstants.GameStatus Status(OnlineClient c) => c.Read(x => x.Match.GameStatus);

    /// <summary>The game connects again by itself, takes the seat back and asks for the table.</summary>
    internal static async Task ComeBack(OnlineClient c)
    {
        // Read before the waits, so the last assertion compares the seat held before the cut with
        // the one held after it.
        var actor = c.Read(x => x.Session.LocalActorNumber);
        // Noticing the loss has to be awaited first: just after the cut the client can still
        // report being in the room and not reconnecting, which would satisfy the next wait at
        // once.
        await c.Until(() => c.Session.IsReconnecting, "the cut client to notice");
        await c.Until(() => c.Session.InRoom && !c.Session.IsReconnecting, "the seat to come back by itself");
        Assert.Equal(actor, c.Read(x => x.Session.LocalActorNumber));
    }

    /// <summary>The table is back on the client and equal to every other; the turns played for it are the master's count.</summary>
    private static async Task EveryTableEqual(OnlineTable table, OnlineClient back, int turnsPlayed)
    {
        // The catch-up must be over before the tables are compared, as until then the returned
        // client still lacks the master's state.
        await table.Until(() => !back.Match.IsCatchingUp, "the table to come back", seconds: 30);
        await table.Settled("every table to be the same");
        var id = back.Read(x => x.Session.LocalActorNumber);
        Assert.True(table.All(c => !c.Match.GetPlayerByID(id)!.isDisconnected && !c.Match.GetPlayerByID(id)!.isPlayerLeft));
        // The expected count comes from the caller, who reads it on the master's side, so this
        // compares two clients and not a client with itself.
        Assert.Equal(turnsPlayed, back.Read(x => x.Match.MyPlayer.turnsPlayedForIt));
        // Holds for a returning master too: its role has passed to another client and is not
        // handed back.
        Assert.False(back.Read(x => x.Match.MyPlayer.isMaster));
        var notices = back.Popups.Shown.Where(p => p.Title.StartsWith("Welcome back", StringComparison.Ordinal)).ToList();
        // The notice depends on the count: 0 turns must show none, 1 gives "1 turn was played", 2
        // gives "2 turns were played". Single also fails the test if the notice was shown twice.
        if (turnsPlayed == 0) Assert.Empty(notices);
        else Assert.Contains(turnsPlayed == 1 ? "1 turn was played" : $"{turnsPlayed} turns were played", notices.Single().Message);
    }

    /// <summary>
    /// Public because it is a parameter of a public test method. The value picks the kind of match,
    /// the turn time and the condition awaited before the cut.
    /// </summary>
    public enum Moment
    {
        ItsOwnTurn,
        AnothersTurn,
        /// <summary>
        /// The cutting of the cards before a deal, not the cut of the connection.
        /// </summary>
        TheCut,
        TheDeal,
        BetweenHands,
    }

    [Theory]
    [InlineData(Moment.ItsOwnTurn)]
    [InlineData(Moment.AnothersTurn)]
    [InlineData(Moment.TheCut)]
    [InlineData(Moment.TheDeal)]
    [InlineData(Moment.BetweenHands)]
    public async Task A_client_cut_at_any_moment_of_the_match_comes_back_to_the_same_table_as_everyone(Moment moment)
    {
        using var proxy = new CuttableProxy(fixture.Server.BaseAddress);
        // BetweenHands needs a match that goes on after its first hand, so it is played as a
        // tournament, as TheCut is.
        var tournament = moment is Moment.TheCut or Moment.BetweenHands;
        // The addresses are keyed from zero while Of and the player IDs count from one, so key 2
        // is the client of seat 3. The short turn time for ItsOwnTurn lets a turn run out soon
        // while the seat is away.
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 3, bots: 1, tournament: tournament,
            room: "Back" + moment, turnTime: moment == Moment.ItsOwnTurn ? 3 : 8, loosingScore: 1000, addresses: new Dictionary<int, Uri> { [2] = proxy.Address });
        var cut = table.Of(3);
        table.Start();
        // A condition to be polled, not a value. The status is tested before the current player,
        // so the player is read only while a hand is in progress.
        Func<bool> when = moment switch
        {
            Moment.ItsOwnTurn => () => Status(table.Master) == GameConstants.GameStatus.Inprogress && table.Master.Read(x => x.Match.CurrentPlayer.ID) == 3,
            Moment.AnothersTurn => () => Status(table.Master) == GameConstants.GameStatus.Inprogress && table.Master.Read(x => x.Match.CurrentPlayer.ID) == 2,
            Moment.TheCut => () => Status(cut) == GameConstants.GameStatus.CuttingCards,
            // Every table has started the deal and no hand is out yet: the deal itself is missed.
            Moment.TheDeal => () => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.DealingCards && c.Match.MyPlayer.GetCardsinHand() == 0),
            _ => () => table.Master.Read(x => x.Match.matchData.matchNumber) == 1 && Status(table.Master) == GameConstants.GameStatus.Completed,
        };
        // BetweenHands gets twice the time because a whole hand has to be played first.
        await table.Until(when, "the moment of the cut", seconds: moment == Moment.BetweenHands ? 120 : 60);
        // Only the open sockets are reset; the proxy goes on listening, so the client can
        // reconnect through the same address.
        proxy.Cut();
        table.Drop(cut);
        await table.Until(() => table.All(c => c.Match.GetPlayerByID(3)!.isDisconnected), "every client to show the seat disconnected", seconds: 20);
        // Without this wait the client could be back before its turn ran out, and the count of
        // turns played for it would be tested only with 0.
        if (moment == Moment.ItsOwnTurn)
            await table.Until(() => table.Master.Read(x => x.Match.GetPlayerByID(3)!.turnsPlayedForIt) >= 1, "a turn played for the seat", seconds: 30);

        await ComeBack(cut);
        table.Clients.Add(cut);
        var played = table.Master.Read(x => x.Match.GetPlayerByID(3)!.turnsPlayedForIt);
        await EveryTableEqual(table, cut, played);
        if (moment == Moment.ItsOwnTurn) Assert.True(played >= 1);
        // The match goes on from the same table: the hand is played on and stays the same everywhere.
        var hand = table.Master.Read(x => x.Match.matchData.matchNumber);
        // The flag is awaited on every client at once, so isMyTurn marks the current player as on
        // turn and does not mean the local user. A missing current player fails the pattern and
        // the wait goes on.
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress && c.Match.CurrentPlayerOrNull is { isMyTurn: true }),
            "the play to go on", seconds: 60);
        await table.Settled("every table to stay the same");
        // The next hand may have begun meanwhile: after a cut between hands, the number read can
        // be 1 while play resumes in hand 2.
        Assert.True(table.All(c => c.Match.matchData.matchNumber == hand || c.Match.matchData.matchNumber == hand + 1));
    }

    [Fact]
    public async Task A_game_started_again_during_the_match_takes_the_seat_back_on_a_scene_that_never_saw_the_match()
    {
        using var proxy = new CuttableProxy(fixture.Server.BaseAddress);
        using var http = new HttpClient { BaseAddress = fixture.Server.BaseAddress };
        // The session is made before the table opens, so that the old client and its replacement
        // can present the same token and count as the same player.
        var guest = await http.PostAsync(Protocol.Account.GuestSessionRoutes.Guest, null);
        var token = (await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync<Protocol.Account.AuthResponse>(guest.Content))!.SessionToken;
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 3, bots: 1, tournament: false, room: "BackFresh", turnTime: 8,
            addresses: new Dictionary<int, Uri> { [2] = proxy.Address }, tokens: new Dictionary<int, string> { [2] = token });
        var old = table.Of(3);
        table.Start();
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.Inprogress && table.All(c => c.Match.CurrentPlayerOrNull is { isMyTurn: true }), "the play", seconds: 60);
        proxy.Cut();
        table.Drop(old);
        // The old client is gone for good here, so it cannot reconnect by itself and compete for
        // the seat.
        old.Dispose();
        await table.Until(() => table.All(c => c.Match.GetPlayerByID(3)!.isDisconnected), "every client to show the seat disconnected", seconds: 20);

        // The game starts again: a new scene with the same session, online, that has never been seated or dealt.
        var fresh = new OnlineClient(fixture.Server.BaseAddress, seed: 99, token: token);
        fresh.Do(_ => fresh.Data.gameMode = MatchData.GameMode.Online);
        table.Clients.Add(fresh);
        await fresh.ConnectAsync();
        // A new client has no lost connection to recover, so the test asks for the seat itself. A
        // null error means the seat was given, and only then is the table requested.
        Assert.Null(await fresh.AnswerOf((s, done) => s.RejoinRoom("BackFresh", error =>
        {
            done(error);
            if (error is null) fresh.Match.CatchUpAfterRejoin();
        }), "the rejoin"));
        OnlineTable.Autopilot(fresh);
        await EveryTableEqual(table, fresh, table.Master.Read(x => x.Match.GetPlayerByID(3)!.turnsPlayedForIt));
        // The old seat was taken back, not a new one given.
        Assert.Equal(3, fresh.Read(x => x.Match.MyPlayer.ID));
        // The scene's table model too goes on from the master's, with the same table.
        await table.Until(() => fresh.Session.TableFollower.IsFollowing && fresh.Session.TableFollower.Hash == table.Master.Session.TableFollower.Hash,
            "the table model to be the master's", seconds: 30);
        // Two waits in this order prove that the seat completes a turn; the second alone would
        // pass at once during another player's turn.
        await table.Until(() => table.All(c => c.Match.CurrentPlayerOrNull is { ID: 3, isMyTurn: true }), "the seat's own turn", seconds: 60);
        await table.Until(() => table.All(c => c.Match.CurrentPlayerOrNull is { ID: not 3, isMyTurn: true }), "the seat to play its turn", seconds: 60);
        await table.Settled("every table to stay the same");
    }

    [Fact]
    public async Task A_cut_master_comes_back_as_an_ordinary_player_to_the_new_masters_table()
    {
        using var proxy = new CuttableProxy(fixture.Server.BaseAddress);
        // Key 0 is the client of seat 1, the master.
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 3, bots: 1, tournament: false,
            room: "BackMaster", turnTime: 8, addresses: new Dictionary<int, Uri> { [0] = proxy.Address });
        var old = table.Master;
        table.Start();
        await table.Until(() => Status(old) == GameConstants.GameStatus.Inprogress && table.All(c => c.Match.CurrentPlayerOrNull is { isMyTurn: true }), "the play", seconds: 60);
        proxy.Cut();
        table.Drop(old);
        var heir = table.Of(2);
        // Both the session and the match must show the change, since the room's master and the
        // game's own flag are separate states.
        await table.Until(() => heir.Session.IsMasterClient && heir.Match.MyPlayer.isMaster, "the new master");

        await ComeBack(old);
        table.Clients.Add(old);
        await EveryTableEqual(table, old, heir.Read(x => x.Match.GetPlayerByID(1)!.turnsPlayedForIt));
        // The bot must be driven by one client only: its controller is now with the new master,
        // and the old one must return without it.
        Assert.True(heir.Read(x => x.Match.InGamePlayers.Single(p => p.isBot).botController is not null));
        Assert.True(old.Read(x => x.Match.InGamePlayers.Single(p => p.isBot).botController is null));
    }

    [Fact]
    public async Task Two_clients_cut_at_once_both_come_back_to_the_same_table()
    {
        using var proxy = new CuttableProxy(fixture.Server.BaseAddress);
        // Both clients go through one proxy, so a single Cut resets them together.
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 4, bots: 0, tournament: false,
            room: "BackTwo", turnTime: 4, addresses: new Dictionary<int, Uri> { [2] = proxy.Address, [3] = proxy.Address });
        var cut = new[] { table.Of(3), table.Of(4) };
        table.Start();
        // Seat 2 is on turn, so neither of the seats about to be cut is playing.
        await table.Until(() => Status(table.Master) == GameConstants.GameStatus.Inprogress && table.Master.Read(x => x.Match.CurrentPlayer.ID) == 2, "the play", seconds: 60);
        proxy.Cut();
        foreach (var c in cut) table.Drop(c);
        await table.Until(() => table.All(c => c.Match.GetPlayerByID(3)!.isDisconnected && c.Match.GetPlayerByID(4)!.isDisconnected), "both seats disconnected", seconds: 20);

        // The two reconnects are awaited together, so they may overlap in either order.
        await Task.WhenAll(cut.Select(ComeBack));
        table.Clients.AddRange(cut);
        await table.Until(() => cut.All(c => !c.Match.IsCatchingUp), "both tables to come back", seconds: 30);
        await table.Settled("every table to be the same");
        foreach (var c in cut)
        {
            var id = c.Read(x => x.Session.LocalActorNumber);
            // Read after the tables have settled, and for each seat separately, as the two may
            // have missed different numbers of turns.
            Assert.Equal(table.Master.Read(x => x.Match.GetPlayerByID(id)!.turnsPlayedForIt), c.Read(x => x.Match.MyPlayer.turnsPlayedForIt));
        }
        Assert.True(table.All(c => c.Match.InGamePlayers.All(p => !p.isDisconnected && !p.isPlayerLeft)));
    }

    [Fact]
    public async Task A_master_cut_during_its_own_deal_has_the_new_master_deal_on_and_the_hand_goes_on()
    {
        using var proxy = new CuttableProxy(fixture.Server.BaseAddress);
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 3, bots: 1, tournament: false,
            room: "BackDeal", turnTime: 8, addresses: new Dictionary<int, Uri> { [0] = proxy.Address });
        var old = table.Master;
        table.Start();
        // Cut while the master deals and every other table deals with it.
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.DealingCards) && Status(old) == GameConstants.GameStatus.DealingCards,
            "the deal", seconds: 60);
        proxy.Cut();
        table.Drop(old);
        var heir = table.Of(2);
        await table.Until(() => heir.Session.IsMasterClient && heir.Match.MyPlayer.isMaster, "the new master");
        // The number of cards, not of decks: two decks make 108 cards with jokers and 104 without.
        var decks = heir.Read(x => MeldRules.GetDecksCount(x.Match.matchData.ActivePlayers) * (x.Match.matchData.IsJokerInGame ? 54 : 52));
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress && c.Match.CurrentPlayerOrNull is { isMyTurn: true }),
            "the hand to be dealt and played", seconds: 60);
        // Every card of the decks is on the table exactly once: in a hand, on a pile or in a group.
        var (cards, status, hands) = heir.Read(x => (x.Match.CountCardsInPlay(), x.Match.GameStatus, x.Match.InGamePlayers.Select(p => p.GetCardsinHand()).ToArray()));
        Assert.True(cards == decks, $"{cards} of {decks} cards, {status}, hands {string.Join(",", hands)}\n{table.Describe()}");
        await table.Settled("the tables to settle");

        // The old master returns only after the hand was dealt and counted without it, so the full
        // deal is the new master's work.
        await ComeBack(old);
        table.Clients.Add(old);
        await EveryTableEqual(table, old, heir.Read(x => x.Match.GetPlayerByID(1)!.turnsPlayedForIt));
    }
}
