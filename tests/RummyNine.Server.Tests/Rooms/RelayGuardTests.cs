/*
 * Runs a real room server and sends it raw SignalR hub messages, without the game, to check what
 * it relays, what it refuses and in what order things arrive. The tests share one server, so they
 * use different room names. A test gets its peers from Connect, creates or joins a room, sends
 * calls, and then polls the peers' queues with Eventually, because a send completes before the
 * server's reaction is known. Actor numbers follow the order of joining: the creator is 1, the
 * next member 2. Refusals come back to the sender as pushed messages, not as results of the send.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>Raw hub clients that misbehave: the server refuses what it must not relay, and the others are unharmed.</summary>
[Collection(RoomsCollection.Name)]
public sealed class RelayGuardTests(RelayGuardTests.TightRateServer fixture) : IClassFixture<RelayGuardTests.TightRateServer>, IAsyncLifetime
{
    private readonly RoomTestServer server = fixture.Server;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this list holds one test's
    /// connections only.
    /// </summary>
    private readonly List<HubConnection> connections = new();

    /// <summary>One server with a small message rate for the class; each test uses rooms of its own names.</summary>
    public sealed class TightRateServer : IAsyncLifetime
    {
        /// <summary>
        /// Filled by InitializeAsync, which xUnit awaits before it constructs a test class, so the
        /// server field above never reads the initial null.
        /// </summary>
        public RoomTestServer Server { get; private set; } = null!;

        public Task InitializeAsync()
        {
            // The burst must stay above the dozen messages one peer sends in the refusal test and
            // below the 80 of the flood test; the flood test's expected numbers are built on 50
            // and 5.
            Server = RoomTestServer.Start(new Dictionary<string, string?> { ["Rooms:MessageBurst"] = "50", ["Rooms:MessagesPerSecond"] = "5" });
            return Task.CompletedTask;
        }

        public async Task DisposeAsync() => await Server.DisposeAsync();
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Runs after each test, while the class's server is still up, because the fixture is
        // disposed only after the last test.
        foreach (var c in connections) await c.DisposeAsync();
    }

    /// <summary>
    /// The hub's handlers fill the queues while the test reads them, hence the concurrent
    /// collections; a queue also keeps the order of arrival, which several tests compare.
    /// </summary>
    private sealed class Peer(HubConnection hub)
    {
        public HubConnection Hub { get; } = hub;
        public ConcurrentQueue<(int Sender, int View, string Method, object?[] Args)> Calls { get; } = new();
        public ConcurrentQueue<string> Refusals { get; } = new();
        public ConcurrentQueue<string> Disconnects { get; } = new();
    }

    private async Task<string> GuestToken()
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var response = await http.PostAsync(GuestSessionRoutes.Guest, null);
        response.EnsureSuccessStatusCode();
        var session = (await response.Content.ReadFromJsonAsync<AuthResponse>())!;
        // The name is checked here because the last test expects a guest to appear in the room
        // under it.
        Assert.Equal(GuestSessionRoutes.GuestDisplayName, session.DisplayName);
        return session.SessionToken;
    }

    private async Task<Peer> Connect(string? token = null)
    {
        // Without a token the peer gets a guest session of its own; passing one connects as that
        // session's player.
        token ??= await GuestToken();
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server.BaseAddress, RoomHubRoutes.Path), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token))
            .AddMessagePackProtocol().Build();
        var peer = new Peer(hub);
        // The handlers are registered before StartAsync, so nothing the server pushes right after
        // connecting is missed. The arguments are decoded on arrival, so tests compare values and
        // not bytes.
        hub.On<int, long, int, string, byte[]>(nameof(IRoomHubClient.CallReceived), (s, _, v, m, a) => peer.Calls.Enqueue((s, v, m, PayloadCodec.DecodeArguments(a))));
        hub.On<string>(nameof(IRoomHubClient.MessageRefused), r => peer.Refusals.Enqueue(r));
        hub.On<string>(nameof(IRoomHubClient.Disconnecting), r => peer.Disconnects.Enqueue(r));
        // Added before the start, so a connection that fails to start is disposed as well.
        connections.Add(hub);
        await hub.StartAsync();
        return peer;
    }

    /// <summary>
    /// InvokeAsync waits for the server's answer, so the room exists when this returns. A null
    /// Error means success.
    /// </summary>
    private static Task<RoomOperationResult> Create(Peer p, string name) =>
        p.Hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.CreateRoom), new CreateRoomRequest(name, null, 4, true, true, null, 0, null));

    private static Task<RoomOperationResult> Join(Peer p, string name) =>
        p.Hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.JoinRoom), new JoinRoomRequest(name, null, 0, null));

    /// <summary>
    /// SendAsync completes once the message is handed to the connection and brings no result, so a
    /// refusal shows only in the sender's Refusals.
    /// </summary>
    private static Task Send(Peer p, int view, string method, byte[] args) =>
        p.Hub.SendAsync(nameof(IRoomHubServer.SendCall), view, method, args, RoomReceivers.Others, 0L, 0UL);

    private static async Task Eventually(Func<bool> condition, string what)
    {
        // Polls up to 500 times, 10 ms apart, so it gives up after roughly five seconds. The
        // condition is evaluated once more for the assertion, which then fails with the
        // description.
        for (var i = 0; i < 500 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition(), what);
    }

    private static byte[] Args(params object?[] args) => PayloadCodec.EncodeArguments(args);

    // The codec refuses to write a card of an unknown rank, so a hostile payload is made by
    // changing the name "7" of a written one into "X" (same length) in the bytes.
    private static byte[] WithUnknownRank(byte[] payload)
    {
        // 0xA1 is MessagePack's header for a string of one byte, so the pair finds the text "7"
        // and not a number 7. Keeping the length keeps the header true: the payload still parses
        // and only the rank is wrong. The array is changed in place.
        var at = payload.AsSpan().IndexOf(new byte[] { 0xA1, (byte)'7' });
        Assert.True(at >= 0, "the card's name in the payload");
        payload[at + 1] = (byte)'X';
        return payload;
    }

    [Fact]
    public async Task Unknown_calls_huge_or_malformed_payloads_and_calls_outside_a_room_are_refused_and_the_room_plays_on()
    {
        var a = await Connect();
        var b = await Connect();
        var stranger = await Connect();
        Assert.Null((await Create(a, "Den")).Error);
        Assert.Null((await Join(b, "Den")).Error);

        var card = new CardRecord { Name = "7", Suit = 39, Value = 7 };
        // Each row carries the reason it must be refused with. The first three fail on the pair of
        // view and method: an unknown method, a seat's method sent to a pile, and a pile's method
        // sent to view 77. The others name a known call and fail on its payload: one argument too
        // many, bytes that are not valid MessagePack (0xC1 is never used there), wrong types, and
        // a size one byte over the limit.
        var bad = new (int View, string Method, byte[] Args, string Reason)[]
        {
            (NetworkViewIds.MatchManager, "Quit", Args(true), RoomMessages.UnknownCall),
            (NetworkViewIds.StockPile, nameof(ISeatCalls.AddCardInHand), Args(true, card, false, false, true, 1), RoomMessages.UnknownCall),
            (77, nameof(IPileCalls.RemoveCard), Args(0), RoomMessages.UnknownCall),
            (NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), Args(0, 1), RoomMessages.Malformed),
            (NetworkViewIds.StockPile, nameof(IPileCalls.AddCard), [0xC1, 0x00, 0xFF], RoomMessages.Malformed),
            (NetworkViewIds.StockPile, nameof(IPileCalls.AddCard), WithUnknownRank(Args(new CardRecord { Name = "7", Suit = 0 }, true, true)), RoomMessages.Malformed),
            // The right number of arguments, of the wrong types: a number where the card goes, a text where a flag goes.
            (NetworkViewIds.StockPile, nameof(IPileCalls.AddCard), Args(7, true, true), RoomMessages.Malformed),
            (NetworkViewIds.StockPile, nameof(IPileCalls.AddCard), Args(card, "yes", true), RoomMessages.Malformed),
            (NetworkViewIds.StockPile, nameof(IPileCalls.AddCard), Args(null, true, true), RoomMessages.Malformed),
            (NetworkViewIds.StockPile, nameof(IPileCalls.AddCard), new byte[RoomLimits.MaxPayloadBytes + 1], RoomMessages.PayloadTooLarge),
        };
        // Sent one at a time from one connection, so the refusals can be compared with the table
        // row by row.
        foreach (var (view, method, args, _) in bad) await Send(a, view, method, args);
        await a.Hub.SendAsync(nameof(IRoomHubServer.RaiseEvent), (byte)11, PayloadCodec.Encode(1), RoomReceivers.Others, 0L);
        // The call itself is well formed; only the missing room can get it refused.
        await Send(stranger, NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), Args(0));
        // A good call after the bad ones still arrives.
        await Send(a, NetworkViewIds.StockPile, nameof(IPileCalls.AddCard), Args(card, true, true));

        // The good call was sent last, so a bad call relayed before it would be in the queue too
        // and Assert.Single would fail.
        await Eventually(() => b.Calls.Count == 1, "the good call to arrive");
        var (sender, v, m, got) = Assert.Single(b.Calls);
        Assert.Equal((1, NetworkViewIds.StockPile, nameof(IPileCalls.AddCard)), (sender, v, m));
        Assert.Equal("7", ((CardRecord)got[0]!).Name);
        await Eventually(() => a.Refusals.Count == bad.Length + 1, "a refusal for every bad message");
        // Ten rows and the event make eleven refusals, compared in the order of sending.
        Assert.Equal(bad.Select(x => x.Reason).Append(RoomMessages.UnknownEvent), a.Refusals);
        await Eventually(() => stranger.Refusals.Count == 1, "the stranger's refusal");
        Assert.Equal(RoomMessages.NotInRoom, stranger.Refusals.Single());
        Assert.Empty(stranger.Calls);
        Assert.Equal(HubConnectionState.Connected, b.Hub.State);
    }

    [Fact]
    public async Task A_call_to_one_member_reaches_that_member_alone_and_never_a_member_of_another_room()
    {
        var a = await Connect();
        var b = await Connect();
        var c = await Connect();
        var other = await Connect();
        Assert.Null((await Create(a, "Pair")).Error);
        Assert.Null((await Join(b, "Pair")).Error);
        Assert.Null((await Join(c, "Pair")).Error);
        // A room whose name reads like the first room's name and an actor number.
        Assert.Null((await Create(other, "Pair:2")).Error);

        var card = new CardRecord { Name = "7", Suit = 39, Value = 7 };
        // The first argument is the receiver's actor number: a is 1, b is 2 and c is 3.
        await a.Hub.SendAsync(nameof(IRoomHubServer.SendCallTo), 2, NetworkViewIds.StockPile, nameof(IPileCalls.AddCard), Args(card, true, true), 0L);
        // An unknown method must be refused on the addressed path too, not only when sent to the
        // whole room.
        await a.Hub.SendAsync(nameof(IRoomHubServer.SendCallTo), 2, NetworkViewIds.StockPile, "Quit", Args(true), 0L);
        // Then one to everyone: once it is in, the addressed call would have come first.
        await Send(a, NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), Args(0));

        // b gets the addressed call and the one to everyone, c only the latter, and a one refusal
        // for "Quit".
        await Eventually(() => b.Calls.Count == 2 && c.Calls.Count == 1 && a.Refusals.Count == 1, "the calls and the refusal");
        Assert.Equal([nameof(IPileCalls.AddCard), nameof(IPileCalls.RemoveCard)], b.Calls.Select(x => x.Method));
        Assert.Equal(nameof(IPileCalls.RemoveCard), c.Calls.Single().Method);
        Assert.Equal(RoomMessages.UnknownCall, a.Refusals.Single());
        Assert.Empty(other.Calls);
    }

    [Fact]
    public async Task A_flooding_connection_is_held_to_its_rate_and_the_others_see_its_messages_in_order()
    {
        var a = await Connect();
        var b = await Connect();
        Assert.Null((await Create(a, "Flood")).Error);
        Assert.Null((await Join(b, "Flood")).Error);
        // Each message carries its own index, so the receiver's list shows which ones passed and
        // in what order.
        for (var i = 0; i < 80; i++) await Send(a, NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard), Args(i));
        // A message ends in exactly one of the two queues, so the counts add up to 80 when all are
        // handled.
        await Eventually(() => b.Calls.Count + a.Refusals.Count == 80, "every message relayed or refused");
        // The burst of 50 passes, then only what the rate earned meanwhile; what passes keeps its order.
        Assert.InRange(b.Calls.Count, 50, 79);
        // The mirror of the range above: 80 less 50 to 79 relayed. A flood lasting one second
        // would earn about 5 more, giving 55 relayed and 25 refused; letting all 80 through would
        // take about 6 seconds.
        Assert.InRange(a.Refusals.Count, 1, 30);
        var relayed = b.Calls.Select(c => (int)c.Args[0]!).ToList();
        Assert.Equal(relayed.Order(), relayed);
        // The first 50 must have no gaps. Later ones may, which is why only their order is
        // checked.
        Assert.Equal(Enumerable.Range(0, 50), relayed.Take(50));
        Assert.All(a.Refusals, r => Assert.Equal(RoomMessages.TooFast, r));
    }

    [Fact]
    public async Task A_connection_without_a_live_session_is_turned_away()
    {
        // Built by hand because Connect expects the start to succeed, while here it may fail.
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server.BaseAddress, RoomHubRoutes.Path), o => o.AccessTokenProvider = () => Task.FromResult<string?>("made-up"))
            .AddMessagePackProtocol().Build();
        connections.Add(hub);
        var causes = new ConcurrentQueue<string>();
        hub.On<string>(nameof(IRoomHubClient.Disconnecting), causes.Enqueue);
        var closed = new TaskCompletionSource();
        hub.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };
        // The server may turn the client away during the start, which throws, or close the
        // connection just afterwards, which raises Closed. Either one completes the same task, and
        // TrySetResult tolerates both happening.
        try { await hub.StartAsync(); } catch (Exception e) when (e is HttpRequestException or InvalidOperationException) { closed.TrySetResult(); }
        // If neither happens within ten seconds, the wait throws and the test fails.
        await closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotEqual(HubConnectionState.Connected, hub.State);
    }

    [Fact]
    public async Task A_signed_in_players_name_in_the_room_is_the_accounts_display_name()
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // The first two values differ on purpose, so the assertion below can tell which of them
        // the room shows.
        var registered = await http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest("alice", "Alice A", "alice@example.com", "secret1"));
        registered.EnsureSuccessStatusCode();
        var session = (await registered.Content.ReadFromJsonAsync<AuthResponse>())!;
        var a = await Connect(session.SessionToken);
        var room = await Create(a, "Named");
        Assert.Equal("Alice A", room.Room!.Players.Single().NickName);
        var guest = await Connect();
        var joined = await Join(guest, "Named");
        // The creator comes first and the guest second, so the order of joining is checked along
        // with the names.
        Assert.Equal(["Alice A", "Guest"], joined.Room!.Players.Select(p => p.NickName));
    }
}
