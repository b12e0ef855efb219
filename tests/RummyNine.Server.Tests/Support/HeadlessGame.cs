using System.Diagnostics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Persistence;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Server.Tests.Support;

/// <summary>
/// The headless client of the online tests: a game scene pointed at a test server, on the test thread - the whole game
/// (with its menus or without) or only the managers a test is about. What every such client does is here: finding
/// objects, stepping inside its scene, pressing buttons, ticking frames of its own length, and waiting - ticking every
/// client given - until a condition holds, for at most a bound of real time. Disposed, it leaves its scene.
/// </summary>
public abstract class HeadlessGame : IDisposable
{
    /// <summary>The longest any wait for the server takes: generous, as the whole suite runs beside.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>The whole game with its menus, on a new device whose settings name the server.</summary>
    protected HeadlessGame(Uri server, MemorySettingsStore settings, int seed = 12345)
        : this(ServicesFor(server, settings), new GameSceneOptions { Seed = seed, Headless = true, Menus = true })
    {
    }

    /// <summary>The whole game on these services.</summary>
    protected HeadlessGame(SceneServices services, GameSceneOptions options)
        : this(services, GameSceneBuilder.Build(services, options with { Headless = true }))
    {
    }

    /// <summary>A scene the client built itself (a few managers only).</summary>
    protected HeadlessGame(SceneServices services, Scene scene)
    {
        Services = services;
        Scene = scene;
    }

    private static SceneServices ServicesFor(Uri server, MemorySettingsStore settings)
    {
        settings.SetString(PlayerPrefsManager.SERVER_ADDRESS, server.ToString());
        return new SceneServices { Settings = settings };
    }

    public SceneServices Services { get; }
    public Scene Scene { get; }

    /// <summary>The device's settings store.</summary>
    public MemorySettingsStore Settings => (MemorySettingsStore)Services.Settings;

    /// <summary>Scene seconds per frame: a sixtieth for menus, longer where a test plays whole matches.</summary>
    protected virtual float FrameSeconds => 1f / 60f;

    public MenuManager Menu => Scene.GetInstance<MenuManager>()!;
    public PopupMenuEventListener Popup => Scene.GetInstance<PopupsManager>()!.Popup;
    public LoadingMenuEventListener Loading => Scene.GetInstance<PopupsManager>()!.Loading;

    public GameObject Find(string path) => Scene.Root.Find(path) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>One frame of <see cref="FrameSeconds"/>.</summary>
    public void TickFrame() => Scene.Tick(FrameSeconds);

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

    /// <summary>
    /// As <see cref="Until(IReadOnlyList{HeadlessGame}, Func{bool}, string, double)"/>, for an async test: the wait
    /// between rounds lets the test's other work run.
    /// </summary>
    public static async Task UntilAsync(IReadOnlyList<HeadlessGame> clients, Func<bool> condition, string what, double seconds)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            foreach (var c in clients) c.TickFrame();
            if (clients[0].Read(condition)) return;
            if (deadline.Elapsed.TotalSeconds > seconds) Assert.Fail($"Timed out waiting for {what}");
            await Task.Delay(1);
        }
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

    /// <summary>Closes what the client holds open (its connections), before it leaves its scene.</summary>
    protected virtual void Close()
    {
    }

    public void Dispose()
    {
        Close();
        Scene.LeaveCurrent();
        GC.SuppressFinalize(this);
    }
}
