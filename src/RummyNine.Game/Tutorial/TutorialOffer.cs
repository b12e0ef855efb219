using System.Collections;
using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.HowToPlay;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Tutorial;

/// <summary>
/// Offers the tutorial to a first-time player: the first time the main menu is reached on this device, once its
/// slide is over and no other popup is waiting, a question asks whether to play it now. The answer is kept either
/// way; the tutorial stays on the how-to-play screen.
/// </summary>
public sealed class TutorialOffer : Behaviour
{
    public TutorialManager? tutorial;

    /// <summary>How long after the main menu appears the question comes up.</summary>
    public float delay = 0.8f;

    private MenuManager? menu;
    private Routine? waiting;

    protected override void Start()
    {
        if (!MenuManager.HasInstance) return;
        menu = MenuManager.Instance;
        menu.StateChanged += OnStateChanged;
        if (menu.IsStarted) OnStateChanged(menu.prevState, menu.currentState);
    }

    protected override void OnDestroy()
    {
        if (menu is not null) menu.StateChanged -= OnStateChanged;
        menu = null;
    }

    private void OnStateChanged(States from, States to)
    {
        if (to != States.Main || waiting is { IsDone: false } || PlayerPrefsManager.GetTutorialOffered()) return;
        waiting = StartRoutine(Offer());
    }

    private IEnumerator Offer()
    {
        yield return new WaitForSecondsRealtime(delay);
        var popup = PopupsManager.Instance.Popup;
        while (popup.IsOpen || PopupsManager.Instance.Loading.IsOpen) yield return null;
        if (menu is not { currentState: States.Main } || PlayerPrefsManager.GetTutorialOffered()) yield break;
        PlayerPrefsManager.SetTutorialOffered();
        popup.Settings();
        popup.Show(true, L("TutorialMenu.Key55") + "!", L("TutorialMenu.Key56") + "?", PopupMenuEventListener.Type.Question, OnAnswer);
    }

    public void OnAnswer(int response)
    {
        PopupsManager.Instance.Popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);
        if (response == PopupsManager.Responses.positive) HowToPlayMenuEventListener.StartDemo();
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
