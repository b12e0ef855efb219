/*
 * Builds a complete game scene without a display and drives it by hand from a test. Scene time
 * moves through Tick, one sixtieth of a second per call, while Until and Pump keep ticking as real
 * time passes so that server answers can come in. Work on scene objects goes through Do or Read,
 * which enter the scene around the step. The usual order is construct, SignIn, Connect, then Show,
 * because Connect sends the player data that signing in has loaded.
 */
using System.Diagnostics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Notifications;
using RummyNine.Game.Persistence;
using RummyNine.Game.Presence;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Version;

namespace RummyNine.Server.Tests.Presence;

/// <summary>
/// A whole headless game with its menus, pointed at a test server. Several run side by side on the test thread:
/// every step enters this client's scene, and waiting ticks every client given.
/// </summary>
public sealed class MenuClient : IDisposable
{
    public MenuClient(Uri server, int seed = 7)
    {
        Settings = new MemorySettingsStore();
        // The address is stored before the scene is built, so that the managers already find the
        // test server when they are created.
        Settings.SetString(PlayerPrefsManager.SERVER_ADDRESS, server.ToString());
        Services = new SceneServices { Settings = Settings };
        Scene = GameSceneBuilder.Build(Services, new GameSceneOptions { Seed = seed, Headless = true, Menus = true });
        Tick();
    }

    public MemorySettingsStore Settings { get; }
    public SceneServices Services { get; }
    public Scene Scene { get; }

    /// <summary>
    /// Looked up in this client's own scene on each access, which keeps clients that run side by
    /// side from getting each other's managers.
    /// </summary>
    public MenuManager Menu => Scene.GetInstance<MenuManager>()!;
    public PresenceHubManager Hub => Scene.GetInstance<PresenceHubManager>()!;
    public InvitationManager Invitations => Scene.GetInstance<InvitationManager>()!;
    public PushMessageManager Push => Scene.GetInstance<PushMessageManager>()!;
    public VersionControlManager Version => Scene.GetInstance<VersionControlManager>()!;
    public AccountServiceManager Account => Scene.GetInstance<AccountServiceManager>()!;
    public PopupMenuEventListener Popup => Scene.GetInstance<PopupsManager>()!.Popup;
    public LoadingMenuEventListener Loading => Scene.GetInstance<PopupsManager>()!.Loading;
    public RecordingLogSink Log => (RecordingLogSink)Services.Log;

    public T Listener<T>(MenuManager.States state) where T : class => Menu.MenuOf(state)!.GetComponent<T>()!;

    /// <summary>
    /// Throws with the path in the message, so a mistyped or renamed object is named directly
    /// instead of surfacing later as a null reference.
    /// </summary>
    public GameObject Find(string path) => Scene.Root.Find(path) ?? throw new InvalidOperationException("no object " + path);

    public void Tick() => Scene.Tick(1f / 60f);

    public void Do(Action step)
    {
        // The using declaration leaves the scene again when the method ends, also when the step
        // throws.
        using var _ = Scene.Enter();
        step();
    }

    public T Read<T>(Func<T> read)
    {
        using var _ = Scene.Enter();
        return read();
    }

    /// <summary>Clicks a button by path (its click, as the pointer would give it).</summary>
    public void Press(string path)
    {
        var button = Find(path).GetComponent<Button>()!;
        // Both checks come before the click, so a test cannot press a button that a player could
        // not see or use.
        Assert.True(button.GameObject.ActiveInHierarchy, path + " is not shown");
        Assert.True(button.IsInteractable(), path + " does not react");
        Do(button.Press);
        Tick();
    }

    /// <summary>Signs in an account the test registered and keeps the sign-in, as "keep me signed in" does.</summary>
    public void SignIn(string email)
    {
        // A list rather than a plain variable, because success is reported as null: the count
        // tells "answered" apart from "not answered yet".
        var answers = new List<string?>();
        Do(() => Account.LoginWithEmail(email, "secret1", answers.Add));
        Until([this], () => answers.Count == 1);
        Assert.Null(answers[0]);
        Do(() =>
        {
            Account.playerData.Email = email;
            Account.playerData.Password = "kept";
        });
    }

    public void Connect()
    {
        var answers = new List<string?>();
        Do(() => Hub.Connect(Account.playerData.Username, Account.playerData.AvatarIndex, "1", answers.Add));
        Until([this], () => answers.Count == 1);
        Assert.Null(answers[0]);
    }

    public void Show(MenuManager.States state)
    {
        Do(() => Menu.ChangeState(state));
        // Forty ticks are about 0.67 s of scene time, run through at once without real waiting, so
        // the menu change can play out.
        for (var i = 0; i < 40; i++) Tick();
    }

    /// <summary>
    /// The condition is evaluated in the scene of the first client, so the order of the list
    /// matters and an empty list fails. It is tested before the first tick, so a condition that
    /// already holds costs no scene time. The limit counts real seconds, not scene time.
    /// </summary>
    public static void Until(IEnumerable<MenuClient> clients, Func<bool> condition, double seconds = 20)
    {
        var list = clients.ToList();
        var watch = Stopwatch.StartNew();
        while (!list[0].Read(condition))
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the condition did not come true in time");
            foreach (var c in list) c.Tick();
            // The short sleep gives the server and network threads room to work between rounds of
            // ticks.
            Thread.Sleep(1);
        }
    }

    public void Until(Func<bool> condition, double seconds = 20) => Until([this], condition, seconds);

    /// <summary>Ticks for a stretch of real time.</summary>
    public void Pump(int milliseconds)
    {
        // Measures real time, so the number of ticks varies with the machine. With a 2 ms sleep
        // per round, 100 ms gives at most about 50 ticks.
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            Tick();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        // Destroying needs the scene entered; the scene is left for good only after this block has
        // ended.
        using (Scene.Enter())
        {
            // The managers' object holds the hub and account clients; their connections close with it.
            Hub.GameObject.Destroy();
        }
        Scene.LeaveCurrent();
    }
}
