using System.Net.Http.Headers;
using System.Net.Http.Json;
using RummyNine.Engine;
using RummyNine.Game.Managers;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Persistence;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Account;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// The game winning a lost room connection back by itself while a match is on screen: the seat comes back with
/// the same actor number, the player can give up, and it stops (and leaves the match) when the session is no
/// longer valid or the seat's time is over. Also the way back after the game restarted during a match.
/// </summary>
// One after another: each ticks several whole game scenes as fast as it can.
[Collection("Dropped connections")]
public sealed class AutoReconnectTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>, IDisposable
{
    private readonly List<IDisposable> owned = new();

    private Uri Server => fixture.Server.BaseAddress;

    public void Dispose()
    {
        foreach (var o in Enumerable.Reverse(owned)) o.Dispose();
    }

    private T Own<T>(T thing) where T : IDisposable
    {
        owned.Add(thing);
        return thing;
    }

    /// <summary>A room of two: the master on a direct connection, the other (a match on its screen) through a relay that can be cut.</summary>
    private async Task<(OnlineClient Master, OnlineClient Cut, CuttableProxy Proxy)> RoomAsync(string room, string? token = null, bool menus = false)
    {
        var proxy = Own(new CuttableProxy(Server));
        var master = Own(new OnlineClient(Server, seed: 3));
        var cut = Own(new OnlineClient(proxy.Address, seed: 5, token: token, menus: menus));
        foreach (var c in new[] { master, cut })
        {
            c.Do(_ =>
            {
                c.Data.numberOfPlayer = 2;
                c.Data.gameMode = MatchData.GameMode.Online;
            });
            await c.ConnectAsync();
        }
        Assert.Null(await master.AnswerOf((s, cb) => s.CreateRoom(cb, room, ""), "create"));
        Assert.Null(await cut.AnswerOf((s, cb) => s.JoinRoom(room, cb), "join"));
        await OnlineClient.Until([master, cut], () => master.Session.PlayerList.Count == 2, "both in the room");
        // The table is on screen (not dealt: only the master starts a hand), so a lost connection is won back.
        cut.Do(s =>
        {
            OnlineSeating.Seat(cut.Match, s);
            if (menus) MenuManager.Instance.ChangeState(MenuManager.States.Gameplay);
            else Gameplay(cut).OnScreenOpened();
        });
        return (master, cut, proxy);
    }

    private static void Press(OnlineClient c, Key key)
    {
        c.Do(_ =>
        {
            var input = EventSystem.For(c.Scene).Input;
            input.KeyDown(key);
            input.KeyUp(key);
        });
        c.Tick();
    }

    private static GameplayMenuEventListener Gameplay(OnlineClient c) => c.Scene.Root.GetComponentInChildren<GameplayMenuEventListener>(true)!;

    private static PopupMenuEventListener Popup(OnlineClient c) => c.Read(_ => PopupsManager.Instance.Popup);

    private static string L(OnlineClient c, string key) => c.Read(_ => LocalizationManager.Localize(key));

    /// <summary>What the session told about reconnecting: each attempt with its scene time and the popup's title then, the rejoins, the failures.</summary>
    private sealed class ReconnectLog
    {
        public List<(int Attempt, double At, string Title)> Attempts { get; } = new();
        public int Rejoined { get; set; }
        public List<string> Failures { get; } = new();
        public int LeftToMenu { get; set; }

        public static ReconnectLog Of(OnlineClient c)
        {
            var log = new ReconnectLog();
            c.Do(_ =>
            {
                RoomSessionManager.Instance.OnReconnecting += n => log.Attempts.Add((n, c.Scene.Time.UnscaledTime, PopupsManager.Instance.Popup.header.Content));
                RoomSessionManager.Instance.OnRoomRejoined += () => log.Rejoined++;
                RoomSessionManager.Instance.OnReconnectFailed += m => log.Failures.Add(m);
                Gameplay(c).LeftToMenu = _ => log.LeftToMenu++;
            });
            return log;
        }
    }

    [Fact]
    public async Task A_cut_connection_comes_back_by_itself_to_the_same_seat_and_tells_the_match_side()
    {
        var (master, cut, proxy) = await RoomAsync("Back");
        var actor = cut.Read(x => x.Session.LocalActorNumber);
        var log = ReconnectLog.Of(cut);
        var seen = new List<(int, bool)>();
        master.Do(_ => RoomSessionManager.Instance.OnPlayerConnectionChanged += (id, connected) => seen.Add((id, connected)));

        proxy.Cut();
        await OnlineClient.Until([master, cut], () => log.Rejoined > 0, "the seat to come back by itself");

        Assert.Equal(1, log.Rejoined);
        Assert.Equal((1, L(cut, "Rejoin.Key1") + "..."), (log.Attempts[0].Attempt, log.Attempts[0].Title));
        Assert.Equal((true, actor, false), cut.Read(x => (x.Session.InRoom, x.Session.LocalActorNumber, x.Session.IsReconnecting)));
        Assert.False(cut.Read(_ => Gameplay(cut).GetComponent<ReconnectingPopup>()!.IsShowingAttempt));
        Assert.Empty(log.Failures);
        Assert.Equal(0, log.LeftToMenu);
        await OnlineClient.Until([master, cut], () => seen.Count > 0 && seen[^1] == (actor, true), "the master to see the player back");
        Assert.Equal(2, master.Read(x => x.Session.PlayerList.Count(p => !p.IsDisconnected)));
    }

    [Theory]
    [InlineData("a token no session has")]
    [InlineData("a session ended on the service")]
    public async Task A_reconnect_whose_session_is_not_valid_is_refused_and_the_match_is_left_after_the_notice(string session)
    {
        var ended = session.Contains("ended");
        var token = ended ? await RegisteredTokenAsync() : null;
        var (_, cut, proxy) = await RoomAsync("Refused" + ended, token);
        var log = ReconnectLog.Of(cut);
        if (ended) await LogoutAsync(token!);
        else cut.Do(s => s.sessionTokenSource = (_, _) => Task.FromResult<(string?, string?)>(("not-a-session-" + Guid.NewGuid().ToString("N"), null)));

        proxy.Cut();
        await cut.Until(() => log.Failures.Count > 0, "the refusal");

        Assert.Equal([L(cut, "Rejoin.Key7")], log.Failures);
        Assert.Single(log.Attempts);
        Assert.Equal(0, log.Rejoined);
        var popup = Popup(cut);
        Assert.Equal((true, L(cut, "Rejoin.Key4") + "!", log.Failures[0] + "."), cut.Read(_ => (popup.IsOpen, popup.header.Content, popup.body.Content)));
        Assert.Equal(0, log.LeftToMenu);
        cut.Do(_ => popup.OnClickButton(PopupsManager.Responses.neutral));
        Assert.Equal(1, log.LeftToMenu);
        Assert.Equal(GameConstants.GameStatus.Left, cut.Read(x => x.Match.GameStatus));
        Assert.False(cut.Read(x => x.Session.InRoom || x.Session.IsReconnecting));
    }

    [Fact]
    public async Task A_refusal_whose_connection_reads_as_open_a_moment_longer_is_still_a_refusal_and_not_tried_again()
    {
        var (_, cut, proxy) = await RoomAsync("RefusedLate");
        var log = ReconnectLog.Of(cut);
        LateClosingRoomService? late = null;
        cut.Do(s =>
        {
            cut.Scene.GetInstance<LogManager>()!.isLogsActive = true;
            s.sessionTokenSource = (_, _) => Task.FromResult<(string?, string?)>(("not-a-session-" + Guid.NewGuid().ToString("N"), null));
            // Only the first attempt's connection ends late; any later one is an ordinary connection.
            s.createService = () => late is null ? late = new LateClosingRoomService(new SignalRRoomService()) : new SignalRRoomService();
        });

        proxy.Cut();
        // The lobby request the refused connection had in flight fails while the connection still reads as open.
        await cut.Until(() => late is { HasEnded: true } && ((RecordingLogSink)cut.Services.Log).Contains("Room service request failed"), "the request to fail");
        late!.Finish();
        await cut.Until(() => log.Failures.Count > 0, "the refusal");

        Assert.Equal([L(cut, "Rejoin.Key7")], log.Failures);
        Assert.Single(log.Attempts);
        Assert.Equal(L(cut, "Rejoin.Key4") + "!", cut.Read(_ => Popup(cut).header.Content));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Out_of_reach_it_tries_again_with_growing_pauses_until_the_time_is_over_or_the_player_gives_up(bool giveUp)
    {
        var (_, cut, proxy) = await RoomAsync("Far" + giveUp);
        var log = ReconnectLog.Of(cut);
        // Room for a fourth attempt: the third comes at about 4 s, and each failed attempt's real time counts in scene
        // seconds many times over on a loaded machine.
        const float keptSeconds = 12;
        cut.Do(s => s.reconnectSeconds = keptSeconds);
        var cutAt = cut.Read(x => x.Scene.Time.UnscaledTime);

        // Cut, and nothing answers at that address any more.
        proxy.Dispose();
        if (giveUp)
        {
            await cut.Until(() => log.Attempts.Count >= 2, "a second attempt");
            Assert.True(cut.Read(_ => Gameplay(cut).GetComponent<ReconnectingPopup>()!.IsShowingAttempt));
            Assert.Equal(L(cut, "Rejoin.Key3"), cut.Read(_ => Popup(cut).neutralBtn.Content));
            // Enter, meant for the table, does not give up; Escape does.
            Press(cut, Key.Enter);
            Assert.True(cut.Read(x => x.Session.IsReconnecting && Popup(cut).IsOpen));
            Press(cut, Key.Escape);
            Assert.Equal(1, log.LeftToMenu);
            Assert.False(cut.Read(x => x.Session.IsReconnecting || Popup(cut).IsOpen));
            var attempts = log.Attempts.Count;
            // Well past the seat's time: no attempt follows, and no notice.
            for (var i = 0; i < (int)(keptSeconds / OnlineClient.Frame) + 20; i++) cut.Tick();
            Assert.Equal(attempts, log.Attempts.Count);
            Assert.Empty(log.Failures);
            return;
        }

        await cut.Until(() => log.Failures.Count > 0, "the time to run out");
        Assert.Equal([L(cut, "Rejoin.Key5")], log.Failures);
        var starts = log.Attempts.Select(a => a.At - cutAt).ToList();
        Assert.True(starts.Count >= 3, $"attempts at {string.Join(", ", starts)}");
        Assert.True(starts[0] >= 0.5 - 1e-6 && starts[^1] < keptSeconds, $"attempts at {string.Join(", ", starts)}");
        // Each pause is twice the one before (the failed attempt's own time comes on top).
        for (var i = 1; i < starts.Count; i++) Assert.True(starts[i] - starts[i - 1] >= 0.5 * Math.Pow(2, i) - 1e-6, $"attempts at {string.Join(", ", starts)}");
        Assert.Equal(log.Attempts.Select((_, i) => i + 1), log.Attempts.Select(a => a.Attempt));
        Assert.Equal(0, log.LeftToMenu);
        cut.Do(_ => Popup(cut).OnClickButton(PopupsManager.Responses.neutral));
        Assert.Equal(1, log.LeftToMenu);
    }

    public enum Restart
    {
        SeatKeptAndTaken,
        SeatKeptAndDeclined,
        SeatGone,
    }

    /// <summary>The game starts again on the same device, signed in with the same session, and reaches the main menu.</summary>
    private OnlineClient StartAgain(OnlineClient before, string? token, out Func<int> rejoined)
    {
        var again = Own(new OnlineClient(Server, seed: 9, token: token, settings: before.Services.Settings, menus: true));
        var count = 0;
        again.Do(_ => RoomSessionManager.Instance.OnRoomRejoined += () => count++);
        again.Do(_ => MenuManager.Instance.ChangeState(MenuManager.States.Main));
        rejoined = () => count;
        return again;
    }

    [Theory]
    [InlineData(Restart.SeatKeptAndTaken, false)]
    [InlineData(Restart.SeatKeptAndDeclined, false)]
    [InlineData(Restart.SeatGone, false)]
    [InlineData(Restart.SeatKeptAndTaken, true)]
    [InlineData(Restart.SeatGone, true)]
    public async Task A_game_restarted_during_a_match_offers_it_back_while_the_seat_is_kept(Restart restart, bool guest)
    {
        // A guest has no account session: the device keeps its guest session while the match runs.
        var token = guest ? null : await RegisteredTokenAsync();
        var room = "Restart" + restart + guest;
        var (master, first, proxy) = await RoomAsync(room, token, menus: true);
        var actor = first.Read(x => x.Session.LocalActorNumber);
        first.Do(s =>
        {
            // The match starts on this device: the flag goes up with the room beside it.
            first.Match.Hooks.SetGameIncomplete!(true);
            // The process dies: nothing of it tries to come back.
            s.autoReconnect = false;
        });
        Assert.Equal((true, room), first.Read(_ => (PlayerPrefsManager.GetGameIncomplete(0), PlayerPrefsManager.GetIncompleteRoom())));
        Assert.Equal(guest, first.Read(_ => PlayerPrefsManager.GetGuestSession()) is { Length: > 0 });
        proxy.Cut();
        await OnlineClient.Until([master, first], () => master.Session.PlayerList.Any(p => p.ActorNumber == actor && p.IsDisconnected) && !first.Session.IsConnected,
            "the drop to show");
        var left = new List<int>();
        master.Do(_ => RoomSessionManager.OnPlayerLeft += left.Add);
        if (restart == Restart.SeatGone)
        {
            master.Do(s => s.ReleaseDisconnectedSeat(actor));
            await master.Until(() => left.Count == 1, "the seat to go");
        }

        var again = StartAgain(first, token, out var rejoined);
        var popup = Popup(again);
        if (restart == Restart.SeatGone)
        {
            await again.Until(() => !PlayerPrefsManager.GetGameIncomplete(0), "the match to be closed as finished");
            Assert.False(again.Read(x => popup.IsOpen || x.Session.InRoom));
            Assert.Equal("", again.Read(_ => PlayerPrefsManager.GetIncompleteRoom()));
            Assert.Null(again.Read(_ => PlayerPrefsManager.GetGuestSession()));
            return;
        }

        await again.Until(() => popup.IsOpen, "the offer");
        Assert.Equal((PopupMenuEventListener.Type.Question, L(again, "Rejoin.Key8") + "!", L(again, "Rejoin.Key9") + "?"),
            again.Read(_ => (popup.ShownType, popup.header.Content, popup.body.Content)));
        // Asking took nothing: the seat is still the dropped one until the player says yes.
        Assert.False(again.Read(x => x.Session.InRoom));
        Assert.True(master.Read(x => x.Session.PlayerList.Single(p => p.ActorNumber == actor).IsDisconnected));

        if (restart == Restart.SeatKeptAndDeclined)
        {
            again.Do(_ => popup.OnClickButton(PopupsManager.Responses.negative));
            // Declining is leaving: the others see a departure now, not after the seat's time.
            await OnlineClient.Until([master, again], () => left.Count == 1, "the departure");
            Assert.Equal([actor], left);
            Assert.Equal((false, false, 0), again.Read(x => (PlayerPrefsManager.GetGameIncomplete(0), x.Session.InRoom, rejoined())));
            return;
        }

        again.Do(_ => popup.OnClickButton(PopupsManager.Responses.positive));
        await again.Until(() => rejoined() > 0, "the return to the table");
        Assert.Equal((true, actor, MenuManager.States.Gameplay), again.Read(x => (x.Session.InRoom, x.Session.LocalActorNumber, MenuManager.Instance.currentState)));
        Assert.Equal(1, rejoined());
        // The room's settings are taken and its players seated; the flag stays up while the match goes on.
        Assert.Equal((MatchData.GameMode.Online, actor), again.Read(x => (x.Data.gameMode, x.Match.MyPlayer.ID)));
        Assert.True(again.Read(_ => PlayerPrefsManager.GetGameIncomplete(0)));
        await OnlineClient.Until([master, again], () => master.Session.PlayerList.All(p => !p.IsDisconnected), "the master to see the player back");
        Assert.Empty(left);
    }

    [Fact]
    public async Task A_game_restarted_during_a_running_match_returns_to_the_same_table_as_everyone()
    {
        var token = await RegisteredTokenAsync();
        using var proxy = new CuttableProxy(Server);
        using var table = await OnlineTable.OpenAsync(Server, humans: 3, bots: 1, tournament: false, room: "Restarted", turnTime: 8,
            addresses: new Dictionary<int, Uri> { [2] = proxy.Address }, tokens: new Dictionary<int, string> { [2] = token });
        var first = table.Of(3);
        table.Start();
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress && c.Match.CurrentPlayerOrNull is { isMyTurn: true }),
            "the play", seconds: 60);
        first.Do(s =>
        {
            // What the device holds while the match runs (this table's scenes skip the menus that write it).
            PlayerPrefsManager.SetGameIncomplete(true, s.CurrentRoom!.Name);
            s.autoReconnect = false;
        });
        proxy.Cut();
        table.Drop(first);
        using var _ = first;
        await table.Until(() => table.All(c => c.Match.GetPlayerByID(3)!.isDisconnected), "every client to show the seat disconnected", seconds: 20);

        var again = StartAgain(first, token, out var rejoined);
        var popup = Popup(again);
        await again.Until(() => popup.IsOpen, "the offer");
        again.Do(_ => popup.OnClickButton(PopupsManager.Responses.positive));
        await again.Until(() => rejoined() > 0, "the return to the table");
        table.Clients.Add(again);
        await table.Until(() => !again.Match.IsCatchingUp, "the table to come back", seconds: 30);
        await table.Settled("every table to be the same");
        Assert.Equal(3, again.Read(x => x.Match.MyPlayer.ID));
        Assert.Equal(4, again.Read(x => x.Match.InGamePlayers.Count));
        Assert.True(table.All(c => !c.Match.GetPlayerByID(3)!.isDisconnected && !c.Match.GetPlayerByID(3)!.isPlayerLeft));
        Assert.Equal(GameConstants.GameStatus.Inprogress, again.Read(x => x.Match.GameStatus));
    }

    private async Task<string> RegisteredTokenAsync()
    {
        using var http = new HttpClient { BaseAddress = Server };
        var name = "p" + Guid.NewGuid().ToString("N")[..10];
        var answer = await http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest(name, name, name + "@example.com", "secret1"));
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<AuthResponse>())!.SessionToken;
    }

    private async Task LogoutAsync(string token)
    {
        using var http = new HttpClient { BaseAddress = Server };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        (await http.PostAsync(AccountRoutes.Logout, null)).EnsureSuccessStatusCode();
    }
}
