/*
 * Checks how much one account may store and how often an account or address may write or register.
 * xUnit builds a new instance for each test and awaits InitializeAsync before it and DisposeAsync
 * after it, so each test has a server of its own and can use plain fixed names. The rate tests
 * start a second server with a lowered limit in its settings and send their requests there.
 * InParallelAsync sends requests at the same time through separate clients, and the tests compare
 * the statuses with what DataOf then finds stored.
 */
using System.Net;
using System.Net.Http.Json;
using RummyNine.Protocol.Account;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Accounts;

/// <summary>What one account or address may store and how often, under parallel requests from separate clients.</summary>
public sealed class AccountBoundsTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync before a test body runs, which is why the null! is never seen by a
    /// test.
    /// </summary>
    private AccountTestServer server = null!;

    public async Task InitializeAsync() => server = await AccountTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Select hands each client its index and Task.WhenAll keeps the order of its tasks, so status
    /// i belongs to client i.
    /// </summary>
    private static async Task<HttpStatusCode[]> InParallelAsync(AccountTestServer on, int count, Func<HttpClient, int, Task<HttpResponseMessage>> send)
    {
        // ToList matters: a lazy query would build new clients on each pass, and the finally block
        // would dispose those instead of the ones that sent the requests.
        var clients = Enumerable.Range(0, count).Select(_ => new HttpClient { BaseAddress = on.BaseAddress, Timeout = TimeSpan.FromSeconds(60) }).ToList();
        try
        {
            return (await Task.WhenAll(clients.Select(send))).Select(r => r.StatusCode).ToArray();
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    /// <summary>
    /// The token is set on the request because the clients of InParallelAsync carry none.
    /// body.GetType() names the real type to serialize, as the parameter is declared only as
    /// object.
    /// </summary>
    private static HttpRequestMessage Authorized(HttpMethod method, string path, string token, object body) =>
        new(method, path) { Headers = { Authorization = new("Bearer", token) }, Content = JsonContent.Create(body, body.GetType()) };

    private async Task<PlayerDataResponse> DataOf(string token) =>
        (await (await server.SendAsync(HttpMethod.Get, AccountRoutes.Data, token)).Content.ReadFromJsonAsync<PlayerDataResponse>())!;

    [Fact]
    public async Task Parallel_writes_of_new_keys_stop_at_the_key_bound()
    {
        var a = await server.RegisterAsync("gus", "gus@example.com");
        // Each request adds a key of its own, K0 to K199, so the bound is reached only while
        // MaxDataKeys is no more than 200.
        var statuses = await InParallelAsync(server, 200, (c, i) => c.SendAsync(Authorized(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { [$"K{i}"] = "1" }))));
        Assert.All(statuses, s => Assert.Contains(s, new[] { HttpStatusCode.NoContent, HttpStatusCode.BadRequest }));
        var stored = AccountTestServer.ClientEntries(await DataOf(a.SessionToken)).Count;
        Assert.Equal(AccountLimits.MaxDataKeys, stored);
        // Each accepted write must have left its key and each refused one none, so the count of
        // 204 answers equals the number of stored keys. A check made apart from the write could
        // let several requests through at the last free place.
        Assert.Equal(stored, statuses.Count(s => s == HttpStatusCode.NoContent));
    }

    [Fact]
    public async Task The_whole_record_of_one_account_is_bounded_in_size_and_overwrites_count_once()
    {
        var a = await server.RegisterAsync("ida", "ida@example.com");
        var value = new string('v', AccountLimits.MaxDataValueLength);
        // The number of full-length values that fit when each is reckoned with 8 characters more,
        // rounded down. A total of 1000 and a value limit of 92, for example, would give 1000 /
        // 100 = 10.
        var fits = AccountLimits.MaxDataTotalLength / (AccountLimits.MaxDataValueLength + 8);
        for (var i = 0; i < fits; i++)
            Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
                new UpdateDataRequest(new Dictionary<string, string?> { [$"Big{i}"] = value }))).StatusCode);
        var full = await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["OneMore"] = value }));
        // The same length was accepted for each earlier entry, so this refusal comes from the sum
        // and not from the value itself.
        Assert.Equal(HttpStatusCode.BadRequest, full.StatusCode);
        // Rewriting an entry in place replaces its size rather than adding to it.
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Big0"] = value }))).StatusCode);
        // The count is unchanged: OneMore was not stored, and rewriting Big0 added no second
        // entry.
        Assert.Equal(fits, AccountTestServer.ClientEntries(await DataOf(a.SessionToken)).Count);
    }

    [Fact]
    public async Task Data_and_statistic_writes_of_one_account_are_rate_bounded_and_others_unaffected()
    {
        // Four writes a minute are few enough to use up by hand; the other tests keep the server's
        // usual setting.
        await using var limited = await AccountTestServer.StartAsync(new Dictionary<string, string?> { ["Accounts:WritesPerMinutePerAccount"] = "4" });
        var a = await limited.RegisterAsync("jon", "jon@example.com");
        var b = await limited.RegisterAsync("kai", "kai@example.com");
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
            statuses.Add((await limited.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken, new UpdateDataRequest(new Dictionary<string, string?> { ["Gems"] = $"{i}" }))).StatusCode);
        // Three data writes and this request use up the four. The next one is the fifth and gets
        // 429, which shows that both routes draw on one count.
        statuses.Add((await limited.SendAsync(HttpMethod.Post, RummyNine.Protocol.Account.Coins.CoinRoutes.Advert, a.SessionToken)).StatusCode);
        statuses.Add((await limited.SendAsync(HttpMethod.Post, RummyNine.Protocol.Account.Coins.CoinRoutes.Advert, a.SessionToken)).StatusCode);
        Assert.Equal([HttpStatusCode.NoContent, HttpStatusCode.NoContent, HttpStatusCode.NoContent, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
        // The second account has a count of its own, so it can write while the first is held back.
        Assert.Equal(HttpStatusCode.NoContent, (await limited.SendAsync(HttpMethod.Patch, AccountRoutes.Data, b.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Gems"] = "1" }))).StatusCode);
        // Reading is not a write.
        Assert.Equal(HttpStatusCode.OK, (await limited.SendAsync(HttpMethod.Get, AccountRoutes.Data, a.SessionToken)).StatusCode);
    }

    [Fact]
    public async Task One_address_registers_a_bounded_number_of_accounts_per_hour()
    {
        await using var limited = await AccountTestServer.StartAsync(new Dictionary<string, string?> { ["Accounts:RegistrationsPerHourPerAddress"] = "2" });
        await limited.RegisterAsync("lea", "lea@example.com");
        await limited.RegisterAsync("max", "max@example.com");
        // Sent directly and not through RegisterAsync, because the refusal itself is examined
        // here. The accounts lea and max have used up the two allowed.
        var third = await limited.Http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest("ned", "ned", "ned@example.com", "secret1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        Assert.False(string.IsNullOrEmpty((await third.Content.ReadFromJsonAsync<ErrorResponse>())!.Error));
        // Signing in is not registering.
        Assert.Equal(HttpStatusCode.OK, (await limited.Http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest("lea@example.com", "secret1"))).StatusCode);
    }
}
