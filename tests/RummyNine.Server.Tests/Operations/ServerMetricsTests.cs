/*
 * Runs test servers in process, reads their metrics over HTTP, and checks which series exist, who
 * may read them and how a bad reader list fails. The long test plays a table and then provokes a
 * rate-limit refusal, a lockout and a hub refusal, so that the counters it asserts on have moved
 * before the last scrape. Counts that settle late are polled through `ScrapeUntil`, which repeats
 * `Scrape` until a pattern matches. The reader rules need no server: they go straight to
 * `TelemetryHosting.Readers` and `TelemetryHosting.MayRead` with a built configuration and a bare
 * HTTP context.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Telemetry;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Operations;

/// <summary>The metrics endpoint: off unless set, readable only by the readers it names, and full after a match.</summary>
[Collection(MetricsCollection.Name)]
public sealed class ServerMetricsTests
{
    /// <summary>
    /// The order matters: the gauges for rooms and tables are read while the table plays, and the
    /// counters afterwards, once the account and hub refusals have been provoked. Asserting on the
    /// gauges at the end would find the table already gone.
    /// </summary>
    [Fact]
    public async Task After_an_online_match_the_endpoint_has_every_listed_series()
    {
        // With both limits at 1, a single request trips each of them: one wrong password locks the
        // account, and the second registration within the hour from the same address is refused.
        await using var server = RoomTestServer.Start(new Dictionary<string, string?>
        {
            ["Metrics:Enabled"] = "true",
            ["Accounts:MaxFailedLogins"] = "1",
            ["Accounts:RegistrationsPerHourPerAddress"] = "1",
        });
        // The block disposes the table before the final scrape, which waits for the `RoomHub`
        // connection count to fall to 0. Left open, the table's two human clients would hold that
        // count up until the wait timed out.
        using (var table = await OnlineTable.OpenAsync(server.BaseAddress, humans: 2, bots: 2, tournament: false, room: "Metered"))
        {
            // As the waiting room does when the match begins: closed, so it counts as a table in play.
            Assert.Null(await table.Master.AnswerOf((s, cb) => s.SetRoomFlags(false, false, cb), "close the room"));
            table.Start();
            // Scraped while the table plays: its connections and its room.
            var during = await ScrapeUntil(server, @"(?m)^rummynine_tables_in_play\{[^}]*\} [1-9]");
            // No exact count is needed here: `[1-9]` matches the first digit of the value, so 2 or
            // 12 passes and 0 does not.
            Assert.Matches(@"rummynine_hub_connections\{[^}]*hub=""RoomHub""[^}]*\} [1-9]", during);
            Assert.Matches(@"(?m)^rummynine_rooms\{[^}]*\} [1-9]", during);
            await table.Until(() => table.Hands.Values.All(h => h.Count == 1), "the end of the hand", seconds: 60);
        }

        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // This registration uses up the address's allowance of 1 and creates the account that the
        // wrong login below locks.
        var register = await http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest("meter", "Meter", "meter@example.com", "right-password-1"));
        register.EnsureSuccessStatusCode();
        // Name and email differ from the first registration, so a duplicate account cannot be the
        // reason for the refusal; only the limit can.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest("meter2", "Meter2", "meter2@example.com", "right-password-1"))).StatusCode);
        // The first failure already reaches the limit of 1, so the answer is 423 Locked rather
        // than a plain refusal. It is the source of both the `locked` sign-in and the lockout
        // asserted below.
        Assert.Equal(HttpStatusCode.Locked, (await http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest("meter@example.com", "wrong-password-1"))).StatusCode);
        await RefusedOutsideARoom(server);

        // The server hears of the table's connections closing a moment after they close.
        var text = await ScrapeUntil(server, @"rummynine_hub_connections\{[^}]*hub=""RoomHub""[^}]*\} 0\n");
        string[] series =
        [
            "rummynine_relay_messages_total", "rummynine_relay_refusals_total", "rummynine_relay_duration_seconds_bucket",
            "rummynine_account_sign_ins_total", "rummynine_account_lockouts_total", "rummynine_rate_limit_refusals_total",
            "rummynine_rooms", "rummynine_tables_in_play", "rummynine_hub_connections", "orleans_catalog_activations",
        ];
        // The leading line break ties the name to the start of a line, so a `# HELP` or `# TYPE`
        // line does not count as a series. The match is by prefix: labels or a longer name may
        // follow.
        Assert.All(series, s => Assert.Contains("\n" + s, text));
        Assert.Matches(@"rummynine_relay_messages_total\{[^}]*outcome=""relayed""[^}]*\} [1-9]", text);
        Assert.Matches(@"rummynine_relay_refusals_total\{[^}]*cause=""NotInRoom""[^}]*\} 1", text);
        // Patterns with two labels depend on the order in which the exporter writes them, here
        // `kind` before `outcome`. The guests come from the hub helper, which signs in through the
        // guest route.
        Assert.Matches(@"rummynine_account_sign_ins_total\{[^}]*kind=""guest""[^}]*outcome=""ok""[^}]*\} [1-9]", text);
        Assert.Matches(@"rummynine_account_sign_ins_total\{[^}]*kind=""login""[^}]*outcome=""locked""[^}]*\} 1", text);
        Assert.Matches(@"rummynine_account_lockouts_total\{[^}]*\} 1", text);
        Assert.Matches(@"rummynine_rate_limit_refusals_total\{[^}]*limit=""/api/account/register""[^}]*\} 1", text);
        Assert.Matches(@"orleans_catalog_activations\{[^}]*grain_type=""room""[^}]*\}", text);
    }

    /// <summary>
    /// An endpoint that is off and one refused to a proxied request both answer 404, so a caller
    /// cannot tell the two apart by status.
    /// </summary>
    [Fact]
    public async Task Off_by_default_and_never_for_a_request_through_a_proxy()
    {
        await using (var off = RoomTestServer.Start())
        {
            using var http = new HttpClient { BaseAddress = off.BaseAddress };
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(TelemetryHosting.MetricsPath)).StatusCode);
        }
        await using var on = RoomTestServer.Start(new Dictionary<string, string?> { ["Metrics:Enabled"] = "true" });
        using var client = new HttpClient { BaseAddress = on.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(TelemetryHosting.MetricsPath)).StatusCode);
        // The connection still comes from loopback, like the accepted request just before it, so
        // the forwarding header alone turns 200 into 404.
        var proxied = new HttpRequestMessage(HttpMethod.Get, TelemetryHosting.MetricsPath);
        proxied.Headers.Add("X-Forwarded-For", "203.0.113.9");
        Assert.Equal(HttpStatusCode.NotFound, (await client.SendAsync(proxied)).StatusCode);
    }

    [Theory]
    [InlineData(null, "127.0.0.1", true)]
    [InlineData(null, "::1", true)]
    [InlineData(null, "::ffff:127.0.0.1", true)]
    [InlineData(null, "192.0.2.10", false)]
    [InlineData("192.0.2.0/24", "192.0.2.10", true)]
    [InlineData("192.0.2.0/24", "127.0.0.1", false)]
    [InlineData("10.1.2.3, 2001:db8::/32", "2001:db8::5", true)]
    [InlineData("10.1.2.3, 2001:db8::/32", "10.1.2.4", false)]
    public void Only_the_named_readers_or_loopback_when_none_are_named_may_read(string? readers, string from, bool allowed)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [TelemetryHosting.MetricsReadersKey] = readers }).Build();
        var http = new DefaultHttpContext();
        http.Connection.RemoteIpAddress = IPAddress.Parse(from);
        Assert.Equal(allowed, TelemetryHosting.MayRead(http, TelemetryHosting.Readers(config)));
    }

    [Fact]
    public void A_reader_list_that_does_not_parse_stops_the_start()
    {
        // The word is neither an address nor a range, so parsing throws instead of falling back to
        // loopback. The message must carry the settings key, so that whoever starts the server can
        // find the wrong entry.
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [TelemetryHosting.MetricsReadersKey] = "everyone" }).Build();
        var e = Assert.Throws<FormatException>(() => TelemetryHosting.Readers(config));
        Assert.Contains(TelemetryHosting.MetricsReadersKey, e.Message);
    }

    /// <summary>
    /// Puts a line break before the text so that a search for a line break plus a name also finds a
    /// series on the very first line. Any status but 200 fails the test at once, even inside the
    /// polling loop.
    /// </summary>
    private static async Task<string> Scrape(RoomTestServer server)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var response = await http.GetAsync(TelemetryHosting.MetricsPath);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return "\n" + await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Returns the very text that matched, so further assertions on it see the same moment. The
    /// time limit is checked only after a failed match, so there is at least one scrape, and
    /// `Assert.Fail` throws, which is what ends the loop when the pattern never appears.
    /// </summary>
    private static async Task<string> ScrapeUntil(RoomTestServer server, string pattern)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var text = await Scrape(server);
            if (System.Text.RegularExpressions.Regex.IsMatch(text, pattern)) return text;
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail($"Not seen in 30 s: {pattern}\n{text}");
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Signs in as a guest and raises an event without having created or joined a room, which moves
    /// the `NotInRoom` refusal counter.
    /// </summary>
    private static async Task RefusedOutsideARoom(RoomTestServer server)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var token = (await (await http.PostAsync(GuestSessionRoutes.Guest, null)).Content.ReadFromJsonAsync<AuthResponse>())!.SessionToken;
        await using var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server.BaseAddress, RoomHubRoutes.Path), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token))
            .AddMessagePackProtocol().Build();
        // Continuations run asynchronously so that the rest of the test does not resume inside the
        // SignalR callback that sets the result.
        var refused = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        hub.On<string>(nameof(IRoomHubClient.MessageRefused), r => refused.TrySetResult(r));
        await hub.StartAsync();
        // `SendAsync` does not wait for the hub method to finish, so the refusal is observed
        // through the `MessageRefused` callback, registered before the connection starts.
        await hub.SendAsync(nameof(IRoomHubServer.RaiseEvent), (byte)1, new byte[] { 0xc0 }, RoomReceivers.Others, 0L);
        Assert.Equal(RoomMessages.NotInRoom, await refused.Task.WaitAsync(TimeSpan.FromSeconds(30)));
    }
}

/// <summary>
/// The exporter listens to every meter of the server's name in the process, and the tests run many servers in one
/// process: a server stopping beside it takes its instruments' series out of the export. These tests run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MetricsCollection
{
    /// <summary>
    /// Shared by the collection definition and the test class; xUnit pairs them by this string, and
    /// the ban on parallel runs depends on the pairing.
    /// </summary>
    public const string Name = "Metrics";
}
