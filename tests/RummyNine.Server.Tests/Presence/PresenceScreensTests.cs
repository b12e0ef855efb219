/*
 * Opens menu screens in whole headless games and checks what their tiles, texts and popups show as
 * presence, invitations, push messages and version answers come in. Player registers an account on
 * the test's own server, builds a MenuClient, signs it in and usually connects it to the hub.
 * Tests then act through Do, look through Read and tick frames with Until, which has to be given
 * each client whose work the condition depends on. Some tests hand data straight to a screen or
 * manager instead, so no second player is needed.
 */
using System.Net.Http.Json;
using RummyNine.Game.Account;
using RummyNine.Game.Notifications;
using RummyNine.Game.Screens.Invitation;
using RummyNine.Game.Screens.Notifications;
using RummyNine.Game.Screens.OnlinePlayers;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Tests.Support;
using static RummyNine.Game.Match.Data.GameConstants;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Server.Tests.Presence;

/// <summary>The online-players, invitation and notifications screens of whole game scenes against the in-process server.</summary>
public sealed class PresenceScreensTests : IAsyncLifetime
{
    /// <summary>
    /// Given both to the server's settings and to the push command, which have to agree for a
    /// message to be accepted.
    /// </summary>
    private const string Key = "screens-operator-key";
    private AccountTestServer server = null!;
    /// <summary>
    /// Holds each client made, so that DisposeAsync can close it; its count also supplies the next
    /// seed.
    /// </summary>
    private readonly List<MenuClient> clients = new();

    /// <summary>
    /// The latest version is set to 7, so the version tests treat build 6 as old, 7 as equal and 8
    /// as newer.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await AccountTestServer.StartAsync(new Dictionary<string, string?> { ["Push:OperatorKey"] = Key, ["Version:Latest"] = "7" });

    public async Task DisposeAsync()
    {
        // Clients go first, so their connections close while the server is still there to answer.
        foreach (var c in clients) c.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Seeds run 1, 2, 3 in the order players are made. The client joins the list before signing
    /// in, so it is disposed even when the sign-in fails. Pass connect: false for a signed-in
    /// player without a hub connection.
    /// </summary>
    private async Task<MenuClient> Player(string name, bool connect = true)
    {
        await server.RegisterAsync(name, $"{name}@example.com");
        var client = new MenuClient(server.BaseAddress, seed: clients.Count + 1);
        clients.Add(client);
        client.SignIn($"{name}@example.com");
        if (connect) client.Connect();
        return client;
    }

    /// <summary>Counts the lists of who is online the hub answers from now on (one per watch registered).</summary>
    private static Func<int> ListsHeard(MenuClient c)
    {
        // The handler and the returned function share this variable, so each call reads the
        // current total. Lists answered before the handler was attached are not in it, which is
        // why tests call this before showing a screen.
        var heard = 0;
        c.Do(() => c.Hub.OnRegisterResponse += _ => heard++);
        return () => heard;
    }

    private static OnlinePlayersMenuEventListener OnlineScreen(MenuClient c) => c.Listener<OnlinePlayersMenuEventListener>(States.OnlinePlayers);

    /// <summary>
    /// Online is the player's presence, while Shown is whether the tile is active under the current
    /// filter; a tile can exist and be hidden.
    /// </summary>
    private static List<(string Name, bool Online, bool Shown)> Tiles(MenuClient c) => c.Read(() =>
        OnlineScreen(c).ListTiles.Select(t => (t.PlayerName, t.IsOnline, t.GameObject.ActiveSelf)).ToList());

    [Fact]
    public async Task The_online_players_screen_lists_who_comes_and_goes_and_keeps_offline_friends_under_the_friends_filter()
    {
        var ann = await Player("Ann");
        // Zed has no account on the server, so he can only appear as an offline friend.
        ann.Do(() => ann.Account.playerData.AddFriend("Zed", 2, "3"));
        var bob = await Player("Bob");
        var cyd = await Player("Cyd");
        ann.Show(States.OnlinePlayers);
        MenuClient.Until([ann, bob, cyd], () => Tiles(ann).Count(t => t.Online) == 2);
        Assert.DoesNotContain(Tiles(ann), t => t.Name == "Ann");
        // An offline friend has a tile from the start, but it stays hidden until the friends
        // filter is chosen.
        Assert.Contains(("Zed", false, false), Tiles(ann));
        // The text counts Ann herself, though she has no tile: Ann, Bob and Cyd make 3, and
        // offline Zed is left out.
        Assert.Equal("Players: 3", ann.Read(() => OnlineScreen(ann).OnlinePlayerText.Content));

        // Bob becomes a friend (saved with the account), then both go offline: Bob stays under friends, Cyd is gone.
        var bobTile = ann.Read(() => OnlineScreen(ann).ListTiles.Single(t => t.PlayerName == "Bob"));
        ann.Do(() => bobTile.OnClickAddFriendButton(true));
        MenuClient.Until([ann], () => bobTile.IsFriend);
        // Reads the account back from the server with a separate session, so the check does not
        // rest on the client's own copy.
        var saved = await server.SendAsync(HttpMethod.Get, Protocol.Account.AccountRoutes.Data, await TokenOf("Ann"));
        Assert.Contains("Bob", (await saved.Content.ReadFromJsonAsync<Protocol.Account.PlayerDataResponse>())!.Data["Friends"]);

        // Two ways of leaving: Bob stays connected but shows as offline, while Cyd closes the
        // connection. Only Bob's tile remains, because he is a friend.
        bob.Do(() => bob.Hub.ChangeOnlineStatus(false));
        cyd.Do(() => cyd.Hub.Disconnect(null));
        MenuClient.Until([ann, bob, cyd], () => Tiles(ann).Count(t => t.Online) == 0 && Tiles(ann).All(t => t.Name != "Cyd"));
        Assert.Contains(("Bob", false, false), Tiles(ann));
        ann.Do(() => OnlineScreen(ann).OnTilesTypeChanged((int)FilterType.Friends));
        Assert.Equal([("Bob", false, true), ("Zed", false, true)], Tiles(ann).OrderBy(t => t.Name));
        Assert.Equal(InviteTypes.Disabled, bobTile.CurrentInviteState);
        // The name filter respects case: "Ze" finds Zed, while "ze" below finds nobody.
        ann.Do(() => OnlineScreen(ann).FilterPlayers("Ze"));
        Assert.Equal(["Zed"], Tiles(ann).Where(t => t.Shown).Select(t => t.Name));
        ann.Do(() => OnlineScreen(ann).FilterPlayers("ze"));
        Assert.DoesNotContain(Tiles(ann), t => t.Shown);
    }

    [Fact]
    public async Task Players_already_online_are_listed_when_the_screen_is_opened_from_the_main_menu()
    {
        var ann = await Player("Ann");
        await Player("Bob");
        // The main menu watches who is online (its count) while it shows; the screen opens while that watch still holds.
        var lists = ListsHeard(ann);
        ann.Show(States.Main);
        MenuClient.Until([ann], () => ann.Hub.IsWatchingPresence && lists() > 0); // the main menu's own answer has come
        ann.Show(States.OnlinePlayers);
        // Bob connected before the screen opened, so no arrival event is due for him; his tile has
        // to come from a list.
        MenuClient.Until([ann], () => Tiles(ann).Any(t => t.Name == "Bob" && t.Online));
        Assert.False(ann.Read(() => OnlineScreen(ann).loadingBlocker.ActiveSelf));
    }

    [Fact]
    public async Task Alone_online_the_screen_opened_from_the_main_menu_says_so_instead_of_loading()
    {
        var ann = await Player("Ann");
        var lists = ListsHeard(ann);
        ann.Show(States.Main);
        MenuClient.Until([ann], () => ann.Hub.IsWatchingPresence && lists() > 0); // the main menu's own answer has come
        ann.Show(States.OnlinePlayers);
        // The first list answered the main menu, so a total above 1 means the screen's own request
        // was answered too, with nobody in it.
        MenuClient.Until([ann], () => lists() > 1); // and the screen's
        Assert.Equal("No players online...", ann.Read(() => OnlineScreen(ann).loadingTxt.Content));
    }

    [Fact]
    public async Task The_same_account_connecting_on_another_computer_shows_the_notice_here_and_ends_presence()
    {
        var phone = await Player("Ann");
        // Keeps the version check from opening its popup where the duplicate sign-in notice is
        // expected.
        phone.Do(() => phone.Version.Enabled = false);
        phone.Show(States.Main);
        var laptop = new MenuClient(server.BaseAddress, seed: 99);
        clients.Add(laptop);
        laptop.SignIn("Ann@example.com");
        laptop.Connect();
        // Other notices of the main menu (a first-time offer) may come first; this one replaces them.
        MenuClient.Until([phone, laptop], () => phone.Popup.IsOpen && phone.Popup.header.Content == "Signed in elsewhere!");
        // Waited for separately, since the notice may open before the connection has ended.
        phone.Until(() => !phone.Hub.IsConnected);
        Assert.True(laptop.Hub.IsConnected);
    }

    [Fact]
    public async Task At_most_five_players_are_picked_and_unpicking_gives_the_invite_back()
    {
        var ann = await Player("Ann");
        ann.Show(States.OnlinePlayers);
        var screen = OnlineScreen(ann);
        ann.Do(() =>
        {
            // Feeds six made-up players, with ids c1 to c6, straight into the screen, one more
            // than can be picked.
            for (var i = 1; i <= 6; i++) screen.OnPlayerStatus(new HubPlayer { connectionID = "c" + i, name = "Player" + i, level = "2" }, true);
        });
        var tiles = ann.Read(() => screen.ListTiles.ToList());
        ann.Do(() => { foreach (var t in tiles.Take(5)) t.OnClickInviteButton(); });
        Assert.Equal(5, ann.Read(() => screen.SelectedPlayersCount));
        Assert.True(screen.createRoomBtn.Interactable);
        Assert.Equal("Invited: 5", screen.InvitePlayerText.Content);
        Assert.Equal(["c1", "c2", "c3", "c4", "c5"], ann.Read(() => screen.SelectedPlayersIDs));

        // The sixth pick is refused: a popup explains it, the count stays at 5 and the tile can
        // still be invited later.
        ann.Do(() => tiles[5].OnClickInviteButton());
        Assert.True(ann.Popup.IsOpen);
        Assert.Equal("Enough players!", ann.Popup.header.Content);
        Assert.Equal(5, ann.Read(() => screen.SelectedPlayersCount));
        Assert.Equal(InviteTypes.Invitable, tiles[5].CurrentInviteState);
        ann.Do(() => ann.Popup.OnClickButton(0));

        // Copied first, so the loop does not depend on a collection that kicking players may
        // change.
        var picked = ann.Read(() => screen.PickedTiles.ToList());
        ann.Do(() => { foreach (var p in picked) p.OnClickKickButton(); });
        Assert.Equal(0, ann.Read(() => screen.SelectedPlayersCount));
        Assert.False(screen.createRoomBtn.Interactable);
        Assert.All(tiles, t => Assert.Equal(InviteTypes.Invitable, t.CurrentInviteState));
    }

    [Fact]
    public async Task The_screen_goes_back_to_the_main_menu_once_when_the_hub_is_not_connected()
    {
        // Signed in but never connected to the hub, which is the state the screen has to turn
        // away.
        var ann = await Player("Ann", connect: false);
        ann.Show(States.OnlinePlayers);
        MenuClient.Until([ann], () => ann.Menu.currentState == States.Main && ann.Popup.IsOpen);
    }

    [Fact]
    public async Task An_invitation_notice_counts_down_and_closes_and_a_viewed_one_shows_the_room_details()
    {
        var bob = await Player("Bob");
        bob.Show(States.Main);
        var invitation = new HubInvitation
        {
            senderName = "Ann <b>", roomName = "R1", roomPassword = "p", duration = 2, turnTime = 30, maxPlayers = 3, isTournament = true,
            honorCardsValues = [20, 10, 10, 10, 15],
        };
        // Passed directly to the manager, so neither a sending player nor the hub takes part.
        bob.Do(() => bob.Invitations.OnInvitationReceived(invitation));
        var notice = bob.Find("Canvas/Invitations/InvitationNotice");
        Assert.True(notice.ActiveSelf);
        var text = notice.Find("Text")!.GetComponent<RummyNine.Engine.UI.Text>()!.PlainText;
        // The host's name is shown as typed, its tag read as nothing.
        Assert.StartsWith("Ann <b> ", text);
        Assert.Contains("Tournament", text);

        // Runs 60 * 3 + 90 = 270 frames without pressing anything, so the notice with duration 2
        // has to close by itself.
        for (var i = 0; i < 60 * 3 + 90; i++) bob.Tick();
        Assert.False(bob.Invitations.PendingInvitation);
        Assert.False(notice.ActiveSelf);

        // A second one is viewed: the lobby is reached and the room's details show.
        bob.Do(() => bob.Invitations.OnInvitationReceived(invitation.Copy()));
        bob.Press("Canvas/Invitations/InvitationNotice/ViewButton");
        // Viewing leads through the lobby, so the details panel may need several frames to appear.
        MenuClient.Until([bob], () => bob.Find("Canvas/Invitations/RoomDetails").ActiveSelf);
        Assert.True(bob.Invitations.isAccepted);
        var details = bob.Find("Canvas/Invitations/RoomDetails/Panel");
        // The panel repeats the invitation's own values: maxPlayers 3 appears as "3", and turnTime
        // 30 below as "30 s".
        Assert.Equal("3", details.Find("Presence.Key16Value")!.GetComponent<RummyNine.Engine.UI.Text>()!.Content);
        Assert.Equal("30 s", details.Find("Presence.Key19Value")!.GetComponent<RummyNine.Engine.UI.Text>()!.Content);
        bob.Press("Canvas/Invitations/RoomDetails/Panel/CancelButton");
        Assert.False(bob.Find("Canvas/Invitations/RoomDetails").ActiveSelf);
        // Cancelling also withdraws the acceptance that viewing had set.
        Assert.False(bob.Invitations.isAccepted);
    }

    [Fact]
    public async Task The_notifications_screen_cuts_long_messages_collects_coins_once_and_marks_coinless_ones_read()
    {
        var ann = await Player("Ann");
        var push = new PushCommandRunner(server, Key);
        // The two bodies sit on either side of the limit: 31 characters are cut to 30 plus "...",
        // while 30 are shown whole. Only this message carries coins.
        push.Send("--to", "ann@example.com", "--title", "Gift", "--body", new string('x', 31), "--coins", "50");
        push.Send("--to", "ann@example.com", "--title", "News", "--body", new string('y', 30));
        // The messages arrive while the client ticks, and the screen is opened only once both are
        // held.
        ann.Until(() => ann.Push.notifications?.Length == 2);

        ann.Show(States.Notifications);
        var screen = ann.Listener<NotificationsMenuEventListener>(States.Notifications);
        var tiles = ann.Read(() => screen.Tiles.ToList());
        Assert.Equal([new string('x', 30) + "...", new string('y', 30)], tiles.Select(t => t.descriptionTxt.Content));

        ann.Do(tiles[0].OnClickButton);
        Assert.True(screen.notificationActionBtn.GameObject.ActiveSelf);
        Assert.Equal("50 coins", screen.notificationActionTxt.Content);
        // Press takes a path without the leading slash that Path carries, hence the trim.
        ann.Press(screen.notificationActionBtn.GameObject.Path.TrimStart('/'));
        // The coins are checked only after the button has gone and the loading screen has closed,
        // when collecting has finished.
        ann.Until(() => !screen.notificationActionBtn.GameObject.ActiveSelf && !ann.Loading.IsOpen);
        // Exactly 50 above the starting coins; a second credit would give 100.
        Assert.Equal(RummyNine.Protocol.Account.Coins.CoinEconomy.DefaultCoins + 50, ann.Read(() => RummyNine.Game.Economy.EconomyManager.Instance.coins.Count));

        // A message without coins has nothing to collect, so opening it is enough to mark it read
        // and no button appears.
        ann.Do(tiles[1].OnClickButton);
        Assert.False(screen.notificationActionBtn.GameObject.ActiveSelf);
        Assert.True(ann.Read(() => ann.Push.notifications!.GetAt(1).isReadByUser));

        // Both are read: the next refresh drops them, and the main menu's badge shows none.
        ann.Show(States.Main);
        Assert.Equal(0, ann.Read(() => ann.Push.notifications!.Length));
    }

    [Fact]
    public async Task The_version_popup_shows_once_when_the_service_has_a_higher_number()
    {
        var ann = await Player("Ann", connect: false);
        // One below the server's 7, so an update is due.
        ann.Do(() => ann.Version.iOSVersion = 6);
        // Both checks run in one step, with no frame between them, so the second comes while the
        // first is unanswered and must not send another request.
        ann.Do(() => { ann.Version.CheckForUpdate(); ann.Version.CheckForUpdate(); });
        ann.Until(() => ann.Popup.IsOpen);
        Assert.Equal(1, ann.Version.RequestsSent);
        Assert.Equal("Update available", ann.Popup.header.Content);
        ann.Do(() => ann.Popup.OnClickButton(1));
        // The application double records the address in place of opening a browser.
        Assert.Contains(ann.Version.storeLink, ((RummyNine.Engine.RecordingApplication)ann.Services.App).OpenedUrls);

        ann.Do(ann.Version.CheckForUpdate);
        // Ticks for 200 ms of real time, giving an unwanted second request the chance to be
        // counted.
        ann.Pump(200);
        Assert.Equal(1, ann.Version.RequestsSent);
    }

    /// <summary>
    /// Build 7 equals the server's latest and 8 is above it; neither calls for an update, so later
    /// checks are still sent.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public async Task An_equal_or_newer_build_shows_nothing_and_checks_again_next_time(int build)
    {
        var ann = await Player("Ann", connect: false);
        ann.Do(() => ann.Version.iOSVersion = build);
        ann.Do(ann.Version.CheckForUpdate);
        // The first check has to finish before the next begins, as a check made while one is
        // running sends nothing and the total would stay at 1.
        ann.Until(() => !ann.Version.checkingForUpdate);
        ann.Do(ann.Version.CheckForUpdate);
        ann.Until(() => !ann.Version.checkingForUpdate);
        Assert.Equal(2, ann.Version.RequestsSent);
        Assert.False(ann.Popup.IsOpen);
    }

    [Fact]
    public async Task A_disabled_check_sends_nothing()
    {
        var ann = await Player("Ann", connect: false);
        // Switched off and asked in the same step, so no frame runs with the check still enabled.
        ann.Do(() => { ann.Version.Enabled = false; ann.Version.CheckForUpdate(); });
        Assert.Equal(0, ann.Version.RequestsSent);
    }

    /// <summary>
    /// Logs in again to get a session token for direct requests, leaving the game client's own
    /// session alone. The password has to be the one the account was registered with, which
    /// MenuClient.SignIn also uses.
    /// </summary>
    private async Task<string> TokenOf(string name)
    {
        var login = await server.Http.PostAsJsonAsync(Protocol.Account.AccountRoutes.Login, new Protocol.Account.LoginRequest($"{name}@example.com", "secret1"));
        return (await login.Content.ReadFromJsonAsync<Protocol.Account.AuthResponse>())!.SessionToken;
    }
}

/// <summary>Runs the command-line tool's push command in this process.</summary>
public sealed class PushCommandRunner(AccountTestServer server, string key)
{
    /// <summary>
    /// Puts the server address and key before the caller's arguments, so tests pass only the
    /// message's own options.
    /// </summary>
    public void Send(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = GameClient.Sync(() => Task.FromResult(RummyNine.Cli.Program.Run(["push", "--server", server.BaseAddress.ToString(), "--key", key, .. args], output, error)));
        // A non-zero exit code fails the test with whatever the command wrote to its error output.
        Assert.True(exit == 0, error.ToString());
    }
}
