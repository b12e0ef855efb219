/*
 * Runs the operator's push route end to end against an in-process account server. Messages go out
 * through the command-line tool or as raw HTTP requests, and the results are read from test game
 * clients, exit codes, response statuses and recorded logs. xUnit builds a new PushMessageTests
 * for each test case, so each case gets its own server, accounts and log recorder. The other two
 * classes start their own servers, because they need a configuration without an operator key or
 * with a small request limit.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Presence;

/// <summary>Push messages from the operator's route (through the command-line tool) to signed-in game clients.</summary>
public sealed class PushMessageTests : IAsyncLifetime
{
    /// <summary>
    /// Must be a constant to be usable in InlineData. It must also be a text that turns up nowhere
    /// else, since tests search the tool's output and the server's log lines for it.
    /// </summary>
    private const string Key = "operator-key-for-tests-7f3a";
    private readonly RecordingLogs logs = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs; the null is never
    /// seen by a test.
    /// </summary>
    private AccountTestServer server = null!;

    public async Task InitializeAsync() =>
        server = await AccountTestServer.StartAsync(new Dictionary<string, string?> { ["Push:OperatorKey"] = Key },
            services => services.AddSingleton<ILoggerProvider>(logs));

    public async Task DisposeAsync() => await server.DisposeAsync();

    private (int Exit, string Output, string Error) Cli(params string[] args)
    {
        // The tool runs inside the test process with fresh writers, so the returned output and
        // error text belong to this one call.
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = GameClient.Sync(() => Task.FromResult(RummyNine.Cli.Program.Run(["push", "--server", server.BaseAddress.ToString(), .. args], output, error)));
        return (exit, output.ToString(), error.ToString());
    }

    private PresenceTestClient Online(string name)
    {
        var client = PresenceTestClient.SignUp(server, name, $"{name}@example.com");
        client.Connect();
        return client;
    }

    [Fact]
    public void A_gift_to_everyone_reaches_a_connected_player_and_one_who_connects_later_and_its_coins_are_collected_once()
    {
        var ann = Online("Ann");
        // Bob has an account but no connection yet. He counts among the 2 players, and his copy
        // has to wait on the server until he connects.
        var bob = PresenceTestClient.SignUp(server, "Bob", "Bob@example.com");

        var sent = Cli("--key", Key, "--all", "--title", "Gift", "--body", "Fifty coins for you", "--coins", "50");
        Assert.True(sent.Exit == 0, sent.Error);
        Assert.Contains("2 player(s)", sent.Output);
        Assert.DoesNotContain(Key, sent.Output + sent.Error);

        // Delivery is asynchronous and the list may still be null, hence the wait and the
        // null-tolerant length check.
        ann.WaitUntil(() => ann.Push.notifications?.Length == 1);
        var note = ann.Push.notifications!.GetAt(0);
        Assert.Equal(("Gift", "Fifty coins for you", 50, "GUEST"), (note.title, note.message, note.coins, note.userID));
        Assert.Equal("50 coins", note.BtnLabel);

        bob.Connect();
        bob.WaitUntil(() => bob.Push.notifications?.Length == 1);

        var added = Collect(ann, note);
        Assert.Equal((50, (string?)null), added);
        // The server credited the gift: the game shows the server's balance.
        Assert.Equal(RummyNine.Protocol.Account.Coins.CoinEconomy.DefaultCoins + 50, ann.Economy.coins.Count);
        Assert.True(note.isReadByUser);
        // Collecting again answers zero coins with a null error: a repeat is not a failure, and
        // the balance stays at the default plus 50.
        Assert.Equal((0, (string?)null), Collect(ann, note));
        Assert.Equal(RummyNine.Protocol.Account.Coins.CoinEconomy.DefaultCoins + 50, ann.Economy.coins.Count);

        // Ann's message is stored on her device: connecting again delivers nothing new.
        Assert.Null(ann.CallOnce(cb => ann.Hub.Disconnect(cb)));
        ann.Connect();
        // Leaves time for a wrong second delivery to arrive; without it the checks below could
        // pass too early.
        ann.Settle(400);
        Assert.Equal(1, ann.Push.notifications!.Length);
        // Compares distinct ids, so the same message arriving twice is tolerated but a second
        // message is not.
        Assert.Single(ann.PushMessages.Select(m => m.Id).Distinct());
    }

    [Fact]
    public void A_message_collected_on_one_device_gives_nothing_on_another_device_of_the_same_player()
    {
        var phone = Online("Ann");
        var sent = Cli("--key", Key, "--to", "ann@example.com", "--title", "Sorry", "--body", "For the outage", "--coins", "30");
        Assert.True(sent.Exit == 0, sent.Error);
        Assert.Contains("1 of them online", sent.Output);
        phone.WaitUntil(() => phone.Push.notifications?.Length == 1);
        var phoneNote = phone.Push.notifications!.GetAt(0);

        // The same message also stored on a laptop (a copied settings file, or shown before either device said it had it).
        var laptop = PresenceTestClient.SignIn(server, "Ann", "Ann@example.com");
        // Built by hand with the phone's pushID and its own 30 coins, so the zero below can only
        // come from the server knowing that this id was collected.
        var laptopNote = new RummyNine.Game.Notifications.UserNotification { coins = 30, pushID = phoneNote.pushID };
        Assert.Equal((30, (string?)null), Collect(phone, phoneNote));

        laptop.Connect();
        var before = laptop.Economy.coins.Count;
        Assert.Equal((0, (string?)null), Collect(laptop, laptopNote));
        Assert.Equal(before, laptop.Economy.coins.Count);
        // The note becomes read even though it paid nothing.
        Assert.True(laptopNote.isReadByUser);
    }

    [Fact]
    public void A_message_to_everyone_is_not_for_accounts_made_after_it_and_one_players_message_is_for_that_player_only()
    {
        var ann = Online("Ann");
        Assert.Equal(0, Cli("--key", Key, "--all", "--title", "Old news", "--body", "b").Exit);
        var toAnn = Cli("--key", Key, "--to", "ann@example.com", "--title", "Just Ann", "--body", "b");
        Assert.True(toAnn.Exit == 0, toAnn.Error);
        ann.WaitUntil(() => ann.Push.notifications?.Length == 2);

        // Puts Cyd's registration strictly later on the server's clock than the message to
        // everyone.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var cyd = Online("Cyd");
        cyd.Settle(400);
        Assert.Empty(cyd.PushMessages);
        var annsId = ann.Push.notifications!.GetAt(1).pushID;
        var taken = 0;
        // Stores coins plus one so that an answer of zero coins gives 1, while 0 still means no
        // answer has come.
        cyd.Do(() => cyd.Hub.CollectPushCoins(annsId, (coins, _) => taken = coins + 1));
        cyd.WaitUntil(() => taken != 0);
        Assert.Equal(1, taken);
    }

    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    [InlineData("wrong-key", HttpStatusCode.Unauthorized)]
    [InlineData(Key, HttpStatusCode.OK)]
    public async Task The_route_needs_the_operator_key_and_never_logs_it(string? key, HttpStatusCode expected)
    {
        // The request with the right key needs an existing recipient to be answered OK.
        await server.RegisterAsync("Ann", "ann@example.com");
        var request = new HttpRequestMessage(HttpMethod.Post, PresenceRoutes.AdminPush)
        {
            Content = JsonContent.Create(new AdminPushRequest("ann@example.com", false, "t", "b", 5)),
        };
        // With null the header is left out altogether, so a missing key is tested apart from a
        // wrong one.
        if (key is not null) request.Headers.Add(PresenceRoutes.OperatorKeyHeader, key);
        var response = await server.Http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        Assert.DoesNotContain(logs.Lines, line => line.Contains(Key));
    }

    [Theory]
    [InlineData("{\"to\":\"ann@example.com\",\"all\":true,\"title\":\"t\",\"body\":\"b\",\"coins\":1}")]
    [InlineData("{\"all\":false,\"title\":\"t\",\"body\":\"b\",\"coins\":1}")]
    [InlineData("{\"all\":true,\"title\":\"\",\"body\":\"\",\"coins\":1}")]
    [InlineData("{\"all\":true,\"title\":\"t\",\"body\":\"b\",\"coins\":-5}")]
    [InlineData("not json")]
    public async Task A_malformed_message_is_refused_with_a_reason(string body)
    {
        // Sent as raw text because a serialized AdminPushRequest could not produce a body that is
        // not JSON.
        var request = new HttpRequestMessage(HttpMethod.Post, PresenceRoutes.AdminPush) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        // The right key is sent, so the refusal comes from the body and not from authorization.
        request.Headers.Add(PresenceRoutes.OperatorKeyHeader, Key);
        var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("\"error\"", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public void The_tool_names_what_is_wrong()
    {
        var noTarget = Cli("--key", Key, "--title", "t");
        // Exit code 2 marks a command line without a recipient; 1 is expected below, where the
        // push itself is refused.
        Assert.Equal(2, noTarget.Exit);
        var unknown = Cli("--key", Key, "--to", "nobody@example.com", "--title", "t");
        Assert.Equal(1, unknown.Exit);
        Assert.Contains("No account has this e-mail address", unknown.Error);
        var wrongKey = Cli("--key", "nope", "--all", "--title", "t");
        Assert.Equal(1, wrongKey.Exit);
        Assert.Contains("401", wrongKey.Error);
    }

    /// <summary>
    /// Turns the callback into a return value. The result is nullable so that an answer of (0,
    /// null) is told apart from no answer yet.
    /// </summary>
    private static (int Coins, string? Error) Collect(PresenceTestClient client, RummyNine.Game.Notifications.UserNotification note)
    {
        (int, string?)? result = null;
        client.Do(() => client.Push.Collect(note, (coins, error) => result = (coins, error)));
        client.WaitUntil(() => result is not null);
        return result!.Value;
    }

    private sealed class RecordingLogs : ILoggerProvider
    {
        /// <summary>
        /// Concurrent because the server may log from several threads at once.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => new Logger(this);

        public void Dispose() { }

        private sealed class Logger(RecordingLogs owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;
            /// <summary>
            /// Appends the exception's text, so a key that appears only in an exception is found
            /// too; a null exception adds nothing.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue(formatter(state, exception) + exception);
        }
    }
}

/// <summary>The push route is off on a server without an operator key.</summary>
public sealed class PushRouteOffTests
{
    [Fact]
    public async Task Without_an_operator_key_the_route_does_not_exist()
    {
        await using var server = await AccountTestServer.StartAsync();
        // The body is well formed, so the 404 comes from the absent route and not from the
        // message.
        var request = new HttpRequestMessage(HttpMethod.Post, PresenceRoutes.AdminPush) { Content = JsonContent.Create(new AdminPushRequest(null, true, "t", "b", 0)) };
        request.Headers.Add(PresenceRoutes.OperatorKeyHeader, "anything");
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.SendAsync(request)).StatusCode);
    }
}

/// <summary>The operator's route holds a guesser of its key to a few tries a minute per address.</summary>
public sealed class PushKeyLimitTests
{
    [Fact]
    public async Task Wrong_operator_keys_are_answered_429_past_the_limit_and_then_the_right_one_is_not_checked()
    {
        await using var server = await AccountTestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Push:OperatorKey"] = "the-right-key",
            ["Push:RequestsPerMinutePerAddress"] = "5",
        });
        // Builds a new request per call, since HttpClient refuses to send the same
        // HttpRequestMessage twice.
        HttpRequestMessage Push(string key)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, PresenceRoutes.AdminPush) { Content = JsonContent.Create(new AdminPushRequest(null, true, "t", "b", 0)) };
            request.Headers.Add(PresenceRoutes.OperatorKeyHeader, key);
            return request;
        }
        // The 12 guesses run concurrently, so which ones get through is not fixed; only the totals
        // are checked, 5 within the limit and 12 - 5 = 7 past it.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => server.Http.SendAsync(Push("guess-" + i))));
        Assert.Equal(5, answers.Count(a => a.StatusCode == HttpStatusCode.Unauthorized));
        Assert.Equal(7, answers.Count(a => a.StatusCode == HttpStatusCode.TooManyRequests));
        var right = await server.Http.SendAsync(Push("the-right-key"));
        // Past the limit the right key gets the same answer as a wrong one, so the status does not
        // tell a guesser that the key was found.
        Assert.Equal(HttpStatusCode.TooManyRequests, right.StatusCode);
        Assert.NotNull((await right.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
    }
}
