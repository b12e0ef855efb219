using Microsoft.Extensions.Configuration;
using RummyNine.Server.Accounts.Guests;
using RummyNine.Server.Cluster;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>What the processes of a cluster share through Redis, each process standing for itself with its own connection.</summary>
public sealed class SharedStateTests : IAsyncLifetime
{
    private readonly ManualTimeProvider clock = new();
    private ThrowAwayRedis redis = null!;
    private readonly List<ClusterRedis> processes = new();

    public async Task InitializeAsync()
    {
        if (ThrowAwayRedis.Binary is not null) redis = await ThrowAwayRedis.StartAsync();
    }

    public async Task DisposeAsync()
    {
        foreach (var p in processes) await p.DisposeAsync();
        redis?.Dispose();
    }

    private ClusterRedis Process(string cluster = "shared")
    {
        var p = new ClusterRedis(redis.ConnectionString, cluster);
        processes.Add(p);
        return p;
    }

    [ClusterFact]
    public async Task A_limit_counts_requests_to_every_process_and_slides_with_time()
    {
        var a = new RedisRateLimiterFactory(Process(), clock).Create("open", 3, TimeSpan.FromMinutes(1));
        var b = new RedisRateLimiterFactory(Process(), clock).Create("open", 3, TimeSpan.FromMinutes(1));
        var other = new RedisRateLimiterFactory(Process("elsewhere"), clock).Create("open", 3, TimeSpan.FromMinutes(1));

        var answers = new List<bool>();
        foreach (var process in new[] { a, b, a, b, a }) answers.Add(await process.TryAcquireAsync("1.2.3.4"));
        Assert.Equal([true, true, true, false, false], answers);
        // Another address, and another cluster on the same Redis, have budgets of their own.
        Assert.True(await b.TryAcquireAsync("5.6.7.8"));
        Assert.True(await other.TryAcquireAsync("1.2.3.4"));

        // Half a window later half of the old requests still count; a whole window later none do.
        clock.Advance(TimeSpan.FromSeconds(90));
        Assert.True(await a.TryAcquireAsync("1.2.3.4"));
        Assert.True(await b.TryAcquireAsync("1.2.3.4"));
        Assert.False(await a.TryAcquireAsync("1.2.3.4"));
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(await b.TryAcquireAsync("1.2.3.4"));
    }

    [ClusterFact]
    public async Task A_guest_session_made_by_one_process_is_known_to_another_until_it_ends()
    {
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [GuestSessionStore.LifetimeKey] = "1" }).Build();
        var a = new GuestSessionStore(clock, settings, new RedisGuestSessionBackend(Process(), settings));
        var b = new GuestSessionStore(clock, settings, new RedisGuestSessionBackend(Process(), settings));

        var (token, session) = (await a.CreateAsync())!.Value;
        Assert.Equal(session, await b.FindAsync(token));
        Assert.Null(await b.FindAsync(token + "x"));
        clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Null(await b.FindAsync(token));
    }
}
