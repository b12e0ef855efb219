/*
 * Drives several headless game clients through the online menus against one real room server per
 * test. Player makes the clients, and CreateRoom, UntilTile and JoinFromList carry them from the
 * room list towards the waiting room, from which some tests go on into a match. Each client learns
 * of the others' actions only over the network, so a step that depends on another client waits
 * with Until or UntilScreen while both are ticked. The tests then compare what the clients show:
 * seats, coins, popups and seating order.
 */
using RummyNine.Engine.UI;
using RummyNine.Game.Online;
using RummyNine.Game.Screens.FindingOpponent;
using RummyNine.Game.Screens.JoinRoom;
using RummyNine.Game.Screens.Menus;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Tests.Rooms;
using static RummyNine.Server.Tests.Lobby.LobbyClient;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Server.Tests.Lobby;

/// <summary>Players walk the online screens against the real server: new rooms, the list, the waiting room and the start.</summary>
public sealed class LobbyScreensTests : IAsyncLifetime
{
    private const string Create = MenusRoot + "CreateRoomScreen/";
    private const string List = MenusRoot + "JoinRoomScreen/";
    private const string Waiting = MenusRoot + "FindingOpponentScreen/";

    private RoomTestServer server = null!;
    private readonly List<LobbyClient> clients = new();

    public Task InitializeAsync()
    {
        server = RoomTestServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // Clients go first, because closing one disconnects its session and ticks a few more
        // frames, which belongs before the server stops.
        foreach (var c in clients) c.Dispose();
        await server.DisposeAsync();
    }

    private LobbyClient Player()
    {
        // The seed grows with the number of clients, 11, 18, 25, so no two players of a test share
        // one. Adding the client to the list is what gets it disposed.
        var c = new LobbyClient(server.BaseAddress, seed: 11 + clients.Count * 7);
        clients.Add(c);
        return c;
    }

    /// <summary>The player opens a new room from the room list: players, waiting time, then the match type.</summary>
    private static void CreateRoom(LobbyClient c, int players, string waiting = "15s", string? name = null, string? password = null)
    {
        c.Press(List + "Side/NewRoomButton");
        c.UntilScreen(States.CreateGame);
        // Both dropdowns are chosen by the exact text of an option, such as "4" or "15s"; a text
        // that is not offered gives index -1. The values are set without notification, so the
        // create button has to read them from the controls.
        c.Do(() =>
        {
            var d = c.Find(Create + "Panel/MaxPlayers").GetComponent<Dropdown>()!;
            d.SetValueWithoutNotify(d.Options.FindIndex(o => o.Text == players.ToString()));
            var w = c.Find(Create + "Panel/WaitingTime").GetComponent<Dropdown>()!;
            w.SetValueWithoutNotify(w.Options.FindIndex(o => o.Text == waiting));
        });
        c.Press(Create + "Panel/CreateButton");
        c.Settle();
        c.Press(Create + "GameTypePanel/Panel/SingleButton");
        // A name means a private room, whose name and password panels follow the match type. The
        // password must then be given too; a public room skips both panels and gets its name
        // without the player typing one.
        if (name is not null)
        {
            c.Settle();
            c.Type(Create + "NamePanel/Panel/Field", name);
            c.Press(Create + "NamePanel/Panel/SaveButton");
            c.Settle();
            c.Type(Create + "PasswordPanel/Panel/Field", password!);
            c.Press(Create + "PasswordPanel/Panel/SaveButton");
        }
        c.UntilScreen(States.FindingOpponent);
    }

    /// <summary>
    /// The tiles are copied into an array inside the client's scene, so a later refresh of the list
    /// cannot disturb a caller that is still going through them.
    /// </summary>
    private static RoomButtonTile[] Tiles(LobbyClient c) =>
        c.Read(() => c.Find(List + "RoomList").GetComponentInChildren<AvailibleRoomsHandler>(true)!.Tiles.ToArray());

    /// <summary>
    /// The others are ticked as well, so that the room's owner keeps running while this client
    /// waits for the list to reach it.
    /// </summary>
    private static void UntilTile(LobbyClient c, string room, IReadOnlyList<LobbyClient> others) =>
        c.Until(() => Tiles(c).Any(t => t.roomName == room), "the tile of " + room, others);

    /// <summary>Presses a tile's join button and confirms on the details panel.</summary>
    private static void JoinFromList(LobbyClient c, string room)
    {
        // Single fails when the tile is missing or doubled, so callers wait with UntilTile first.
        var tile = Tiles(c).Single(t => t.roomName == room);
        c.Do(() => tile.GameObject.Find("JoinButton")!.GetComponent<Button>()!.Press());
        c.Settle();
        Assert.True(c.Read(() => c.Find(List + "RoomDetails").ActiveSelf), "the room's details are shown");
        // Returns without waiting for an outcome, since callers expect different ones: the waiting
        // room, a refusal or the password panel.
        c.Press(List + "RoomDetails/ConfirmButton");
    }

    private static FindingOpponentPlayerTile Seat(LobbyClient c, int i) => c.Read(() => c.WaitingRoom.tiles[i]);

    private static string SeatName(LobbyClient c, int i) => c.Read(() => c.WaitingRoom.tiles[i].nameTxt.Content);

    /// <summary>Every client's table: the players' IDs and names in turn order.</summary>
    private static string Seating(LobbyClient c) =>
        c.Read(() => string.Join(", ", c.Match.InGamePlayers.Select(p => p.ID + ":" + p.playerName)));

    [Fact]
    public void A_public_room_fills_starts_with_the_same_seating_everywhere_and_a_full_room_turns_a_third_player_away()
    {
        var a = Player();
        var b = Player();
        var c = Player();
        // Taken before the room exists, so the check after CreateRoom shows the entry fee leaving
        // the balance on creation, not at the start of the match.
        var coins = a.Coins;
        a.OpenRoomList(privateRooms: false);
        Assert.True(a.Read(() => a.Find(List + "NoRooms").ActiveSelf), "an empty list says so");
        CreateRoom(a, players: 2);
        Assert.Equal(coins - a.Read(() => a.Match.matchData.EntryFee), a.Coins);
        var room = a.Read(() => a.Session.CurrentRoom!.Name);
        Assert.Equal("Room 1", room);
        Assert.Equal(a.Read(() => RoomPlayerNames.Shown(a.Session.PlayerList[0])), SeatName(a, 0));
        // The room has two seats, so tile 5 lies beyond them and shows "N/A" instead of the
        // waiting text of a free seat.
        Assert.Equal("N/A", SeatName(a, 5));

        b.OpenRoomList(privateRooms: false);
        UntilTile(b, room, [a]);
        Assert.Equal("1/2", b.Read(() => Tiles(b)[0].playersText!.Content));
        Assert.False(b.Read(() => Tiles(b)[0].privateLock!.ActiveSelf));
        JoinFromList(b, room);
        b.UntilScreen(States.FindingOpponent, [a]);
        // Player b being on the waiting screen does not mean the master has heard of it yet, so
        // the master's own player list is awaited before its seat tile is read.
        a.Until(() => a.Session.PlayerList.Count == 2, "the second player on the master", [b]);
        Assert.Equal(b.Read(() => RoomPlayerNames.Shown(b.Session.PlayerList[1])), SeatName(a, 1));
        // The room is full: the master may start at once.
        a.Until(() => a.WaitingRoom.startGame.GameObject.ActiveSelf, "the start button", [b]);

        c.OpenRoomList(privateRooms: false);
        UntilTile(c, room, [a, b]);
        // A full room stays in the list while it waits to start, which is what lets the third
        // player try to join it.
        c.Until(() => Tiles(c).Single().playersText!.Content == "2/2", "the full count", [a, b]);
        var before = c.Coins;
        JoinFromList(c, room);
        // The popup alone is not enough: loading must be over too, so that the answer is read on a
        // settled screen. The checks below show that a refused join costs nothing and leaves the
        // player at the list.
        c.Until(() => c.Popup.IsOpen && !c.Loading.IsOpen, "the refusal", [a, b]);
        Assert.Equal(RoomMessages.RoomFull, c.PopupText);
        Assert.Equal(before, c.Coins);
        c.Answer(0);
        Assert.Equal(States.JoinRoom, c.State);

        a.Press(Waiting + "StartButton");
        a.UntilScreen(States.Gameplay, [b]);
        b.UntilScreen(States.Gameplay, [a]);
        // The seating must agree in turn order on both tables, although each client keeps its own
        // player at index 0 of its players array, as the checks below show.
        Assert.Equal(Seating(a), Seating(b));
        Assert.True(a.Read(() => a.Match.myPlayer!.ID != b.Match.myPlayer!.ID));
        Assert.True(a.Read(() => ReferenceEquals(a.Match.myPlayer, a.Match.players[0])));
        Assert.True(b.Read(() => ReferenceEquals(b.Match.myPlayer, b.Match.players[0])));
        // The closed room left the list.
        c.Until(() => Tiles(c).Length == 0, "the started room to leave the list", [a, b]);
    }

    [Fact]
    public void A_private_room_is_found_by_search_and_joined_only_with_its_password()
    {
        var a = Player();
        var b = Player();
        a.OpenRoomList(privateRooms: true);
        CreateRoom(a, players: 3, name: "Duel", password: "secret1");
        Assert.Equal("Duel", a.Read(() => a.Session.CurrentRoom!.Name));

        // Public play does not list it.
        b.OpenRoomList(privateRooms: false);
        // An absence has no event to wait for, so both clients run for 300 ms of real time, giving
        // the list a chance to arrive before it is found empty.
        b.Pump([a], 300);
        Assert.Empty(Tiles(b));
        b.Press(List + "BackButton");
        b.UntilScreen(States.GameMode);
        b.Press(MenusRoot + "GameModeScreen/FriendsCard/FriendsButton");
        b.UntilScreen(States.JoinRoom);
        Assert.False(b.Read(() => b.Find(List + "Search/SearchBlocker").ActiveSelf));
        UntilTile(b, "Duel", [a]);
        Assert.True(b.Read(() => Tiles(b)[0].privateLock!.ActiveSelf));
        // "zz" occurs nowhere in "Duel" and empties the list, while "DU" further down finds it, so
        // the search takes part of a name and ignores case.
        b.Type(List + "Search/SearchField", "zz");
        b.Press(List + "Search/SearchButton");
        Assert.Empty(Tiles(b));
        b.Type(List + "Search/SearchField", "DU");
        b.Press(List + "Search/SearchButton");
        Assert.Single(Tiles(b));

        // One balance serves both attempts: it must be unchanged after the wrong password and
        // lower after the right one, so the fee is tied to actually getting in.
        var coins = b.Coins;
        JoinFromList(b, "Duel");
        b.Settle();
        b.Type(List + "PasswordPanel/Panel/Field", "wrong1");
        b.Press(List + "PasswordPanel/Panel/SaveButton");
        b.Until(() => b.Popup.IsOpen && !b.Loading.IsOpen, "the wrong password's answer", [a]);
        Assert.Equal(RoomMessages.WrongPassword, b.PopupText);
        Assert.Equal(coins, b.Coins);
        b.Answer(0);

        // The refusal ends the first attempt, so the second starts over from the tile and its
        // details panel.
        JoinFromList(b, "Duel");
        b.Settle();
        b.Type(List + "PasswordPanel/Panel/Field", "secret1");
        b.Press(List + "PasswordPanel/Panel/SaveButton");
        b.UntilScreen(States.FindingOpponent, [a]);
        Assert.True(b.Coins < coins);
    }

    [Fact]
    public void The_countdown_closes_the_room_the_master_adds_and_removes_computer_players_and_everyone_starts_with_them()
    {
        var a = Player();
        var b = Player();
        a.OpenRoomList(privateRooms: false);
        CreateRoom(a, players: 4, waiting: "15s");
        b.OpenRoomList(privateRooms: false);
        UntilTile(b, "Room 1", [a]);
        JoinFromList(b, "Room 1");
        b.UntilScreen(States.FindingOpponent, [a]);
        Assert.StartsWith("Waiting for a player", SeatName(b, 2));

        // Fifteen seconds of the countdown, told to the other client each second.
        a.Until(() => !a.Session.IsRoomOpen, "the countdown to close the room", [b], seconds: 30);
        // The master may close the room before its last tick has reached the other client, so that
        // client's timer is awaited separately.
        b.Until(() => b.WaitingRoom.searchTimer == 0, "the last tick on the other client", [a]);
        Assert.EndsWith(" 0", b.Read(() => b.WaitingRoom.timer.Content));
        // Two people hold seats 0 and 1 of four, so seats 2 and 3 are free. Only the master is
        // offered the button to fill them.
        Assert.True(Seat(a, 2).addBotBtn.GameObject.ActiveSelf && Seat(a, 3).addBotBtn.GameObject.ActiveSelf);
        Assert.False(Seat(b, 2).addBotBtn.GameObject.ActiveSelf);

        // Seat 3 is pressed before seat 2, and the names are then compared seat by seat, so both
        // clients must place the computer players alike and not merely count them alike.
        a.Do(() => Seat(a, 3).addBotBtn.Press());
        a.Do(() => Seat(a, 2).addBotBtn.Press());
        b.Until(() => b.Match.matchData.bots.Count == 2, "both computer players on the other client", [a]);
        Assert.Equal(SeatName(a, 2), SeatName(b, 2));
        Assert.Equal(SeatName(a, 3), SeatName(b, 3));
        Assert.NotEqual("", SeatName(b, 3));
        a.Do(() => Seat(a, 3).removeBotBtn.Press());
        b.Until(() => b.Match.matchData.bots.Count == 1, "the removal on the other client", [a]);
        // Removing the computer player makes its seat available again, and the next press refills
        // it, bringing the table back to four before the start.
        Assert.True(Seat(a, 3).addBotBtn.GameObject.ActiveSelf);
        a.Do(() => Seat(a, 3).addBotBtn.Press());
        b.Until(() => b.Match.matchData.bots.Count == 2, "the bot added again", [a]);

        a.Press(Waiting + "StartButton");
        a.UntilScreen(States.Gameplay, [b]);
        b.UntilScreen(States.Gameplay, [a]);
        Assert.Equal(4, a.Read(() => a.Match.matchData.numberOfPlayer));
        Assert.Equal(Seating(a), Seating(b));
        // Humans by actor number, then the bots numbered on from the last one.
        Assert.Equal([1, 2, 3, 4], a.Read(() => a.Match.InGamePlayers.Select(p => p.ID).ToArray()));
    }

    [Fact]
    public void Backing_out_of_the_waiting_room_returns_the_fee_and_frees_the_seat_and_a_master_alone_cannot_start()
    {
        var a = Player();
        var b = Player();
        a.OpenRoomList(privateRooms: false);
        CreateRoom(a, players: 3);
        b.OpenRoomList(privateRooms: false);
        UntilTile(b, "Room 1", [a]);
        // Read before joining, so that equality after backing out shows the whole fee came back.
        var coins = b.Coins;
        JoinFromList(b, "Room 1");
        b.UntilScreen(States.FindingOpponent, [a]);
        a.Until(() => a.Session.PlayerList.Count == 2, "the second player", [b]);

        b.Press(Waiting + "BackButton");
        // Answering no keeps the player in the waiting room; only the yes further down leaves it.
        b.Answer(-1);
        Assert.Equal(States.FindingOpponent, b.State);
        b.Press(Waiting + "BackButton");
        b.Answer(1);
        b.UntilScreen(States.GameMode, [a]);
        Assert.Equal(coins, b.Coins);
        a.Until(() => a.Session.PlayerList.Count == 1, "the seat freed on the master", [b]);
        Assert.StartsWith("Waiting for a player", SeatName(a, 1));

        // Player a is alone again by now. Pressing start brings up a notice instead of a match,
        // and the client stays in the waiting room although the room is closed by then.
        a.Press(Waiting + "FastForwardButton");
        a.Press(Waiting + "StartButton");
        a.Until(() => a.Popup.IsOpen, "the notice", [b]);
        Assert.Equal(States.FindingOpponent, a.State);
        Assert.False(a.Read(() => a.Session.IsRoomOpen));
    }

    [Fact]
    public void A_whole_single_game_started_from_the_waiting_room_ends_alike_everywhere_and_leads_back_to_the_main_menu()
    {
        var a = Player();
        var b = Player();
        a.OpenRoomList(privateRooms: false);
        CreateRoom(a, players: 2);
        b.OpenRoomList(privateRooms: false);
        UntilTile(b, "Room 1", [a]);
        JoinFromList(b, "Room 1");
        b.UntilScreen(States.FindingOpponent, [a]);
        a.Until(() => a.WaitingRoom.startGame.GameObject.ActiveSelf, "the start button", [b]);
        a.Press(Waiting + "StartButton");
        var both = new[] { a, b };
        foreach (var c in both)
        {
            c.UntilScreen(States.Gameplay, both);
            // The autopilot is attached inside each client's own scene, because every client has a
            // match of its own to play.
            c.Do(() =>
            {
                // Computer hands on the human seats, and the game's own fast-forward, so the hand plays by itself.
                new RummyNine.Engine.GameObject("Autopilot", c.Match.GameObject).AddComponent<HumanSeatAutopilot>();
                c.Menu.gameSpeed = 4f;
            });
        }
        // Both tables must be completed and showing their results before the snapshots are
        // compared; otherwise one could still be a few moves behind. The limit is 120 seconds
        // because a whole game is played.
        a.Until(() => both.All(c => c.Read(() => c.Match.GameStatus == RummyNine.Game.Match.Data.GameConstants.GameStatus.Completed
            && c.Match.ResultsPanel is { IsShown: true })), "the end of the game on both tables", [b], seconds: 120);
        Assert.Equal(OnlineTable.Snapshot(a.Read(() => a.Match)), b.Read(() => OnlineTable.Snapshot(b.Match)));

        foreach (var c in both)
        {
            var results = c.Read(() => c.Scene.GetInstance<RummyNine.Game.Managers.ReferenceManager>()!.gameConclusionHandler!);
            c.Do(results.OnClickQuitButton);
            // Quitting may lead straight to the main menu or raise a popup first. Either is
            // accepted, and a popup is answered with ok before the main menu is awaited.
            c.Until(() => c.State == States.Main || c.Popup.IsOpen, "the way out of the results", both);
            if (c.Read(() => c.Popup.IsOpen)) c.Answer(0);
            c.UntilScreen(States.Main, both);
            Assert.False(c.Read(() => c.Session.InRoom));
        }
    }
}
