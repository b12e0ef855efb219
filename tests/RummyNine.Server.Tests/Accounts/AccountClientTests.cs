/*
 * Runs the game's account client, on a headless scene, against a live account server and checks
 * both what the client holds afterwards and what the server stored or received. A typical test
 * signs up through SignedUpClient, acts through Call or CallOnce, which hand back the callback's
 * answers, and then looks from the other side: ServerData and ServerLogin sign in over plain HTTP,
 * and RequestsSince returns the recorded traffic. A null answer means success, and a string is the
 * error text. The server is shared through the class fixture, so names and addresses go through
 * TestNames to keep accounts apart. A test that looks at the whole server calls UseServerOfItsOwn
 * first, because a client takes its address when it is made.
 */
using RummyNine.Protocol.Account.Coins;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Account;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Accounts;

/// <summary>The game's account client on a headless scene against the real server.</summary>
public sealed class AccountClientTests(AccountServerFixture fixture) : IClassFixture<AccountServerFixture>, IAsyncLifetime
{
    /// <summary>
    /// Not readonly, because UseServerOfItsOwn points it at another server. The helpers read it at
    /// each call and follow the switch.
    /// </summary>
    private AccountTestServer server = fixture.Server;
    /// <summary>
    /// Set only by UseServerOfItsOwn, so DisposeAsync stops a server this test started and leaves
    /// the fixture's running.
    /// </summary>
    private AccountTestServer? own;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own TestNames on
    /// the shared server.
    /// </summary>
    private readonly TestNames n = new();

    /// <summary>
    /// Nothing to prepare. The interface is implemented for the asynchronous clean-up below.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// xUnit awaits this after each test, failed ones included, so a server started for one test
    /// does not outlive it.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (own is not null) await own.DisposeAsync();
    }

    /// <summary>For a test that reads what the whole server holds (the leaderboard, every request): a server of its own.</summary>
    private void UseServerOfItsOwn() => server = own = GameClient.Sync(() => AccountTestServer.StartAsync());

    /// <summary>
    /// Two clients given the same settings store act as two starts of the game on one device.
    /// </summary>
    private GameClient NewClient(MemorySettingsStore? settings = null) => new(server.BaseAddress, settings);

    /// <summary>
    /// The client comes back signed in but with no Reset and no SaveData done. A refused sign-up
    /// fails here, not later in the test.
    /// </summary>
    private GameClient SignedUpClient(string name, string email, string password = "secret1")
    {
        var client = NewClient();
        Assert.Null(client.CallOnce(cb => client.Account.SignUpUser(name, email, password, cb)));
        return client;
    }

    /// <summary>
    /// Signs in anew over HTTP, so it shows what the server keeps, independent of any client's
    /// memory. The password must be the account's current one.
    /// </summary>
    private Dictionary<string, string> ServerData(string email, string password = "secret1") => GameClient.Sync(async () =>
    {
        var login = await server.Http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest(email, password));
        var token = (await login.Content.ReadFromJsonAsync<AuthResponse>())!.SessionToken;
        var data = await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, token);
        return (await data.Content.ReadFromJsonAsync<PlayerDataResponse>())!.Data.ToDictionary();
    });

    /// <summary>
    /// Writes behind the client's back: a client sees these entries only after its next LoadData.
    /// The status check makes a refused write fail as setup instead of as a puzzling assertion
    /// later.
    /// </summary>
    private void WriteServerData(string email, Dictionary<string, string?> entries, string password = "secret1") => GameClient.Sync(async () =>
    {
        var login = await server.Http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest(email, password));
        var token = (await login.Content.ReadFromJsonAsync<AuthResponse>())!.SessionToken;
        var response = await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, token, new UpdateDataRequest(entries));
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
    });

    /// <summary>
    /// Clears the record first, so requests made earlier are gone afterwards. The action has to
    /// wait for its own answers, or late requests would be missing from the copied list.
    /// </summary>
    private List<RecordedRequest> RequestsSince(Action act)
    {
        server.ClearRequests();
        act();
        return server.Requests.ToList();
    }

    /// <summary>
    /// Follows a sign-up to the stored record: the client sends its changed entries, while the
    /// server supplies the 1000 coins and the zero wins itself.
    /// </summary>
    [Fact]
    public void A_new_account_is_registered_reset_and_saved_with_every_entry()
    {
        var client = SignedUpClient(n["Ann"], n.Email("ann"));
        Assert.NotNull(client.Data.accountId);
        Assert.Equal(n["Ann"], client.Data.Username);

        // What the start screen does after a sign-up.
        client.Data.Reset();
        // With true the given amount replaces the balance; it is not added to it.
        client.Economy.coins.UpdateCoins(client.Data.Coins, true);
        var requests = RequestsSince(() => Assert.Equal([null, null], client.Call(cb => client.Account.SaveData(cb), answers: 2))); // the write, then the avatar follow-up
        // The balance and the statistics are the server's: never sent, and read back as the server keeps them.
        Assert.All(WrittenEntries(requests[0]).Keys, k => Assert.DoesNotContain(k, ServerOwnedData.Keys));
        Assert.DoesNotContain(requests, r => r.Path.StartsWith(AccountRoutes.Statistics, StringComparison.Ordinal));

        var stored = ServerData(n.Email("ann"));
        Assert.Equal("1000", stored["Coins"]);
        Assert.Equal("0", stored["MatchesWon"]);
        Assert.Equal("[]", stored["Friends"]);
        Assert.Equal(client.Data.avatarsData.ToJson(), stored["AvatarsData"]);
        // The name travels by the display-name route, and the honor-card table was not changed, so
        // neither becomes a data entry.
        Assert.DoesNotContain("Username", stored.Keys);
        Assert.DoesNotContain("HonorCards", stored.Keys);
        // A successful save has to clear every change mark, or the next save would send the same
        // entries again.
        Assert.All(client.Data.data, e => Assert.False(e.isChanged, e.name));
        Assert.Equal(1000, client.Economy.coins.Count);
    }

    /// <summary>
    /// Counts failed sign-ins up to the lock: one wrong password here, three in the loop, and the
    /// fifth is answered with the lock message.
    /// </summary>
    [Fact]
    public void Sign_in_answers_the_services_messages_for_a_wrong_password_and_a_locked_account()
    {
        SignedUpClient(n["Ben"], n.Email("ben"));
        var client = NewClient();
        Assert.Equal("Incorrect e-mail address or password.", client.CallOnce(cb => client.Account.LoginWithEmail(n.Email("ben"), "nope-nope", cb)));
        // Attempts two to four; only the first and the fifth answers are checked.
        for (var i = 0; i < 3; i++) client.CallOnce(cb => client.Account.LoginWithEmail(n.Email("ben"), "nope-nope", cb));
        var fifth = client.CallOnce(cb => client.Account.LoginWithEmail(n.Email("ben"), "nope-nope", cb));
        Assert.Contains("locked", fifth);
        // While the lock lasts even the right password is refused, and the client gets no account
        // id from it.
        Assert.Contains("locked", client.CallOnce(cb => client.Account.LoginWithEmail(n.Email("ben"), "secret1", cb)));
        Assert.Null(client.Data.accountId);

        // Moves the server's own clock instead of waiting. The server belongs to the fixture, so
        // its clock stays moved for tests that run later in this class.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Null(client.CallOnce(cb => client.Account.LoginWithEmail(n.Email("ben"), "secret1", cb)));
        Assert.Equal(n["Ben"], client.Data.Username);
        Assert.False(client.Data.data[PlayerData.UsernameIndex].isChanged, "the signed-in name is written without a change mark");
    }

    /// <summary>
    /// The steps build on each other: each one has to leave the change marks clean, or the next
    /// step's request list would hold leftovers.
    /// </summary>
    [Fact]
    public void Saving_sends_only_what_changed()
    {
        var setup = SignedUpClient(n["Cleo"], n.Email("cleo"));
        setup.Data.Reset();
        // Stores a full record from one client, so that the second client below can load it and
        // start with nothing marked.
        setup.Call(cb => setup.Account.SaveData(cb), answers: 2);

        var client = NewClient();
        Assert.Null(client.CallOnce(cb => client.Account.LoginWithEmail(n.Email("cleo"), "secret1", cb)));
        Assert.Null(client.CallOnce(cb => client.Account.LoadData(cb)));

        // Nothing changed: success without contacting the service.
        var requests = RequestsSince(() => Assert.Null(client.CallOnce(cb => client.Account.SaveData(cb))));
        Assert.Empty(requests);

        // Only the display name: set it, answer success, no data write.
        client.Data.Username = "Cleopatra";
        requests = RequestsSince(() => Assert.Null(client.CallOnce(cb => client.Account.SaveData(cb))));
        // A single PUT proves that a changed name alone causes no data write beside it.
        Assert.Equal(["PUT " + AccountRoutes.DisplayName], requests.Select(r => $"{r.Method} {r.Path}"));

        // The honor-card table only when it changed; its mark stays until it is loaded.
        client.HonorCards.SetCardValue(0, 20);
        requests = RequestsSince(() => Assert.Null(client.CallOnce(cb => client.Account.SaveData(cb))));
        var write = Assert.Single(requests);
        Assert.Equal(("PATCH", AccountRoutes.Data), (write.Method, write.Path));
        // The table is one entry, so changing card 0 to 20 sends all five values joined by bars,
        // not just the first.
        Assert.Equal(new Dictionary<string, string?> { ["HonorCards"] = "20|10|10|10|11" }, WrittenEntries(write));
        Assert.True(client.HonorCards.isChanged);
        // Reading the table from text clears its mark, as a load does. Without this line the later
        // saves would send HonorCards again.
        client.HonorCards.SetFromString(client.HonorCards.ToString());
        Assert.Empty(RequestsSince(() => client.CallOnce(cb => client.Account.SaveData(cb))));

        // The avatar: the write, then the avatar URL, each answering the callback.
        client.Data.AvatarIndex = 5;
        // The list is assigned inside the lambda, so it needs a starting value before the compiler
        // lets it be read.
        List<string?> answers = [];
        requests = RequestsSince(() => answers = client.Call(cb => client.Account.SaveData(cb), answers: 2));
        Assert.Equal([null, null], answers);
        Assert.Equal(["PATCH " + AccountRoutes.Data, "PUT " + AccountRoutes.AvatarUrl], requests.Select(r => $"{r.Method} {r.Path}"));
        Assert.Equal(new Dictionary<string, string?> { ["AvatarIndex"] = "5" }, WrittenEntries(requests[0]));
        // The avatar URL request carries the index as a quoted string, here "5".
        Assert.Contains("\"5\"", requests[1].Body);

        // A won match: its counters are the server's, written from the results it holds; saving sends nothing of them.
        client.Data.PlayerWon(true);
        // One answer this time: with no avatar change there is no second request to report on.
        requests = RequestsSince(() => answers = client.Call(cb => client.Account.SaveData(cb), answers: 1));
        Assert.Equal([null], answers);
        Assert.Empty(requests);
        Assert.All(client.Data.data, e => Assert.False(e.isChanged, e.name));
        // Read through a fresh sign-in, so the name is the server's copy and not the client's.
        Assert.Equal("Cleopatra", ServerLogin(n.Email("cleo")).DisplayName);
    }

    /// <summary>
    /// A save may clear only the marks of what it sent. Ada is in the request, Bo is added before
    /// the answer; if success cleared the Friends mark regardless, Bo would never reach the server.
    /// </summary>
    [Fact]
    public void An_entry_changed_while_its_save_is_under_way_is_saved_again_next_time()
    {
        var client = SignedUpClient(n["Dora"], n.Email("dora"));
        client.Data.AddFriend("Ada", 1, "1");
        var answers = new List<string?>();
        // Called without CallOnce, which would wait for the answer. Control has to return at once
        // so that the next line changes the list during the save.
        client.Account.SaveData(answers.Add);
        client.Data.AddFriend("Bo", 2, "2");
        // Runs the scene until the answer to the first save has arrived.
        client.RunUntil(() => answers.Count == 1);
        Assert.Null(answers[0]);
        Assert.True(client.Data.data[PlayerData.FriendsIndex].isChanged);
        Assert.Null(client.CallOnce(cb => client.Account.SaveData(cb)));
        Assert.Contains("Bo", ServerData(n.Email("dora"))["Friends"]);
    }

    /// <summary>
    /// Two entries are changed and only the name is refused. The valid friends entry must stay
    /// marked too, so that a later save still sends it.
    /// </summary>
    [Fact]
    public void A_failed_save_keeps_the_change_marks()
    {
        var client = SignedUpClient(n["Edda"], n.Email("edda"));
        client.Data.AddFriend("Ada", 1, "1");
        client.Data.Username = "x"; // too short for the service
        var error = client.CallOnce(cb => client.Account.SaveData(cb));
        Assert.Contains("display name", error);
        Assert.Contains("HTTP 400", error); // saving answers the full report
        Assert.True(client.Data.data[PlayerData.UsernameIndex].isChanged);
        Assert.True(client.Data.data[PlayerData.FriendsIndex].isChanged);
    }

    /// <summary>
    /// Sets up one entry of each kind before loading: present and readable (HonorCards), present
    /// but damaged (Friends), missing from the record (AvatarIndex) and unknown to the client.
    /// </summary>
    [Fact]
    public void Loading_keeps_entries_the_record_lacks_and_survives_a_damaged_friends_entry()
    {
        var client = SignedUpClient(n["Finn"], n.Email("finn"));
        WriteServerData(n.Email("finn"), new() { ["Friends"] = "{not json", ["HonorCards"] = "20|5|5|5|1", ["Unknown"] = "x" });
        // The adjustment is a difference: a new account holds 1000, and 345 - 1000 = -655 leaves
        // 345.
        GameClient.Sync(() => server.AdjustCoinsAsync(client.Data.accountId!, 345 - 1000));
        client.Data.AddFriend("Gus", 3, "4");
        // Never saved, so the server's record has no AvatarIndex and the load must leave the 7
        // alone.
        client.Data.Set("AvatarIndex", 7);
        client.HonorCards.SetCardValue(0, 30);

        Assert.Null(client.CallOnce(cb => client.Account.LoadData(cb)));
        Assert.Equal(345, client.Data.Coins); // the server's balance
        Assert.Equal(7, client.Data.AvatarIndex); // the record lacks it
        // The stored friends text cannot be parsed. The load still answers success and the local
        // list stays as it was.
        Assert.Equal(["Gus"], client.Data.friendsList.Select(f => f.name));
        // The record has this entry, so it replaces the local change of card 0 to 30 and clears
        // its mark.
        Assert.Equal("20|5|5|5|1", client.HonorCards.ToString());
        Assert.False(client.HonorCards.isChanged);
        Assert.False(client.Data.data[PlayerData.CoinsIndex].isChanged);
    }

    /// <summary>
    /// The level is not sent by the server as an entry of its own here: 12 recorded wins make the
    /// client report level 3 once they are loaded.
    /// </summary>
    [Fact]
    public void The_level_follows_the_matches_won_loaded_from_the_service()
    {
        var client = SignedUpClient(n["Hugo"], n.Email("hugo"));
        WriteServerData(n.Email("hugo"), new() { ["Friends"] = """[{"name":"Ida","avatarIndex":2,"level":"3"}]""" });
        GameClient.Sync(() => server.RecordMatchesAsync(client.Data.accountId!, won: 12));
        Assert.Null(client.CallOnce(cb => client.Account.LoadData(cb)));
        Assert.Equal(3, client.Data.Level);
        var friend = Assert.Single(client.Data.friendsList);
        Assert.Equal(("Ida", 2, "3"), (friend.name, friend.avatarIndex, friend.level));
    }

    /// <summary>
    /// The board covers all accounts on the server, so it needs a server with just these three, and
    /// plain names will do.
    /// </summary>
    [Fact]
    public void The_leaderboard_comes_in_order_of_matches_won()
    {
        UseServerOfItsOwn();
        // Neither rising nor falling, so the expected order 9, 5, 2 cannot come from the order of
        // sign-up.
        var wins = new Dictionary<string, int> { ["Jade"] = 2, ["Kai"] = 9, ["Lou"] = 5 };
        GameClient? last = null;
        foreach (var (name, won) in wins)
        {
            var client = SignedUpClient(name, $"{name.ToLowerInvariant()}@example.com");
            // Wins are counted by the server from the results it holds; the client cannot publish them.
            GameClient.Sync(() => server.RecordMatchesAsync(client.Data.accountId!, won));
            // Publishing the same number from the client is refused, which leaves
            // RecordMatchesAsync as the source of the wins on the board.
            client.Data.MatchesWon = won;
            Assert.Contains("kept by the server", client.CallOnce(cb => client.Account.SetStats(cb)));
            last = client;
        }
        // Null means success, so a text that is no real answer marks the time before the callback
        // has run.
        string? error = "unanswered";
        LeaderboardResponse? board = null;
        // The leaderboard callback takes two arguments and does not fit CallOnce, so the scene is
        // made current and run by hand.
        last!.Scene.MakeCurrent();
        last.Account.GetLeaderboard((e, r) => { error = e; board = r; });
        last.RunUntil(() => error != "unanswered");
        Assert.Null(error);
        Assert.Equal(["Kai", "Lou", "Jade"], board!.Entries.Select(e => e.DisplayName));
        Assert.Equal([9, 5, 2], board.Entries.Select(e => e.StatValue));
    }

    /// <summary>
    /// The client only asks for the mail. The new password is set through the reset page, and the
    /// client then has to see the old one refused and the new one accepted.
    /// </summary>
    [Fact]
    public void Recovery_mail_lets_the_player_set_a_new_password_and_sign_in()
    {
        SignedUpClient(n["Mia"], n.Email("mia"), "old-password");
        var client = NewClient();
        Assert.Equal("No account is registered with this e-mail address.", client.CallOnce(cb => client.Account.SendAccountRecoveryEmail(n.Email("nobody"), cb)));
        Assert.Null(client.CallOnce(cb => client.Account.SendAccountRecoveryEmail(n.Email("mia"), cb)));

        // Only the token is needed here; the page address and the message are dropped.
        var (_, token, _) = RecoveryOutbox.LatestLink(server, n.Email("mia"));
        var reset = GameClient.Sync(() => RecoveryOutbox.PostResetAsync(server, token, "new-password"));
        Assert.Equal(HttpStatusCode.OK, reset.StatusCode);
        Assert.NotNull(client.CallOnce(cb => client.Account.LoginWithEmail(n.Email("mia"), "old-password", cb)));
        Assert.Null(client.CallOnce(cb => client.Account.LoginWithEmail(n.Email("mia"), "new-password", cb)));
    }

    /// <summary>
    /// Follows one device over two starts and a logout. The settings store is shared by both
    /// clients, while the second client has nothing else from the first.
    /// </summary>
    [Fact]
    public void A_remembered_player_signs_in_with_the_stored_session_never_with_a_stored_password()
    {
        var settings = new MemorySettingsStore();
        var first = NewClient(settings);
        Assert.Null(first.CallOnce(cb => first.Account.SignUpUser(n["Nell"], n.Email("nell"), "typed-password", cb)));
        // What the start screen does after a successful sign-up.
        first.Data.Email = n.Email("nell");
        // After a sign-up, assigning the typed password stores a session credential in its place,
        // which the getter then returns.
        first.Data.Password = "typed-password";
        // Kept to compare after the second start and to replay after the logout.
        var stored = first.Data.Password;
        Assert.True(SessionCredential.TryDecode(stored, out _));
        Assert.DoesNotContain("typed-password", settings.GetString(PlayerPrefsManager.PASSWORD));
        Assert.True(first.Data.KeepMeLoggedin);

        // Next start of the game: automatic sign-in with what is stored.
        var next = NewClient(settings);
        Assert.True(next.Data.KeepMeLoggedin);
        // The sign-in call takes the stored credential where a typed password would go.
        Assert.Null(next.CallOnce(cb => next.Account.LoginWithEmail(next.Data.Email, next.Data.Password, cb)));
        Assert.Equal(first.Data.accountId, next.Data.accountId);
        // Signing in with the session leaves the stored credential as it was.
        Assert.Equal(stored, next.Data.Password);
        Assert.Null(next.CallOnce(cb => next.Account.LoadData(cb)));

        // Logging out ends the session on the service and forgets it on the device.
        Assert.Null(next.CallOnce(cb => next.Account.Logout(cb)));
        Assert.Equal(CustomVar.NotAvailable, next.Data.Password);
        Assert.False(next.Data.KeepMeLoggedin);
        // This client has empty settings and is handed the old credential directly, so the refusal
        // comes from the service and not from the cleared device.
        var stale = NewClient();
        Assert.NotNull(stale.CallOnce(cb => stale.Account.LoginWithEmail(n.Email("nell"), stored, cb)));
    }

    /// <summary>
    /// Login requests are counted over the whole server, so sign-ins by other tests must not be
    /// among them.
    /// </summary>
    [Fact]
    public void A_later_request_of_the_same_kind_replaces_the_pending_callback()
    {
        UseServerOfItsOwn();
        SignedUpClient(n["Quin"], n.Email("quin"));
        var client = NewClient();
        var first = new List<string?>();
        var second = new List<string?>();
        client.Account.LoginWithEmail(n.Email("quin"), "secret1", first.Add);
        Assert.NotNull(AccountServiceManager.Callback.OnLogin);
        client.Account.LoginWithEmail(n.Email("quin"), "secret1", second.Add);
        client.RunUntil(() => second.Count == 1);
        // The first request is not withdrawn: both reach the server, and only the first one's
        // callback is gone.
        client.RunUntil(() => server.Requests.Count(r => r.Path == AccountRoutes.Login) == 2);
        // Leaves time for a late answer to the first request to arrive; without it the empty list
        // would prove little.
        client.PumpFor(TimeSpan.FromMilliseconds(500));
        Assert.Empty(first);
        Assert.Equal([null], second);
        // The slot is emptied once its callback has been answered.
        Assert.Null(AccountServiceManager.Callback.OnLogin);
    }

    /// <summary>
    /// The wrapper notes the thread and the scene before it passes the answer on, because that
    /// answer is what Call waits for.
    /// </summary>
    [Fact]
    public void Callbacks_run_on_the_scenes_thread_inside_the_scene()
    {
        var client = NewClient();
        var testThread = Environment.CurrentManagedThreadId;
        int? callbackThread = null;
        Scene? callbackScene = null;
        client.Call(cb => client.Account.SignUpUser(n["Olga"], n.Email("olga"), "secret1", e =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            callbackScene = Scene.Current;
            cb(e);
        }));
        Assert.Equal(testThread, callbackThread);
        Assert.Same(client.Scene, callbackScene);
    }

    /// <summary>
    /// Port 0 makes the system choose a free port. Stopping the listener leaves an address where
    /// nothing answers.
    /// </summary>
    [Fact]
    public void An_unreachable_server_answers_the_localized_connection_message()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var client = new GameClient(new Uri($"http://127.0.0.1:{port}"));
        var error = client.CallOnce(cb => client.Account.LoginWithEmail(n.Email("p"), "secret1", cb));
        Assert.Equal("Could not reach the game server. Please check your connection and try again", error);
    }

    [Fact]
    public void Data_requests_without_a_session_fail_without_contacting_the_service()
    {
        var client = NewClient();
        // Gives the save something to send. With nothing changed, SaveData answers success without
        // looking for a session.
        client.Data.AvatarIndex = 5;
        var requests = RequestsSince(() =>
        {
            Assert.Equal("Please sign in first", client.CallOnce(cb => client.Account.SaveData(cb)));
            Assert.Equal("Please sign in first", client.CallOnce(cb => client.Account.LoadData(cb)));
        });
        Assert.Empty(requests);
    }

    /// <summary>
    /// The balance is mirrored under a key made from the account id, or under GUEST_COINS when
    /// nobody is signed in.
    /// </summary>
    [Fact]
    public void A_signed_in_player_and_a_guest_keep_separate_coin_mirrors_on_the_device()
    {
        var settings = new MemorySettingsStore();
        var client = NewClient(settings);
        Assert.Null(client.CallOnce(cb => client.Account.SignUpUser(n["Pia"], n.Email("pia"), "secret1", cb)));
        client.Data.Email = n.Email("pia");
        client.Data.Password = "secret1";
        client.Economy.coins.UpdateCoins(700, true);
        // A signed-in account's coins change only by the server's answers, which the device mirrors too.
        client.Economy.coins.UpdateCoins(5, false);
        // The 5 was not added: for a signed-in account a local gain has no effect, and 705 arrives
        // only as the server's balance below.
        Assert.Equal(700, client.Economy.coins.Count);
        // The next call runs outside Call and CallOnce, so the scene has to be made current by
        // hand.
        client.Scene.MakeCurrent();
        client.Economy.coins.TakeServerBalance(705);
        Assert.Equal(705, settings.GetInt(client.Data.accountId + "_COINS"));
        // A balance taken from the server is no local change and must not be marked for saving.
        Assert.False(client.Data.data[PlayerData.CoinsIndex].isChanged);

        // Built before Clear, so the last check does not depend on what the account id holds
        // afterwards.
        var accountKey = client.Data.accountId + "_COINS";
        client.Data.Clear();
        // The cleared data is back at 1000 coins. The update must go to the guest's key and leave
        // the account's 705 untouched.
        client.Economy.coins.UpdateCoins(client.Data.Coins, true);
        Assert.Equal(1000, client.Economy.coins.Count);
        Assert.Equal(1000, settings.GetInt("GUEST_COINS"));
        Assert.Equal(705, settings.GetInt(accountKey));
    }

    /// <summary>
    /// Works only for accounts with the default password. It uses plain HTTP, so the client's own
    /// session is not involved.
    /// </summary>
    private AuthResponse ServerLogin(string email) => GameClient.Sync(async () =>
        (await (await server.Http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest(email, "secret1"))).Content.ReadFromJsonAsync<AuthResponse>())!);

    /// <summary>
    /// Fits only recorded data writes; the other routes have bodies of another shape.
    /// </summary>
    private static Dictionary<string, string?> WrittenEntries(RecordedRequest request) =>
        JsonSerializer.Deserialize<UpdateDataRequest>(request.Body)!.Data.ToDictionary();
}
