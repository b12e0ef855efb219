using System.Diagnostics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Persistence;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Server.Tests.Support;

/// <summary>
/// The headless game of the online screens' tests: a whole game scene with its menus, pointed at a test server, on the
/// test thread. What every such client does is here: finding objects, stepping inside its scene, pressing buttons, and
/// waiting - ticking every client given - until a condition holds, for at most a bound of real time.
/// </summary>
public abstract class HeadlessGame
{
    /// <summary>The longest any wait for the server takes: generous, as the whole suite runs beside.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    protected HeadlessGame(Uri server, MemorySettingsStore settings, int seed = 12345)
    {
        Settings = settings;
        Settings.SetString(PlayerPrefsManager.SERVER_ADDRESS, server.ToString());
        Services = new SceneServices { Settings = settings };
        Scene = GameSceneBuilder.Build(Services, new GameSceneOptions { Seed = seed, Headless = true, Menus = true });
    }

    public MemorySettingsStore Settings { get; }
    public SceneServices Services { get; }
    public Scene Scene { get; }

    public MenuManager Menu => Scene.GetInstance<MenuManager>()!;
    public PopupMenuEventListener Popup => Scene.GetInstance<PopupsManager>()!.Popup;
    public LoadingMenuEventListener Loading => Scene.GetInstance<PopupsManager>()!.Loading;

    public GameObject Find(string path) => Scene.Root.Find(path) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>One frame of 1/60 s.</summary>
    public void TickFrame() => Scene.Tick(1f / 60f);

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
        TickFrame();
    }

    /// <summary>The state is shown, its slide is over and nothing is loading.</summary>
    public bool Shows(MenuManager.States state) => Menu.currentState == state && Menu.transitionC is null or { IsDone: true } && !Loading.IsOpen;

    /// <summary>
    /// Ticks every client (a millisecond of real time between rounds, for the network) until the condition holds on
    /// the first one's scene; fails after <paramref name="seconds"/> of real time.
    /// </summary>
    public static void Until(IReadOnlyList<HeadlessGame> clients, Func<bool> condition, string what, double seconds = 20)
    {
        Waiting.Until(() => clients[0].Read(condition), () =>
        {
            foreach (var c in clients) c.TickFrame();
        }, TimeSpan.FromSeconds(seconds), () => "timed out waiting for " + what);
    }

    /// <summary>Ticks every client for a stretch of real time, so that what should not arrive has had its chance.</summary>
    public static void Pump(IReadOnlyList<HeadlessGame> clients, int milliseconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            foreach (var c in clients) c.TickFrame();
            Thread.Sleep(2);
        }
    }
}
