using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Cards;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tests.Screens.Menus;
using RummyNine.Game.Tutorial;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Tests.Tutorial;

/// <summary>
/// The tutorial as a player meets it: the whole scene with the menus, driven by mouse input only (clicks on the
/// objects' centres), with readers for what the player sees: the popup, the open highlight frames, the hand and the
/// table's groups.
/// </summary>
public sealed class TutorialTable : IDisposable
{
    public const string Table = "Canvas/Table", GroupView = "Canvas/GroupView/Panel";

    public TutorialTable(MemorySettingsStore? settings = null, bool offerTutorial = false) =>
        S = new MenuTestScene(settings, offerTutorial: offerTutorial);

    public MenuTestScene S { get; }
    public MatchManager Match => S.Scene.GetInstance<MatchManager>()!;
    public TutorialManager Tutorial => S.Scene.GetInstance<TutorialManager>()!;
    public PopupMenuEventListener Popup => S.Popup;
    public int Task => Tutorial.task;

    public static string L(string key) => LocalizationManager.Localize(key);

    /// <summary>The message the script shows as its popup number <paramref name="i"/>.</summary>
    public string Message(int i) => Tutorial.messages[i];

    /// <summary>Guest play from the start screen to the main menu.</summary>
    public void ToMainMenu()
    {
        S.Click("Canvas/Menus/StartScreen/Panel/GuestTab");
        S.Settle();
        S.Click("Canvas/Menus/StartScreen/Panel/Pages/GuestPage/GuestButton");
        S.Settle();
        Assert.Equal(States.Main, S.Menu.currentState);
    }

    /// <summary>Main menu, how to play, play demo: the tutorial's first popup is up.</summary>
    public void StartFromHowToPlay()
    {
        S.Click("Canvas/Menus/MainMenuScreen/HowToPlayButton");
        S.Settle();
        Assert.Equal(States.HowToPlay, S.Menu.currentState);
        S.Click("Canvas/Menus/HowToPlayScreen/PlayDemoButton");
        S.Settle();
        Assert.Equal(States.Gameplay, S.Menu.currentState);
        Assert.True(Tutorial.IsRunning);
    }

    public void Tap(GameObject o, Vector2? offset = null)
    {
        Assert.True(o.ActiveInHierarchy, o.Name + " is shown");
        var at = o.Rect.WorldRect.Center + (offset ?? Vector2.Zero);
        S.Input.MovePointer(at);
        S.Tick();
        S.Input.PressPointer(at);
        S.Tick();
        S.Input.ReleasePointer(at);
        S.Tick();
    }

    public void Tap(string path) => Tap(S.Find(path));

    /// <summary>A hand card, a little below its centre as a player taps it (the next card overlaps its right side).</summary>
    public void TapCard(int index) => Tap(Match.HandCards.Views[index].GameObject, new Vector2(-10, 20));

    /// <summary>Presses the open popup's own button.</summary>
    public void AnswerPopup()
    {
        Assert.True(Popup.IsOpen, "a popup is up");
        Tap(Popup.neutralBtn.GameObject.Parent!);
    }

    public void Seconds(float s) => S.Seconds(s);

    /// <summary>Ticks until the condition holds (game time), failing with what was waited for.</summary>
    public void Until(Func<bool> condition, string what, float seconds = 60)
    {
        for (var i = 0; i < seconds * 60 && !condition(); i++) S.Tick();
        Assert.True(condition(), $"waited for {what}; task {Task}, popup {Popup.IsOpen} '{Popup.body.Content}'");
    }

    public void UntilPopup(string message, float seconds = 60) => Until(() => Popup.IsOpen && Popup.body.Content == message, $"the popup '{message}'", seconds);

    /// <summary>The open frames by index (the dynamic frame is the highlighters' count).</summary>
    public int[] Open => Tutorial.OpenHighlighters().ToArray();

    public int Dynamic => Tutorial.highlighters.Count;

    /// <summary>The hand card the dynamic frame sits on, or -1.</summary>
    public int DynamicCard
    {
        get
        {
            var parent = Tutorial.dynamicHighlighter!.GameObject.Parent;
            var views = Match.HandCards.Views;
            for (var i = 0; i < views.Count; i++) if (ReferenceEquals(views[i].GameObject, parent)) return i;
            return -1;
        }
    }

    public string Hand() => string.Join(" ", Match.MyPlayer.inHandCards!.Select(CardNotation.Format));

    public string Group(int index) => Match.tableCardsGroupHandler.GetGroup(index) is { isActive: true } g
        ? string.Join(" ", g.SimpleCards.Select(CardNotation.Format)) : "";

    public int Selected => Match.selectedCards.Count;

    public bool Interactable(string path) => S.Find(path).GetComponent<Button>()!.IsInteractable();

    public void Dispose() => S.Dispose();
}
