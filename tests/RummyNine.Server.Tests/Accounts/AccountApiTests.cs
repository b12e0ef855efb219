/*
 * Drives the account routes over HTTP and checks status codes, response bodies and what later
 * requests see: sign-in and lockout, sessions, validation, stored data, the leaderboard and
 * profiles. One server from the class fixture serves all the tests, so accounts, wins and the
 * clock's position carry over from one test to the next. Tests register accounts under names built
 * by n and then call the server through LoginAsync or server.SendAsync. Time passes only in steps
 * of server.Clock.Advance as far as the tests steer it, so lockouts and expiry need no waiting.
 */
using System.Net;
using System.Net.Http.Json;
using RummyNine.Protocol.Account;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Accounts;

/// <summary>The account API over HTTP, as any client sees it.</summary>
public sealed class AccountApiTests(AccountServerFixture fixture) : IClassFixture<AccountServerFixture>
{
    /// <summary>
    /// xUnit shares a class fixture among the tests of the class, so a test must not assume an
    /// empty server or a particular time on its clock.
    /// </summary>
    private readonly AccountTestServer server = fixture.Server;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory gets
    /// its own TestNames. Rows that register the same name on the shared server, such as bob, rely
    /// on this to avoid a conflict.
    /// </summary>
    private readonly TestNames n = new();

    /// <summary>
    /// Covers signing in by password and by session token; the one not given is sent as null. The
    /// status is left to the caller, since many tests expect a refusal.
    /// </summary>
    private async Task<HttpResponseMessage> LoginAsync(string email, string? password = null, string? token = null) =>
        await server.Http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest(email, password, token));

    /// <summary>
    /// A body that is not JSON, or is a bare null, makes this throw and so fails the test, which
    /// means that callers also check that an error body is there.
    /// </summary>
    private static async Task<string> ErrorOf(HttpResponseMessage response) =>
        (await response.Content.ReadFromJsonAsync<ErrorResponse>())!.Error;

    [Fact]
    public async Task Registered_account_signs_in_with_any_case_of_its_email_and_gets_a_working_session()
    {
        // No password is passed here, yet the sign-in below succeeds with secret1, so that is the
        // default of RegisterAsync. Later tests depend on it as well.
        var registered = await server.RegisterAsync(n["alice"], $"Alice{n.Tag}@Example.com");
        var login = await LoginAsync($"ALICE{n.Tag}@example.COM", "secret1");
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        var auth = (await login.Content.ReadFromJsonAsync<AuthResponse>())!;
        Assert.Equal(registered.PlayerId, auth.PlayerId);
        Assert.Equal(n["alice"], auth.DisplayName);
        // A password sign-in opens a session of its own and does not hand out the registration
        // token again, unlike a sign-in by token.
        Assert.NotEqual(registered.SessionToken, auth.SessionToken);
        var data = await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, auth.SessionToken);
        Assert.Equal(HttpStatusCode.OK, data.StatusCode);
    }

    [Theory]
    [InlineData("bob@example.com", "wrong-password")]
    [InlineData("nobody@example.com", "secret1")]
    public async Task Wrong_password_and_unknown_email_get_the_same_answer(string email, string password)
    {
        // Both rows register bob, so the first row meets an existing account and the second an
        // address that nobody holds.
        await server.RegisterAsync(n["bob"], n.Email("bob"));
        // The tag goes in before the @ because attribute values must be constants. The first row
        // reaches the password check only if the result matches what n.Email builds for bob.
        var response = await LoginAsync(email.Replace("@", n.Tag + "@"), password);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // Status and text are the same for both rows, so the answer does not reveal whether an
        // address is registered.
        Assert.Equal("Incorrect e-mail address or password.", await ErrorOf(response));
    }

    [Fact]
    public async Task Five_failed_sign_ins_lock_the_account_for_five_minutes()
    {
        await server.RegisterAsync(n["carol"], n.Email("carol"));
        // Four failures still answer 401; the fifth one is itself answered with Locked.
        for (var i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync(n.Email("carol"), "bad-guess")).StatusCode);
        var fifth = await LoginAsync(n.Email("carol"), "bad-guess");
        Assert.Equal(HttpStatusCode.Locked, fifth.StatusCode);
        Assert.Contains("locked", await ErrorOf(fifth));

        // The right password is refused too while the lock lasts.
        Assert.Equal(HttpStatusCode.Locked, (await LoginAsync(n.Email("carol"), "secret1")).StatusCode);
        // At 4.9 minutes the lock still holds, and 0.2 more makes 5.1, just past its end. The
        // attempts refused in between must not restart it, or the last sign-in would fail.
        server.Clock.Advance(TimeSpan.FromMinutes(4.9));
        Assert.Equal(HttpStatusCode.Locked, (await LoginAsync(n.Email("carol"), "secret1")).StatusCode);
        server.Clock.Advance(TimeSpan.FromMinutes(0.2));
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(n.Email("carol"), "secret1")).StatusCode);
    }

    [Fact]
    public async Task A_success_resets_the_count_of_failed_sign_ins()
    {
        await server.RegisterAsync(n["dave"], n.Email("dave"));
        // Four failures are one short of the five that lock an account.
        for (var i = 0; i < 4; i++) await LoginAsync(n.Email("dave"), "bad-guess");
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(n.Email("dave"), "secret1")).StatusCode);
        // Without the reset these would count as failures five to eight, and the first of them
        // would already answer Locked.
        for (var i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync(n.Email("dave"), "bad-guess")).StatusCode);
    }

    [Fact]
    public async Task Parallel_sign_ins_of_one_account_all_succeed_and_parallel_guesses_still_lock_it()
    {
        await server.RegisterAsync(n["una"], n.Email("una"));
        // Twelve sign-ins work on the same account at once, and a clash between them must not
        // surface as an error status.
        var signIns = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => LoginAsync(n.Email("una"), "secret1")));
        Assert.All(signIns, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));

        var guesses = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => LoginAsync(n.Email("una"), "wrong-guess")));
        // Which guess reaches the limit depends on timing, so each may be answered with either
        // status.
        Assert.All(guesses, r => Assert.Contains(r.StatusCode, new[] { HttpStatusCode.Unauthorized, HttpStatusCode.Locked }));
        // This is the firm check: if parallel failures overwrote each other's count, fewer than
        // five might be recorded and the right password would still get in.
        Assert.Equal(HttpStatusCode.Locked, (await LoginAsync(n.Email("una"), "secret1")).StatusCode);
    }

    [Fact]
    public async Task Parallel_writes_adding_the_same_keys_all_succeed()
    {
        var a = await server.RegisterAsync(n["vera"], n.Email("vera"));
        // The record has neither key yet, so ten requests compete to create the same two. Those
        // that come second must still succeed. Which value of Gems remains depends on timing and
        // is not checked.
        var writes = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Gems"] = i.ToString(), ["Friends"] = "[]" }))));
        Assert.All(writes, r => Assert.Equal(HttpStatusCode.NoContent, r.StatusCode));
    }

    [Fact]
    public async Task A_session_token_signs_in_again_keeps_its_value_and_ends_at_logout()
    {
        var registered = await server.RegisterAsync(n["erin"], n.Email("erin"));
        // Twenty days stays within the 30-day lifetime that the expiry test steps past, and it
        // moves the clock far enough for a renewed expiry to be clearly later.
        server.Clock.Advance(TimeSpan.FromDays(20));
        var again = await LoginAsync(n.Email("erin"), token: registered.SessionToken);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        var auth = (await again.Content.ReadFromJsonAsync<AuthResponse>())!;
        // The token keeps its value and only its expiry moves, so a client can go on using the one
        // it has stored.
        Assert.Equal(registered.SessionToken, auth.SessionToken);
        Assert.True(auth.ExpiresAtUnixMs > registered.ExpiresAtUnixMs, "signing in with the token extends the session");

        // Another account's token does not sign this one in.
        var other = await server.RegisterAsync(n["frank"], n.Email("frank"));
        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync(n.Email("erin"), token: other.SessionToken)).StatusCode);

        // Logout ends the session for both uses of the token: as authorization for a request and
        // as a means to sign in.
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Post, AccountRoutes.Logout, registered.SessionToken)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, registered.SessionToken)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync(n.Email("erin"), token: registered.SessionToken)).StatusCode);
    }

    [Fact]
    public async Task Sessions_expire_after_their_lifetime()
    {
        var registered = await server.RegisterAsync(n["gina"], n.Email("gina"));
        // One second past 30 days. The token must stay unused until here, because signing in with
        // it would extend the session.
        server.Clock.Advance(TimeSpan.FromDays(30) + TimeSpan.FromSeconds(1));
        var response = await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, registered.SessionToken);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync(n.Email("gina"), token: registered.SessionToken)).StatusCode);
    }

    /// <summary>
    /// The first string only labels a row in the failure message. Rows that write carry a filled-in
    /// body, yet 401 is expected for them as well, so the session decides before the body does.
    /// </summary>
    public static TheoryData<string, HttpMethod, string, object?> SignedInRoutes => new()
    {
        { "display name", HttpMethod.Put, AccountRoutes.DisplayName, new DisplayNameRequest("Mallory") },
        { "avatar", HttpMethod.Put, AccountRoutes.AvatarUrl, new AvatarUrlRequest("3") },
        { "read data", HttpMethod.Get, AccountRoutes.Data, null },
        { "write data", HttpMethod.Patch, AccountRoutes.Data, new UpdateDataRequest(new Dictionary<string, string?> { ["Gems"] = "9" }) },
        { "statistic", HttpMethod.Put, AccountRoutes.StatisticOf("MatchesWon"), new StatisticUpdateRequest(99) },
        { "leaderboard", HttpMethod.Get, AccountRoutes.LeaderboardOf("MatchesWon", 0, 20), null },
        { "friends", HttpMethod.Get, AccountRoutes.Friends, null },
        { "logout", HttpMethod.Post, AccountRoutes.Logout, null },
    };

    [Theory]
    [MemberData(nameof(SignedInRoutes))]
    public async Task Every_account_route_but_the_first_three_needs_a_live_session(string what, HttpMethod method, string path, object? body)
    {
        // No token, an unknown one and one of 500 characters; the long one must end in the same
        // 401 and not in a server error.
        foreach (var token in new string?[] { null, "not-a-token", new string('x', 500) })
        {
            var response = await server.SendAsync(method, path, token, body);
            Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"{what} with token '{token}': {response.StatusCode}");
            Assert.False(string.IsNullOrEmpty(await ErrorOf(response)));
        }
    }

    /// <summary>
    /// Each row breaks one rule: a name of 2 characters, one of 33 (26 letters and 7 digits), an
    /// address without an @, a password of 5 characters, and a control character in the name. The
    /// last column ties the refusal to its cause, since the status is 400 for them all.
    /// </summary>
    [Theory]
    [InlineData("ab", "ok@example.com", "secret1", "user name")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", "ok@example.com", "secret1", "user name")]
    [InlineData("valid", "not-an-email", "secret1", "e-mail")]
    [InlineData("valid", "ok@example.com", "12345", "password")]
    [InlineData("va\u0001lid", "ok@example.com", "secret1", "not allowed")]
    public async Task Registration_refuses_bad_fields_with_a_message(string name, string email, string password, string messagePart)
    {
        // The rows need no tag: each is refused, so no account is left behind to clash with the
        // next.
        var response = await server.Http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest(name, name, email, password));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(messagePart, await ErrorOf(response));
    }

    /// <summary>
    /// Each row repeats one field of the existing account in capitals and leaves the other free, so
    /// the message must name the field that clashes.
    /// </summary>
    [Theory]
    [InlineData("ALICE2@example.com", "someone", "e-mail")]
    [InlineData("new@example.com", "ALICE2", "user name")]
    public async Task Registration_refuses_an_email_or_user_name_taken_in_any_case(string email, string name, string messagePart)
    {
        await server.RegisterAsync(n["alice2"], n.Email("alice2"));
        // Brings the row into the tagged form of the registered account, so that ALICE2 plus the
        // tag differs from the stored address only in case.
        email = email.Replace("@", n.Tag + "@");
        name = n[name];
        var response = await server.Http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest(name, name, email, "secret1"));
        Assert.Equal(HttpStatusCode.Conflict, response.StatusCode);
        Assert.Contains(messagePart, await ErrorOf(response));
    }

    /// <summary>
    /// Broken JSON, valid JSON of the wrong shape, and no content at all.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public async Task Malformed_bodies_get_the_usual_error_body(string body)
    {
        // The text is sent raw because PostAsJsonAsync would serialize it into valid JSON.
        var response = await server.Http.PostAsync(AccountRoutes.Login, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(string.IsNullOrEmpty(await ErrorOf(response)));
    }

    [Fact]
    public async Task Data_is_written_by_key_removed_by_null_and_kept_per_account()
    {
        var a = await server.RegisterAsync(n["hank"], n.Email("hank"));
        var b = await server.RegisterAsync(n["iris"], n.Email("iris"));
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Gems"] = "10", ["Friends"] = "[]", ["Gone"] = "x" }))).StatusCode);
        // This write names two of the three keys: Gems is overwritten, Gone is removed by its
        // null, and Friends stays because it is not mentioned.
        await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Gems"] = "20", ["Gone"] = null }));

        var mine = (await (await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, a.SessionToken)).Content.ReadFromJsonAsync<PlayerDataResponse>())!;
        Assert.Equal(new Dictionary<string, string> { ["Gems"] = "20", ["Friends"] = "[]" }, AccountTestServer.ClientEntries(mine));
        Assert.Equal(a.PlayerId, mine.PlayerId);
        var theirs = (await (await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, b.SessionToken)).Content.ReadFromJsonAsync<PlayerDataResponse>())!;
        // The second account wrote nothing, so an entry here would have come from the first one.
        Assert.Empty(AccountTestServer.ClientEntries(theirs));
        Assert.Equal(b.PlayerId, theirs.PlayerId);
    }

    /// <summary>
    /// Lengths and counts are built from AccountLimits plus one, so the rows stay just past the
    /// limits when those change.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string?>> OversizedWrites => new()
    {
        { "key with a space", new() { ["Bad key"] = "1" } },
        { "empty key", new() { [""] = "1" } },
        { "key too long", new() { [new string('k', AccountLimits.MaxDataKeyLength + 1)] = "1" } },
        { "value too long", new() { ["Friends"] = new string('v', AccountLimits.MaxDataValueLength + 1) } },
        { "too many keys", Enumerable.Range(0, AccountLimits.MaxDataKeys + 1).ToDictionary(i => $"K{i}", i => (string?)"1") },
    };

    [Theory]
    [MemberData(nameof(OversizedWrites))]
    public async Task Data_writes_out_of_bounds_are_refused_whole(string what, Dictionary<string, string?> entries)
    {
        var a = await server.RegisterAsync(n["jack"], n.Email("jack"));
        // A valid entry travels with the bad ones. It must not be stored either, which is what the
        // empty record at the end proves.
        entries["Gems"] = "77";
        var response = await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken, new UpdateDataRequest(entries));
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, what);
        var data = (await (await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, a.SessionToken)).Content.ReadFromJsonAsync<PlayerDataResponse>())!;
        Assert.Empty(AccountTestServer.ClientEntries(data));
    }

    [Fact]
    public async Task The_record_stops_growing_at_its_key_limit_across_writes()
    {
        var a = await server.RegisterAsync(n["kate"], n.Email("kate"));
        // The two halves fill the record exactly, with the prefixes A and B keeping their keys
        // apart. This needs an even limit: with 101, the halves would hold 100 keys and C would
        // still fit.
        var half = Enumerable.Range(0, AccountLimits.MaxDataKeys / 2).ToDictionary(i => $"A{i}", i => (string?)"1");
        var other = Enumerable.Range(0, AccountLimits.MaxDataKeys / 2).ToDictionary(i => $"B{i}", i => (string?)"1");
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken, new UpdateDataRequest(half))).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken, new UpdateDataRequest(other))).StatusCode);
        var oneMore = new Dictionary<string, string?> { ["C"] = "1" };
        // The request holds a single key, so it can only be refused by counting the keys already
        // stored.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken, new UpdateDataRequest(oneMore))).StatusCode);
        // Overwriting an existing key is still allowed when full.
        var overwrite = new Dictionary<string, string?> { ["A0"] = "2" };
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken, new UpdateDataRequest(overwrite))).StatusCode);
    }

    [Fact]
    public async Task Leaderboard_ranks_by_value_then_by_who_got_there_first_and_shows_no_email()
    {
        var names = new[] { "lena", "mike", "nora", "otto" };
        // The board of the server's own statistic, shared by this class's accounts: this test's rows among them.
        var won = "MatchesWon";
        var tokens = new Dictionary<string, string>();
        // The names carry no tag because the board is searched for these exact display names, so
        // no other test on this server may use them. Only the addresses go through n.
        foreach (var name in names) tokens[name] = (await server.RegisterAsync(name, n.Email(name))).SessionToken;
        var ids = new Dictionary<string, string>();
        foreach (var name in names) ids[name] = (await (await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, tokens[name])).Content.ReadFromJsonAsync<PlayerDataResponse>())!.PlayerId;
        // Wins are the server's, counted from the results it holds.
        async Task Set(string name, int v)
        {
            await server.RecordMatchesAsync(ids[name], v);
            // Moving the clock gives each result its own time; nora reaches 5 before mike does,
            // which settles their tie.
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        await Set("nora", 5);
        await Set("lena", 12);
        await Set("mike", 5);
        await Set("otto", 1);

        var response = await server.SendAsync(HttpMethod.Get, AccountRoutes.LeaderboardOf(won, 0, 20), tokens["otto"]);
        var text = await response.Content.ReadAsStringAsync();
        // Searching the raw text also covers fields that LeaderboardResponse does not declare and
        // would drop when read.
        Assert.DoesNotContain("@", text);
        var board = (await response.Content.ReadFromJsonAsync<LeaderboardResponse>())!;
        // Accounts of other tests, such as rosa with 3 wins, may stand between these rows, so only
        // the four names are compared. All four must fall within the first 20 places.
        var mine = board.Entries.Where(e => names.Contains(e.DisplayName)).ToList();
        Assert.Equal(["lena", "nora", "mike", "otto"], mine.Select(e => e.DisplayName));
        Assert.Equal([12, 5, 5, 1], mine.Select(e => e.StatValue));
        // Positions count from 0 without gaps, and tied players get different ones.
        Assert.Equal(board.Entries.Select((_, i) => i), board.Entries.Select(e => e.Position));

        var nora = board.Entries.Single(e => e.DisplayName == "nora").Position;
        var page = (await (await server.SendAsync(HttpMethod.Get, AccountRoutes.LeaderboardOf(won, nora, 2), tokens["otto"])).Content.ReadFromJsonAsync<LeaderboardResponse>())!;
        // Starting at nora's place with room for two gives her and mike, as long as no other
        // account with 5 wins comes between them. Positions stay those of the whole board and do
        // not restart at 0 on the page.
        Assert.Equal(["nora", "mike"], page.Entries.Select(e => e.DisplayName));
        Assert.Equal([nora, nora + 1], page.Entries.Select(e => e.Position));
    }

    /// <summary>
    /// A negative start, a max on either side of the accepted range, and a start that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("?start=-1&max=20")]
    [InlineData("?start=0&max=0")]
    [InlineData("?start=0&max=101")]
    [InlineData("?start=abc")]
    public async Task Leaderboard_refuses_bad_paging(string query)
    {
        var a = await server.RegisterAsync(n["paul"], n.Email("paul"));
        // The query is appended as text because a value such as abc could not be passed as a
        // number.
        var response = await server.SendAsync(HttpMethod.Get, $"{AccountRoutes.Leaderboard}/MatchesWon{query}", a.SessionToken);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Profile_updates_show_in_the_next_sign_in_and_on_the_leaderboard()
    {
        var a = await server.RegisterAsync(n["rosa"], n.Email("rosa"));
        // Blanks around the name are trimmed and the one inside is kept, so Rosa R is what must
        // come back.
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Put, AccountRoutes.DisplayName, a.SessionToken, new DisplayNameRequest("  Rosa R  "))).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Put, AccountRoutes.AvatarUrl, a.SessionToken, new AvatarUrlRequest("7"))).StatusCode);
        // A name of one character is refused, and the checks below show that it did not replace
        // Rosa R.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Put, AccountRoutes.DisplayName, a.SessionToken, new DisplayNameRequest("x"))).StatusCode);
        // Gives rosa a result to be ranked by; the Single call below fails unless exactly one row
        // carries her id.
        await server.RecordMatchesAsync(a.PlayerId, 3);

        var auth = (await (await LoginAsync(n.Email("rosa"), "secret1")).Content.ReadFromJsonAsync<AuthResponse>())!;
        Assert.Equal("Rosa R", auth.DisplayName);
        Assert.Equal("7", auth.AvatarUrl);
        var board = (await (await server.SendAsync(HttpMethod.Get, AccountRoutes.LeaderboardOf("MatchesWon", 0, 20), a.SessionToken)).Content.ReadFromJsonAsync<LeaderboardResponse>())!;
        var row = board.Entries.Single(e => e.PlayerId == a.PlayerId);
        Assert.Equal(("Rosa R", "7"), (row.DisplayName, row.AvatarUrl));
    }

    [Fact]
    public async Task Friends_of_the_service_are_an_empty_list()
    {
        var a = await server.RegisterAsync(n["sam"], n.Email("sam"));
        var friends = (await (await server.SendAsync(HttpMethod.Get, AccountRoutes.Friends, a.SessionToken)).Content.ReadFromJsonAsync<FriendsResponse>())!;
        // Assert.Empty throws on null, so the list must be present in the answer as well as empty.
        Assert.Empty(friends.Friends);
    }

    [Fact]
    public async Task The_database_holds_no_password_or_token_in_clear()
    {
        if (server.UsesPostgres) return; // reads the SQLite files
        // A distinctive text, so that finding it in the raw bytes could not be chance.
        const string password = "Very-Secret-Passw0rd";
        var a = await server.RegisterAsync(n["tina"], n.Email("tina"), password);
        var login = (await (await LoginAsync(n.Email("tina"), password)).Content.ReadFromJsonAsync<AuthResponse>())!;
        await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken, new UpdateDataRequest(new Dictionary<string, string?> { ["Gems"] = "5" }));

        // The pattern also takes in the files SQLite keeps beside the database, such as a
        // write-ahead log, where recent writes may still be.
        var bytes = Directory.GetFiles(server.DataDir, "accounts.db*").SelectMany(f =>
        {
            // The server still runs and may hold these files open, so the share mode has to allow
            // its writing and deleting or the open could fail.
            using var stream = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }).ToArray();
        // Latin1 turns each byte into one character, so binary content cannot break the decoding
        // and ASCII text is found wherever it lies.
        var text = System.Text.Encoding.Latin1.GetString(bytes);
        Assert.Contains(n.Email("tina"), text); // the files were read
        Assert.DoesNotContain(password, text);
        Assert.DoesNotContain(a.SessionToken, text);
        Assert.DoesNotContain(login.SessionToken, text);
    }
}
