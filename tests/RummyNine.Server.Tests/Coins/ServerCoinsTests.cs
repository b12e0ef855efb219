/*
 * Exercises the account server's coin rules over HTTP: refused client writes, adverts, store
 * receipts, avatars, practice matches, and the opening of old accounts and databases. A test
 * registers a player, calls the operations with that player's session token, and compares status,
 * message and balance; where no operation can set up a state, it opens a service scope and changes
 * the database directly. xUnit builds a new instance of the class per test, but the fixture's
 * server, with its database and clock, is shared. Rows and clock advances made by one test are
 * therefore there for the next, and the ledger audit that ends most tests covers the players of
 * earlier ones too.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Coins;
using RummyNine.Server.Accounts.Data;
using RummyNine.Rules;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Coins;

/// <summary>The account's coins through the HTTP operations: what a client may not write, and what the server grants and how often.</summary>
public sealed class ServerCoinsTests(AccountServerFixture fixture) : IClassFixture<AccountServerFixture>
{
    /// <summary>The class's server; a test that changes the whole database takes one of its own.</summary>
    private AccountTestServer server = fixture.Server;

    /// <summary>
    /// Tests name players by short keys such as "abe" and pass them through this object, which is
    /// new for each test, unlike the shared server.
    /// </summary>
    private readonly TestNames names = new();

    /// <summary>
    /// Reads the server field at call time, so a test that swaps in its own server must do so
    /// before registering anyone.
    /// </summary>
    private Task<AuthResponse> Register(string name) => server.RegisterAsync(names[name], names.Email(name));

    /// <summary>
    /// For operations that answer with a JSON body: an answer without one, such as 204 No Content,
    /// would pass the status check and then fail in the JSON read.
    /// </summary>
    private async Task<T> Ok<T>(HttpResponseMessage response)
    {
        // The message is built even when the status is a success, so the body is read here as text
        // and again below as JSON. That works because HttpClient buffers content by default; a
        // response sent with only its headers read could not be read twice.
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return (await response.Content.ReadFromJsonAsync<T>())!;
    }

    /// <summary>
    /// Asks through the HTTP operation rather than the table, so it also works for an account that
    /// has no balance row yet.
    /// </summary>
    private async Task<int> BalanceOf(string token) => (await Ok<CoinBalanceResponse>(await server.SendAsync(HttpMethod.Get, CoinRoutes.Balance, token))).Balance;

    private async Task<string> ErrorOf(HttpResponseMessage response) => (await response.Content.ReadFromJsonAsync<ErrorResponse>())!.Error;

    /// <summary>
    /// Sends the JSON text exactly as given. The typed requests could not express a missing value
    /// or a string where a number belongs, which the statistic test needs.
    /// </summary>
    private Task<HttpResponseMessage> Raw(HttpMethod method, string path, string token, string json)
    {
        var request = new HttpRequestMessage(method, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new("Bearer", token);
        return server.Http.SendAsync(request);
    }

    /// <summary>Every player's ledger sums to its balance, and each entry's balance-after follows from the one before.</summary>
    private async Task AssertLedgerSumsToBalances()
    {
        using var scope = server.Services.CreateScope();
        // A fresh scope gives a fresh context, so the audit reads what was stored and not entities
        // that a test's own context still tracks.
        var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
        var balances = await db.Set<CoinBalance>().AsNoTracking().ToListAsync();
        // The order by Id matters: the running sum below only agrees with the stored balances when
        // entries are taken in the order they were written. The later Where keeps that order.
        var ledger = await db.Set<CoinLedgerEntry>().AsNoTracking().OrderBy(e => e.Id).ToListAsync();
        // Without this the loop would pass on an empty table, so a caller must have touched some
        // player's coins first.
        Assert.NotEmpty(balances);
        foreach (var b in balances)
        {
            var mine = ledger.Where(e => e.PlayerId == b.PlayerId).ToList();
            // The opening coins must be in the ledger too: an account that opens with 345 and has
            // done nothing else needs entries that sum to 345, not an empty ledger.
            Assert.Equal(b.Balance, mine.Sum(e => e.Amount));
            var running = 0;
            // The assignment yields the sum after the entry, which is what BalanceAfter must hold:
            // amounts 345 and then -45 expect 345 and then 300.
            foreach (var e in mine) Assert.Equal(running += e.Amount, e.BalanceAfter);
        }
    }

    /// <summary>
    /// One test case per key the server owns, taken from the server's own list, so a key added
    /// there is covered without an edit here.
    /// </summary>
    public static TheoryData<string> ServerKeys => new(ServerOwnedData.Keys);

    [Theory]
    [MemberData(nameof(ServerKeys))]
    public async Task A_client_write_of_coins_statistics_or_the_level_is_refused_with_a_message(string key)
    {
        var a = await Register("abe");
        // A number far beyond int, a negative one, a word and a plausible amount get the same 403,
        // so the refusal depends on the key and not on the value.
        foreach (var value in new[] { "2147483647000", "-5", "lots", "12" })
        {
            var write = await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
                new UpdateDataRequest(new Dictionary<string, string?> { [key] = value, ["Friends"] = "[]" }));
            Assert.Equal(HttpStatusCode.Forbidden, write.StatusCode);
            Assert.Contains(key, await ErrorOf(write));
        }
        // Reads the record back to show that the refusals left it alone: a new player still has
        // the default coins and no wins, both given as strings.
        var data = await Ok<PlayerDataResponse>(await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, a.SessionToken));
        Assert.Equal(CoinEconomy.DefaultCoins.ToString(), data.Data[ServerOwnedData.Coins]);
        Assert.Equal("0", data.Data[ServerOwnedData.MatchesWon]);
        // The whole write was refused: the harmless key beside it was not stored either.
        Assert.DoesNotContain("Friends", data.Data.Keys);
    }

    /// <summary>
    /// The two statuses separate form from permission. A body with a real number is understood and
    /// then forbidden, whatever the number; a missing, null or string value is a bad request. The
    /// "12" row matters because .NET's web JSON defaults would read that string as the number 12.
    /// </summary>
    [Theory]
    [InlineData("""{"value":1000000}""", HttpStatusCode.Forbidden)]
    [InlineData("""{"value":-3}""", HttpStatusCode.Forbidden)]
    [InlineData("""{}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"value":null}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"value":"12"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"value":"lots"}""", HttpStatusCode.BadRequest)]
    public async Task A_statistic_write_is_refused_and_a_missing_or_non_numeric_value_is_a_bad_request(string body, HttpStatusCode expected)
    {
        var a = await Register("bea");
        // "Other" is added to the server's own statistics to show that a name outside that list is
        // refused in the same way.
        foreach (var name in ServerOwnedData.Statistics.Append("Other"))
        {
            var response = await Raw(HttpMethod.Put, AccountRoutes.StatisticOf(name), a.SessionToken, body);
            Assert.Equal(expected, response.StatusCode);
            Assert.False(string.IsNullOrEmpty(await ErrorOf(response)));
        }
        // This player has no recorded match, so an entry on the board could only have come from
        // one of the refused writes.
        var board = await Ok<LeaderboardResponse>(await server.SendAsync(HttpMethod.Get, AccountRoutes.LeaderboardOf(ServerOwnedData.MatchesWon, 0, 20), a.SessionToken));
        Assert.DoesNotContain(board.Entries, e => e.PlayerId == a.PlayerId);
    }

    [Fact]
    public async Task Other_player_data_keys_are_still_written_within_their_bounds()
    {
        var a = await Register("cal");
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Friends"] = "[]", ["AvatarIndex"] = "3" }))).StatusCode);
        // One character past the bound. The key is one that was just accepted, so only the length
        // can be the reason for the refusal.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Friends"] = new string('v', AccountLimits.MaxDataValueLength + 1) }))).StatusCode);
    }

    [Fact]
    public async Task The_rewarded_advert_pays_two_coins_a_few_times_a_day_and_says_how_many_are_left()
    {
        var a = await Register("dot");
        var before = await Ok<CoinBalanceResponse>(await server.SendAsync(HttpMethod.Get, CoinRoutes.Balance, a.SessionToken));
        Assert.Equal((CoinEconomy.DefaultCoins, CoinEconomy.RewardedAdsPerDay), (before.Balance, before.AdvertsLeftToday));
        // Claimed all at once: the day's limit holds however they interleave.
        var claims = await Task.WhenAll(Enumerable.Range(0, CoinEconomy.RewardedAdsPerDay + 3).Select(_ => server.SendAsync(HttpMethod.Post, CoinRoutes.Advert, a.SessionToken)));
        // An exact count, so it fails both when racing claims slip past the limit and when they
        // push out a claim that was still allowed. With three claims more than the limit, three
        // must be refused, which is why First below finds one.
        Assert.Equal(CoinEconomy.RewardedAdsPerDay, claims.Count(c => c.StatusCode == HttpStatusCode.OK));
        var refused = claims.First(c => c.StatusCode != HttpStatusCode.OK);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal(CoinMessages.AdvertLimitReached, await ErrorOf(refused));
        var after = await Ok<CoinBalanceResponse>(await server.SendAsync(HttpMethod.Get, CoinRoutes.Balance, a.SessionToken));
        Assert.Equal((CoinEconomy.DefaultCoins + CoinEconomy.RewardedAdsPerDay * CoinEconomy.RewardedAdPrize, 0), (after.Balance, after.AdvertsLeftToday));

        // A day later the allowance is whole again, and the claim that asks for it uses one, hence
        // the limit minus one.
        server.Clock.Advance(TimeSpan.FromDays(1));
        var tomorrow = await Ok<CoinBalanceResponse>(await server.SendAsync(HttpMethod.Post, CoinRoutes.Advert, a.SessionToken));
        Assert.Equal(CoinEconomy.RewardedAdsPerDay - 1, tomorrow.AdvertsLeftToday);
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task A_test_store_receipt_is_granted_once_and_only_to_the_account_it_was_issued_for()
    {
        var a = await Register("eve");
        var b = await Register("fay");
        // Issuing a receipt pays nothing by itself; the coins come when it is redeemed, as the
        // final balance of the default plus a single 1500 shows.
        var receipt = await Ok<StoreReceipt>(await server.SendAsync(HttpMethod.Post, CoinRoutes.TestStoreReceipt, a.SessionToken, new TestStorePurchaseRequest("coins_1500")));

        // Replays at once, a forged product, and another account's use of the receipt.
        var redeems = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => server.SendAsync(HttpMethod.Post, CoinRoutes.Purchase, a.SessionToken, receipt)));
        // Of four simultaneous redemptions one is paid and the other three get 409, so marking the
        // receipt as used must hold under concurrency and not only in sequence.
        Assert.Single(redeems, r => r.StatusCode == HttpStatusCode.OK);
        Assert.All(redeems.Where(r => r.StatusCode != HttpStatusCode.OK), r => Assert.Equal(HttpStatusCode.Conflict, r.StatusCode));
        Assert.Equal(CoinMessages.ReceiptUsed, await ErrorOf(redeems.First(r => r.StatusCode != HttpStatusCode.OK)));
        // The copy keeps everything but the product. The receipt has already been redeemed, yet
        // the answer is 400 and not 409, so its contents are checked before its use; the next line
        // shows the same for its owner.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Post, CoinRoutes.Purchase, a.SessionToken, receipt with { ProductId = "coins_12000" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Post, CoinRoutes.Purchase, b.SessionToken, receipt)).StatusCode);
        // An unknown product is turned away when the receipt is asked for, so there is nothing to
        // redeem.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Post, CoinRoutes.TestStoreReceipt, a.SessionToken, new TestStorePurchaseRequest("coins_999999"))).StatusCode);

        Assert.Equal(CoinEconomy.DefaultCoins + 1500, await BalanceOf(a.SessionToken));
        Assert.Equal(CoinEconomy.DefaultCoins, await BalanceOf(b.SessionToken));
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task An_avatar_is_refused_below_its_level_and_bought_once_from_the_level_the_server_counted()
    {
        var a = await Register("gil");
        // The test relies on this avatar needing more than level 1 but no more than level 2, and
        // costing no more than the default coins.
        var avatar = CoinEconomy.AvatarsOnSale[0];
        var low = await server.SendAsync(HttpMethod.Post, CoinRoutes.Avatar, a.SessionToken, new AvatarPurchaseRequest(avatar.Index));
        Assert.Equal(HttpStatusCode.Forbidden, low.StatusCode);
        Assert.Equal(CoinMessages.LevelTooLow, await ErrorOf(low));
        Assert.Equal(CoinEconomy.DefaultCoins, await BalanceOf(a.SessionToken));

        // Level 2 begins at 5 wins, which only the server's own results give.
        await server.RecordMatchesAsync(a.PlayerId, won: 5);
        var bought = await Ok<CoinBalanceResponse>(await server.SendAsync(HttpMethod.Post, CoinRoutes.Avatar, a.SessionToken, new AvatarPurchaseRequest(avatar.Index)));
        Assert.Equal(CoinEconomy.DefaultCoins - avatar.Price, bought.Balance);
        // A second purchase is a conflict, while index 3, which is not on sale, is a bad request.
        // The balance read further down shows that neither took coins.
        Assert.Equal(HttpStatusCode.Conflict, (await server.SendAsync(HttpMethod.Post, CoinRoutes.Avatar, a.SessionToken, new AvatarPurchaseRequest(avatar.Index))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Post, CoinRoutes.Avatar, a.SessionToken, new AvatarPurchaseRequest(3))).StatusCode);
        var data = await Ok<PlayerDataResponse>(await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, a.SessionToken));
        // Matches the stored JSON as text, so a change in its property casing or spacing breaks
        // this line even if the purchase is right.
        Assert.Contains("\"isPurchased\":true", data.Data[ServerOwnedRecord.AvatarTableKey]);
        Assert.Equal(CoinEconomy.DefaultCoins - avatar.Price, await BalanceOf(a.SessionToken));
        await AssertLedgerSumsToBalances();
    }

    /// <summary>Starts a practice match of this table and gives it the seed the test chose (the server draws one at random).</summary>
    private async Task<PracticeTicketResponse> StartPractice(string token, TableSettings table, int seed)
    {
        // The start is a real one, so it takes the entry fee and a test must count it in its
        // expected balance.
        var ticket = await Ok<PracticeTicketResponse>(await server.SendAsync(HttpMethod.Post, CoinRoutes.PracticeStart, token, PracticeMatchPlayer.StartRequest(table)));
        using var scope = server.Services.CreateScope();
        // Runs as a direct UPDATE, with no SaveChanges needed. It must happen before the match is
        // ended, because the end checks the replays against the seed stored in this row.
        await scope.ServiceProvider.GetRequiredService<AccountDbContext>().Set<PracticeMatch>().Where(m => m.Ticket == ticket.Ticket)
            .ExecuteUpdateAsync(u => u.SetProperty(m => m.Seed, seed));
        return ticket;
    }

    /// <summary>
    /// The won flag is only the client's claim; tests send true for lost matches as well. Null
    /// replays stay null, which stands for a game that sends no evidence.
    /// </summary>
    private Task<HttpResponseMessage> EndPractice(string token, string ticket, bool won, IEnumerable<string>? replays) =>
        server.SendAsync(HttpMethod.Post, CoinRoutes.PracticeEnd, token, new PracticeEndRequest(ticket, won, replays?.ToArray()));

    [Fact]
    public async Task A_practice_win_is_paid_only_for_replays_the_server_checked_and_only_once()
    {
        var a = await Register("hal");
        var fee = CoinEconomy.PracticeOffline.EntryFee;
        var table = PracticeReplayCheckTests.Single;
        // The search yields a seed together with a finished match of known outcome, so its replays
        // fit a ticket only when StartPractice has stored that same seed.
        var (seed, won) = PracticeMatchPlayer.FindSeed(table, playerWins: true);
        var (lostSeed, lost) = PracticeMatchPlayer.FindSeed(table, playerWins: false);
        // The expected balance, kept by hand next to the server's. Seven starts take seven fees
        // and one win returns one, so the test ends at the default minus six fees and needs at
        // least that many coins to begin with.
        var balance = CoinEconomy.DefaultCoins;

        // A win the game only says it had: the fee stays taken, the ticket is closed.
        var said = await StartPractice(a.SessionToken, table, seed);
        Assert.Equal(balance -= fee, said.Balance);
        var unchecked_ = await EndPractice(a.SessionToken, said.Ticket, true, null);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, unchecked_.StatusCode);
        Assert.Equal(CoinMessages.PracticeNotChecked, await ErrorOf(unchecked_));
        // Even the right replays come too late: the failed end used up the ticket, so a player
        // cannot try one claim after another on it.
        Assert.Equal(HttpStatusCode.NotFound, (await EndPractice(a.SessionToken, said.Ticket, true, won.Replays)).StatusCode);
        Assert.Equal(balance, await BalanceOf(a.SessionToken));

        // Replays of another match (here: another seed's cards) pay nothing either.
        var forged = await StartPractice(a.SessionToken, table, seed + 1);
        balance -= fee;
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await EndPractice(a.SessionToken, forged.Ticket, true, won.Replays)).StatusCode);
        Assert.Equal(balance, await BalanceOf(a.SessionToken));

        // The match the server dealt, won: its fee back, once.
        var real = await StartPractice(a.SessionToken, table, seed);
        balance -= fee;
        var paid = await Ok<CoinBalanceResponse>(await EndPractice(a.SessionToken, real.Ticket, true, won.Replays));
        Assert.Equal(fee, paid.Change);
        Assert.Equal(balance += fee, paid.Balance);
        Assert.Equal(HttpStatusCode.NotFound, (await EndPractice(a.SessionToken, real.Ticket, true, won.Replays)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await EndPractice(a.SessionToken, "ABCDEF", true, won.Replays)).StatusCode);

        // A checked match the player lost pays nothing, whatever the game says.
        var beaten = await StartPractice(a.SessionToken, table, lostSeed);
        balance -= fee;
        // The replays pass the check, so the answer is 200 with a change of 0, not the 422 given
        // to replays that fail it.
        Assert.Equal(0, (await Ok<CoinBalanceResponse>(await EndPractice(a.SessionToken, beaten.Ticket, true, lost.Replays))).Change);
        Assert.Equal(balance, await BalanceOf(a.SessionToken));

        // A game from before the check starts without naming its table: it pays and plays, and can never win a prize.
        var old = await Ok<PracticeTicketResponse>(await server.SendAsync(HttpMethod.Post, CoinRoutes.PracticeStart, a.SessionToken));
        balance -= fee;
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await EndPractice(a.SessionToken, old.Ticket, true, won.Replays)).StatusCode);
        Assert.Equal(balance, await BalanceOf(a.SessionToken));

        // A match ended after its time is not known any more, and the next start clears its row.
        var late = await StartPractice(a.SessionToken, table, seed);
        balance -= fee;
        // Moves past the life of a ticket, so replays that would otherwise be paid get the same
        // 404 as an unknown ticket.
        server.Clock.Advance(TimeSpan.FromHours(25));
        Assert.Equal(HttpStatusCode.NotFound, (await EndPractice(a.SessionToken, late.Ticket, true, won.Replays)).StatusCode);
        // This is the player's seventh start. The count of 1 below means that the rows of the five
        // ended matches and of the expired one are all gone.
        await StartPractice(a.SessionToken, table, seed);
        balance -= fee;
        using (var scope = server.Services.CreateScope())
            Assert.Equal(1, await scope.ServiceProvider.GetRequiredService<AccountDbContext>().Set<PracticeMatch>().CountAsync(m => m.PlayerId == a.PlayerId));
        Assert.Equal(balance, await BalanceOf(a.SessionToken));
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task A_practice_tournament_pays_back_its_rejoins_only_when_the_replays_rejoin_no_more_than_was_paid()
    {
        var a = await Register("hub");
        var fees = CoinEconomy.PracticeOffline;
        var table = PracticeReplayCheckTests.Tournament;
        // Picks a match the player wins after rejoining exactly once, so the number of rejoins
        // paid for decides between the two attempts below.
        var (seed, match) = PracticeMatchPlayer.FindSeed(table, playerWins: true, rejoin: k => k == 1, also: m => m.Table.Seats[0].Rejoins == 1);

        // The replays hold one rejoin and none was paid, so the win is refused and this entry fee
        // is lost.
        var unpaid = await StartPractice(a.SessionToken, table, seed);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await EndPractice(a.SessionToken, unpaid.Ticket, true, match.Replays)).StatusCode);

        // The refused end closed the first ticket, so a new start is needed; with the same seed,
        // the same replays fit again.
        var ticket = await StartPractice(a.SessionToken, table, seed);
        await Ok<CoinBalanceResponse>(await server.SendAsync(HttpMethod.Post, CoinRoutes.PracticeRejoin, a.SessionToken, new PracticeTicketRequest(ticket.Ticket)));
        var paid = await Ok<CoinBalanceResponse>(await EndPractice(a.SessionToken, ticket.Ticket, true, match.Replays));
        Assert.Equal(fees.EntryFee + fees.RejoinFee(1), paid.Change);
        // Two entry fees and one rejoin fee went out, and the win returned one entry fee and the
        // rejoin fee, which leaves the default less the first, lost entry fee.
        Assert.Equal(CoinEconomy.DefaultCoins - fees.EntryFee, paid.Balance);
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task A_practice_start_with_a_table_no_practice_match_has_and_an_end_past_its_size_bound_are_refused()
    {
        var a = await Register("ida");
        // Only the seat count differs from a valid table. The unchanged balance below shows that
        // the table is checked before the fee is taken.
        var bad = PracticeMatchPlayer.StartRequest(PracticeReplayCheckTests.Single) with { Seats = 9 };
        var refused = await server.SendAsync(HttpMethod.Post, CoinRoutes.PracticeStart, a.SessionToken, bad);
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Equal(CoinMessages.PracticeTableInvalid, await ErrorOf(refused));
        Assert.Equal(CoinEconomy.DefaultCoins, await BalanceOf(a.SessionToken));

        var ticket = await StartPractice(a.SessionToken, PracticeReplayCheckTests.Single, 1);
        // Each x is one byte in UTF-8, so this string alone exceeds the bound before the JSON
        // around it is counted.
        var huge = new string('x', (int)PracticeLimits.MaxEndBytes + 1);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await EndPractice(a.SessionToken, ticket.Ticket, true, [huge])).StatusCode);
        var tooMany = Enumerable.Repeat("{}", PracticeLimits.MaxHands + 1);
        // The answer is 422 and not 404, so the oversized request before it was refused without
        // using up the ticket.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await EndPractice(a.SessionToken, ticket.Ticket, true, tooMany)).StatusCode);
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task A_payment_below_zero_is_refused_and_changes_nothing()
    {
        var a = await Register("ivy");
        using var scope = server.Services.CreateScope();
        // Goes to the bank directly, which lets the test choose exact amounts: all the coins, then
        // one more.
        var bank = scope.ServiceProvider.GetRequiredService<CoinBank>();
        var who = CoinHolder.Account(a.PlayerId);
        // Spending down to exactly 0 is allowed. Nothing has read the balance before, so this
        // first change must itself open the account with the default coins.
        Assert.Equal(new CoinChange(CoinOutcome.Done, 0), await bank.ChangeAsync(who, -CoinEconomy.DefaultCoins, CoinReasons.Avatar, "all", default));
        Assert.Equal(new CoinChange(CoinOutcome.NotEnoughCoins, 0), await bank.ChangeAsync(who, -1, CoinReasons.Avatar, "one", default));
        var practice = await server.SendAsync(HttpMethod.Post, CoinRoutes.PracticeStart, a.SessionToken);
        // The entry fee meets an empty balance: the HTTP operation reports the shortage as 409,
        // and the audit at the end shows that no refused payment left a ledger entry.
        Assert.Equal(HttpStatusCode.Conflict, practice.StatusCode);
        Assert.Equal(CoinMessages.NotEnoughCoins, await ErrorOf(practice));
        Assert.Equal(0, await BalanceOf(a.SessionToken));
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task An_account_from_before_the_server_kept_coins_opens_with_the_coins_its_record_held()
    {
        var a = await Register("jon");
        using (var scope = server.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
            // Written straight to the table, since a client write of this key is refused. It is
            // added after registration and still decides the balance, so the opening amount is
            // fixed at first use of the coins and not at registration.
            db.DataEntries.Add(new AccountDataEntry { AccountId = a.PlayerId, Key = ServerOwnedData.Coins, Value = "345" });
            await db.SaveChangesAsync();
        }
        Assert.Equal(345, await BalanceOf(a.SessionToken));
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task A_database_from_before_the_coins_gets_the_coin_tables_on_start()
    {
        // Dropping tables would break the other tests on the shared server. The swapped field
        // lasts only for this test's instance, and the scope, declared later, is disposed before
        // the server it came from.
        await using var own = await AccountTestServer.StartAsync();
        server = own;
        var a = await Register("kim");
        using var scope = server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
        // The database as the previous schema left it: no coin tables, version 1.
        await db.Database.ExecuteSqlRawAsync("DROP TABLE \"CoinLedger\"");
        await db.Database.ExecuteSqlRawAsync("DROP TABLE \"CoinBalances\"");
        await db.Database.ExecuteSqlRawAsync("DROP TABLE \"PracticeMatches\"");
        // The version row tells the initializer what to upgrade; with the current version left in
        // place, the dropped tables would not look like an old database.
        await db.SchemaInfo.ExecuteUpdateAsync(u => u.SetProperty(i => i.Version, 1));
        await AccountDatabaseInitializer.InitializeAsync(db, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, default);
        Assert.Equal(AccountDatabaseInitializer.CurrentSchemaVersion, (await db.SchemaInfo.SingleAsync()).Version);
        // The player registered before the upgrade and lost any coin rows with the tables, so the
        // first advert has to open the account afresh and then add its prize.
        Assert.Equal(CoinEconomy.DefaultCoins + CoinEconomy.RewardedAdPrize,
            (await Ok<CoinBalanceResponse>(await server.SendAsync(HttpMethod.Post, CoinRoutes.Advert, a.SessionToken))).Balance);
        await AssertLedgerSumsToBalances();
    }

    [Fact]
    public async Task Presence_and_rooms_show_the_level_the_server_counted_not_a_stored_entry()
    {
        var a = await Register("lia");
        using var scope = server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
        // An entry a client wrote before the server kept its statistics, and a bought avatar it never paid for.
        db.DataEntries.Add(new AccountDataEntry { AccountId = a.PlayerId, Key = ServerOwnedData.MatchesWon, Value = "100" });
        db.DataEntries.Add(new AccountDataEntry { AccountId = a.PlayerId, Key = AccountProfileReader.AvatarIndexKey, Value = "20" });
        await db.SaveChangesAsync();
        var presence = scope.ServiceProvider.GetRequiredService<RummyNine.Server.Presence.PlayerIdentityReader>();
        // The 100 stored wins count for nothing, so the level is 1, and avatar 20, which the
        // player does not own, is shown as 0.
        Assert.Equal(("1", 0), await Identity());
        await server.RecordMatchesAsync(a.PlayerId, won: 5);
        await server.GrantAvatarAsync(a.PlayerId, 16);
        // Owning avatar 16 is not enough; the player's choice must name it too. This update goes
        // straight to the database, and the entry tracked by db still holds "20", so the expected
        // 16 depends on the reader seeing the stored value.
        await db.DataEntries.Where(d => d.AccountId == a.PlayerId && d.Key == AccountProfileReader.AvatarIndexKey).ExecuteUpdateAsync(u => u.SetProperty(d => d.Value, "16"));
        Assert.Equal(("2", 16), await Identity());

        // Reads the identity anew at each call, so the two assertions compare the state before and
        // after the server's own results and grant.
        async Task<(string, int)> Identity()
        {
            var identity = (await presence.ReadAsync(a.PlayerId, default))!;
            return (identity.Level, identity.AvatarIndex);
        }
    }
}
