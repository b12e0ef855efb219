using System.Collections;
using System.Globalization;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Tutorial;

/// <summary>
/// The guided tutorial: a scripted three-seat tournament hand. The script (<see cref="TutorialScript"/>) shows a
/// popup or a highlight, switches controls on and off, and waits while <see cref="blocked"/> is set; a popup's
/// answer or a control's report (<see cref="DoTask"/>) clears it and moves the task counter on by one. The match
/// engine plays the hand as usual between the waits.
/// </summary>
public sealed partial class TutorialManager : Manager<TutorialManager>, ITutorialHooks
{
    /// <summary>The counter values at which the table's controls report to the tutorial.</summary>
    public static readonly int[] ValidTasks = { 12, 14, 15, 16, 19, 22, 23 };

    public const int MessagesCount = 19, FirstMessageKey = 71;

    public bool isLogsActive = true;

    /// <summary>The task counter: 0 when the tutorial starts, one more per answer and per awaited action.</summary>
    public int task;

    /// <summary>Message i is "TutorialMenu.Key" followed by 71 + i, in the current language.</summary>
    public readonly string[] messages = new string[MessagesCount];

    /// <summary>The frames placed in the scene, in the order the script opens them (frame 8 is never used).</summary>
    public List<TutorialHighlighter> highlighters = new();
    public int highlightersIndex;

    /// <summary>The frame moved onto a hand card, and where it rests in between.</summary>
    public TutorialHighlighter? dynamicHighlighter;
    public GameObject? dynamicHome;

    /// <summary>The frames hidden by <see cref="DisableHighlighters"/>; the highlighters' count stands for the dynamic one.</summary>
    public readonly List<int> enabledHighlighters = new();

    /// <summary>The script waits while this is set.</summary>
    public bool blocked;

    public readonly PopupSettings popupSettings = new();
    public Routine? playRoutine;
    public readonly float waitForSeconds = 0.6f;

    /// <summary>The table's screen and its group view, whose buttons the script switches.</summary>
    public GameplayMenuEventListener? gameplay;
    public DetailedCardsMenuEventListener? groupView;

    /// <summary>Raised when the tutorial ends, by its last popup or by leaving it.</summary>
    public event Action? Concluded;

    /// <summary>True from <see cref="Play"/> until the tutorial is concluded.</summary>
    public bool IsRunning { get; private set; }

    private LocalizationManager? localization;

    private static MatchManager Match => MatchManager.Instance;

    protected override void OnEnable()
    {
        RebuildMessages();
        if (localization is null && LocalizationManager.HasInstance)
        {
            localization = LocalizationManager.Instance;
            localization.LanguageChanged += RebuildMessages;
        }
    }

    protected override void OnDestroy()
    {
        if (localization is not null) localization.LanguageChanged -= RebuildMessages;
        localization = null;
    }

    public void RebuildMessages()
    {
        for (var i = 0; i < messages.Length; i++)
            messages[i] = L("TutorialMenu.Key" + (FirstMessageKey + i).ToString(CultureInfo.InvariantCulture));
    }

    // ---- what the table's controls see ----

    public bool HasTask => MatchManager.HasInstance && Match.matchData.IsTutorialMode && Array.IndexOf(ValidTasks, task) >= 0;

    bool ITutorialHooks.HasPendingTask => HasTask;

    void ITutorialHooks.PerformTask() => DoTask();

    void ITutorialHooks.StartTutorial() => Play();

    void ITutorialHooks.ShowHighlighters(bool show)
    {
        if (show)
        {
            RestoreHighlighters();
            // A question or a refusal shown over an explanation replaced it: the step still waits for its answer.
            if (explanation is { } e && PopupsManager.HasInstance && !PopupsManager.Instance.Popup.IsOpen) ShowExplanation(e);
        }
        else DisableHighlighters();
    }

    bool ITutorialHooks.ShowsExplanation => explanation is not null && PopupsManager.HasInstance
        && PopupsManager.Instance.Popup is { IsOpen: true } p && ReferenceEquals(p.callback, explanationAnswer);

    /// <summary>A control reports that the player did what the tutorial waits for.</summary>
    public void DoTask()
    {
        switch (task)
        {
            case 1:
                PopupHelper(messages[18], "Tutorial", "Ok", 0.6f);
                return;
            case 19:
                Match.MyPlayer.EnableCards(true, new[] { 0, 6, 5 });
                break;
            case 22:
                Match.MyPlayer.EnableCards(true, new[] { 2 });
                break;
            case 23:
                return;
            default:
                LogManager.Log("Task:" + task, !isLogsActive);
                break;
        }
        OnPopupResponse(PopupsManager.Responses.neutral);
    }

    // ---- popups ----

    /// <summary>A tutorial popup: "Tutorial" as the title and "Next" as the caption stand for their localized texts.</summary>
    public void PopupHelper(string message, string title = "Tutorial", string neutral = "Next", float bGAlpha = 0f)
    {
        if (title == "Tutorial") title = L(TitleKey);
        if (neutral == "Next") neutral = L("TutorialMenu.Key70");
        ShowExplanation(new Explanation(title, message, neutral, bGAlpha));
    }

    /// <summary>The explanation open now (until its answer), kept to show it again after a question that replaced it.</summary>
    private Explanation? explanation;

    private Action<int>? explanationAnswer;

    private sealed record Explanation(string Title, string Message, string Neutral, float BackdropAlpha);

    private void ShowExplanation(Explanation e)
    {
        explanation = e;
        explanationAnswer ??= OnPopupResponse;
        popupSettings.neutral = e.Neutral;
        popupSettings.bGAlpha = e.BackdropAlpha;
        var popup = PopupsManager.Instance.Popup;
        popup.Settings(popupSettings);
        popup.Show(true, e.Title, e.Message, PopupMenuEventListener.Type.Information, explanationAnswer);
        // The way out stays in reach: the leave button answers through the explanation's backdrop.
        if (LeaveButton() is { } leave && !popup.BG.PassThrough.Contains(leave)) popup.BG.PassThrough.Add(leave);
        PlacePopup(popup);
    }

    private GameObject? LeaveButton() =>
        gameplay is { } g && GameplayMenuEventListener.LeaveButton < g.btns.Count ? g.btns[GameplayMenuEventListener.LeaveButton].GameObject : null;

    /// <summary>The popup's centre height in the middle, at the top and at the bottom of the screen.</summary>
    private static readonly float[] PopupHeights = { 360f, 180f, 540f };

    private Vector2? popupHome;

    /// <summary>Moves the popup up or down so it covers as little as it can of what the open frames point at.</summary>
    private void PlacePopup(PopupMenuEventListener popup)
    {
        var rect = popup.panel.Rect;
        popupHome ??= rect.AnchoredPosition;
        var home = popupHome.Value;
        var size = rect.Size;
        var areas = highlighters.Append(dynamicHighlighter).OfType<TutorialHighlighter>().Where(h => h.IsOpen).Select(h => h.Area).ToList();
        var best = home.Y;
        var least = float.MaxValue;
        foreach (var y in PopupHeights)
        {
            var panel = new RectF(home.X - size.X / 2, y - size.Y / 2, size.X, size.Y);
            var covered = areas.Sum(a => Overlap(panel, a));
            if (covered >= least - 1f) continue;
            least = covered;
            best = y;
        }
        rect.AnchoredPosition = new Vector2(home.X, best);
    }

    private void RestorePopup(PopupMenuEventListener popup)
    {
        if (popupHome is { } home) popup.panel.Rect.AnchoredPosition = home;
    }

    private static float Overlap(RectF a, RectF b)
    {
        var w = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
        var h = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    public void OnPopupResponse(int reponse)
    {
        explanation = null;
        var popup = PopupsManager.Instance.Popup;
        RestorePopup(popup);
        if (popup.IsOpen) popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);
        blocked = false;
        task++;
    }

    // ---- highlights ----

    public void HighlightCurrent(bool highlight, int increment = 1)
    {
        if (highlightersIndex >= 0 && highlightersIndex < highlighters.Count)
        {
            var frame = highlighters[highlightersIndex];
            if (highlight) frame.Open(true);
            else frame.Close(true);
        }
        highlightersIndex += increment;
    }

    public void DynamicHighlight(bool highlight, GameObject? parent = null)
    {
        if (dynamicHighlighter is not { } frame) return;
        if (!highlight || parent is null)
        {
            frame.Close(true);
            return;
        }
        frame.GameObject.SetParent(parent);
        frame.Rect.Stretch(-5, -5, -5, -5);
        frame.GameObject.SetAsLastSibling();
        frame.Open(true);
    }

    public void DisableHighlighters()
    {
        enabledHighlighters.Clear();
        for (var i = 0; i < highlighters.Count; i++)
        {
            if (!highlighters[i].IsOpen) continue;
            LogManager.Log("H " + i + ": " + highlighters[i].IsOpen, !isLogsActive);
            enabledHighlighters.Add(i);
            highlighters[i].Close(false);
        }
        if (dynamicHighlighter is { IsOpen: true } d)
        {
            enabledHighlighters.Add(highlighters.Count);
            d.Close(false);
        }
    }

    public void RestoreHighlighters()
    {
        foreach (var i in enabledHighlighters)
        {
            if (i == highlighters.Count) dynamicHighlighter?.Scale.NoAnimation(true, 1f);
            else if (i >= 0 && i < highlighters.Count) highlighters[i].Scale.NoAnimation(true, 1f);
        }
    }

    /// <summary>The frame that is open now (the dynamic one counts), for tests and the screenshots.</summary>
    public IEnumerable<int> OpenHighlighters()
    {
        for (var i = 0; i < highlighters.Count; i++)
            if (highlighters[i].IsOpen) yield return i;
        if (dynamicHighlighter is { IsOpen: true }) yield return highlighters.Count;
    }

    // ---- start and end ----

    public void Play()
    {
        StopRoutine(playRoutine);
        var m = Match;
        gameplay?.EnablePingNotifier(false);
        task = 0;
        highlightersIndex = 0;
        blocked = false;
        IsRunning = true;
        m.shuffledCards.GameObject.SetActive(false);
        m.discardedCards.ClearCards();
        m.shuffledCards.ClearCards();
        m.tableCardsGroupHandler.CleanData(true);
        playRoutine = StartRoutine(TutorialScript());
    }

    public void ConcludeTutorial()
    {
        var m = Match;
        var wasRunning = IsRunning;
        IsRunning = false;
        explanation = null;
        if (LeaveButton() is { } leave) PopupsManager.Instance.Popup.BG.PassThrough.Remove(leave);
        StopRoutine(playRoutine);
        playRoutine = null;
        blocked = false;
        m.EndTutorial();
        gameplay?.EnableButtons(true, null);
        groupView?.EnableButtons(true, null);
        groupView?.Close();
        RestorePopup(PopupsManager.Instance.Popup);
        StartRoutine(ToMainMenu());
        task = 0;
        highlightersIndex = 0;
        DisableHighlighters();
        enabledHighlighters.Clear();
        // The hand card it last framed goes back to its pool.
        if (dynamicHighlighter is { } d && dynamicHome is not null) d.GameObject.SetParent(dynamicHome);
        if (wasRunning) Concluded?.Invoke();
    }

    /// <summary>
    /// The title of the tutorial's own popups. "TutorialMenu.Key64" is worded to sit inside the leave question
    /// ("... leave the tutorial?"), which no title can be in all three languages, so the popups have their own.
    /// </summary>
    public const string TitleKey = "TutorialMenu.Key63";

    private static string L(string key) => LocalizationManager.Localize(key);

    /// <summary>
    /// The main menu comes a frame later: the key that answered the last popup or the leave question is still down
    /// in this frame, and the menus' keyboard would take it as a press of the main menu's own default button.
    /// </summary>
    private static IEnumerator ToMainMenu()
    {
        yield return null;
        MenuManager.Instance.ChangeState(MenuManager.States.Main);
    }

    /// <summary>Sets <see cref="blocked"/> and waits until an answer or a report clears it.</summary>
    private IEnumerator Wait()
    {
        blocked = true;
        while (blocked) yield return null;
    }
}
