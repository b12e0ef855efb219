using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Screens.Menus;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.HowToPlay;

/// <summary>
/// The rules as pages of localized paragraphs, turned with the page buttons, the arrows or the Left and Right keys,
/// and the play-demo button that starts the guided tutorial.
/// </summary>
public sealed class HowToPlayMenuEventListener : Behaviour
{
    /// <summary>The title of the page shown.</summary>
    public Text selectedTitle = null!;

    /// <summary>The page indicator; its page change shows the page.</summary>
    public PaginationHandler pagination = null!;

    /// <summary>The rule pages and the title key of each.</summary>
    public List<GameObject> pages = new();
    public List<string> pageTitleKeys = new();

    /// <summary>The turn time of the tutorial's hand (its own clock is frozen while the script explains).</summary>
    public int tutorialTurnTime = 50;

    public int CurrentPage => pagination.currentPage;

    private bool subscribed;

    protected override void OnEnable()
    {
        if (!subscribed)
        {
            pagination.onStateChange += ShowPage;
            subscribed = true;
        }
        selectedTitle.Content = LocalizationManager.Localize("TutorialMenu.Key2");
        pagination.SetPagesCount(pages.Count, 0);
    }

    protected override void Update()
    {
        if (MenuManager.Instance.currentState != States.HowToPlay || Scene.GetSystem<EventSystem>() is not { Focused: null } es) return;
        if (es.GetKeyDown(Key.Right)) OnClickNextPage();
        else if (es.GetKeyDown(Key.Left)) OnClickPreviousPage();
    }

    public void SetTitle(string title) => selectedTitle.Content = title;

    public void SetTitle(Text title) => selectedTitle.Content = title.Content;

    public void OnClickPage(int page) => pagination.OnClickPage(page);

    public void OnClickNextPage() => pagination.OnClickPage(Math.Min(pages.Count - 1, CurrentPage + 1));

    public void OnClickPreviousPage() => pagination.OnClickPage(Math.Max(0, CurrentPage - 1));

    private static readonly Engine.Color ChosenTabDim = new(205, 205, 205);

    /// <summary>The page tabs; the current page's is drawn as the chosen one.</summary>
    public List<Engine.UI.Button> tabs = new();

    private void ShowPage(int page)
    {
        for (var i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
        for (var i = 0; i < tabs.Count; i++)
        {
            if (tabs[i].TargetGraphic is not Engine.UI.Image face) continue;
            // The chosen tab is blue and full bright, the others grey and a little dimmed.
            face.Color = i == page ? Engine.Color.White : ChosenTabDim;
            if (Presentation.SpritesManager.HasInstance)
                face.Sprite = i == page ? Presentation.SpritesManager.Instance.BlueButton : Presentation.SpritesManager.Instance.GreyButton;
        }
        if (page >= 0 && page < pageTitleKeys.Count) SetTitle(LocalizationManager.Localize(pageTitleKeys[page]));
    }

    public void OnClickOpenURL(string url) => Scene.Services.App.OpenUrl(url);

    public void OnClickPlayDemoButton() => StartDemo(tutorialTurnTime);

    /// <summary>The tutorial's table: three seats, jokers in sets and sequences, default card values, a tournament.</summary>
    public static void StartDemo(int turnTime = 50)
    {
        var m = MatchManager.Instance;
        var data = m.matchData;
        data.numberOfPlayer = 3;
        data.useJokerInSet = data.useJokerInSequence = true;
        data.honorCards.SetDefault();
        data.gameMode = MatchData.GameMode.Tutorial;
        data.gameType = MatchData.GameType.Tournament;
        data.turnTime = turnTime;
        data.matchNumber = 0;
        m.MyPlayer.isMaster = true;
        MenuManager.Instance.ChangeState(States.Gameplay);
    }

    public void OnClickBackButton() => MenuManager.Instance.ChangeState(States.Main);
}
