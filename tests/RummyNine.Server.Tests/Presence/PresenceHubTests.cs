/*
 * Runs presence scenarios with one or more headless clients against a server of the test's own.
 * Player signs up an account, Connect opens its hub connection and Register asks for the comings
 * and goings of others; hub events then land in each client's Seen list as "list:", "on:" or
 * "off:" entries. Answers arrive only while a client is ticked, so tests wait with WaitUntil for
 * what must happen, and call Settle before asserting that something did not.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.WebUtilities;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Presence;

/// <summary>Signed-in game clients on the presence hub of an in-process server.</summary>
public sealed class PresenceHubTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run; xUnit makes a new instance for each test, so accounts
    /// and connections do not carry over.
    /// </summary>
    private AccountTestServer server = null!;

    /// <summary>
    /// The added filter records each connection's context by id, which AbortAsync needs to cut one
    /// from the server's side.
    /// </summary>
    public async Task InitializeAsync() => server = await AccountTestServer.StartAsync(services: PresenceServerControl.AddConnectionControl);

    public async Task DisposeAsync() => await server.DisposeAsync();

    private PresenceTestClient Player(string name) => PresenceTestClient.SignUp(server, name, $"{name.Replace(' ', '.').Replace("&", "and")}@example.com");

    [Fact]
    public void Players_see_each_other_come_online_and_go_and_the_count_follows()
    {
        var ann = Player("Ann");
        var bob = Player("Bob");
        ann.Connect();
        ann.Register();
        // Contains matches a whole entry, so "list:" means the answer came and held nobody.
        // Waiting for it before Bob connects makes his arrival an "on:" event and not part of the
        // list.
        ann.WaitUntil(() => ann.Seen.Contains("list:"));

        bob.Connect();
        ann.WaitUntil(() => ann.Seen.Contains("on:Bob"));
        Assert.False(string.IsNullOrEmpty(ann.Online["Bob"].connectionID));

        bob.Register();
        bob.WaitUntil(() => bob.Seen.Contains("list:Ann"));
        bob.Do(() => bob.Hub.FetchOnlinePlayersCount());
        bob.WaitUntil(() => bob.Counts.Count == 1);
        // The count includes the player who asks: Ann and Bob make 2, and after Bob leaves Ann
        // alone makes 1.
        Assert.Equal(2, bob.Counts[0]);

        Assert.Null(bob.CallOnce(cb => bob.Hub.Disconnect(cb)));
        ann.WaitUntil(() => ann.Seen.Contains("off:Bob"));
        ann.Do(() => ann.Hub.FetchOnlinePlayersCount());
        ann.WaitUntil(() => ann.Counts.Count == 1);
        Assert.Equal(1, ann.Counts[0]);
        Assert.DoesNotContain(ann.Seen, s => s.EndsWith(":Ann"));
    }

    [Fact]
    public void Comings_and_goings_are_heard_while_any_screen_watches_and_stop_when_the_last_lets_go()
    {
        var ann = Player("Ann");
        var bob = Player("Bob");
        var carl = Player("Carl");
        // Two plain objects act as the watchers' identities; each must be released with the same
        // object it was registered with.
        object menu = new(), list = new();
        ann.Connect();
        ann.Do(() => ann.Hub.WatchPresence(menu, true));
        ann.Do(() => ann.Hub.WatchPresence(list, true));
        ann.WaitUntil(() => ann.Seen.Contains("list:"));
        // The players list closes; the main menu's count still follows.
        ann.Do(() => ann.Hub.WatchPresence(list, false));
        // Bob arrives after one of the two watches was released, so hearing him shows the
        // remaining one is enough.
        bob.Connect();
        ann.WaitUntil(() => ann.Seen.Contains("on:Bob"));
        ann.Do(() => ann.Hub.WatchPresence(menu, false));
        carl.Connect();
        // An absence cannot be waited for, so the client ticks for a while to let a wrong event
        // arrive.
        ann.Settle();
        Assert.DoesNotContain("on:Carl", ann.Seen);
    }

    [Fact]
    public void A_player_who_stops_listening_hears_nothing_more()
    {
        var ann = Player("Ann");
        var bob = Player("Bob");
        ann.Connect();
        ann.Register();
        ann.Register(false);
        bob.Connect();
        ann.Settle();
        Assert.DoesNotContain("on:Bob", ann.Seen);
    }

    [Fact]
    public void Going_offline_shows_as_gone_and_the_value_already_held_sends_nothing()
    {
        var ann = Player("Ann");
        var bob = Player("Bob");
        ann.Connect();
        ann.Register();
        bob.Connect();
        ann.WaitUntil(() => ann.Seen.Contains("on:Bob"));

        // Bob is already online once connected, so this repeats the held value, as does the second
        // false below. Either one being sent would add an entry to the exact list asserted at the
        // end.
        bob.Do(() => bob.Hub.ChangeOnlineStatus(true));
        bob.Do(() => bob.Hub.ChangeOnlineStatus(false));
        ann.WaitUntil(() => ann.Seen.Contains("off:Bob"));
        bob.Do(() => bob.Hub.ChangeOnlineStatus(false));
        bob.Do(() => bob.Hub.ChangeOnlineStatus(true));
        // Counts to two because the "on:Bob" from his first connection is still in Seen, and a
        // Contains check would pass at once.
        ann.WaitUntil(() => ann.Seen.Count(s => s == "on:Bob") == 2);
        ann.Settle();
        Assert.Equal(["list:", "on:Bob", "off:Bob", "on:Bob"], ann.Seen);
    }

    [Fact]
    public void The_hub_shows_the_accounts_name_whatever_the_query_says_and_keeps_ampersands_and_spaces()
    {
        var ann = Player("Ann");
        var tom = Player("Tom & Jerry Co");
        ann.Connect();
        ann.Register();
        tom.Connect(queryName: "Somebody Else");
        ann.WaitUntil(() => ann.Seen.Contains("on:Tom & Jerry Co"));
        Assert.DoesNotContain(ann.Seen, s => s.Contains("Somebody"));
    }

    [Fact]
    public void The_hub_address_carries_each_value_as_one_query_value()
    {
        // Unescaped, the "&" would end the name after "Tom " and start another key, and the "="
        // would split that one; parsing the query back shows each value survives whole.
        var address = new Uri(new Uri("http://127.0.0.1:5080/"), PresenceRoutes.HubAddress("Tom & Jerry=1 ?", 3, "N/A", "abc123"));
        var query = QueryHelpers.ParseQuery(address.Query);
        Assert.Equal("/chat", address.AbsolutePath);
        Assert.Equal("Tom & Jerry=1 ?", query["name"].ToString());
        Assert.Equal("3", query["avatarIndex"].ToString());
        Assert.Equal("N/A", query["level"].ToString());
        Assert.Equal("abc123", query["machineID"].ToString());
    }

    [Fact]
    public async Task Only_a_signed_in_session_connects()
    {
        var noToken = await server.Http.PostAsync("/chat/negotiate?negotiateVersion=1&name=x&machineID=m", null);
        Assert.Equal(HttpStatusCode.Unauthorized, noToken.StatusCode);
        var request = new HttpRequestMessage(HttpMethod.Post, "/chat/negotiate?negotiateVersion=1&name=x&machineID=m");
        request.Headers.Authorization = new("Bearer", "not-a-session");
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Http.SendAsync(request)).StatusCode);

        // A guest session is good for rooms, not for presence.
        var guestSession = await server.Http.PostAsync(Protocol.Account.GuestSessionRoutes.Guest, null);
        // This token comes from a real session, unlike "not-a-session" above, so the refusal rests
        // on the kind of session.
        var guestToken = (await guestSession.Content.ReadFromJsonAsync<Protocol.Account.AuthResponse>())!.SessionToken;
        var asGuest = new HttpRequestMessage(HttpMethod.Post, "/chat/negotiate?negotiateVersion=1&name=Guest&machineID=m");
        asGuest.Headers.Authorization = new("Bearer", guestToken);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Http.SendAsync(asGuest)).StatusCode);

        // Built directly and not through SignUp, so the client has no account session, and the
        // refusal has to reach the Connect callback as an error.
        var guest = new PresenceTestClient(server.BaseAddress, "Guest", "guest@example.com");
        var error = guest.CallOnce(cb => guest.Hub.Connect("Guest", 0, "1", cb));
        Assert.NotNull(error);
        Assert.False(guest.Hub.IsConnected);
    }

    [Fact]
    public void The_same_account_on_a_second_machine_ends_the_first_ones_presence()
    {
        var ann = Player("Ann");
        var watcher = Player("Wes");
        watcher.Connect();
        watcher.Register();
        ann.Connect();
        watcher.WaitUntil(() => watcher.Seen.Contains("on:Ann"));

        var annElsewhere = PresenceTestClient.SignIn(server, "Ann", "ann@example.com");
        annElsewhere.Connect();
        ann.WaitUntil(() => ann.DuplicateNotices == 1 && !ann.Hub.IsConnected);
        // Keeps ticking after the notice, so that an automatic restart, which would throw the
        // second machine off in turn, would show.
        ann.Settle(500);
        Assert.False(ann.Hub.IsConnected);
        Assert.False(ann.Hub.IsRestartPending);
        Assert.True(annElsewhere.Hub.IsConnected);
        Assert.Equal(0, annElsewhere.DuplicateNotices);

        // The watcher sees Ann once more (her new connection) and never as gone.
        try { watcher.WaitUntil(() => watcher.Seen.Count(s => s == "on:Ann") == 2); } catch (TimeoutException) { Assert.Fail(string.Join(" ", watcher.Seen)); }
        watcher.Settle();
        Assert.DoesNotContain("off:Ann", watcher.Seen);
        // The client drops a player from Online on "off:", so finding Ann here with an id also
        // shows that the old connection's end did not remove her.
        Assert.NotEqual("", watcher.Online["Ann"].connectionID);
    }

    [Fact]
    public void A_lost_connection_is_started_again_once()
    {
        var ann = Player("Ann");
        ann.Connect();
        var first = ann.Hub.ConnectionId;
        // The server ends the connection from its side (as a restart or a network cut would).
        GameClient.Sync(() => PresenceServerControl.AbortAsync(server, first!));
        // IsConnected may still be true just after the abort, so only a different id proves that a
        // new connection was made.
        ann.WaitUntil(() => ann.Hub.IsConnected && ann.Hub.ConnectionId != first);
        Assert.False(ann.Hub.IsRestartPending);
    }
}
