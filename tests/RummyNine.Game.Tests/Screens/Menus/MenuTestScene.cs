using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Tests.Screens.Menus;

/// <summary>
/// The whole game scene, headless, opened as a player opens the program: the menus, not the direct table. The scene
/// is entered (not left current) for the test's lifetime, and input goes in as the window would give it.
/// </summary>
public sealed class MenuTestScene : IDisposable
{
    private readonly IDisposable entered;

    public MenuTestScene(MemorySettingsStore? settings = null, Action<SceneServices>? configure = null, int seed = 7, bool offerTutorial = false)
    {
        Settings = settings ?? new MemorySettingsStore();
        Services = new SceneServices { Settings = Settings };
        configure?.Invoke(Services);
        Scene = GameSceneBuilder.Build(Services, new GameSceneOptions { Seed = seed, Headless = true, Menus = true, OfferTutorial = offerTutorial });
        entered = Scene.Enter();
        Tick();
    }

    public MemorySettingsStore Settings { get; }
    public SceneServices Services { get; }
    public Scene Scene { get; }
    public RecordingApplication App => (RecordingApplication)Services.App;
    public MenuManager Menu => Scene.GetInstance<MenuManager>()!;
    public PopupMenuEventListener Popup => Scene.GetInstance<PopupsManager>()!.Popup;
    public LoadingMenuEventListener Loading => Scene.GetInstance<PopupsManager>()!.Loading;
    public InputState Input => EventSystem.For(Scene).Input;

    public GameObject Screen(MenuManager.States state) => Menu.MenuOf(state)!;

    public T Listener<T>(MenuManager.States state) where T : class => Screen(state).GetComponent<T>()!;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Tick(1f / 60f);
    }

    public void Seconds(float seconds) => Tick((int)Math.Ceiling(seconds * 60));

    /// <summary>Ticks until the condition holds, at most <paramref name="seconds"/> of game time (real waits for network answers).</summary>
    public bool Until(Func<bool> condition, float seconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Tick();
            if (watch.ElapsedMilliseconds > 50) Thread.Yield();
        }
        return true;
    }

    /// <summary>The slide of a screen change is over.</summary>
    public void Settle() => Seconds(0.6f);

    public GameObject Find(string path) => Scene.Root.Find(path) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>A click at the centre of an object, as the mouse gives it.</summary>
    public void Click(string path)
    {
        var o = Find(path);
        Assert.True(o.ActiveInHierarchy, path + " is not shown");
        var at = o.Rect.WorldRect.Center;
        Input.MovePointer(at);
        Tick();
        Input.PressPointer(at);
        Tick();
        Input.ReleasePointer(at);
        Tick();
    }

    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Input.KeyDown(key, modifiers);
        Tick();
        Input.KeyUp(key);
        Tick();
    }

    public void Type(string path, string text)
    {
        Click(path);
        var field = Find(path).GetComponent<InputField>()!;
        field.SetTextWithoutNotify("");
        Input.TypeText(text);
        Tick();
        Assert.Equal(text, field.Content);
    }

    /// <summary>Answers the open popup by its button.</summary>
    public void Answer(int response)
    {
        Assert.True(Popup.IsOpen, "a popup is open");
        Popup.OnClickButton(response);
        Tick();
    }

    public void Dispose()
    {
        // The account client's connections close with its object.
        Scene.GetInstance<RummyNine.Game.Account.AccountServiceManager>()?.GameObject.Destroy();
        entered.Dispose();
    }

    public static Vector2 Center(GameObject o) => o.Rect.WorldRect.Center;
}
