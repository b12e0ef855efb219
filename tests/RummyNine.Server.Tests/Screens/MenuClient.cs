using System.Net.Http.Json;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Economy;
using RummyNine.Game.Persistence;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Account;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Screens;

/// <summary>
/// One start of the game, headless, through its menus, pointed at a test server: the player clicks and types, and the
/// scene is ticked (with short real waits) until the server's answers have arrived.
/// </summary>
public sealed class MenuClient : HeadlessGame
{
    public static readonly TimeSpan Timeout = Bound;

    public MenuClient(Uri server, MemorySettingsStore settings) : base(server, settings)
    {
        Scene.MakeCurrent();
        Tick();
    }

    public PlayerData Data => Scene.GetInstance<AccountServiceManager>()!.playerData;
    public EconomyManager Economy => Scene.GetInstance<EconomyManager>()!;
    private InputState Input => EventSystem.For(Scene).Input;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Tick(1f / 60f);
        // Makes this scene current again, in case another was made so during the frames.
        Scene.MakeCurrent();
    }

    /// <summary>Ticks until the condition holds, waiting for the network between frames.</summary>
    public void Until(Func<bool> condition, string what)
    {
        Waiting.Until(condition, () => Tick(), Timeout, () => "Timed out waiting for " + what);
    }

    /// <summary>The screen is shown and its slide is over.</summary>
    public void UntilScreen(MenuManager.States state) =>
        Until(() => Shows(state), "the " + state + " screen");

    public void UntilPopup() => Until(() => Popup.IsOpen && !Loading.IsOpen, "a popup");

    public void Click(string path)
    {
        // Aims at where the object is now; one still sliding should be settled first.
        var at = Find(path).Rect.WorldRect.Center;
        Input.MovePointer(at);
        Tick();
        // Move, press and release each get their own frame, so the scene handles them one after
        // another.
        Input.PressPointer(at);
        Tick();
        Input.ReleasePointer(at);
        Tick();
    }

    public void Type(string path, string text)
    {
        Click(path);
        // The click gives the field focus. Its old text is cleared without an event, so the typed
        // text replaces it.
        Find(path).GetComponent<InputField>()!.SetTextWithoutNotify("");
        Input.TypeText(text);
        Tick();
    }

    public void Key(Key key)
    {
        Input.KeyDown(key, KeyModifiers.None);
        Tick();
        Input.KeyUp(key);
        Tick();
    }

    /// <summary>
    /// 40 frames of 1/60 second are about 0.67 seconds of scene time, for slides to finish.
    /// </summary>
    public void Settle() => Tick(40);

    protected override void Close() => Scene.GetInstance<AccountServiceManager>()?.GameObject.Destroy();

    /// <summary>Runs async set-up off the scene's synchronization context.</summary>
    public static T Sync<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();
}
