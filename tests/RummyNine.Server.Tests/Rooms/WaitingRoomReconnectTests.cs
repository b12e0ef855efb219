/*
 * Puts game clients with their menus on the waiting room's screen, cuts one of them off and
 * compares what every screen shows afterwards. WaitingRoomAsync connects the clients, fills the
 * room and opens the screen; the client to be cut reaches the server through a CuttableProxy while
 * the others connect directly. The small readers below it fetch one shown value each through the
 * client's Read. Until is given the clients that are to go on playing, so leaving one out holds it
 * back until the others have reached the state a test needs.
 */
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Screens.FindingOpponent;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A connection lost in the waiting room, before the table opens: it comes back to the same seat by itself, with the
/// master's computer players and countdown as they are now on every client; a master that drops is replaced and comes
/// back as a player; giving up backs out of the room as the back button does.
/// </summary>
[Collection("Dropped connections")]
public sealed class WaitingRoomReconnectTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>, IDisposable
{
    /// <summary>
    /// The countdown's starting value, set on every client; a reading below it shows that the count
    /// has begun.
    /// </summary>
    private const int Wait = 40;
    private readonly List<IDisposable> owned = new();

    private Uri Server => fixture.Server.BaseAddress;

    public void Dispose()
    {
        // Newest first, so clients close before the proxy they connect through. Called as a static
        // method because the list's own Reverse works in place and returns nothing.
        foreach (var o in Enumerable.Reverse(owned)) o.Dispose();
    }

    /// <summary>
    /// Returns what it is given, so it can wrap a constructor call and nothing is left
    /// unregistered.
    /// </summary>
    private T Own<T>(T thing) where T : IDisposable
    {
        owned.Add(thing);
        return thing;
    }

    /// <summary>Players at these addresses in one room of <paramref name="seats"/>, the first its master, every one on the waiting room's screen.</summary>
    private async Task<OnlineClient[]> WaitingRoomAsync(string room, int seats, params Uri[] addresses)
    {
        var clients = addresses.Select((a, i) => Own(new OnlineClient(a, seed: 3 + i, menus: true))).ToArray();
        foreach (var c in clients)
        {
            // Set before connecting and on every client, since any of them may become master and
            // run the countdown.
            c.Do(_ =>
            {
                c.Data.numberOfPlayer = seats;
                c.Data.gameMode = MatchData.GameMode.Online;
                c.Data.findingOpponentsWait = Wait;
            });
            await c.ConnectAsync();
        }
        Assert.Null(await clients[0].AnswerOf((s, cb) => s.CreateRoom(cb, room, ""), "create"));
        // Joins run one after another, so actor numbers follow the order of the addresses.
        foreach (var c in clients.Skip(1)) Assert.Null(await c.AnswerOf((s, cb) => s.JoinRoom(room, cb), "join"));
        // The screens open only after every client knows every player, so none starts with a
        // partial list.
        await OnlineClient.Until(clients, () => clients.All(c => c.Session.PlayerList.Count == clients.Length), "everyone in the room");
        foreach (var c in clients) c.Do(_ => MenuManager.Instance.ChangeState(States.FindingOpponent));
        await OnlineClient.Until(clients, () => clients.All(c => c.Read(_ => Waiting(c).IsActiveAndEnabled)), "the waiting rooms");
        return clients;
    }

    /// <summary>
    /// Inactive objects are searched too, so the listener is found even before its screen is shown.
    /// </summary>
    private static FindingOpponentMenuEventListener Waiting(OnlineClient c) =>
        c.Scene.Root.GetComponentInChildren<FindingOpponentMenuEventListener>(true)!;

    /// <summary>What a client's seats show, in order.</summary>
    private static string Seats(OnlineClient c) => c.Read(_ => string.Join(" | ", Waiting(c).tiles.Select(t => t.nameTxt.Content)));

    private static int Countdown(OnlineClient c) => c.Read(_ => Waiting(c).searchTimer);

    private static int Coins(OnlineClient c) => c.Read(_ => EconomyManager.Instance.coins.Count);

    /// <summary>
    /// Being in a room is not enough: a session still reconnecting does not count as back.
    /// </summary>
    private static bool IsBack(OnlineClient c) => c.Read(x => x.Session.InRoom && !x.Session.IsReconnecting);

    /// <summary>
    /// A dropped player stays in the list and is only marked, which is how its seat is kept.
    /// </summary>
    private static bool SeesDisconnected(OnlineClient c, int actor) =>
        c.Read(x => x.Session.PlayerList.Any(p => p.ActorNumber == actor && p.IsDisconnected));

    private static PopupMenuEventListener Popup(OnlineClient c) => c.Read(_ => PopupsManager.Instance.Popup);

    private static string L(OnlineClient c, string key) => c.Read(_ => LocalizationManager.Localize(key));

    [Fact]
    public async Task A_player_cut_in_the_waiting_room_comes_back_to_its_seat_with_the_computer_players_and_countdown_as_they_are_now()
    {
        // Only the second client goes through the proxy, so the cut leaves the other two
        // connected.
        var proxy = Own(new CuttableProxy(Server));
        var all = await WaitingRoomAsync("WaitBack", 4, Server, proxy.Address, Server);
        var (master, cut, other) = (all[0], all[1], all[2]);
        var actor = cut.Read(x => x.Session.LocalActorNumber);
        var coins = Coins(cut);
        await OnlineClient.Until(all, () => master.Read(_ => Waiting(master).timerRoutine is not null), "the master's countdown");

        proxy.Cut();
        // Only the others play on: the cut client tries nothing until the master has changed the room.
        await OnlineClient.Until([master, other], () => SeesDisconnected(master, actor) && SeesDisconnected(other, actor), "the drop seen");
        // Three players sit at indexes 0 to 2, so index 3 is the one free seat of four.
        master.Do(_ => Waiting(master).tiles[3].OnClickAddBotButton());
        // Answered after the settings the bot wrote: one connection's calls are handled in order.
        Assert.Null(await master.AnswerOf((s, cb) => s.SetRoomFlags(true, true, cb), "a call after the bot"));

        // All conditions are tested together, because the countdown keeps moving and separate
        // checks could compare different ticks. The cut client is ticked again from here, which
        // lets it reconnect.
        await OnlineClient.Until(all, () => IsBack(cut) && Countdown(cut) == Countdown(master)
            && Seats(cut) == Seats(master) && Seats(other) == Seats(master), "the seat back and every waiting room equal");

        Assert.Equal(actor, cut.Read(x => x.Session.LocalActorNumber));
        var bot = master.Read(x => x.Data.bots.Single().name);
        Assert.NotNull(bot);
        // The settings must hold the same single bot, not just a tile with its name.
        Assert.Equal([bot], cut.Read(x => x.Data.bots.Select(b => b.name).ToList()));
        Assert.Contains(bot, Seats(cut));
        Assert.True(Countdown(cut) < Wait, "the countdown goes on");
        // Coming back neither charges the entry fee again nor returns it.
        Assert.Equal(coins, Coins(cut));
        Assert.False(cut.Read(_ => Waiting(cut).reconnecting!.IsShowingAttempt || Popup(cut).IsOpen));
        Assert.Equal(States.FindingOpponent, cut.Read(_ => MenuManager.Instance.currentState));
    }

    [Fact]
    public async Task A_master_cut_in_the_waiting_room_is_replaced_and_comes_back_as_a_player_following_the_new_masters_countdown()
    {
        // The first address belongs to the room's creator, so here the proxy cuts the master.
        var proxy = Own(new CuttableProxy(Server));
        var all = await WaitingRoomAsync("WaitMaster", 4, proxy.Address, Server, Server);
        var (old, next, other) = (all[0], all[1], all[2]);
        var actor = old.Read(x => x.Session.LocalActorNumber);
        await OnlineClient.Until(all, () => Countdown(next) < Wait, "a tick of the countdown");
        // Noted so that the new master has to go below it: with 39 at the cut, 38 or less is
        // needed, which shows that the count moved on.
        var atCut = Countdown(next);

        proxy.Cut();
        // The old master is left out, so it is not ticked before the role has passed on and the
        // new countdown runs.
        await OnlineClient.Until([next, other], () => next.Read(x => x.Session.IsMasterClient && Waiting(next).timerRoutine is not null)
            && Countdown(next) < atCut, "the new master counting down");

        await OnlineClient.Until(all, () => IsBack(old) && Countdown(old) == Countdown(next) && Countdown(other) == Countdown(next)
            && Seats(old) == Seats(next) && Seats(other) == Seats(next), "the old master back and every waiting room equal");
        Assert.Equal(actor, old.Read(x => x.Session.LocalActorNumber));
        // The role stays with the replacement; regaining the seat does not regain it.
        Assert.False(old.Read(x => x.Session.IsMasterClient));
        // Only the master counts down; the one that came back follows its ticks.
        Assert.Null(old.Read(_ => Waiting(old).timerRoutine));
        Assert.Equal(next.Read(x => x.Session.LocalActorNumber), other.Read(x => x.Session.MasterActorNumber));
    }

    [Fact]
    public async Task Giving_up_in_the_waiting_room_backs_out_to_the_game_modes_and_returns_the_fee_once_and_the_master_waits_for_the_seat()
    {
        // Disposed by the test itself and again through the owned list, so a second disposal has
        // to be harmless.
        var proxy = Own(new CuttableProxy(Server));
        // Both seats are taken, so the only thing that can hold up the start is the player who
        // dropped.
        var all = await WaitingRoomAsync("WaitGiveUp", 2, Server, proxy.Address);
        var (master, cut) = (all[0], all[1]);
        var actor = cut.Read(x => x.Session.LocalActorNumber);
        // Read once inside the room, with the entry fee already paid, so a refund shows as this
        // amount plus the fee.
        var coins = Coins(cut);
        var fee = cut.Read(x => x.Data.EntryFee);
        var attempts = 0;
        cut.Do(_ => RummyNine.Game.Online.RoomSessionManager.Instance.OnReconnecting += _ => attempts++);

        // Cut, and nothing answers at that address any more.
        proxy.Dispose();
        await OnlineClient.Until(all, () => attempts >= 1 && SeesDisconnected(master, actor), "an attempt, and the drop seen");
        // The screen must show the attempt while it runs, with the neutral button as the way to
        // give up.
        Assert.True(cut.Read(_ => Waiting(cut).reconnecting!.IsShowingAttempt));
        Assert.Equal(L(cut, "Rejoin.Key3"), cut.Read(_ => Popup(cut).neutralBtn.Content));
        Assert.Contains(L(cut, "WaitRejoin.Key1").Replace("{0}", "1", StringComparison.Ordinal), cut.Read(_ => Popup(cut).body.Content));
        // The seat is still kept: the fee is still held, and the master does not start without it.
        Assert.Equal(coins, Coins(cut));
        // The start is refused with a popup and the screen stays where it was.
        master.Do(_ => Waiting(master).OnClickStartGameButton());
        Assert.Equal((true, L(master, "WaitRejoin.Key5") + "!"), master.Read(_ => (Popup(master).IsOpen, Popup(master).header.Content)));
        Assert.Equal(States.FindingOpponent, master.Read(_ => MenuManager.Instance.currentState));

        cut.Do(_ => Popup(cut).OnClickButton(PopupsManager.Responses.neutral));
        // Extra ticks give a second refund or a late reconnect attempt the time to show.
        for (var i = 0; i < 20; i++) cut.Tick();

        Assert.Equal(States.GameMode, cut.Read(_ => MenuManager.Instance.currentState));
        // Exactly one fee returns: with 900 coins and a fee of 100 this expects 1000, and a double
        // refund would give 1100.
        Assert.Equal(coins + fee, Coins(cut));
        // Nothing of the attempt may linger, or the client could go on trying to rejoin a room it
        // has left.
        Assert.False(cut.Read(x => x.Session.IsReconnecting || x.Session.reconnectWhileWaiting || Popup(x).IsOpen));
    }
}
