/*
 * Clients join a room on a test server, one loses its connection through a CuttableProxy or
 * disconnects by itself, and the others' player lists show what became of its seat. Every test
 * calls Start first, because Connected takes its address from the server chosen there. Connected
 * records each proxy and client in owned, and DisposeAsync releases them after the test. Tests
 * using the shared time run on the fixture's server, so their room names must differ.
 */
using RummyNine.Game.Match.Data;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// Connections cut under a client (the socket reset, not a leave): the room keeps the seat for the reconnect
/// time and gives it back to the same session only.
/// </summary>
// One after another: each ticks several whole game scenes as fast as it can.
[Collection("Dropped connections")]
public sealed class ReconnectTests(ReconnectTests.HalfMinuteSeats fixture) : IClassFixture<ReconnectTests.HalfMinuteSeats>, IAsyncLifetime
{
    /// <summary>
    /// Start compares its argument with this value: a test that passes 30 gets the fixture's
    /// server.
    /// </summary>
    private const double SharedSeconds = 30;
    /// <summary>
    /// Differs from SharedSeconds, so the test using it gets a server of its own and can move that
    /// clock without touching other tests' seats.
    /// </summary>
    private const double KeptSeconds = 10;
    /// <summary>
    /// Kept in order of creation; its count also gives each new client its seed.
    /// </summary>
    private readonly List<IDisposable> owned = new();
    private RoomTestServer server = null!;
    /// <summary>
    /// Set only when Start makes a private server. The shared one is never stored here, since the
    /// fixture disposes it.
    /// </summary>
    private RoomTestServer? own;

    /// <summary>The server of the tests that keep a seat for half a minute; each uses rooms of its own names.</summary>
    public sealed class HalfMinuteSeats : IAsyncLifetime
    {
        public RoomTestServer Server { get; private set; } = null!;

        public Task InitializeAsync()
        {
            Server = StartServer(SharedSeconds);
            return Task.CompletedTask;
        }

        public async Task DisposeAsync() => await Server.DisposeAsync();
    }

    /// <summary>
    /// Nothing is prepared here because each test picks its own reconnect time through Start.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Reverse order closes a client before the proxy it connects through, and the server goes
        // last.
        foreach (var o in Enumerable.Reverse(owned)) o.Dispose();
        if (own is not null) await own.DisposeAsync();
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point on every machine, so that 0.5 is
    /// written "0.5" and not "0,5".
    /// </summary>
    private static RoomTestServer StartServer(double reconnectSeconds) =>
        RoomTestServer.Start(new Dictionary<string, string?> { ["Rooms:ReconnectSeconds"] = reconnectSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    /// <summary>The shared server for the usual time, a server of the test's own for another.</summary>
    private void Start(double reconnectSeconds) =>
        server = reconnectSeconds == SharedSeconds ? fixture.Server : own = StartServer(reconnectSeconds);

    /// <summary>A connected client, through a proxy of its own when its connection is to be cut.</summary>
    private async Task<(OnlineClient Client, CuttableProxy? Proxy)> Connected(bool cuttable)
    {
        var proxy = cuttable ? new CuttableProxy(server.BaseAddress) : null;
        if (proxy is not null) owned.Add(proxy);
        // Seeds differ within a test: two plain clients get 1 and 2, and a cuttable third gets 4,
        // as its proxy has already been added to the list.
        var c = new OnlineClient(proxy?.Address ?? server.BaseAddress, seed: owned.Count + 1);
        owned.Add(c);
        c.Do(_ =>
        {
            c.Data.numberOfPlayer = 4;
            c.Data.gameMode = MatchData.GameMode.Online;
        });
        await c.ConnectAsync();
        return (c, proxy);
    }

    /// <summary>
    /// True only while the watcher still lists the player and marks it as dropped. A player removed
    /// from the list also gives false, so tests check the list's count as well.
    /// </summary>
    private static bool Disconnected(OnlineClient watcher, int actor) =>
        watcher.Session.PlayerList.Any(p => p.ActorNumber == actor && p.IsDisconnected);

    [Fact]
    public async Task A_cut_member_keeps_its_seat_and_gets_the_same_actor_number_back_while_another_session_is_refused()
    {
        Start(30);
        var (a, _) = await Connected(cuttable: false);
        var (b, _) = await Connected(cuttable: false);
        var (c, cut) = await Connected(cuttable: true);
        // AnswerOf gives the error message, so null means the operation succeeded.
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "Keep", ""), "create"));
        Assert.Null(await b.AnswerOf((s, cb) => s.JoinRoom("Keep", cb), "join b"));
        Assert.Null(await c.AnswerOf((s, cb) => s.JoinRoom("Keep", cb), "join c"));
        var actor = c.Read(x => x.Session.LocalActorNumber);

        cut!.Cut();
        // The cut client must notice the loss too, since it connects again further down.
        await OnlineClient.Until([a, b, c], () => Disconnected(a, actor) && Disconnected(b, actor) && !c.Session.IsConnected, "the drop to show");
        // The dropped player still counts as a member while its seat is kept.
        Assert.Equal(3, a.Read(x => x.Session.PlayerList.Count));
        Assert.True(a.Read(x => x.Session.IsMasterClient));

        // Another player's session has no seat kept there.
        var (d, _) = await Connected(cuttable: false);
        Assert.Equal(RoomMessages.NoSeatKept, await d.AnswerOf((s, cb) => s.RejoinRoom("Keep", cb), "a stranger's rejoin"));
        Assert.False(d.Read(x => x.Session.InRoom));

        await c.ConnectAsync();
        Assert.Null(await c.AnswerOf((s, cb) => s.RejoinRoom(s.LastRoomName!, cb), "the rejoin"));
        Assert.Equal(actor, c.Read(x => x.Session.LocalActorNumber));
        Assert.Equal(3, c.Read(x => x.Session.PlayerList.Count));
        Assert.False(c.Read(x => x.Session.IsMasterClient));
        await OnlineClient.Until([a, b, c], () => !Disconnected(a, actor) && !Disconnected(b, actor), "the comeback to show");

        // The kept seat was used up by the first rejoin, so the answer is that the player is
        // already inside.
        Assert.Equal(RoomMessages.AlreadyInRoom, await c.AnswerOf((s, cb) => s.RejoinRoom("Keep", cb), "a second rejoin"));
    }

    [Fact]
    public async Task Joining_a_room_that_keeps_the_players_seat_gives_that_seat_back_even_when_the_room_is_closed()
    {
        Start(30);
        var (a, _) = await Connected(cuttable: false);
        var (c, cut) = await Connected(cuttable: true);
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "Again", ""), "create"));
        Assert.Null(await c.AnswerOf((s, cb) => s.JoinRoom("Again", cb), "join c"));
        var actor = c.Read(x => x.Session.LocalActorNumber);
        // As during a match: nobody new may come in.
        Assert.Null(await a.AnswerOf((s, cb) => s.SetRoomFlags(false, false, cb), "close the room"));
        var entered = 0;
        // Subscribed after the first join, so that entry is not counted; a returning player must
        // not be announced as a new one.
        a.Do(_ => RummyNine.Game.Online.RoomSessionManager.OnPlayersUpdated += isEntered => entered += isEntered ? 1 : 0);

        cut!.Cut();
        await OnlineClient.Until([a, c], () => Disconnected(a, actor) && !c.Session.IsConnected, "the drop to show");
        await c.ConnectAsync();
        // An ordinary join, not a rejoin: the kept seat lets it through although the room is
        // closed.
        Assert.Null(await c.AnswerOf((s, cb) => s.JoinRoom("Again", cb), "the join with a kept seat"));

        Assert.Equal((actor, 2), c.Read(x => (x.Session.LocalActorNumber, x.Session.PlayerList.Count)));
        await OnlineClient.Until([a, c], () => !Disconnected(a, actor), "the comeback to show");
        // Still two, so the comeback reused the seat and added no second entry.
        Assert.Equal(2, a.Read(x => x.Session.PlayerList.Count));
        Assert.Equal(0, entered);
        var (d, _) = await Connected(cuttable: false);
        // The same call without a kept seat is refused, which shows that the room was closed all
        // along.
        Assert.Equal(RoomMessages.RoomClosed, await d.AnswerOf((s, cb) => s.JoinRoom("Again", cb), "a stranger's join"));
    }

    [Fact]
    public async Task A_dropped_master_hands_over_at_once_and_comes_back_as_an_ordinary_member()
    {
        Start(30);
        var (a, cut) = await Connected(cuttable: true);
        var (b, _) = await Connected(cuttable: false);
        var (c, _) = await Connected(cuttable: false);
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "Crown", ""), "create"));
        Assert.Null(await b.AnswerOf((s, cb) => s.JoinRoom("Crown", cb), "join b"));
        Assert.Null(await c.AnswerOf((s, cb) => s.JoinRoom("Crown", cb), "join c"));

        cut!.Cut();
        // The creator is actor 1 and the first to join is actor 2, who takes over while seat 1 is
        // still kept.
        await OnlineClient.Until([a, b, c], () => b.Session.IsMasterClient && Disconnected(c, 1), "the master to pass on");
        Assert.Equal(2, c.Read(x => x.Session.MasterActorNumber));

        // The wait above does not cover the cut client's own view, so its loss is awaited before
        // it connects again.
        await OnlineClient.Until([a, b, c], () => !a.Session.IsConnected, "the cut client to notice");
        await a.ConnectAsync();
        Assert.Null(await a.AnswerOf((s, cb) => s.RejoinRoom("Crown", cb), "the rejoin"));
        // Its own number is 1 again, but the master stays 2: coming back does not return the role.
        Assert.Equal((1, 2), a.Read(x => (x.Session.LocalActorNumber, x.Session.MasterActorNumber)));
        Assert.False(a.Read(x => x.Session.IsMasterClient));
    }

    [Fact]
    public async Task A_member_that_does_not_come_back_leaves_after_the_time_and_its_seat_is_no_longer_kept()
    {
        // The seat is kept for ten seconds of the server's clock, which the test moves past once the drop shows.
        Start(KeptSeconds);
        var (a, _) = await Connected(cuttable: false);
        var (b, _) = await Connected(cuttable: false);
        var (c, cut) = await Connected(cuttable: true);
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "Gone", ""), "create"));
        Assert.Null(await b.AnswerOf((s, cb) => s.JoinRoom("Gone", cb), "join b"));
        Assert.Null(await c.AnswerOf((s, cb) => s.JoinRoom("Gone", cb), "join c"));
        var left = new List<int>();
        a.Do(_ => RummyNine.Game.Online.RoomSessionManager.OnPlayerLeft += id => left.Add(id));

        cut!.Cut();
        // The drop must show before the clock moves; time skipped earlier would not count towards
        // the seat's ten seconds.
        await OnlineClient.Until([a, b, c], () => Disconnected(a, 3), "the drop to show");
        Assert.Equal(3, a.Read(x => x.Session.PlayerList.Count));
        server.Clock.Skip(TimeSpan.FromSeconds(KeptSeconds));
        await OnlineClient.Until([a, b, c], () => a.Session.PlayerList.Count == 2 && b.Session.PlayerList.Count == 2, "the departure after the time");
        // One departure is announced, for actor 3 and only once.
        Assert.Equal([3], left);

        await c.ConnectAsync();
        Assert.Equal(RoomMessages.NoSeatKept, await c.AnswerOf((s, cb) => s.RejoinRoom("Gone", cb), "a late rejoin"));
    }

    [Fact]
    public async Task Leaving_and_disconnecting_on_purpose_stay_departures_at_once()
    {
        Start(30);
        var (a, _) = await Connected(cuttable: false);
        var (b, _) = await Connected(cuttable: false);
        var (c, _) = await Connected(cuttable: false);
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "Door", ""), "create"));
        Assert.Null(await b.AnswerOf((s, cb) => s.JoinRoom("Door", cb), "join b"));
        Assert.Null(await c.AnswerOf((s, cb) => s.JoinRoom("Door", cb), "join c"));

        c.Do(s => s.Disconnect());
        // Five seconds is well below the thirty a seat is kept, so this departure cannot come from
        // the time running out.
        await OnlineClient.Until([a, b, c], () => a.Session.PlayerList.Count == 2 && !c.Session.InRoom, "the departure", seconds: 5);
        await c.ConnectAsync();
        // Leaving on purpose keeps no seat, even for the same session within the reconnect time.
        Assert.Equal(RoomMessages.NoSeatKept, await c.AnswerOf((s, cb) => s.RejoinRoom("Door", cb), "a rejoin after leaving"));
    }
}
