/*
 * Tests the server's connections to the outside: https with a configured certificate, the address
 * a request is counted under, and mail over SMTP. Each test starts a server with settings of its
 * own. The proxy tests send logins through LoginsFromAsync, which fills in X-Forwarded-For, and
 * read from the order of 401 and 429 answers which requests shared a limit. The mail test points
 * the server at a FakeSmtpServer and checks that no message arrives.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using RummyNine.Protocol.Account;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Accounts;

/// <summary>TLS to the server and to the mail server, and client addresses behind a proxy.</summary>
public sealed class TransportTests
{
    [Fact]
    public async Task The_server_serves_https_from_a_configured_certificate()
    {
        var folder = Directory.CreateTempSubdirectory("rn-cert-").FullName;
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Certificate and key go into separate PEM files because the settings below take one path
        // for each.
        await File.WriteAllTextAsync(Path.Combine(folder, "cert.pem"), certificate.ExportCertificatePem());
        await File.WriteAllTextAsync(Path.Combine(folder, "key.pem"), key.ExportPkcs8PrivateKeyPem());

        // The client trusts exactly this certificate.
        var handler = new SocketsHttpHandler
        {
            SslOptions = { RemoteCertificateValidationCallback = (_, presented, _, _) => presented is not null && presented.GetCertHashString() == certificate.GetCertHashString() },
        };
        // The handler accepts a connection only if the certificate's hash matches the one made
        // above, so any successful request proves that the server used these files and not some
        // default certificate.
        await using var server = await AccountTestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Kestrel:Certificates:Default:Path"] = Path.Combine(folder, "cert.pem"),
            ["Kestrel:Certificates:Default:KeyPath"] = Path.Combine(folder, "key.pem"),
        }, https: true, handler: handler);
        Assert.Equal(Uri.UriSchemeHttps, server.BaseAddress.Scheme);
        await server.RegisterAsync("ray", "ray@example.com");
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/health")).StatusCode);
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Sends one login per entry, one after another, and returns the statuses in the same order.
    /// The order matters because each request uses up part of a limit. A null entry sends no
    /// forwarding header.
    /// </summary>
    private static async Task<List<HttpStatusCode>> LoginsFromAsync(AccountTestServer server, params string?[] forwardedFor)
    {
        var statuses = new List<HttpStatusCode>();
        foreach (var address in forwardedFor)
        {
            var message = new HttpRequestMessage(HttpMethod.Post, AccountRoutes.Login) { Content = JsonContent.Create(new LoginRequest("who@example.com", "whatever")) };
            if (address is not null) message.Headers.Add("X-Forwarded-For", address);
            statuses.Add((await server.Http.SendAsync(message)).StatusCode);
        }
        return statuses;
    }

    /// <summary>
    /// The tests using these names register no account, so 401 means that a login got past the
    /// limiter and 429 that the limiter stopped it.
    /// </summary>
    private const HttpStatusCode Tried = HttpStatusCode.Unauthorized;
    private const HttpStatusCode Limited = HttpStatusCode.TooManyRequests;

    [Fact]
    public async Task Behind_a_configured_proxy_each_forwarded_client_has_its_own_limit_and_ipv6_is_limited_per_64()
    {
        await using var server = await AccountTestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Accounts:AuthRequestsPerMinutePerAddress"] = "2",
            ["Server:TrustedProxies"] = "127.0.0.1",
        });
        Assert.Equal([Tried, Tried, Limited], await LoginsFromAsync(server, "203.0.113.7", "203.0.113.7", "203.0.113.7"));
        // The connection still comes from the same loopback address, but a new forwarded address
        // starts with its full allowance of two.
        Assert.Equal([Tried, Tried], await LoginsFromAsync(server, "203.0.113.8", "203.0.113.8"));
        // One /64 is one client; the next /64 is another.
        Assert.Equal([Tried, Tried, Limited], await LoginsFromAsync(server, "2001:db8:1:2::1", "2001:db8:1:2:ffff::9", "2001:db8:1:2::abcd"));
        // The fourth group differs, 3 instead of 2, and lies within the first 64 bits, so this
        // address has an allowance of its own.
        Assert.Equal([Tried], await LoginsFromAsync(server, "2001:db8:1:3::1"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("10.9.9.9")]
    public async Task Forwarded_addresses_from_anyone_but_a_configured_proxy_are_ignored(string? trustedProxies)
    {
        await using var server = await AccountTestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Accounts:AuthRequestsPerMinutePerAddress"] = "2",
            ["Server:TrustedProxies"] = trustedProxies,
        });
        // Three different addresses are claimed, yet the third login is limited, because all of
        // them count against the real loopback connection. Were the header believed, each would
        // have its own allowance and all three would get 401.
        Assert.Equal([Tried, Tried, Limited], await LoginsFromAsync(server, "203.0.113.1", "203.0.113.2", "203.0.113.3"));
    }

    [Fact]
    public async Task Mail_is_not_sent_over_an_smtp_connection_without_tls_unless_allowed()
    {
        await using var smtp = new FakeSmtpServer();
        // Only host and port are set, so nothing here permits mail without TLS.
        await using var mailing = await AccountTestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Accounts:Smtp:Host"] = "127.0.0.1",
            ["Accounts:Smtp:Port"] = smtp.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        await mailing.RegisterAsync("sue", "sue@example.com");
        var response = await mailing.Http.PostAsJsonAsync(AccountRoutes.Recovery, new RecoveryRequest("sue@example.com", "RNINE"));
        // The caller must learn that no mail went out, and the empty list below shows that the
        // message was not handed over before the failure.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.Empty(smtp.Messages);
    }
}
