using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using RummyNine.Protocol.Account;

namespace RummyNine.Server.Tests.Support;

/// <summary>
/// The real server (same Program) on Kestrel at 127.0.0.1 with a free port, a private data folder, a manual
/// clock and a log of the account requests it received.
/// </summary>
public sealed class AccountTestServer : IAsyncDisposable
{
    private readonly Factory factory;

    private AccountTestServer(Factory factory, string dataDir, HttpMessageHandler? handler)
    {
        this.factory = factory;
        DataDir = dataDir;
        var address = factory.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseAddress = new Uri(address);
        Http = new HttpClient(handler ?? new SocketsHttpHandler()) { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public Uri BaseAddress { get; }
    public HttpClient Http { get; }
    public string DataDir { get; }
    public ManualTimeProvider Clock => factory.Clock;
    public IReadOnlyCollection<RecordedRequest> Requests => factory.Requests;
    public IServiceProvider Services => factory.Services;

    public string OutboxFolder => Path.Combine(DataDir, "outbox");

    /// <summary>
    /// With this variable set to a PostgreSQL connection string (without a database), every test server gets
    /// a database of its own there instead of the SQLite file, and drops it when it stops.
    /// </summary>
    public const string PostgresVariable = "RUMMYNINE_TEST_POSTGRES";

    public bool UsesPostgres { get; private init; }

    /// <summary>
    /// Starts a server. The per-address and per-account limits are off unless a test sets them;
    /// <paramref name="services"/> adds to the server's services, <paramref name="https"/> serves TLS with the
    /// default certificate of the settings and <paramref name="handler"/> is what <see cref="Http"/> sends through.
    /// </summary>
    public static Task<AccountTestServer> StartAsync(IDictionary<string, string?>? settings = null,
        Action<IServiceCollection>? services = null, bool https = false, HttpMessageHandler? handler = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "rn-account-tests", Guid.NewGuid().ToString("N"));
        var all = new Dictionary<string, string?>
        {
            ["DataDir"] = dataDir,
            ["Accounts:AuthRequestsPerMinutePerAddress"] = "0",
            ["Accounts:RegistrationsPerHourPerAddress"] = "0",
            ["Accounts:WritesPerMinutePerAccount"] = "0",
        };
        var postgres = Environment.GetEnvironmentVariable(PostgresVariable);
        if (!string.IsNullOrWhiteSpace(postgres))
            all["ConnectionStrings:Accounts"] = $"{postgres.TrimEnd(';')};Database=rn_test_{Guid.NewGuid():N};Maximum Pool Size=40";
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        // The embedded silo probes for free ports before binding them; with many servers starting at once another
        // one can take such a port in between. That start is repeated; every other failure is the test's.
        for (var attempt = 1; ; attempt++)
        {
            var factory = new Factory(all, services);
            factory.UseKestrel(o => o.Listen(IPAddress.Loopback, 0, listen =>
            {
                if (https) listen.UseHttps();
            }));
            try
            {
                factory.StartServer();
            }
            catch (Exception e) when (attempt < 5 && IsPortTaken(e))
            {
                factory.Dispose();
                continue;
            }
            return Task.FromResult(new AccountTestServer(factory, dataDir, handler) { UsesPostgres = !string.IsNullOrWhiteSpace(postgres) });
        }
    }

    private static bool IsPortTaken(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }) return true;
        }
        return false;
    }

    public void ClearRequests() => factory.Requests.Clear();

    public async Task<AuthResponse> RegisterAsync(string name, string email, string password = "secret1")
    {
        var response = await Http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest(name, name, email, password));
        Assert.True(response.IsSuccessStatusCode, $"register {email}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return (await response.Content.ReadFromJsonAsync<AuthResponse>())!;
    }

    /// <summary>
    /// Records matches for an account as the server does from results it holds (a client cannot write statistics):
    /// <paramref name="won"/> wins, then <paramref name="lost"/> losses.
    /// </summary>
    public async Task RecordMatchesAsync(string accountId, int won, int lost = 0)
    {
        using var scope = factory.Services.CreateScope();
        var statistics = scope.ServiceProvider.GetRequiredService<RummyNine.Server.Accounts.Coins.PlayerStatistics>();
        for (var i = 0; i < won + lost; i++) await statistics.RecordMatchAsync(accountId, i < won, CancellationToken.None);
    }

    /// <summary>Puts statistics into the server's own store, as its results would have left them (a fixture of the database).</summary>
    public async Task SeedStatisticsAsync(string accountId, IReadOnlyDictionary<string, int> values)
    {
        using var scope = factory.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<RummyNine.Server.Accounts.Data.AccountDbContext>();
        var at = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var (name, value) in values)
            db.Statistics.Add(new RummyNine.Server.Accounts.Data.AccountStatistic { AccountId = accountId, Name = name, Value = value, UpdatedAtUnixMs = at });
        await db.SaveChangesAsync();
    }

    /// <summary>An avatar bought for the account, as the server's avatar purchase records it (its price paid).</summary>
    public async Task GrantAvatarAsync(string accountId, int index)
    {
        using var scope = factory.Services.CreateScope();
        var avatar = RummyNine.Protocol.Account.Coins.CoinEconomy.AvatarOnSale(index)!;
        var change = await scope.ServiceProvider.GetRequiredService<RummyNine.Server.Accounts.Coins.CoinBank>()
            .ChangeAsync(RummyNine.Server.Accounts.Coins.CoinHolder.Account(accountId), -avatar.Price, RummyNine.Server.Accounts.Coins.CoinReasons.Avatar,
                RummyNine.Server.Accounts.Coins.ServerOwnedRecord.AvatarReference(index), CancellationToken.None);
        Assert.True(change.Done, change.Outcome.ToString());
    }

    /// <summary>Changes an account's balance through the server's bank, as one of its operations would.</summary>
    public async Task AdjustCoinsAsync(string accountId, int amount)
    {
        using var scope = factory.Services.CreateScope();
        var change = await scope.ServiceProvider.GetRequiredService<RummyNine.Server.Accounts.Coins.CoinBank>()
            .ChangeAsync(RummyNine.Server.Accounts.Coins.CoinHolder.Account(accountId), amount, RummyNine.Server.Accounts.Coins.CoinReasons.Purchase, null, CancellationToken.None);
        Assert.True(change.Done, change.Outcome.ToString());
    }

    /// <summary>The entries of a data record that the client wrote: without those the server keeps and answers itself.</summary>
    public static Dictionary<string, string> ClientEntries(PlayerDataResponse record) =>
        record.Data.Where(e => !RummyNine.Protocol.Account.Coins.ServerOwnedData.Keys.Contains(e.Key)
                && e.Key != RummyNine.Server.Accounts.Coins.ServerOwnedRecord.AvatarTableKey)
            .ToDictionary(e => e.Key, e => e.Value);

    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Authorization = new("Bearer", token);
        if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
        return Http.SendAsync(request);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (UsesPostgres)
        {
            using var scope = factory.Services.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<RummyNine.Server.Accounts.Data.AccountDbContext>().Database;
            await db.EnsureDeletedAsync();
            // Idle connections of a dropped database would otherwise linger and use up the test cluster's slots.
            Npgsql.NpgsqlConnection.ClearPool(new Npgsql.NpgsqlConnection(db.GetConnectionString()));
        }
        await factory.DisposeAsync();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class Factory(Dictionary<string, string?> settings, Action<IServiceCollection>? extraServices) : WebApplicationFactory<Program>
    {
        public ManualTimeProvider Clock { get; } = new();
        public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

        protected override void ConfigureWebHost(IWebHostBuilder builder)
        {
            foreach (var (key, value) in settings) builder.UseSetting(key, value);
            builder.ConfigureServices(services =>
            {
                services.RemoveAll<TimeProvider>();
                services.AddSingleton<TimeProvider>(Clock);
                services.AddSingleton<IStartupFilter>(new RecordingStartupFilter(Requests));
                extraServices?.Invoke(services);
            });
        }
    }

    private sealed class RecordingStartupFilter(ConcurrentQueue<RecordedRequest> requests) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (context, nextMiddleware) =>
            {
                if (context.Request.Path.StartsWithSegments("/api"))
                {
                    context.Request.EnableBuffering();
                    using var reader = new StreamReader(context.Request.Body, Encoding.UTF8, leaveOpen: true);
                    var body = await reader.ReadToEndAsync();
                    context.Request.Body.Position = 0;
                    requests.Enqueue(new RecordedRequest(context.Request.Method, context.Request.Path.Value!, body));
                }
                await nextMiddleware(context);
            });
            next(app);
        };
    }
}
