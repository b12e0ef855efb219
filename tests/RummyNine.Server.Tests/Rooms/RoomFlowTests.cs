/*
 * Drives several game clients in one process against a live server and checks both what each
 * caller is answered and what each client's session then holds. Tests get their clients from
 * Connected, which dials whatever server is current and records the client so that DisposeAsync
 * can drop it; a test that needs an empty room list calls OwnServer before its first Connected. An
 * answer of null means the operation succeeded, and a RoomMessages text is a refusal. Whatever
 * reaches a client as a notice, not as its own answer, has to be waited for with Until.
 */
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>Room sessions of real game clients against the real server: names, passwords, full and closed rooms, lists, callbacks.</summary>
[Collection(RoomsCollection.Name)]
public sealed class RoomFlowTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>, IAsyncLifetime
{
    /// <summary>The class's server, whose room list holds every test's rooms; a test of what the whole list holds has one of its own.</summary>
    private RoomTestServer server = fixture.Server;
    /// <summary>
    /// Null unless OwnServer ran. Only this server is disposed here; the shared one belongs to the
    /// fixture.
    /// </summary>
    private RoomTestServer? own;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this starts empty and holds one
    /// test's clients.
    /// </summary>
    private readonly List<OnlineClient> clients = new();

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Clients go first, so none is still connected when the test's own server shuts down.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        if (own is not null) await own.DisposeAsync();
    }

    /// <summary>A server of the test's own: public rooms are numbered after all the rooms the server lists.</summary>
    private void OwnServer() => server = own = RoomTestServer.Start();

    /// <summary>
    /// Settings run after the seat count and mode are written, so a test can override either.
    /// Everything is set before ConnectAsync, because the service factory has to be in place when
    /// the connection is made.
    /// </summary>
    private async Task<OnlineClient> Connected(int seats = 4, Action<MatchData>? settings = null, Func<IRoomService>? service = null)
    {
        // Seeds follow the order of connecting, 1 for the first client and 2 for the second, so
        // clients of one test differ and a rerun repeats them.
        var c = new OnlineClient(server.BaseAddress, seed: clients.Count + 1);
        // Recorded before connecting, so a client whose connection fails is disposed as well.
        clients.Add(c);
        c.Do(s =>
        {
            if (service is not null) s.createService = service;
            c.Data.numberOfPlayer = seats;
            c.Data.gameMode = MatchData.GameMode.Online;
            settings?.Invoke(c.Data);
        });
        await c.ConnectAsync();
        return c;
    }

    [Fact]
    public async Task A_player_who_enters_while_another_joins_is_in_that_others_list_though_told_before_its_answer()
    {
        var master = await Connected();
        // Filled in when the joiner's session asks the factory for its service, which is why it is
        // read with a null-forgiving mark only after Connected has returned.
        HeldEntryRoomService? held = null;
        var joiner = await Connected(service: () => held = new HeldEntryRoomService(new SignalRRoomService()));
        var next = await Connected();
        Assert.Null(await master.AnswerOf((s, cb) => s.CreateRoom(cb, "Crossing", "", listed: false), "create"));

        // The room has read itself for the joiner's answer; the answer is still on its way when the next player enters.
        var before = joiner.Answers.Count;
        // Started with Do and the client's own recorder, because AnswerOf would wait for an answer
        // that stays held until Release.
        joiner.Do(s => s.JoinRoom("Crossing", joiner.Record));
        await joiner.Until(() => held!.Answered, "the room to answer the join");
        // Taken before the next player joins, so the wait below needs a newer notice than those
        // already seen.
        var seen = held!.NoticesSeen;
        Assert.Null(await next.AnswerOf((s, cb) => s.JoinRoom("Crossing", cb), "the next join"));
        await joiner.Until(() => held.NoticesSeen > seen, "the joiner to be told of the next player");
        // From here the joiner handles an answer whose player list is older than the notice it
        // already had. Taken alone, that list would hold two players and miss the third.
        held.Release();
        await joiner.Until(() => joiner.Answers.Count > before, "the join's answer");

        Assert.Null(joiner.Answers[^1]);
        await OnlineClient.Until([master, joiner, next], () => master.Session.PlayerList.Count == 3, "the master to see three players");
        Assert.Equal(3, next.Read(c => c.Session.PlayerList.Count));
        // Compares actor numbers in list order, so a missing, doubled or misplaced player fails,
        // not just a wrong count.
        Assert.Equal(master.Read(c => c.Session.PlayerList.Select(p => p.ActorNumber).ToList()), joiner.Read(c => c.Session.PlayerList.Select(p => p.ActorNumber).ToList()));
    }

    [Fact]
    public async Task Two_guests_in_one_room_sit_under_names_that_tell_them_apart_the_same_on_both_tables()
    {
        var a = await Connected(seats: 2);
        var b = await Connected(seats: 2);
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "Guests", "", listed: false), "create"));
        Assert.Null(await b.AnswerOf((s, cb) => s.JoinRoom("Guests", cb), "join"));
        await OnlineClient.Until([a, b], () => a.Session.PlayerList.Count == 2 && b.Session.PlayerList.Count == 2, "both guests in the room");
        // Each client seats its own table from its own session, so equal names have to follow from
        // equal player lists.
        foreach (var c in new[] { a, b }) c.Do(_ => OnlineSeating.Seat(c.Match, c.Session));
        List<string> Names(OnlineClient c) => c.Read(x => x.Match.InGamePlayers.Select(p => p.playerName).ToList());
        var names = Names(a);
        // Seats in actor order on both tables: each guest has one name, the same wherever it shows.
        Assert.Equal(names, Names(b));
        // Needed beside the equality above, which would also pass if both tables showed one name
        // twice.
        Assert.Equal(2, names.Distinct().Count());
        var actors = a.Read(x => x.Session.PlayerList.Select(p => p.ActorNumber).ToList());
        // The name is built from the actor number: actors 1 and 2 sit as "Guest 1" and "Guest 2".
        Assert.Equal(actors.Select(n => "Guest " + n), names);
    }

    [Fact]
    public async Task A_public_room_is_numbered_after_the_rooms_listed_and_a_joiner_copies_its_settings()
    {
        // The exact names and list counts below hold only where no other test's rooms are listed.
        OwnServer();
        var a = await Connected(seats: 3, d => { d.turnTime = 30; d.useJokerInSet = true; });
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "", ""), "create"));
        Assert.Equal("Room 1", a.Read(c => c.Session.CurrentRoom!.Name));
        Assert.True(a.Read(c => c.Session.IsMasterClient));

        var b = await Connected();
        // The first room must be listed before the second is created, since the expected number 2
        // counts it.
        await b.Until(() => b.Session.roomList.Count == 1, "the room list");
        Assert.Null(await b.AnswerOf((s, cb) => s.CreateRoom(cb, "", ""), "second create"));
        Assert.Equal("Room 2", b.Read(c => c.Session.CurrentRoom!.Name));

        // Starts with 6 seats, so the 3 asserted after the join can only have come from the room's
        // settings.
        var c = await Connected(seats: 6);
        await c.Until(() => c.Session.roomList.Count == 2, "two rooms listed");
        Assert.All(c.Session.roomList, r => Assert.False(r.HasPassword));
        Assert.Null(await c.AnswerOf((s, cb) => s.JoinRoom("Room 1", cb), "join"));
        Assert.Equal((3, 30, true), c.Read(x => (x.Data.numberOfPlayer, x.Data.turnTime, x.Data.useJokerInSet)));
        // Actor numbers go by order of entry: the creator is 1 and this joiner 2.
        Assert.Equal(2, c.Read(x => x.Session.LocalActorNumber));
        Assert.False(c.Read(x => x.Session.IsMasterClient));
        // The join was answered to c; the creator learns of it by a separate notice, which may
        // come later.
        await a.Until(() => a.Session.PlayerList.Count == 2, "the joiner to show on the creator");
    }

    [Fact]
    public async Task A_room_created_unlisted_stays_out_of_the_room_lists_and_is_joined_by_its_name_only()
    {
        var a = await Connected();
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "cli-table", "", listed: false), "create"));
        var b = await Connected();
        var c = await Connected();
        // Serves as a marker: it is created after the unlisted room, so once b sees it, b's list
        // is recent enough for the other's absence to mean something. Without it an empty list
        // would pass too.
        Assert.Null(await c.AnswerOf((s, cb) => s.CreateRoom(cb, "Listed", ""), "a listed room"));
        await b.Until(() => b.Session.roomList.Any(r => r.Name == "Listed"), "the listed room");
        Assert.DoesNotContain(b.Read(x => x.Session.roomList.ToList()), r => r.Name == "cli-table");
        Assert.Null(await b.AnswerOf((s, cb) => s.JoinRoom("cli-table", cb), "join by name"));
    }

    [Fact]
    public async Task A_private_room_lets_in_the_right_password_only_and_the_list_never_carries_it()
    {
        var a = await Connected();
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "Table", "abc"), "create"));
        Assert.Equal("Table", a.Read(c => c.Session.CurrentRoom!.Name));

        var b = await Connected();
        await b.Until(() => b.Session.roomList.Any(r => r.Name == "Table"), "the room list");
        var entry = b.Read(x => x.Session.roomList.First(r => r.Name == "Table"));
        Assert.True(entry.HasPassword);
        // Searches the raw settings bytes as text, since the password could travel inside them as
        // well as in a named field. Missing settings count as empty.
        Assert.DoesNotContain("abc", System.Text.Encoding.UTF8.GetString(entry.MatchData ?? []));
        Assert.DoesNotContain("abc", entry.Name);

        Assert.Equal(RoomMessages.WrongPassword, await b.AnswerOf((s, cb) => s.JoinRoom("Table", cb, "abd"), "wrong password"));
        Assert.Equal(RoomMessages.WrongPassword, await b.AnswerOf((s, cb) => s.JoinRoom("Table", cb), "no password"));
        // Checked after both refusals and before the right password, so a refused join must leave
        // the session outside the room yet able to try again.
        Assert.False(b.Read(c => c.Session.InRoom));
        Assert.Null(await b.AnswerOf((s, cb) => s.JoinRoom("Table", cb, "abc"), "right password"));
        Assert.True(b.Read(c => c.Session.InRoom));
    }

    [Fact]
    public async Task Full_closed_and_missing_rooms_are_refused_with_a_message()
    {
        // Two seats, so the creator and one joiner fill the room and the third client is refused
        // for lack of space.
        var a = await Connected(seats: 2);
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "Pair", ""), "create"));
        var b = await Connected();
        Assert.Null(await b.AnswerOf((s, cb) => s.JoinRoom("Pair", cb), "join"));
        var c = await Connected();
        Assert.Equal(RoomMessages.RoomFull, await c.AnswerOf((s, cb) => s.JoinRoom("Pair", cb), "join a full room"));
        Assert.Equal(RoomMessages.RoomMissing, await c.AnswerOf((s, cb) => s.JoinRoom("Nowhere", cb), "join a missing room"));
        Assert.Equal(RoomMessages.NameTaken, await c.AnswerOf((s, cb) => s.CreateRoom(cb, "Pair", ""), "create a taken name"));

        // One player in a room of four: the refusal further down cannot be due to a full room.
        var d = await Connected(seats: 4);
        Assert.Null(await d.AnswerOf((s, cb) => s.CreateRoom(cb, "Quartet", ""), "create"));
        var flags = new List<string?>();
        // Between them the two flags bar new joins and take the room off the lists; the checks
        // below look at both effects.
        d.Do(s => s.SetRoomFlags(false, false, flags.Add));
        await d.Until(() => flags.Count == 1, "closing the room");
        Assert.Null(flags[0]);
        Assert.Equal(RoomMessages.RoomClosed, await c.AnswerOf((s, cb) => s.JoinRoom("Quartet", cb), "join a closed room"));
        // Waited for, because lists are pushed to clients after the change and c may still hold
        // the older one.
        await c.Until(() => c.Session.roomList.All(r => r.Name != "Quartet"), "the hidden room to leave the list");

        // Only the master may close a room.
        var refused = new List<string?>();
        // b joined "Pair" second, so it is in a room but is not its master.
        b.Do(s => s.SetRoomFlags(false, false, refused.Add));
        await b.Until(() => refused.Count == 1, "the refusal");
        Assert.Equal(RoomMessages.NotMaster, refused[0]);
    }

    [Fact]
    public async Task Two_operations_in_a_row_answer_only_the_second_caller()
    {
        var a = await Connected();
        var first = new List<string?>();
        var second = new List<string?>();
        // Both calls are made inside one Do, with no tick between them, so the second is issued
        // while the first is still unanswered.
        a.Do(s =>
        {
            s.CreateRoom(first.Add, "One", "");
            s.JoinRoom("Two", second.Add);
        });
        await a.Until(() => second.Count > 0, "an answer");
        // Gives a late answer to the first call, or a repeated one to the second, time to show
        // before the counts are checked.
        for (var i = 0; i < 20; i++) a.Tick();
        Assert.Empty(first);
        Assert.Single(second);

        // Connecting while connected answers at once and keeps the slot.
        var now = new List<string?>();
        a.Do(s => s.ConnectToServer(now.Add));
        // No tick or wait comes before this check, so the callback must have run inside the call
        // itself.
        Assert.Equal([null], now);
    }

    [Fact]
    public async Task With_an_invitation_callback_pending_joining_the_lobby_answers_only_that_callback()
    {
        // Built by hand, since Connected would have connected already, before the invitation hook
        // was set. It is added to the list so that it is still disposed.
        var c = new OnlineClient(server.BaseAddress, seed: 77);
        clients.Add(c);
        var invitation = new List<string?>();
        Action<string?>? pending = invitation.Add;
        var own = new List<string?>();
        c.Do(s =>
        {
            // Hands the callback over once and returns null from then on, so a second lobby answer
            // would have nothing left to call.
            s.takeInvitationCallback = () =>
            {
                var taken = pending;
                pending = null;
                return taken;
            };
            s.ConnectToServer(own.Add);
        });
        await c.Until(() => invitation.Count == 1, "the invitation's answer");
        // Extra ticks after the first answer, so that a second call of either callback would be
        // caught.
        for (var i = 0; i < 20; i++) c.Tick();
        Assert.Equal([null], invitation);
        Assert.Empty(own);
    }

    [Fact]
    public async Task Leaving_moves_the_master_to_the_lowest_actor_and_the_last_one_out_removes_the_room()
    {
        var a = await Connected();
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "Ring", ""), "create"));
        var b = await Connected();
        var c = await Connected();
        Assert.Null(await b.AnswerOf((s, cb) => s.JoinRoom("Ring", cb), "join b"));
        Assert.Null(await c.AnswerOf((s, cb) => s.JoinRoom("Ring", cb), "join c"));
        var order = new List<string>();
        // Subscribed after all three have joined, so the recorded order starts with the departure.
        c.Do(_ =>
        {
            RoomSessionManager.OnPlayersUpdated += entered => order.Add(entered ? "entered" : "updated");
            RoomSessionManager.OnPlayerLeft += id => order.Add("left " + id);
        });

        Assert.Null(await a.AnswerOf((s, cb) => s.LeaveRoom(cb), "leave"));
        await c.Until(() => c.Session.PlayerList.Count == 2, "the departure");
        // The player list is updated before the departure is announced, so a handler of the second
        // event already finds the leaver gone.
        Assert.Equal(["updated", "left 1"], order);
        // Actors 2 and 3 remain, and the lower takes over.
        Assert.Equal(2, c.Read(x => x.Session.MasterActorNumber));
        // Reads once and waits only if needed: c has heard of the departure, but b may not have
        // yet.
        Assert.True(b.Read(x => x.Session.IsMasterClient) || await Eventually(b, () => b.Session.IsMasterClient));

        // Dropped without LeaveRoom, so this covers a lost client where the step above covered a
        // polite one. It leaves the list so that DisposeAsync does not dispose it again.
        b.Dispose();
        clients.Remove(b);
        await c.Until(() => c.Session.IsMasterClient, "the dropped master's seat to pass on");
        Assert.Null(await c.AnswerOf((s, cb) => s.LeaveRoom(cb), "last leave"));
        await a.Until(() => a.Session.roomList.All(r => r.Name != "Ring"), "the empty room to leave the list");
        Assert.Equal(RoomMessages.RoomMissing, await a.AnswerOf((s, cb) => s.JoinRoom("Ring", cb), "join the removed room"));
    }

    /// <summary>
    /// Turns a wait into a value usable after ||. It returns nothing but true, so a condition that
    /// never holds has to fail inside Until.
    /// </summary>
    private static async Task<bool> Eventually(OnlineClient c, Func<bool> condition)
    {
        await c.Until(condition, "the condition");
        return true;
    }

    [Fact]
    public async Task Invite_only_rooms_get_no_tile_and_the_list_follows_joins()
    {
        // Exact counts again: the invitation room is listed and takes a number, so the public room
        // after it is "Room 2".
        OwnServer();
        var a = await Connected(settings: d => { d.IsInviteOnly = true; d.gameMode = MatchData.GameMode.OnlinePrivate; });
        Assert.Null(await a.AnswerOf((s, cb) => s.CreateRoom(cb, "Xy12ab", "pw"), "create the invitation room"));
        var b = await Connected();
        Assert.Null(await b.AnswerOf((s, cb) => s.CreateRoom(cb, "", ""), "create a public room"));
        var watcher = await Connected();
        await watcher.Until(() => watcher.Session.roomList.Count == 2, "both rooms listed");

        var handler = watcher.Read(w =>
        {
            var o = new RummyNine.Engine.GameObject("Rooms", w.Scene.Root);
            return o.AddComponent<AvailibleRoomsHandler>();
        });
        // Offers both listed rooms to the handler; leaving out the invite-only one is the
        // handler's doing, not this loop's.
        watcher.Do(_ =>
        {
            handler.Clear();
            foreach (var r in watcher.Session.roomList) handler.Add(r, r.Name, "");
        });
        var tile = Assert.Single(handler.Tiles);
        // One player, the creator, of the 4 seats that Connected gives by default.
        Assert.Equal(("Room 2", 1, 4), (tile.roomName, tile.playerCount, tile.maxPlayers));

        var c = await Connected();
        Assert.Null(await c.AnswerOf((s, cb) => s.JoinRoom("Room 2", cb), "join"));
        await watcher.Until(() => watcher.Session.roomList.Any(r => r.Name == "Room 2" && r.PlayerCount == 2), "the count to follow");
        watcher.Do(_ =>
        {
            // Five adds under one name followed by a single removal must leave nothing, so
            // repeated adds may not pile up tiles.
            for (var i = 0; i < 5; i++) handler.Add(watcher.Session.roomList.First(r => r.Name == "Room 2"), "Room 2", "");
            handler.Remove("Room 2");
        });
        Assert.Empty(handler.Tiles);
    }
}
