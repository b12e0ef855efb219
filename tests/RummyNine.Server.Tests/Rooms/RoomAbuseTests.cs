/*
 * Attacks a running room server through raw SignalR clients and checks that its limits hit the
 * offender and leave ordinary play working. The fixture starts one server with low limits, which
 * the tests share, so their rooms have different names. SessionToken makes a guest or an account,
 * Connect opens a hub connection with that token, and one token used several times gives several
 * connections of one player. Peers collect refusals, room events and the closing of the
 * connection, and tests poll these with Eventually. The expected counts are derived from the
 * configured limits, so the two must change together.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>A hostile player against the room service: password guessing, lobby storms, oversized frames, made-up receivers.</summary>
public sealed class RoomAbuseTests(RoomAbuseTests.TightLimitsServer fixture) : IClassFixture<RoomAbuseTests.TightLimitsServer>, IAsyncLifetime
{
    private readonly RoomTestServer server = fixture.Server;
    private readonly List<HubConnection> connections = new();

    /// <summary>The server of the class, with low limits; its limits count per connection, player and room, and each test has its own.</summary>
    public sealed class TightLimitsServer : IAsyncLifetime
    {
        public RoomTestServer Server { get; private set; } = null!;

        public Task InitializeAsync()
        {
            // The three password limits rise so that each can be reached in turn: one connection
            // spends 4, one player spends 6, and together they use up the room's 10. The lobby
            // limit of 20 lies below the 30 joins its test makes.
            Server = RoomTestServer.Start(new Dictionary<string, string?>
            {
                ["Rooms:PasswordAttemptsPerMinutePerConnection"] = "4",
                ["Rooms:PasswordAttemptsPerMinutePerPlayer"] = "6",
                ["Rooms:PasswordAttemptsPerMinutePerRoom"] = "10",
                ["Rooms:LobbyJoinsPerMinute"] = "20",
            });
            return Task.CompletedTask;
        }

        public async Task DisposeAsync() => await Server.DisposeAsync();
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var c in connections) await c.DisposeAsync();
    }

    private sealed class Peer(HubConnection hub)
    {
        public HubConnection Hub { get; } = hub;
        public ConcurrentQueue<string> Refusals { get; } = new();
        public ConcurrentQueue<string> Events { get; } = new();
        /// <summary>
        /// Continuations run asynchronously, so a test waiting on this does not resume inside the
        /// connection's Closed handler.
        /// </summary>
        public TaskCompletionSource Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>
    /// A null name gives a guest session; otherwise an account is registered, so a name can be used
    /// only once per server.
    /// </summary>
    private async Task<string> SessionToken(string? name = null)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        if (name is null)
        {
            var guest = await http.PostAsync(GuestSessionRoutes.Guest, null);
            guest.EnsureSuccessStatusCode();
            return (await guest.Content.ReadFromJsonAsync<AuthResponse>())!.SessionToken;
        }
        var registered = await http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest(name, name, name + "@example.com", "secret1"));
        registered.EnsureSuccessStatusCode();
        return (await registered.Content.ReadFromJsonAsync<AuthResponse>())!.SessionToken;
    }

    private async Task<Peer> Connect(string? token = null)
    {
        token ??= await SessionToken();
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server.BaseAddress, RoomHubRoutes.Path), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token))
            .AddMessagePackProtocol().Build();
        var peer = new Peer(hub);
        hub.On<string>(nameof(IRoomHubClient.MessageRefused), r => peer.Refusals.Enqueue(r));
        // The tests compare these texts literally. "left" and "disconnected" are kept apart
        // because a member who left has given up the seat, while one who dropped can come back to
        // it.
        hub.On<int, int>(nameof(IRoomHubClient.PlayerLeft), (a, _) => peer.Events.Enqueue($"left {a}"));
        hub.On<int, int>(nameof(IRoomHubClient.PlayerDisconnected), (a, _) => peer.Events.Enqueue($"disconnected {a}"));
        hub.On<int, long, int, string, byte[]>(nameof(IRoomHubClient.CallReceived), (s, _, v, m, _) => peer.Events.Enqueue($"call {s} {m}"));
        // Subscribed before the start, so an early close is not missed.
        hub.Closed += _ => { peer.Closed.TrySetResult(); return Task.CompletedTask; };
        connections.Add(hub);
        await hub.StartAsync();
        return peer;
    }

    private static Task<RoomOperationResult> Create(Peer p, string name, string? password = null) =>
        p.Hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.CreateRoom), new CreateRoomRequest(name, password, 6, true, true, null, 0, null));

    private static Task<RoomOperationResult> Join(Peer p, string name, string? password = null) =>
        p.Hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.JoinRoom), new JoinRoomRequest(name, password, 0, null));

    private static async Task Eventually(Func<bool> condition, string what)
    {
        // Up to 1000 polls of 10 ms, so at least ten seconds pass before the assertion fails.
        for (var i = 0; i < 1000 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition(), what);
    }

    [Fact]
    public async Task Password_guesses_are_limited_per_connection_per_player_and_per_room_even_in_parallel()
    {
        var master = await Connect();
        Assert.Null((await Create(master, "Vault", "right-one")).Error);

        // One connection: its own budget of 4 checks, however many guesses it sends at once.
        var one = await Connect();
        // The twelve joins are started without waiting for one another, so the budget has to hold
        // while they are in flight together.
        var burst = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Join(one, "Vault", "wrong" + i)));
        Assert.Equal(4, burst.Count(r => r.Error == RoomMessages.WrongPassword));
        Assert.All(burst.Where(r => r.Error != RoomMessages.WrongPassword), r => Assert.Equal(RoomMessages.TooManyPasswordAttempts, r.Error));
        // The right password is not checked either once the budget is spent.
        Assert.Equal(RoomMessages.TooManyPasswordAttempts, (await Join(one, "Vault", "right-one")).Error);

        // One player on several connections: the player's budget of 6 holds across them (4 were spent above).
        var token = await SessionToken("mallory");
        var mallory = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Connect(token)));
        // Four connections with three guesses each stay below the connection limit of 4, so only
        // the player's limit of 6 can stop half of the twelve. All six being checked also shows
        // that the eight guesses refused above did not use up the room's 10.
        var spread = await Task.WhenAll(mallory.SelectMany(p => Enumerable.Range(0, 3).Select(i => Join(p, "Vault", "guess" + i))));
        Assert.Equal(6, spread.Count(r => r.Error == RoomMessages.WrongPassword));
        Assert.Equal(6, spread.Count(r => r.Error == RoomMessages.TooManyPasswordAttempts));

        // Many players at once: the room's budget of 10 (4 + 6 spent) stops everyone, until the window moves on.
        var crowd = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Connect()));
        // Each guest is new and guesses once, so neither its connection nor its player limit is
        // reached; only the room's spent budget can refuse it.
        var storm = await Task.WhenAll(crowd.Select(p => Join(p, "Vault", "storm")));
        Assert.All(storm, r => Assert.Equal(RoomMessages.TooManyPasswordAttempts, r.Error));

        // Other rooms keep their own budget, and a room without a password is never limited.
        Assert.Null((await Create(await Connect(), "Open")).Error);
        // The same guests who were just refused get in here, so the block belongs to the other
        // room and not to them.
        Assert.All(await Task.WhenAll(crowd.Take(5).Select(p => Join(p, "Open"))), r => Assert.Null(r.Error));
    }

    [Fact]
    public async Task A_kept_seat_comes_back_without_its_password_and_without_counting_a_guess()
    {
        var master = await Connect();
        Assert.Null((await Create(master, "Den", "pw")).Error);
        var token = await SessionToken("paula");
        var paula = await Connect(token);
        Assert.Null((await Join(paula, "Den", "pw")).Error);
        // More comebacks than any budget holds: none of them is a guess.
        for (var i = 0; i < 8; i++)
        {
            await paula.Hub.StopAsync();
            // Waits until the server has announced this drop, so the next join meets a seat
            // already marked as disconnected. The count grows by one each round and is always for
            // actor 2, which shows that the same seat is kept.
            await Eventually(() => master.Events.Count(e => e == "disconnected 2") == i + 1, "the drop to be seen");
            // The same token makes this the same player on a new connection. Only the limits per
            // player and per room could therefore build up: eight comebacks counted as guesses
            // would exceed the player's 6.
            paula = await Connect(token);
            Assert.Null((await Join(paula, "Den")).Error);
        }
    }

    [Fact]
    public async Task Joining_the_lobby_over_and_over_is_refused_past_its_limit()
    {
        // Gives an admitted join something to list, so an empty answer can only mean a refusal.
        Assert.Null((await Create(await Connect(), "Listed")).Error);
        var p = await Connect();
        var answers = new List<RoomListEntry[]>();
        // One join at a time, all expected to fall within the limit's minute: the first 20 are
        // admitted and 10 refused.
        for (var i = 0; i < 30; i++) answers.Add(await p.Hub.InvokeAsync<RoomListEntry[]>(nameof(IRoomHubServer.JoinLobby)));
        // The server's list holds the other tests' rooms too: an admitted join lists this one, a refused one nothing.
        Assert.Equal(20, answers.Count(a => a.Any(r => r.Name == "Listed")));
        Assert.Equal(10, answers.Count(a => a.Length == 0));
        // The refusal is pushed separately from the empty answer, so it may arrive later and has
        // to be waited for.
        await Eventually(() => p.Refusals.Count == 10, "a refusal for each join over the limit");
        Assert.All(p.Refusals, r => Assert.Equal(RoomMessages.TooFast, r));
    }

    [Fact]
    public async Task An_oversized_frame_closes_the_connection_for_abuse_and_keeps_no_seat()
    {
        var a = await Connect();
        var b = await Connect();
        Assert.Null((await Create(a, "Big")).Error);
        Assert.Null((await Join(b, "Big")).Error);
        // A payload slightly over MaxPayloadBytes only earns a refusal. With 16 KiB more, the
        // frame as a whole is too large and the connection is closed.
        await b.Hub.SendAsync(nameof(IRoomHubServer.SendCall), NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard),
            new byte[RoomLimits.MaxPayloadBytes + 16 * 1024], RoomReceivers.Others, 0L, 0UL);
        await b.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // An ordinary drop would be announced as "disconnected 2" and keep the seat for a return.
        await Eventually(() => a.Events.Contains("left 2"), "the sender to leave, not to drop");
        Assert.DoesNotContain("disconnected 2", a.Events);
    }

    [Fact]
    public async Task A_room_name_is_composed_and_trimmed_and_one_with_hidden_characters_is_refused()
    {
        var a = await Connect();
        Assert.Null((await Create(a, "Caf\u00E9")).Error);
        var b = await Connect();
        // The e followed by the combining accent U+0301 composes to U+00E9, and the trailing space
        // is trimmed, so this is the name already taken.
        Assert.Equal(RoomMessages.NameTaken, (await Create(b, "Cafe\u0301 ")).Error);
        // A zero-width space, U+200B, in front: invisible, and refused instead of being trimmed
        // away.
        Assert.Equal(RoomMessages.BadName, (await Create(b, "\u200BCaf\u00E9")).Error);
        // U+0430 is a Cyrillic letter that looks like the Latin a, so the name would read as
        // "Cafe" while being a different one.
        Assert.Equal(RoomMessages.BadName, (await Create(b, "C\u0430fe")).Error);
        var joined = await Join(b, " Cafe\u0301");
        Assert.Null(joined.Error);
        // A join gets the same treatment as a creation, and the room reports the composed form.
        Assert.Equal("Caf\u00E9", joined.Room!.Name);
    }

    /// <summary>
    /// Two values above the enum's range and one below it.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(-1)]
    public async Task A_receivers_value_outside_the_enum_is_refused(int receivers)
    {
        var a = await Connect();
        var b = await Connect();
        // The cases share one server, so each needs a room name of its own.
        var room = "Recv" + receivers;
        Assert.Null((await Create(a, room)).Error);
        Assert.Null((await Join(b, room)).Error);
        // C# lets any int be cast to an enum, so the value travels as it is and the server has to
        // check it.
        await a.Hub.SendAsync(nameof(IRoomHubServer.SendCall), NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard),
            PayloadCodec.EncodeArguments([0]), (RoomReceivers)receivers, 0L, 0UL);
        // Events take a receivers value too, so this path is checked separately from calls.
        await a.Hub.SendAsync(nameof(IRoomHubServer.RaiseEvent), (byte)1, PayloadCodec.Encode(1), (RoomReceivers)receivers, 0L);
        await a.Hub.SendAsync(nameof(IRoomHubServer.SendCall), NetworkViewIds.StockPile, nameof(IPileCalls.RemoveCard),
            PayloadCodec.EncodeArguments([1]), RoomReceivers.Others, 0L, 0UL);
        // The valid call goes last: if it is the only event b has, neither of the two before it
        // was relayed.
        await Eventually(() => a.Refusals.Count == 2 && b.Events.Count == 1, "two refusals and the good call");
        Assert.All(a.Refusals, r => Assert.Equal(RoomMessages.Malformed, r));
        Assert.Equal("call 1 RemoveCard", Assert.Single(b.Events));
    }
}
