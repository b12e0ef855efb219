using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Persistence;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Screens.Menus;

/// <summary>
/// The screen state machine: exactly one full screen is shown at a time, and every change of screen slides the new
/// one in (from the left when its state value is lower, from the right otherwise) while the old one shrinks away.
/// It also holds the game speed, applied as the time scale every frame, picks the language at start-up and answers
/// the quit confirmation.
/// </summary>
public sealed class MenuManager : Manager<MenuManager>, IGameSpeed
{
    /// <summary>One value per full screen; the value is also the index of the screen's object in <see cref="allMenus"/>.</summary>
    public enum States
    {
        Start = 0, Main = 1, GameMode = 2, HowToPlay = 3, OnlinePlayers = 4, JoinRoom = 5, CreateGame = 6, Practice = 7,
        FindingOpponent = 8, Gameplay = 9, Profile = 10, Settings = 11, ConnectionSettings = 12, Leaderboard = 13, Shop = 14,
        Notifications = 15,
    }

    public const int StatesCount = 16;

    public bool isLogsActive = true;

    /// <summary>The version label of the start screen.</summary>
    public string gameVersion = "1.0.0";

    public float gameSpeed { get; set; } = 1f;

    /// <summary>The state entered at start-up: the start screen establishes the player, and every other screen needs one.</summary>
    public States defaultState = States.Start;

    public States currentState;
    public States prevState;

    /// <summary>The screen objects, indexed by state value.</summary>
    public GameObject?[] allMenus = new GameObject?[StatesCount];

    /// <summary>Opened instead of quitting when the game runs as a web player.</summary>
    public string webplayerQuitURL = "";

    /// <summary>How the game runs: inside a development editor quitting does nothing; a web player opens <see cref="webplayerQuitURL"/>.</summary>
    public bool isEditor, isWebPlayer;

    /// <summary>The slide distance of a screen change: the width of the state machine's own rectangle.</summary>
    public Vector2 left;

    /// <summary>The running screen change, if any.</summary>
    public Routine? transitionC;

    /// <summary>What the menus ask of the services around them.</summary>
    public MenuHooks Hooks { get; } = new();

    /// <summary>What those services report to the menus.</summary>
    public MenuEvents Events { get; } = new();

    /// <summary>Raised after every change of the current state (previous, current).</summary>
    public event Action<States, States>? StateChanged;

    private bool started;

    /// <summary>True once the first screen is shown.</summary>
    public bool IsStarted => started;

    /// <summary>The object of a state's screen, or null when none is registered.</summary>
    public GameObject? MenuOf(States state) => allMenus[(int)state];

    protected override void Awake() => SetLanguage();

    protected override void OnEnable()
    {
        LogManager.Log("Width: " + Rect.Size.X, !isLogsActive);
        left = new Vector2(Rect.Size.X, 0);
    }

    protected override void Start()
    {
        LogManager.Log("Width: " + Rect.Size.X, !isLogsActive);
        Scene.Services.App.ScreenMaySleep = false;
        ShowFirst(defaultState);
    }

    protected override void Update() => Time.TimeScale = gameSpeed;

    /// <summary>Chooses the interface language: the stored choice when there is one, otherwise the device's.</summary>
    public void SetLanguage()
    {
        if (!LocalizationManager.HasInstance) return;
        var localization = LocalizationManager.Instance;
        if (PlayerPrefsManager.HasGameLanguage()) localization.SetLanguage(PlayerPrefsManager.GetGameLanguage("English"));
        else localization.UseDeviceLanguage();
    }

    public void SetGameSpeed(float speed) => gameSpeed = speed;

    /// <summary>Shows another full screen with the slide of a screen change.</summary>
    public void ChangeState(States newState)
    {
        if (!started)
        {
            // Asked before the first frame: that screen becomes the first one shown.
            defaultState = newState;
            return;
        }
        if (newState == currentState) return;
        prevState = currentState;
        currentState = newState;
        LogManager.Log($"ChangeState: {prevState} -> {currentState}", !isLogsActive);
        if (transitionC is { IsDone: false })
        {
            StopRoutine(transitionC);
            // Whatever the stopped change left on screen goes, except the two screens of this change.
            for (var i = 0; i < allMenus.Length; i++)
                if (i != (int)currentState && i != (int)prevState) allMenus[i]?.SetActive(false);
        }
        transitionC = StartRoutine(SwipeTransition());
        StateChanged?.Invoke(prevState, currentState);
    }

    private IEnumerator SwipeTransition()
    {
        var d = currentState < prevState ? 1f : -1f;
        var next = MenuOf(currentState);
        var prev = MenuOf(prevState);
        if (next is not null)
        {
            next.SetAsLastSibling();
            Handlers(next).scale.Animate(true, 0.7f, 1f);
            Handlers(next).position.Animate(Vector2.Zero, new Vector2(-d * left.X, -d * left.Y));
        }
        if (prev is null || prev == next) yield break;
        Handlers(prev).scale.Animate(false, 1f, 0.7f);
        yield return Handlers(prev).position.Animate(new Vector2(d * left.X, d * left.Y));
        prev.SetActive(false);
    }

    private void ShowFirst(States state)
    {
        started = true;
        currentState = prevState = state;
        for (var i = 0; i < allMenus.Length; i++)
        {
            if (allMenus[i] is not { } menu || i == (int)state) continue;
            menu.SetActive(false);
        }
        if (MenuOf(state) is { } first)
        {
            first.Rect.LocalScale = Vector2.One;
            first.Rect.AnchoredPosition = Vector2.Zero;
            first.SetActive(true);
        }
        StateChanged?.Invoke(state, state);
    }

    /// <summary>The answer to both quit confirmations (start screen and main menu).</summary>
    public void QuitGameResponse(int response)
    {
        if (response != PopupsManager.Responses.positive)
        {
            PopupsManager.Instance.Popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);
            return;
        }
        if (isEditor) return;
        if (isWebPlayer) Scene.Services.App.OpenUrl(webplayerQuitURL);
        else Scene.Services.App.Quit();
    }

    private static (ScaleTweenHandler scale, PositionTweenHandler position) Handlers(GameObject menu) =>
        (menu.GetComponent<ScaleTweenHandler>() ?? menu.AddComponent<ScaleTweenHandler>(),
         menu.GetComponent<PositionTweenHandler>() ?? menu.AddComponent<PositionTweenHandler>());
}
