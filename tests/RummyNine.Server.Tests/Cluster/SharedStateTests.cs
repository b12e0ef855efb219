/*
 * Checks rate limits, the presence copy and guest sessions where they pass from one process to
 * another through a real Redis. Each call of Process opens a separate ClusterRedis connection, so
 * objects built on different calls have only Redis in common, as separate processes would. The
 * cluster name given to Process keeps groups apart on the one Redis. Limits and sessions take
 * their time from a manual clock, which the tests move forward instead of waiting.
 */
using Microsoft.Extensions.Configuration;
using RummyNine.Server.Accounts.Guests;
using Microsoft.Extensions.Logging.Abstractions;
using RummyNine.Server.Cluster;
using RummyNine.Server.Presence;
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
        // Without a Redis binary the field stays null, which DisposeAsync allows for.
        if (ThrowAwayRedis.Binary is not null) redis = await ThrowAwayRedis.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The connections close before the Redis under them is stopped.
        foreach (var p in processes) await p.DisposeAsync();
        redis?.Dispose();
    }

    /// <summary>
    /// Calls with the same cluster name share state; a different name gives a separate cluster. The
    /// list keeps each connection for DisposeAsync.
    /// </summary>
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
        // The calls from a, b and a use up the shared limit of three, so the next two are refused
        // whichever process asks.
        foreach (var process in new[] { a, b, a, b, a }) answers.Add(await process.TryAcquireAsync("1.2.3.4"));
        Assert.Equal([true, true, true, false, false], answers);
        // Another address, and another cluster on the same Redis, have budgets of their own.
        Assert.True(await b.TryAcquireAsync("5.6.7.8"));
        Assert.True(await other.TryAcquireAsync("1.2.3.4"));

        // Half a window later half of the old requests still count; a whole window later none do.
        clock.Advance(TimeSpan.FromSeconds(90));
        // The three granted requests at half weight count as 1.5, so two more get through and
        // bring the count to 3.5, and the third is refused. The two refused earlier must not
        // count: five at half weight would make 2.5 and leave room for one only.
        Assert.True(await a.TryAcquireAsync("1.2.3.4"));
        Assert.True(await b.TryAcquireAsync("1.2.3.4"));
        Assert.False(await a.TryAcquireAsync("1.2.3.4"));
        // Two minutes are two whole windows, so nothing from before weighs on the next request.
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(await b.TryAcquireAsync("1.2.3.4"));
    }

    [ClusterFact]
    public async Task The_presence_directory_s_copy_is_taken_over_once_by_the_directory_that_starts_anew()
    {
        var oldProcess = Process();
        var old = new RedisPresenceBackup(oldProcess, NullLogger<RedisPresenceBackup>.Instance);
        var other = new RedisPresenceBackup(Process("elsewhere"), NullLogger<RedisPresenceBackup>.Instance);
        // The directory writes once it has taken over (an empty copy at first).
        Assert.Empty((await old.TakeOverAsync()).Shown);
        // This directory also has to take over before its writes count; otherwise the entry for
        // Zed below would prove nothing about keeping clusters apart.
        await other.TakeOverAsync();
        var ann = new BackedPlayer(new PlayerCard("c-ann", "Ann", 3, "7", true, true, 2), "S127.0.0.1:11111:1");
        // The same connection is written twice, with version 1 and then version 2; the copy must
        // hold only the last one.
        old.Shown(ann with { Card = ann.Card with { Version = 1 } });
        old.Shown(ann);
        old.Shown(new BackedPlayer(new PlayerCard("c-bob", "Bob", 0, "1", true, false, 0), null));
        old.NotShown("c-bob");
        old.Invitation("host-1", new BackedInvitation("R1", "Ann", new Dictionary<string, string> { ["dora"] = "Dora" }, ["ed"]));
        old.Invitation("host-2", new BackedInvitation("R2", "Hal", new Dictionary<string, string>(), []));
        // A null invitation removes the host's entry, so only host-1 is left to take over.
        old.Invitation("host-2", null);
        other.Shown(new BackedPlayer(new PlayerCard("c-zed", "Zed", 0, "1", true, false, 0), null));
        // The writes do not wait; one answer on the same connection comes after all of them.
        await (await oldProcess.DatabaseAsync()).PingAsync();

        // A fresh connection and a fresh backup object, so whatever it finds can only have come
        // through Redis.
        var anew = new RedisPresenceBackup(Process(), NullLogger<RedisPresenceBackup>.Instance);
        var taken = await anew.TakeOverAsync();
        Assert.Equal([ann], taken.Shown);
        var invitation = Assert.Single(taken.Invitations);
        Assert.Equal(("host-1", "R1", "Ann", "Dora", "ed"), (invitation.Key, invitation.Value.RoomName, invitation.Value.HostName,
            Assert.Single(invitation.Value.Pending).Value, Assert.Single(invitation.Value.Accepted)));
        // Taken over once: a later directory finds only what the one before it wrote.
        var later = await new RedisPresenceBackup(Process(), NullLogger<RedisPresenceBackup>.Instance).TakeOverAsync();
        Assert.Equal((0, 0), (later.Shown.Count, later.Invitations.Count));
    }

    [ClusterFact]
    public async Task A_guest_session_made_by_one_process_is_known_to_another_until_it_ends()
    {
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [GuestSessionStore.LifetimeKey] = "1" }).Build();
        // Two stores with separate backends: b can know the session only through Redis.
        var a = new GuestSessionStore(clock, settings, new RedisGuestSessionBackend(Process(), settings));
        var b = new GuestSessionStore(clock, settings, new RedisGuestSessionBackend(Process(), settings));

        var (token, session) = (await a.CreateAsync())!.Value;
        Assert.Equal(session, await b.FindAsync(token));
        Assert.Null(await b.FindAsync(token + "x"));
        // Only the manual clock moves, by more than the configured lifetime. Hardly any real time
        // passes for Redis itself, so the session has to end by the store's clock.
        clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Null(await b.FindAsync(token));
    }
}
