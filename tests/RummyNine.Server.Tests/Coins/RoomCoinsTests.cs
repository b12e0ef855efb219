/*
 * Runs the room service on a real test server and follows the coins of freshly registered accounts
 * through it. A test registers players, connects them to the hub, creates and joins rooms, starts
 * the match with the creator's call and reports winners; it then reads balances and statistics
 * straight from the server's services. The tests share the server of the class fixture, so account
 * names come from a static counter and room names differ from test to test. The restart test puts
 * a server of its own in the server field, which the helpers read at each call. What the server
 * does after it has answered is waited for with Eventually.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Server.Accounts.Coins;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Coins;

/// <summary>Entry fees, refunds and prizes taken and paid by the room service, with raw hub clients of signed-in accounts.</summary>
public sealed class RoomCoinsTests(RoomCoinsTests.CoinRoomsServer fixture) : IClassFixture<RoomCoinsTests.CoinRoomsServer>, IAsyncLifetime
{
    /// <summary>
    /// Expected amounts are worked out from these fees and the default coins, not written as
    /// numbers, so the tests follow a change of prices.
    /// </summary>
    private static readonly MatchFees Fees = CoinEconomy.PublicOnline;
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test while the server stays:
    /// an instance counter would start again and register the same names twice.
    /// </summary>
    private static int accounts;
    /// <summary>The class's server; the test that starts the server again has one of its own in a folder of its own.</summary>
    private RoomTestServer server = fixture.Server;
    /// <summary>
    /// Null while the test uses the shared server. Once set, DisposeAsync stops the server in the
    /// field and deletes this folder.
    /// </summary>
    private string? ownDataDir;
    private readonly List<HubConnection> connections = new();

    /// <summary>The server of the class: each test uses rooms and accounts of its own names.</summary>
    public sealed class CoinRoomsServer : IAsyncLifetime
    {
        private readonly string dataDir = NewDataDir();

        public RoomTestServer Server { get; private set; } = null!;

        public Task InitializeAsync()
        {
            Server = Start(dataDir);
            return Task.CompletedTask;
        }

        public async Task DisposeAsync()
        {
            // The server stops before its folder goes, since a running one works with the files in
            // it.
            await Server.DisposeAsync();
            DeleteDataDir(dataDir);
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "rn-coin-tests", Guid.NewGuid().ToString("N"));

    private static void DeleteDataDir(string dataDir)
    {
        // A folder that is already gone or still held by another process must not fail the tests,
        // so these two kinds of error are swallowed; others pass through.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Every test registers accounts from the same address, so the 0 for registrations works as no
    /// limit, not as none allowed.
    /// </summary>
    private static RoomTestServer Start(string dataDir) => RoomTestServer.Start(new Dictionary<string, string?>
        { ["DataDir"] = dataDir, ["Accounts:RegistrationsPerHourPerAddress"] = "0", ["Accounts:WritesPerMinutePerAccount"] = "0", ["Rooms:ReconnectSeconds"] = "0" });

    public async Task DisposeAsync()
    {
        // Clients close before the server they talk to. The shared server is left alone here,
        // because the fixture stops it after the last test.
        foreach (var c in connections) await c.DisposeAsync();
        if (ownDataDir is not null)
        {
            await server.DisposeAsync();
            DeleteDataDir(ownDataDir);
        }
    }

    private sealed record Player(string Id, string Token);

    private sealed class Peer(HubConnection hub)
    {
        public HubConnection Hub { get; } = hub;
        /// <summary>
        /// The hub's handler adds to it while the test reads it, hence a concurrent queue. It keeps
        /// each balance pushed, so a test can look for one that later pushes have followed.
        /// </summary>
        public ConcurrentQueue<int> Balances { get; } = new();
    }

    private async Task<Player> Register()
    {
        // The number goes into the user name, the display name and the address, so no two accounts
        // of the run clash.
        var n = Interlocked.Increment(ref accounts);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var response = await http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest($"player{n}", $"Player {n}", $"p{n}@example.com", "secret1"));
        response.EnsureSuccessStatusCode();
        var auth = (await response.Content.ReadFromJsonAsync<AuthResponse>())!;
        return new Player(auth.PlayerId, auth.SessionToken);
    }

    private async Task<Peer> Connect(Player player)
    {
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server.BaseAddress, RoomHubRoutes.Path), o => o.AccessTokenProvider = () => Task.FromResult<string?>(player.Token))
            .AddMessagePackProtocol().Build();
        var peer = new Peer(hub);
        // Registered before the connection starts, so that no early push is missed.
        hub.On<int, int>(nameof(IRoomHubClient.CoinBalanceChanged), (balance, _) => peer.Balances.Enqueue(balance));
        // Listed before the start, so a connection that fails to start is disposed too.
        connections.Add(hub);
        await hub.StartAsync();
        return peer;
    }

    private static byte[] PublicMatch() => RecordCodec.Serialize(new MatchDataRecord { GameMode = 1, NumberOfPlayer = 2 });

    private static Task<RoomOperationResult> Create(Peer p, string name, string? password = null) =>
        p.Hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.CreateRoom), new CreateRoomRequest(name, password, 4, true, true, PublicMatch(), 0, 99));

    /// <summary>
    /// The 21 and the 99 are the avatar and level the client claims; the first test checks that the
    /// room shows the account's own 0 and 1 instead.
    /// </summary>
    private static Task<RoomOperationResult> Join(Peer p, string name, string? password = null) =>
        p.Hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.JoinRoom), new JoinRoomRequest(name, password, 21, 99));

    /// <summary>
    /// The start is an ordinary room call from the creator to the other members. The room service
    /// takes the match as running from it: a rejoin fee is refused before this call and accepted
    /// after it.
    /// </summary>
    private static Task StartMatch(Peer master) => master.Hub.InvokeAsync(nameof(IRoomHubServer.SendCall), NetworkViewIds.FindingOpponentScreen,
        nameof(IFindingOpponentCalls.StartGame), PayloadCodec.EncodeArguments([true]), RoomReceivers.Others, 0L, 0UL);

    private static Task Report(Peer p, int winner) => p.Hub.InvokeAsync(nameof(IRoomHubServer.ReportMatchWinner), winner);

    private async Task<int> BalanceOf(Player p)
    {
        // A scope for each read gives fresh services, so nothing an earlier read has loaded can be
        // returned again.
        await using var scope = server.Services.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<CoinBank>().BalanceAsync(CoinHolder.Account(p.Id), default);
    }

    private async Task<int> StatisticOf(Player p, string name)
    {
        await using var scope = server.Services.CreateAsyncScope();
        return (await scope.ServiceProvider.GetRequiredService<PlayerStatistics>().ReadAsync(p.Id, default))[name];
    }

    /// <summary>
    /// Tries up to 500 times with 10 ms between, about five seconds plus the time of the checks,
    /// then asks once more for the assertion. The condition therefore runs many times: it must
    /// change nothing, and must stay true once it is.
    /// </summary>
    private static async Task Eventually(Func<Task<bool>> condition, string what)
    {
        for (var i = 0; i < 500 && !await condition(); i++) await Task.Delay(10);
        Assert.True(await condition(), what);
    }

    /// <summary>
    /// Checks every account on the server, those of earlier tests included. The starting coins must
    /// be a ledger entry as well: after one entry fee the entries are the default coins and minus
    /// the fee, and their sum is the balance.
    /// </summary>
    private async Task AssertLedgerSumsToBalances()
    {
        await using var scope = server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
        var sums = await db.Set<CoinLedgerEntry>().GroupBy(e => e.PlayerId).Select(g => new { g.Key, Sum = g.Sum(e => e.Amount) }).ToDictionaryAsync(x => x.Key, x => x.Sum);
        var balances = await db.Set<CoinBalance>().ToListAsync();
        // Assert.All passes on an empty list, so the check needs at least one balance to mean
        // anything.
        Assert.NotEmpty(balances);
        // A holder with a balance and no entries fails here too, as the lookup throws for a
        // missing key.
        Assert.All(balances, b => Assert.Equal(b.Balance, sums[b.PlayerId]));
    }

    [Fact]
    public async Task The_entry_fee_is_taken_on_create_and_join_and_given_back_on_leaving_the_waiting_room()
    {
        var (alice, bob) = (await Register(), await Register());
        var (a, b) = (await Connect(alice), await Connect(bob));
        var created = await Create(a, "fees-1");
        Assert.Null(created.Error);
        Assert.Equal(CoinEconomy.DefaultCoins - Fees.EntryFee, created.CoinBalance);
        var joined = await Join(b, "fees-1");
        Assert.Null(joined.Error);
        Assert.Equal(CoinEconomy.DefaultCoins - Fees.EntryFee, joined.CoinBalance);
        // The balance in the answer must also be the one the bank has stored.
        Assert.Equal(CoinEconomy.DefaultCoins - Fees.EntryFee, await BalanceOf(bob));
        // The room shows the account's avatar and level, not the request's (a bought avatar it does not own, level 99).
        var bobSeat = joined.Room!.Players.Single(p => p.ActorNumber == joined.Room.MyActorNumber);
        Assert.Equal((0, (int?)1), (bobSeat.AvatarIndex, bobSeat.PlayerLevel));

        // A null answer is the hub's way of saying the call had no error.
        Assert.Null(await b.Hub.InvokeAsync<string?>(nameof(IRoomHubServer.LeaveRoom)));
        Assert.Equal(CoinEconomy.DefaultCoins, await BalanceOf(bob));
        // The push travels apart from the answer to LeaveRoom and may arrive later, so it is
        // waited for.
        await Eventually(() => Task.FromResult(b.Balances.Contains(CoinEconomy.DefaultCoins)), "the refund's balance reaches the one who left");
        // The creator leaving the empty room has its fee back too; the room is gone.
        Assert.Null(await a.Hub.InvokeAsync<string?>(nameof(IRoomHubServer.LeaveRoom)));
        Assert.Equal(CoinEconomy.DefaultCoins, await BalanceOf(alice));
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task A_failed_join_leaves_the_balance_as_it_was()
    {
        var (alice, bob) = (await Register(), await Register());
        var (a, b) = (await Connect(alice), await Connect(bob));
        Assert.Null((await Create(a, "fees-2", "pw")).Error);
        var wrong = await Join(b, "fees-2", "nope");
        Assert.Equal(RoomMessages.WrongPassword, wrong.Error);
        var missing = await Join(b, "no-such-room");
        Assert.Equal(RoomMessages.RoomMissing, missing.Error);
        // Holds whether a failed join takes no fee or takes it and gives it back; the ledger check
        // below accepts both.
        Assert.Equal(CoinEconomy.DefaultCoins, await BalanceOf(bob));
        // A created room that could not be made (the name is taken) takes nothing either.
        var taken = await Create(b, "fees-2");
        Assert.Equal(RoomMessages.NameTaken, taken.Error);
        Assert.Equal(CoinEconomy.DefaultCoins, await BalanceOf(bob));
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task Two_parallel_joins_with_coins_for_one_pay_once()
    {
        var (host1, host2, poor) = (await Register(), await Register(), await Register());
        Assert.Null((await Create(await Connect(host1), "fees-3a")).Error);
        Assert.Null((await Create(await Connect(host2), "fees-3b")).Error);
        // Adding the fee minus the default coins to a balance of the default coins leaves exactly
        // one entry fee. Done confirms the change was made, without which both joins could be
        // paid.
        await using (var scope = server.Services.CreateAsyncScope())
            Assert.True((await scope.ServiceProvider.GetRequiredService<CoinBank>().ChangeAsync(CoinHolder.Account(poor.Id),
                Fees.EntryFee - CoinEconomy.DefaultCoins, CoinReasons.Avatar, "spent", default)).Done);
        // Two connections of one account, as two devices would have.
        var (p1, p2) = (await Connect(poor), await Connect(poor));
        // Both joins are sent before either is answered. Which one gets the coins is open, so the
        // assertions count one success and one refusal without naming a room.
        var results = await Task.WhenAll(Join(p1, "fees-3a"), Join(p2, "fees-3b"));
        Assert.Single(results, r => r.Error is null);
        Assert.Single(results, r => r.Error == RoomMessages.NotEnoughCoins);
        // Zero, not minus one fee: the second join could not spend the same coins again.
        Assert.Equal(0, await BalanceOf(poor));
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task The_prize_is_paid_once_to_the_winner_every_member_reported_and_the_statistics_follow()
    {
        var (alice, bob, cid) = (await Register(), await Register(), await Register());
        var (a, b, c) = (await Connect(alice), await Connect(bob), await Connect(cid));
        Assert.Null((await Create(a, "fees-4")).Error);
        var bobIn = await Join(b, "fees-4");
        Assert.Null((await Join(c, "fees-4")).Error);
        await StartMatch(a);
        // Paid while the match runs, and so part of the pot even though Cid leaves afterwards.
        var rejoin = await c.Hub.InvokeAsync<RoomCoinResult>(nameof(IRoomHubServer.PayRejoinFee));
        Assert.Equal(new RoomCoinResult(null, CoinEconomy.DefaultCoins - Fees.EntryFee - Fees.RejoinFee(1)), rejoin);
        var bobActor = bobIn.Room!.MyActorNumber;
        // Cid rejoined once (paying the first rejoin fee), then left the running match: its fees stay in the pot.
        Assert.Null(await c.Hub.InvokeAsync<string?>(nameof(IRoomHubServer.LeaveRoom)));
        // Unlike leaving the waiting room, leaving a running match gives nothing back.
        Assert.Equal(CoinEconomy.DefaultCoins - Fees.EntryFee - Fees.RejoinFee(1), await BalanceOf(cid));

        await Report(a, bobActor);
        // One of the two remaining members has reported, which is not enough. Cid has left and is
        // not waited for.
        Assert.Equal(CoinEconomy.DefaultCoins - Fees.EntryFee, await BalanceOf(bob));
        await Report(b, bobActor);
        // Three entry fees and one rejoin fee. Bob's own entry fee is in it, so his gain is two
        // entry fees and the rejoin fee.
        var pot = 3 * Fees.EntryFee + Fees.RejoinFee(1);
        await Eventually(async () => await BalanceOf(bob) == CoinEconomy.DefaultCoins - Fees.EntryFee + pot, "the winner is paid the pot");
        await Eventually(() => Task.FromResult(b.Balances.Contains(CoinEconomy.DefaultCoins - Fees.EntryFee + pot)), "the winner hears its balance");
        // Reported again (or by a client that changed its mind): nothing more is paid.
        await Report(a, bobActor);
        await Report(b, bobActor);
        // Alice now names another winner after the prize was paid; it neither moves the prize nor
        // pays a second one.
        await Report(a, 1);
        Assert.Equal(CoinEconomy.DefaultCoins - Fees.EntryFee + pot, await BalanceOf(bob));
        Assert.Equal(CoinEconomy.DefaultCoins - Fees.EntryFee, await BalanceOf(alice));
        Assert.Equal((1, 1, 1), (await StatisticOf(bob, ServerOwnedData.MatchesWon), await StatisticOf(bob, ServerOwnedData.MatchesPlayed), await StatisticOf(bob, ServerOwnedData.WinStreak)));
        Assert.Equal((0, 1), (await StatisticOf(alice, ServerOwnedData.MatchesWon), await StatisticOf(alice, ServerOwnedData.MatchesPlayed)));
        // Cid left before the end, yet the match counts as played for it, and not as won.
        Assert.Equal((0, 1), (await StatisticOf(cid, ServerOwnedData.MatchesWon), await StatisticOf(cid, ServerOwnedData.MatchesPlayed)));
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task A_rejoin_fee_is_taken_only_in_a_running_match_and_only_from_coins_that_cover_it()
    {
        var (alice, bob) = (await Register(), await Register());
        var (a, b) = (await Connect(alice), await Connect(bob));
        Assert.Null((await Create(a, "fees-6")).Error);
        Assert.Null((await Join(b, "fees-6")).Error);
        // In the waiting room there is no match to rejoin, so the call is refused.
        Assert.Equal(RoomMessages.NoRunningMatch, (await b.Hub.InvokeAsync<RoomCoinResult>(nameof(IRoomHubServer.PayRejoinFee))).Error);
        await StartMatch(a);
        // After the entry fee Bob has the default coins minus that fee. This change takes away all
        // but the first rejoin fee, so the first rejoin brings him to exactly 0.
        await using (var scope = server.Services.CreateAsyncScope())
            Assert.True((await scope.ServiceProvider.GetRequiredService<CoinBank>().ChangeAsync(CoinHolder.Account(bob.Id),
                Fees.RejoinFee(1) - (CoinEconomy.DefaultCoins - Fees.EntryFee), CoinReasons.Avatar, "spent", default)).Done);
        // The first rejoin costs the starting fee, the second twice it, which the rest no longer covers.
        Assert.Equal(new RoomCoinResult(null, 0), await b.Hub.InvokeAsync<RoomCoinResult>(nameof(IRoomHubServer.PayRejoinFee)));
        Assert.Equal(new RoomCoinResult(RoomMessages.NotEnoughCoinsToRejoin, 0), await b.Hub.InvokeAsync<RoomCoinResult>(nameof(IRoomHubServer.PayRejoinFee)));
        // The creator has actor number 1 and Bob, the next to enter, 2.
        var bobActor = 2;
        await Report(a, bobActor);
        await Report(b, bobActor);
        // Bob stood at 0, so his balance is now the pot itself: two entry fees and one rejoin fee.
        // The refused second rejoin added nothing to it.
        await Eventually(async () => await BalanceOf(bob) == 2 * Fees.EntryFee + Fees.RejoinFee(1), "the pot with the one rejoin paid");
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task Members_who_report_different_winners_get_no_prize_and_a_match_never_started_pays_none()
    {
        var (alice, bob) = (await Register(), await Register());
        var (a, b) = (await Connect(alice), await Connect(bob));
        Assert.Null((await Create(a, "fees-5")).Error);
        var bobActor = (await Join(b, "fees-5")).Room!.MyActorNumber;
        // Before the start a report is nobody's end of match.
        await Report(a, 1);
        await Report(b, 1);
        // Both members agreed on a winner, but with no match running the report pays nothing.
        Assert.Equal(CoinEconomy.DefaultCoins - Fees.EntryFee, await BalanceOf(alice));
        await StartMatch(a);
        await Report(a, 1);
        await Report(b, bobActor);
        // With Bob gone, Alice is the only member left and her report names herself. His leaving
        // must not turn the disagreement into an agreement.
        Assert.Null(await b.Hub.InvokeAsync<string?>(nameof(IRoomHubServer.LeaveRoom)));
        Assert.Equal(CoinEconomy.DefaultCoins - Fees.EntryFee, await BalanceOf(alice));
        // The fees are not given back either: without an agreed winner both stay one entry fee
        // down.
        Assert.Equal(CoinEconomy.DefaultCoins - Fees.EntryFee, await BalanceOf(bob));
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task The_ledger_sums_to_the_balance_after_many_matches_and_balances_and_the_leaderboard_survive_a_restart()
    {
        // The server is stopped and started again, and the leaderboard is the whole server's.
        ownDataDir = NewDataDir();
        // Replaced before the first Register, because the helpers use whichever server the field
        // holds.
        server = Start(ownDataDir);
        var players = new List<Player>();
        for (var i = 0; i < 4; i++) players.Add(await Register());
        var peers = new List<Peer>();
        foreach (var p in players) peers.Add(await Connect(p));
        for (var match = 0; match < 12; match++)
        {
            var room = $"many-{match}";
            var host = match % players.Count;
            // The step from host to guest is 1, 2 or 3, so with four players nobody meets himself:
            // match 5 has host 1 and guest (1 + 1 + 2) % 4 = 0. Over the twelve matches each
            // ordered pair of players meets once.
            var guest = (host + 1 + match % (players.Count - 1)) % players.Count;
            Assert.Null((await Create(peers[host], room)).Error);
            var guestActor = (await Join(peers[guest], room)).Room!.MyActorNumber;
            await StartMatch(peers[host]);
            // The host, actor 1, wins matches 0, 3, 6 and 9, and the guest the others, so both
            // sides of the table are paid at times.
            var winner = match % 3 == 0 ? 1 : guestActor;
            await Report(peers[host], winner);
            await Report(peers[guest], winner);
            // Both leave before the next match, so a connection is in one room at a time.
            Assert.Null(await peers[guest].Hub.InvokeAsync<string?>(nameof(IRoomHubServer.LeaveRoom)));
            Assert.Null(await peers[host].Hub.InvokeAsync<string?>(nameof(IRoomHubServer.LeaveRoom)));
        }
        await AssertLedgerSumsToBalances();
        var before = new List<int>();
        foreach (var p in players) before.Add(await BalanceOf(p));
        // Each match moves one entry fee from loser to winner, so the total stays as it was. An
        // unpaid pot would leave it two fees short.
        Assert.Equal(players.Count * CoinEconomy.DefaultCoins, before.Sum());
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // Bound to the first server through http, which is why the reading after the restart is
        // written out again with a client of its own.
        async Task<string[]> Board()
        {
            var request = new HttpRequestMessage(HttpMethod.Get, AccountRoutes.LeaderboardOf(ServerOwnedData.MatchesWon, 0, 20));
            request.Headers.Authorization = new("Bearer", players[0].Token);
            var board = (await (await http.SendAsync(request)).Content.ReadFromJsonAsync<LeaderboardResponse>())!;
            // Player and value in one string, kept in the order received, so the comparison covers
            // the ranking as well as the numbers.
            return board.Entries.Select(e => $"{e.PlayerId}:{e.StatValue}").ToArray();
        }
        var boardBefore = await Board();
        Assert.NotEmpty(boardBefore);

        foreach (var c in connections) await c.DisposeAsync();
        // Emptied so that the test's DisposeAsync does not go through closed connections again.
        connections.Clear();
        // The first server is down before the second starts on the same folder, so the two do not
        // work on its data together, and what the second one knows was read from disk.
        await server.DisposeAsync();
        server = Start(ownDataDir);
        using var again = new HttpClient { BaseAddress = server.BaseAddress };
        var after = new List<int>();
        foreach (var p in players) after.Add(await BalanceOf(p));
        Assert.Equal(before, after);
        var request = new HttpRequestMessage(HttpMethod.Get, AccountRoutes.LeaderboardOf(ServerOwnedData.MatchesWon, 0, 20));
        // The token was given out before the restart, so the session has to survive it as well for
        // this request to be answered.
        request.Headers.Authorization = new("Bearer", players[0].Token);
        var boardAfter = (await (await again.SendAsync(request)).Content.ReadFromJsonAsync<LeaderboardResponse>())!.Entries.Select(e => $"{e.PlayerId}:{e.StatValue}").ToArray();
        Assert.Equal(boardBefore, boardAfter);
    }
}
