using System.Diagnostics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Economy;
using RummyNine.Game.Match;
using RummyNine.Game.Online;
using RummyNine.Game.Persistence;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.FindingOpponent;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.Start;

namespace RummyNine.Server.Tests.Lobby;

/// <summary>
/// One player at the online screens: a whole headless game with its menus, pointed at the test server, playing as a
/// guest. Several run side by side on the test thread; every step enters this client's scene, and waiting ticks every
/// client of the table with short real waits for the network.
/// </summary>
public sealed class LobbyClient : IDisposable
{
    public const string MenusRoot = "Canvas/Menus/";

    public LobbyClient(Uri server, int seed)
    {
        Settings = new MemorySettingsStore();
        Settings.SetString(PlayerPrefsManager.SERVER_ADDRESS, server.ToString());
        Services = new SceneServices { Settings = Settings };
        Scene = GameSceneBuilder.Build(Services, new GameSceneOptions { Seed = seed, Headless = true, Menus = true });
        Tick();
        Do(() => Scene.Root.GetComponentInChildren<StartMenuEventListener>(true)!.OnGuestLoginResponse(PopupsManager.Responses.positive));
        Settle();
    }

    public MemorySettingsStore Settings { get; }
    public SceneServices Services { get; }
    public Scene Scene { get; }

    public MenuManager Menu => Scene.GetInstance<MenuManager>()!;
    public RoomSessionManager Session => Scene.GetInstance<RoomSessionManager>()!;
    public MatchManager Match => Scene.GetInstance<MatchManager>()!;
    public PopupMenuEventListener Popup => Scene.GetInstance<PopupsManager>()!.Popup;
    public LoadingMenuEventListener Loading => Scene.GetInstance<PopupsManager>()!.Loading;
    public int Coins => Scene.GetInstance<EconomyManager>()!.coins.Count;
    public FindingOpponentMenuEventListener WaitingRoom => Menu.MenuOf(MenuManager.States.FindingOpponent)!.GetComponent<FindingOpponentMenuEventListener>()!;
    public MenuManager.States State => Menu.currentState;

    public GameObject Find(string path) => Scene.Root.Find(path) ?? throw new InvalidOperationException("no object " + path);

    public void Tick() => Scene.Tick(1f / 60f);

    public void Settle()
    {
        for (var i = 0; i < 40; i++) Tick();
    }

    public void Do(Action step)
    {
        using var _ = Scene.Enter();
        step();
    }

    public T Read<T>(Func<T> read)
    {
        using var _ = Scene.Enter();
        return read();
    }

    /// <summary>Presses a button by path, as a click would; it must be shown and answer.</summary>
    public void Press(string path)
    {
        var button = Find(path).GetComponent<Button>() ?? throw new InvalidOperationException(path + " is no button");
        Assert.True(button.GameObject.ActiveInHierarchy, path + " is not shown");
        Assert.True(button.IsInteractable(), path + " does not react");
        Do(button.Press);
        Tick();
    }

    public void Type(string path, string text)
    {
        var field = Find(path).GetComponent<InputField>()!;
        Do(() => field.SetTextWithoutNotify(text));
    }

    /// <summary>Answers the open popup (1 yes, -1 no, 0 ok).</summary>
    public void Answer(int response)
    {
        Assert.True(Read(() => Popup.IsOpen), "no popup is open");
        Do(() => Popup.OnClickButton(response));
        Settle();
    }

    public string PopupText => Read(() => Popup.body.Content);

    /// <summary>Ticks until the condition holds on this client's scene, ticking the others too.</summary>
    public static void Until(IReadOnlyList<LobbyClient> clients, Func<bool> condition, string what, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!clients[0].Read(condition))
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("timed out waiting for " + what);
            foreach (var c in clients) c.Tick();
            Thread.Sleep(1);
        }
    }

    public void Until(Func<bool> condition, string what, IReadOnlyList<LobbyClient>? others = null, double seconds = 20) =>
        Until(new[] { this }.Concat(others ?? []).ToList(), condition, what, seconds);

    /// <summary>The state is shown, its slide is over and nothing is loading.</summary>
    public void UntilScreen(MenuManager.States state, IReadOnlyList<LobbyClient>? others = null) =>
        Until(() => Menu.currentState == state && Menu.transitionC is null or { IsDone: true } && !Loading.IsOpen, "the " + state + " screen", others);

    /// <summary>From the main menu to the room list of public (or private) online play.</summary>
    public void OpenRoomList(bool privateRooms)
    {
        Press(MenusRoot + "MainMenuScreen/PlayButton");
        UntilScreen(MenuManager.States.GameMode);
        Press(MenusRoot + (privateRooms ? "GameModeScreen/FriendsCard/FriendsButton" : "GameModeScreen/OnlineCard/OnlineButton"));
        UntilScreen(MenuManager.States.JoinRoom);
    }

    /// <summary>Ticks this client and the others for a stretch of real time.</summary>
    public void Pump(IReadOnlyList<LobbyClient> others, int milliseconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            Tick();
            foreach (var o in others) o.Tick();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        using (Scene.Enter())
        {
            Session.Disconnect();
            Scene.GetInstance<RummyNine.Game.Presence.PresenceHubManager>()?.GameObject.Destroy();
        }
        for (var i = 0; i < 3; i++) Tick();
        Scene.LeaveCurrent();
    }
}
