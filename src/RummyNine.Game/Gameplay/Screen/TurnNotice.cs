using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Cards;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Screen;

/// <summary>
/// The line above the hand that tells the local player what the table waits for: "Your turn" with the
/// first thing to do, then what comes next, and for a few seconds after the clock ran out what was
/// taken and discarded for the player. It only reads the match; it never acts.
/// </summary>
public sealed class TurnNotice : Behaviour
{
    /// <summary>Seconds the time-out notice stays (real time, so fast-forward does not cut it short).</summary>
    public float timedOutSeconds = 6f;

    public Text text = null!;

    /// <summary>Room between the line's text and its frame on each side.</summary>
    private const float Padding = 20f;
    public Image back = null!;

    /// <summary>The notice of the last time-out, and until when it shows.</summary>
    public string? timedOutText;
    private double timedOutUntil;

    private MyTurnSettings? watched;

    private static readonly Color TurnColor = new(250, 214, 90);
    private static readonly Color TimedOutColor = new(255, 150, 120);

    /// <summary>What the line says now; empty when it is hidden.</summary>
    public string Content => text.Content;

    protected override void Update()
    {
        if (!MatchManager.HasInstance) return;
        var m = MatchManager.Instance;
        if (!ReferenceEquals(watched, m.turnSettings))
        {
            if (watched is not null) watched.TimedOut -= OnTimedOut;
            watched = m.turnSettings;
            watched.TimedOut += OnTimedOut;
        }
        var line = Line(m, out var color);
        if (line == shown) return;
        shown = line;
        text.Content = line;
        text.Color = color;
        back.GameObject.SetActive(line.Length > 0);
        if (line.Length > 0)
        {
            // The box follows the text, so a short line is a short box.
            var width = Math.Min(text.Rect.Size.X + 2 * Padding, Scene.Services.Text.Measure(line, text.FontSize, text.Bold).X + 2 * Padding);
            back.Rect.SizeDelta = new System.Numerics.Vector2(width, back.Rect.SizeDelta.Y);
        }
    }

    private string? shown;

    protected override void OnDestroy()
    {
        if (watched is not null) watched.TimedOut -= OnTimedOut;
    }

    private string Line(MatchManager m, out Color color)
    {
        color = TimedOutColor;
        if (timedOutText is not null && Time.UnscaledTime < timedOutUntil) return timedOutText;
        timedOutText = null;
        color = TurnColor;
        var turn = m.turnSettings;
        // The tutorial's own steps say what to do there.
        if (!turn.isMyTurn || m.matchData.IsTutorialMode || m.GameStatus != GameConstants.GameStatus.Inprogress || m.ResultsPanel is { IsShown: true }) return "";
        if (turn.grabbedCount == 0) return L("TableHelp.Key20");
        if (turn.discardedCount == 0)
            return L(turn.newestGrabbed is not null && turn.newestFromDiscardPile ? "TableHelp.Key26" : "TableHelp.Key21");
        return "";
    }

    public void OnTimedOut(Card? taken, Card? discarded)
    {
        timedOutText = TimedOutText(taken, discarded);
        timedOutUntil = Time.UnscaledTime + timedOutSeconds;
    }

    /// <summary>"Time ran out: 7♥ was taken from the stock and J♠ discarded for you."</summary>
    public static string TimedOutText(Card? taken, Card? discarded)
    {
        if (taken is not null && discarded is not null) return string.Format(System.Globalization.CultureInfo.InvariantCulture, L("TableHelp.Key22"), CardName(taken), CardName(discarded));
        if (discarded is not null) return string.Format(System.Globalization.CultureInfo.InvariantCulture, L("TableHelp.Key23"), CardName(discarded));
        if (taken is not null) return string.Format(System.Globalization.CultureInfo.InvariantCulture, L("TableHelp.Key24"), CardName(taken));
        return L("TableHelp.Key25");
    }

    private static string CardName(Card c) => c.IsJoker ? L("GameplayMenu.Key247") : c.ShortName + c.SuitSymbol;

    private static string L(string key) => LocalizationManager.Localize(key);

    /// <summary>The line centred above the hand, drawn under the hand so a raised card stays in sight.</summary>
    public static TurnNotice Build(GameObject table, RectF where)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var root = Ui.Node(table, "TurnNotice", where);
        var n = root.AddComponent<TurnNotice>();
        var box = Ui.Centered(root, "Box", new System.Numerics.Vector2(where.Width / 2, where.Height / 2), new System.Numerics.Vector2(where.Width, where.Height));
        n.back = Ui.Image(box, s?.DarkPanel, new Color(255, 255, 255, 225), sliced: true);
        // A line longer than the frame (German and Spanish run longer) takes a smaller font rather than leaving it.
        n.text = Ui.Label(root, "Text", new RectF(Padding, 0, where.Width - 2 * Padding, where.Height), "", 19, TurnColor, TextAlignment.Center, true);
        n.text.Wrap = false;
        n.text.AutoSize = true;
        n.text.MinFontSize = 12;
        return n;
    }
}
