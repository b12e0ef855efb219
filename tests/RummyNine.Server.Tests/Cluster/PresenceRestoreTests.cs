/*
 * Calls the presence grain directly, with no clients: each test passes Restore entries built by
 * Held, then reads what the directory kept through its counts, Register and ChangeOnlineStatus.
 * xUnit creates a new instance for each test and awaits InitializeAsync first, so no test sees
 * another's server or directory. Register doubles as the probe for which connection an account
 * holds: it lists the other visible players to the held connection and gives an empty list to a
 * different one.
 */
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Server.Presence;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>The presence directory taking connections in again from the processes that hold them.</summary>
public sealed class PresenceRestoreTests : IAsyncLifetime
{
    private static readonly DateTimeOffset Earlier = new(2026, 1, 1, 10, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset Later = Earlier.AddSeconds(5);

    private RoomTestServer server = null!;
    private IPresenceGrain directory = null!;

    public Task InitializeAsync()
    {
        server = RoomTestServer.Start();
        directory = server.Services.GetRequiredService<IGrainFactory>().GetGrain<IPresenceGrain>(IPresenceGrain.Key);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Registered marks a connection that watches for changes, showOnline one that others may see;
    /// the time decides between two restored connections of one account.
    /// </summary>
    private static HeldPresence Held(string account, string connection, DateTimeOffset at, bool showOnline = true, bool registered = false) =>
        new(new PresenceEntry(account, connection, "m-" + connection, account, 0, "1", null, at), showOnline, registered);

    [Fact]
    public async Task What_each_player_asked_for_comes_back_and_a_second_restore_changes_nothing()
    {
        HeldPresence[] held = [Held("ann", "c-ann", Earlier, registered: true), Held("bob", "c-bob", Earlier, showOnline: false), Held("cid", "c-cid", Earlier)];
        Assert.Equal(3, await directory.Restore(held));
        Assert.Equal(0, await directory.Restore(held));

        // Bob is connected but hidden, so he counts among the three and not among the two.
        Assert.Equal((3, 2), (await directory.CountConnected(), await directory.CountOnline()));
        // Ann still hears of changes; Bob, hidden, is not listed.
        var notice = await directory.ChangeOnlineStatus("cid", "c-cid", false);
        Assert.Equal(["c-ann"], notice!.Watchers);
        // Empty because Bob was restored hidden and Cid has just hidden, which leaves Ann nobody
        // to see.
        Assert.Empty(await directory.Register("ann", "c-ann", true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Of_two_connections_of_one_account_coming_back_the_later_stays(bool laterFirst)
    {
        // Someone else must be visible, or Register would return an empty list for the kept
        // connection too.
        await directory.Restore([Held("other", "c-other", Earlier)]);
        HeldPresence older = Held("ann", "c-old", Earlier), newer = Held("ann", "c-new", Later);
        await directory.Restore(laterFirst ? [newer] : [older]);
        await directory.Restore(laterFirst ? [older] : [newer]);

        Assert.Equal(2, await directory.CountConnected());
        Assert.Empty(await directory.Register("ann", "c-old", true));
        Assert.Single(await directory.Register("ann", "c-new", true));
    }

    [Fact]
    public async Task A_connection_the_directory_took_in_itself_is_never_replaced_by_one_coming_back()
    {
        await directory.Connect(new PresenceEntry("ann", "c-live", "m1", "Ann", 0, "1", null, Earlier));
        await directory.Restore([Held("bob", "c-bob", Earlier)]);
        // The stale entry carries the later time, so time alone would let it win.
        Assert.Equal(0, await directory.Restore([Held("ann", "c-stale", Later)]));

        Assert.Single(await directory.Register("ann", "c-live", true));
        Assert.Empty(await directory.Register("ann", "c-stale", true));
    }
}
