/*
 * Tests account recovery over plain HTTP: a request to the recovery route, the mail it leaves in
 * the outbox, and the form post that sets the new password with the mail's token. Most tests
 * register an account, call AskAsync, take the token through RecoveryOutbox.LatestLink and post
 * it, then use LoginStatusAsync to see which password works. The fixture's server, with its clock
 * and outbox, is shared by the class, so accounts are named through TestNames and mail is looked
 * up by address. The two SMTP tests start servers of their own, because the mail settings are
 * given at start.
 */
using System.Net;
using System.Net.Http.Json;
using RummyNine.Protocol.Account;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Accounts;

/// <summary>Account recovery: the e-mail in the outbox, the one-time link and the reset page.</summary>
public sealed class RecoveryTests(AccountServerFixture fixture) : IClassFixture<AccountServerFixture>
{
    /// <summary>
    /// Time moved on this server's clock stays moved for later tests in the class, so tests rely on
    /// differences and not on a fixed time.
    /// </summary>
    private readonly AccountTestServer server = fixture.Server;
    private readonly TestNames n = new();

    /// <summary>
    /// The default title id is the one this server accepts; one test passes another to be refused.
    /// </summary>
    private Task<HttpResponseMessage> AskAsync(string email, string titleId = "RNINE") =>
        server.Http.PostAsJsonAsync(AccountRoutes.Recovery, new RecoveryRequest(email, titleId));

    /// <summary>
    /// Not a harmless look: a call with a wrong password counts as a failed sign-in towards the
    /// account's lock.
    /// </summary>
    private async Task<HttpStatusCode> LoginStatusAsync(string email, string password) =>
        (await server.Http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest(email, password))).StatusCode;

    [Fact]
    public async Task Recovery_mail_link_sets_a_new_password_once_and_ends_every_session()
    {
        var account = await server.RegisterAsync(n["uma"], n.Email("uma"), "old-password");
        // The same address with its local part in capitals. It must find the account, and the mail
        // goes to the address as registered.
        Assert.Equal(HttpStatusCode.NoContent, (await AskAsync($"UMA{n.Tag}@example.com")).StatusCode);

        var (page, token, message) = RecoveryOutbox.LatestLink(server, n.Email("uma"));
        Assert.Equal(n.Email("uma"), message.To.Mailboxes.Single().Address);
        Assert.StartsWith(server.BaseAddress.ToString().TrimEnd('/'), page);
        var form = await server.Http.GetStringAsync(page);
        Assert.Contains("<form", form);

        Assert.Equal(HttpStatusCode.OK, (await RecoveryOutbox.PostResetAsync(server, token, "new-password")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, await LoginStatusAsync(n.Email("uma"), "old-password"));
        Assert.Equal(HttpStatusCode.OK, await LoginStatusAsync(n.Email("uma"), "new-password"));
        // The session opened by the registration has to end with the reset, or whoever held it
        // would stay signed in.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, account.SessionToken)).StatusCode);

        // The second use answers 410 Gone, and the sign-in below shows that the third password was
        // not set.
        var reuse = await RecoveryOutbox.PostResetAsync(server, token, "third-password");
        Assert.Equal(HttpStatusCode.Gone, reuse.StatusCode);
        Assert.Equal(HttpStatusCode.OK, await LoginStatusAsync(n.Email("uma"), "new-password"));
    }

    [Fact]
    public async Task A_new_link_ends_every_older_link()
    {
        await server.RegisterAsync(n["ivy"], n.Email("ivy"), "old-password");
        await AskAsync(n.Email("ivy"));
        var older = RecoveryOutbox.LatestLink(server, n.Email("ivy")).Token;
        // Sets the two requests a second apart on the server's clock.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await AskAsync(n.Email("ivy"));
        var newer = RecoveryOutbox.LatestLink(server, n.Email("ivy")).Token;
        // Guards the test itself: if the same link were read twice, the checks below would mean
        // nothing.
        Assert.NotEqual(older, newer);

        // The older link is tried first, while the newer one is still unused, so its refusal comes
        // from being replaced. The failed try must not use up the newer link.
        Assert.Equal(HttpStatusCode.Gone, (await RecoveryOutbox.PostResetAsync(server, older, "older-password")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await RecoveryOutbox.PostResetAsync(server, newer, "newer-password")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, await LoginStatusAsync(n.Email("ivy"), "newer-password"));
    }

    /// <summary>
    /// Fifteen posts race for one token. Finding the token valid and marking it used has to be one
    /// step on the server, or two posts could both succeed.
    /// </summary>
    [Fact]
    public async Task One_link_used_in_parallel_sets_exactly_one_password()
    {
        await server.RegisterAsync(n["jude"], n.Email("jude"), "old-password");
        await AskAsync(n.Email("jude"));
        var token = RecoveryOutbox.LatestLink(server, n.Email("jude")).Token;
        var clients = Enumerable.Range(0, 15).Select(_ => new HttpClient { BaseAddress = server.BaseAddress }).ToList();
        try
        {
            // Each post has its own password, and WhenAll returns the answers in the order of the
            // clients. If answer 4 is the OK, password-4 must be the one that works.
            var uses = await Task.WhenAll(clients.Select((c, i) => c.PostAsync(AccountRoutes.ResetPage, new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["token"] = token, ["password"] = $"password-{i}", ["confirmation"] = $"password-{i}",
            }))));
            var statuses = uses.Select(r => r.StatusCode).ToList();
            Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.OK));
            // The losers must get a plain Gone; a server error from the collision would fail here.
            Assert.All(statuses, s => Assert.Contains(s, new[] { HttpStatusCode.OK, HttpStatusCode.Gone }));
            var winner = statuses.IndexOf(HttpStatusCode.OK);
            Assert.Equal(HttpStatusCode.OK, await LoginStatusAsync(n.Email("jude"), $"password-{winner}"));
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task The_reset_page_is_never_cached_sniffed_framed_or_given_foreign_content()
    {
        await server.RegisterAsync(n["kim"], n.Email("kim"), "old-password");
        await AskAsync(n.Email("kim"));
        // The form itself, a refused reset and a successful one: the headers have to be on all
        // three kinds of answer.
        var answers = new[]
        {
            await server.Http.GetAsync(AccountRoutes.ResetPage),
            await RecoveryOutbox.PostResetAsync(server, "made-up-token", "new-password"),
            await RecoveryOutbox.PostResetAsync(server, RecoveryOutbox.LatestLink(server, n.Email("kim")).Token, "new-password"),
        };
        foreach (var answer in answers)
        {
            // A missing header becomes an empty text, so the check fails with a clear message
            // instead of a null reference.
            Assert.Contains("no-store", answer.Headers.CacheControl?.ToString() ?? "");
            Assert.Equal("nosniff", answer.Headers.GetValues("X-Content-Type-Options").Single());
            var policy = answer.Headers.GetValues("Content-Security-Policy").Single();
            Assert.Contains("default-src 'none'", policy);
            Assert.Contains("frame-ancestors 'none'", policy);
        }
        // The policy still lets the page's own script copy the token into the form.
        var page = await server.Http.GetStringAsync(AccountRoutes.ResetPage);
        // Singleline lets the dot match line breaks. The text between the tags is taken exactly,
        // since a browser hashes it with its white space.
        var script = System.Text.RegularExpressions.Regex.Match(page, "<script>(.*?)</script>", System.Text.RegularExpressions.RegexOptions.Singleline).Groups[1].Value;
        // A policy names an allowed inline script by the Base64 form of the SHA-256 of its text.
        var hash = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(script)));
        // The hash comes from a second fetch and the policy from the first, so the script must be
        // the same in each answer.
        Assert.Contains($"'sha256-{hash}'", answers[0].Headers.GetValues("Content-Security-Policy").Single());
    }

    /// <summary>
    /// Sends a well-formed multipart form and one without a boundary. Both carry a valid token and
    /// matching passwords, so only the body's type can be the reason for the refusal.
    /// </summary>
    [Fact]
    public async Task A_multipart_body_to_the_reset_page_is_refused_as_a_bad_request()
    {
        await server.RegisterAsync(n["lou"], n.Email("lou"), "old-password");
        await AskAsync(n.Email("lou"));
        var token = RecoveryOutbox.LatestLink(server, n.Email("lou")).Token;
        using var form = new MultipartFormDataContent
        {
            { new StringContent(token), "token" },
            { new StringContent("new-password"), "password" },
            { new StringContent("new-password"), "confirmation" },
        };
        using var noBoundary = new StringContent($"token={token}&password=new-password&confirmation=new-password");
        // Replaces the text type with multipart/form-data and no boundary parameter, which leaves
        // the parser nothing to split the body by.
        noBoundary.Headers.ContentType = new("multipart/form-data");
        foreach (var body in new HttpContent[] { form, noBoundary })
        {
            var response = await server.Http.PostAsync(AccountRoutes.ResetPage, body);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            // The lines of a stack trace contain this word between spaces, so its absence shows
            // that no exception text reached the caller.
            Assert.DoesNotContain(" at ", await response.Content.ReadAsStringAsync());
        }
        Assert.Equal(HttpStatusCode.OK, await LoginStatusAsync(n.Email("lou"), "old-password"));
    }

    [Fact]
    public async Task A_link_older_than_thirty_minutes_does_nothing()
    {
        await server.RegisterAsync(n["vic"], n.Email("vic"), "old-password");
        await AskAsync(n.Email("vic"));
        var (_, token, _) = RecoveryOutbox.LatestLink(server, n.Email("vic"));
        // Exactly thirty minutes, not a moment more: the link has already ended at the limit
        // itself.
        server.Clock.Advance(TimeSpan.FromMinutes(30));
        Assert.Equal(HttpStatusCode.Gone, (await RecoveryOutbox.PostResetAsync(server, token, "new-password")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, await LoginStatusAsync(n.Email("vic"), "old-password"));
    }

    /// <summary>
    /// The clock is not moved here, so the sign-in at the end can succeed only because the reset
    /// removed the lock.
    /// </summary>
    [Fact]
    public async Task The_reset_also_lifts_a_lock()
    {
        await server.RegisterAsync(n["wes"], n.Email("wes"), "old-password");
        // Five wrong passwords bring the lock; the next line shows that it holds against the right
        // password too.
        for (var i = 0; i < 5; i++) await LoginStatusAsync(n.Email("wes"), "guess");
        Assert.Equal(HttpStatusCode.Locked, await LoginStatusAsync(n.Email("wes"), "old-password"));
        await AskAsync(n.Email("wes"));
        await RecoveryOutbox.PostResetAsync(server, RecoveryOutbox.LatestLink(server, n.Email("wes")).Token, "new-password");
        Assert.Equal(HttpStatusCode.OK, await LoginStatusAsync(n.Email("wes"), "new-password"));
    }

    /// <summary>
    /// One password is too short and one differs from its confirmation. Both must be refused before
    /// the token is used up, so that the player can correct the form and send it again.
    /// </summary>
    [Theory]
    [InlineData("short", "short", HttpStatusCode.BadRequest)]
    [InlineData("new-password", "other-password", HttpStatusCode.BadRequest)]
    public async Task A_bad_new_password_keeps_the_link_usable(string password, string confirmation, HttpStatusCode expected)
    {
        await server.RegisterAsync(n["xena"], n.Email("xena"), "old-password");
        await AskAsync(n.Email("xena"));
        var token = RecoveryOutbox.LatestLink(server, n.Email("xena")).Token;
        Assert.Equal(expected, (await RecoveryOutbox.PostResetAsync(server, token, password, confirmation)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await RecoveryOutbox.PostResetAsync(server, token, "good-password")).StatusCode);
    }

    /// <summary>
    /// An unknown address, a wrong title id and a malformed address, each with an error text for
    /// the caller and no mail written.
    /// </summary>
    [Theory]
    [InlineData("nobody@example.com", "RNINE", HttpStatusCode.NotFound)]
    [InlineData("yuri@example.com", "WRONG", HttpStatusCode.BadRequest)]
    [InlineData("not-an-email", "RNINE", HttpStatusCode.BadRequest)]
    public async Task Recovery_requests_that_cannot_be_served_send_nothing(string email, string titleId, HttpStatusCode expected)
    {
        await server.RegisterAsync(n["yuri"], n.Email("yuri"));
        // The outbox may hold mail from other tests of the class, so the count is compared with
        // this one and not with zero.
        var mails = RecoveryOutbox.Files(server).Length;
        // Puts the tag before the @, so yuri's address becomes the registered one and only the
        // title id is wrong. The text without an @ stays as it is.
        var response = await AskAsync(email.Replace("@", n.Tag + "@"), titleId);
        Assert.Equal(expected, response.StatusCode);
        Assert.False(string.IsNullOrEmpty((await response.Content.ReadFromJsonAsync<ErrorResponse>())!.Error));
        Assert.Equal(mails, RecoveryOutbox.Files(server).Length);
    }

    [Fact]
    public async Task A_made_up_token_changes_nothing()
    {
        await server.RegisterAsync(n["zoe"], n.Email("zoe"), "old-password");
        // An unknown token gets the same 410 as a used or expired one.
        Assert.Equal(HttpStatusCode.Gone, (await RecoveryOutbox.PostResetAsync(server, "made-up-token", "new-password")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, await LoginStatusAsync(n.Email("zoe"), "old-password"));
    }

    [Fact]
    public async Task With_an_smtp_server_configured_the_mail_goes_out_by_smtp_and_not_to_the_outbox()
    {
        // Declared before the server that sends to it, so it is disposed after it and stays
        // reachable for the whole test.
        await using var smtp = new FakeSmtpServer();
        await using var mailing = await AccountTestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Accounts:Smtp:Host"] = "127.0.0.1",
            ["Accounts:Smtp:Port"] = smtp.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Accounts:Smtp:AllowPlainText"] = "true",
        });
        await mailing.RegisterAsync("ada", "ada@example.com");
        // Posted directly, because AskAsync always goes to the fixture's server.
        var response = await mailing.Http.PostAsJsonAsync(AccountRoutes.Recovery, new RecoveryRequest("ada@example.com", "RNINE"));
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        var message = Assert.Single(smtp.Messages);
        Assert.Contains("ada@example.com", message);
        // The token follows the # sign. Browsers do not send that part to the server, which is why
        // the page's script copies it into the form.
        Assert.Contains("/account/reset#token=", message);
        Assert.Empty(RecoveryOutbox.Files(mailing));
    }

    [Fact]
    public async Task An_smtp_server_that_cannot_be_reached_gives_an_error_not_a_success()
    {
        // Takes a free port from the system and gives it up again, so that the configured mail
        // server refuses the connection.
        var closedPort = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        closedPort.Start();
        var port = ((IPEndPoint)closedPort.LocalEndpoint).Port;
        closedPort.Stop();
        await using var mailing = await AccountTestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Accounts:Smtp:Host"] = "127.0.0.1",
            ["Accounts:Smtp:Port"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        await mailing.RegisterAsync("bea", "bea@example.com");
        var response = await mailing.Http.PostAsJsonAsync(AccountRoutes.Recovery, new RecoveryRequest("bea@example.com", "RNINE"));
        // The failed delivery has to reach the caller as 503. A 204 would leave the player waiting
        // for a mail that was not sent.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
    }
}
