using Microsoft.Extensions.DependencyInjection;
using RummyNine.Engine.UI;
using RummyNine.Game.Economy;
using RummyNine.Game.Match;
using RummyNine.Game.Online;
using RummyNine.Game.Screens.FindingOpponent;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.OnlinePlayers;
using RummyNine.Server.Tests.Support;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Server.Tests.Presence;

/// <summary>
/// The invitation flow walked through the screens of whole game scenes against the in-process server: the host picks
/// a player and opens a room, the invitee views and confirms, and both wait in the same room; then the room ends under
/// them (the host leaves, or the connection drops).
/// </summary>
public sealed class InvitationFlowTests : IAsyncLifetime
{
    private const string Menus = "Canvas/Menus/";
    private const string Create = Menus + "CreateRoomScreen/";
    private const string Waiting = Menus + "FindingOpponentScreen/";
    private const string Invitations = "Canvas/Invitations/";

    private AccountTestServer server = null!;
    private readonly List<MenuClient> clients = new();

    public async Task InitializeAsync() => server = await AccountTestServer.StartAsync(services: PresenceServerControl.AddConnectionControl);

    public async Task DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        await server.DisposeAsync();
    }

    private async Task<MenuClient> Player(string name)
    {
        await server.RegisterAsync(name, $"{name}@example.com");
        var client = new MenuClient(server.BaseAddress, seed: clients.Count + 1);
        clients.Add(client);
        client.Do(() => client.Version.Enabled = false);
        client.SignIn($"{name}@example.com");
        client.Connect();
        // Every table asks for a fee: the game reads the server's balance of the new account.
        client.Do(() => RummyNine.Game.Account.AccountServiceManager.Instance.RefreshCoins(null));
        MenuClient.Until([client], () => client.Read(() => EconomyManager.Instance.coins.Count) == RummyNine.Protocol.Account.Coins.CoinEconomy.DefaultCoins);
        return client;
    }

    private static int Coins(MenuClient c) => c.Read(() => EconomyManager.Instance.coins.Count);

    private static RoomSessionManager Session(MenuClient c) => c.Scene.GetInstance<RoomSessionManager>()!;

    private static bool Settled(MenuClient c, States state) =>
        c.Menu.currentState == state && c.Menu.transitionC is null or { IsDone: true } && !c.Loading.IsOpen;

    private static void Answer(MenuClient c, int response)
    {
        Assert.True(c.Read(() => c.Popup.IsOpen), "no popup is open");
        c.Do(() => c.Popup.OnClickButton(response));
        c.Tick();
    }

    /// <summary>Ann picks Bob on the online-players screen and opens a room for him; she ends in her waiting room.</summary>
    private static void HostInvites(MenuClient ann, MenuClient bob)
    {
        ann.Show(States.OnlinePlayers);
        var screen = ann.Listener<OnlinePlayersMenuEventListener>(States.OnlinePlayers);
        MenuClient.Until([ann, bob], () => screen.ListTiles.Any(t => t.PlayerName == "Bob" && t.IsOnline));
        ann.Do(() => screen.ListTiles.Single(t => t.PlayerName == "Bob").OnClickInviteButton());
        ann.Do(screen.createRoomBtn.Press);
        MenuClient.Until([ann, bob], () => Settled(ann, States.CreateGame));
        ann.Do(() =>
        {
            var players = ann.Find(Create + "Panel/MaxPlayers").GetComponent<Dropdown>()!;
            players.SetValueWithoutNotify(players.Options.FindIndex(o => o.Text == "2"));
        });
        ann.Press(Create + "Panel/CreateButton");
        MenuClient.Until([ann], () => ann.Find(Create + "GameTypePanel/Panel/SingleButton").ActiveInHierarchy);
        ann.Press(Create + "GameTypePanel/Panel/SingleButton");
        MenuClient.Until([ann, bob], () => Settled(ann, States.FindingOpponent));
    }

    /// <summary>Bob views the notice, then confirms the room's details; he ends in Ann's waiting room.</summary>
    private static void InviteeAccepts(MenuClient bob, MenuClient ann)
    {
        MenuClient.Until([bob, ann], () => bob.Invitations.PendingInvitation);
        bob.Press(Invitations + "InvitationNotice/ViewButton");
        MenuClient.Until([bob, ann], () => bob.Find(Invitations + "RoomDetails").ActiveSelf);
        bob.Press(Invitations + "RoomDetails/Panel/ConfirmButton");
        MenuClient.Until([bob, ann], () => Settled(bob, States.FindingOpponent) && Session(ann).PlayerList.Count == 2);
    }

    [Fact]
    public async Task An_invited_player_lands_in_the_hosts_waiting_room_and_is_sent_back_with_the_fee_when_the_host_leaves()
    {
        var ann = await Player("Ann");
        var bob = await Player("Bob");
        bob.Show(States.Main);
        var annCoins = Coins(ann);
        var bobCoins = Coins(bob);

        HostInvites(ann, bob);
        var fee = ann.Read(() => MatchManager.Instance.matchData.EntryFee);
        Assert.True(fee > 0);
        Assert.Equal(annCoins - fee, Coins(ann));
        Assert.True(ann.Read(() => ann.Invitations.isAccepted), "the host is in an invitation flow");
        var room = ann.Read(() => Session(ann).CurrentRoom!.Name);

        InviteeAccepts(bob, ann);
        Assert.Equal(room, bob.Read(() => Session(bob).CurrentRoom!.Name));
        Assert.Equal(bobCoins - fee, Coins(bob));
        Assert.False(bob.Read(() => bob.Hub.showOnlineStatus), "a player in a room shows as not available");
        var waiting = ann.Listener<FindingOpponentMenuEventListener>(States.FindingOpponent);
        MenuClient.Until([ann, bob], () => waiting.tiles[1].nameTxt.Content == "Bob");

        // Ann backs out of her room: Bob's waiting room empties as his own back button would, fee returned.
        ann.Press(Waiting + "BackButton");
        Answer(ann, 1);
        // Both were at a table for invited players: back to the online players.
        MenuClient.Until([bob, ann], () => Settled(bob, States.OnlinePlayers) && Settled(ann, States.OnlinePlayers));
        Assert.False(bob.Read(() => Session(bob).InRoom));
        Assert.False(bob.Read(() => bob.Invitations.isAccepted));
        Assert.Equal(bobCoins, Coins(bob));
        Assert.Equal(annCoins, Coins(ann));
        Assert.True(bob.Read(() => bob.Hub.showOnlineStatus), "back from the room the player is available again");
    }

    [Fact]
    public async Task The_match_ends_the_invitation_hides_the_players_and_the_host_leaving_it_keeps_the_invitee_playing()
    {
        var ann = await Player("Ann");
        var bob = await Player("Bob");
        bob.Show(States.Main);
        HostInvites(ann, bob);
        InviteeAccepts(bob, ann);
        var hostGone = 0;
        bob.Do(() => bob.Hub.OnHostDisconnected += _ => hostGone++);
        MenuClient.Until([ann, bob], () => ann.Find(Waiting + "StartButton").ActiveSelf);
        ann.Press(Waiting + "StartButton");
        MenuClient.Until([ann, bob], () => Settled(ann, States.Gameplay) && Settled(bob, States.Gameplay));
        foreach (var c in new[] { ann, bob })
        {
            Assert.False(c.Read(() => c.Invitations.isAccepted), "the invitation flow ends when the table opens");
            Assert.Empty(c.Read(() => c.Invitations.currentInvite.senderName));
            Assert.False(c.Read(() => c.Hub.showOnlineStatus), "a player at an online table shows offline");
        }

        // Ann leaves the match as its host: the hub ends her invitation, which must not take Bob off the table.
        var gameplay = ann.Read(() => ann.Scene.Root.GetComponentInChildren<GameplayMenuEventListener>(true)!);
        ann.Do(gameplay.OnClickLeaveButton);
        Answer(ann, 1);
        MenuClient.Until([ann, bob], () => Settled(ann, States.OnlinePlayers) && hostGone == 1);
        Assert.True(ann.Read(() => ann.Hub.showOnlineStatus), "off the table the player shows online again");
        bob.Pump(200);
        Assert.Equal(States.Gameplay, bob.Menu.currentState);
        Assert.False(bob.Read(() => bob.Hub.showOnlineStatus));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_connection_lost_in_the_waiting_room_comes_back_with_the_fee_held_or_returns_the_fee(bool seatKept)
    {
        var ann = await Player("Ann");
        var bob = await Player("Bob");
        var coins = Coins(ann);
        HostInvites(ann, bob);
        var held = Coins(ann);
        Assert.True(held < coins);
        var rejoined = 0;
        ann.Do(() => RoomSessionManager.Instance.OnRoomRejoined += () => rejoined++);
        // Without a seat kept by the room there is nothing to come back to.
        if (!seatKept) ann.Do(() => Session(ann).reconnectSeconds = 0);

        // The server ends every connection from its side, as a network cut would.
        var registry = server.Services.GetRequiredService<PresenceServerControl.ConnectionRegistry>();
        foreach (var context in registry.Connections.Values) context.Abort();
        if (seatKept)
        {
            MenuClient.Until([ann, bob], () => rejoined == 1 && Session(ann).InRoom);
            Assert.Equal(held, Coins(ann));
            Assert.Equal(States.FindingOpponent, ann.Menu.currentState);
            return;
        }
        var room = ann.Read(() => Session(ann).LastRoomName)!;
        var actor = ann.Read(() => Session(ann).LocalActorNumber);
        MenuClient.Until([ann], () => !Session(ann).InRoom && ann.Popup.IsOpen);
        ann.Tick();
        // The fee is the server's: it stays held while the room keeps the seat, and comes back when the room lets it go
        // (here at once, as the end of its keep time would).
        Assert.Equal(held, Coins(ann));
        await server.Services.GetRequiredService<Orleans.IGrainFactory>().GetGrain<RummyNine.Server.Rooms.Grains.IRoomGrain>(room).Leave("dropped:" + actor);
        Answer(ann, 0);
        MenuClient.Until([ann], () => Settled(ann, States.Main) && Coins(ann) == coins);
    }
}
