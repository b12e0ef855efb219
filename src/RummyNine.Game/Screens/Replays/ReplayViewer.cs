using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Presentation;
using RummyNine.Game.Replays;
using RummyNine.Rules;
using RummyNine.Rules.Replays;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.Replays;

/// <summary>
/// Watches a replay: the player's kept hands to choose from (or a file named by its path), then the table after each
/// move with every seat's hand face up, the groups, the piles and the move in words; play and pause, a move forward
/// and back, to the start and the end, and the speed. It only reads the replay's tables, never a match.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    /// <summary>Seconds between moves at speed 1.</summary>
    public const float StepSeconds = 1.2f;

    public static readonly int[] Speeds = { 1, 2, 4, 8 };

    public GameObject root = null!, libraryPanel = null!, playerPanel = null!, libraryList = null!, seatsRoot = null!, groupsRoot = null!;
    public Text problem = null!, title = null!, narration = null!, position = null!, piles = null!, result = null!;
    public InputField pathField = null!;
    public Button playButton = null!, speedButton = null!;

    /// <summary>A file to open on the first frame (the host's replay flag).</summary>
    public string? openOnStart;

    private ReplayReading? reading;
    private float sinceStep;
    private int speedIndex;

    /// <summary>Moves shown (0: the table before the first move).</summary>
    public int Shown { get; private set; }

    public bool Playing { get; private set; }

    public int Speed => Speeds[speedIndex];

    public bool IsOpen => root.ActiveSelf;

    public Replay? Replay => reading?.Ok == true ? reading.Replay : null;

    /// <summary>Opens the viewer on the list of kept hands.</summary>
    public void Show()
    {
        root.SetActive(true);
        root.SetAsLastSibling();
        ShowLibrary();
    }

    public void Close()
    {
        Playing = false;
        root.SetActive(false);
    }

    /// <summary>Opens a replay file; a file that cannot be watched stays on the list with the reason.</summary>
    public bool Open(string path)
    {
        if (!root.ActiveSelf) Show();
        var r = ReplayLibrary.Open(path.Trim());
        if (!r.Ok)
        {
            ShowLibrary();
            problem.Content = ReplayNarrator.Problem(r);
            return false;
        }
        reading = r;
        // A file whose stored result is not what its moves give is still shown as the moves play, with a warning.
        title.Content = Path.GetFileName(path) + (r.ResultMatches ? "" : "   " + L("Replay.Viewer.ResultDiffers"));
        libraryPanel.SetActive(false);
        playerPanel.SetActive(true);
        Playing = false;
        Shown = 0;
        Refresh();
        return true;
    }

    public void OnClickOpenPath() => Open(pathField.Content);

    public void StepForward()
    {
        if (reading?.Playback is not { } p || Shown >= p.Moves) return;
        Shown++;
        Refresh();
    }

    public void StepBack()
    {
        if (Shown <= 0) return;
        Shown--;
        Refresh();
    }

    public void ToStart()
    {
        Playing = false;
        Shown = 0;
        Refresh();
    }

    public void ToEnd()
    {
        Playing = false;
        Shown = reading?.Playback?.Moves ?? 0;
        Refresh();
    }

    public void TogglePlay()
    {
        if (reading?.Playback is not { } p) return;
        if (!Playing && Shown >= p.Moves) Shown = 0;
        Playing = !Playing;
        sinceStep = 0;
        Refresh();
    }

    public void CycleSpeed()
    {
        speedIndex = (speedIndex + 1) % Speeds.Length;
        Refresh();
    }

    public void ShowLibrary()
    {
        Playing = false;
        reading = null;
        playerPanel.SetActive(false);
        libraryPanel.SetActive(true);
        problem.Content = "";
        foreach (var child in libraryList.Children.ToList()) child.Destroy();
        var files = HandReplays.HasInstance && HandReplays.Instance.Library is { } library ? library.List() : Array.Empty<string>();
        if (files.Count == 0) Label(libraryList, "Empty", new RectF(0, 0, 560, 40), L("Replay.Viewer.NoHands"), 20, Muted);
        for (var i = 0; i < files.Count; i++)
        {
            var file = files[i];
            Button(libraryList, "Hand" + i, new RectF((i % 2) * 290, (i / 2) * 44, 280, 40), Face.Blue, Path.GetFileNameWithoutExtension(file), () => Open(file), 16);
        }
    }

    protected override void Start()
    {
        if (openOnStart is { } path) Open(path);
    }

    protected override void Update()
    {
        if (!Playing || reading?.Playback is not { } p) return;
        sinceStep += Time.UnscaledDeltaTime;
        if (sinceStep < StepSeconds / Speed) return;
        sinceStep = 0;
        if (Shown < p.Moves) Shown++;
        if (Shown >= p.Moves) Playing = false;
        Refresh();
    }

    private void Refresh()
    {
        if (reading is not { Replay: { } replay, Playback: { } playback }) return;
        // The move's words first: they read the table before it, and the playback hands out one table at a time.
        narration.Content = Shown == 0 ? L("Replay.Viewer.Before") : ReplayNarrator.Move(replay, playback, Shown - 1);
        var table = playback.TableAfter(Shown);
        position.Content = F("Replay.Viewer.Position", Shown, playback.Moves);
        Ui.SetButtonText(playButton, L(Playing ? "Replay.Viewer.Pause" : "Replay.Viewer.Play"));
        Ui.SetButtonText(speedButton, F("Replay.Viewer.Speed", Speed));
        piles.Content = F("Replay.Viewer.Piles", table.Stock.Count, table.Discard.Count == 0 ? "-" : CardNotation.Format(table.Cards[table.Discard[^1]]));
        // At the end: the hand's winner (and the match's, when it ended too).
        var lines = ReplayNarrator.Result(replay, playback.Result).ToList();
        result.Content = Shown < playback.Moves ? "" : lines[0] + (playback.Result.MatchWinner >= 0 ? "   " + lines[^1] : "");
        DrawSeats(replay, table);
        DrawGroups(table);
    }

    private void DrawSeats(Replay replay, Table table)
    {
        foreach (var child in seatsRoot.Children.ToList()) child.Destroy();
        var rowHeight = Math.Min(80f, 460f / Math.Max(1, table.Seats.Count));
        for (var i = 0; i < table.Seats.Count; i++)
        {
            var seat = table.Seats[i];
            var row = Ui.Node(seatsRoot, "Seat" + i, new RectF(0, i * rowHeight, 760, rowHeight - 6));
            var turn = table.Turn.Seat == i && table.Status == HandStatus.InProgress;
            Ui.Image(row, null, turn ? new Color(255, 211, 0, 60) : new Color(0, 0, 0, 70));
            Label(row, "Name", new RectF(8, 2, 180, 30), ReplayNarrator.SeatName(replay, i), 18, turn ? Accent : Ui.TextLight, TextAlignment.Left, true);
            Label(row, "Score", new RectF(8, 32, 180, 26), F("Replay.Viewer.Score", seat.Score) + (seat.Left ? " " + L("Replay.Viewer.Left") : ""), 16, Muted);
            var cardHeight = rowHeight - 14;
            var cardWidth = cardHeight * 0.7f;
            var step = Math.Min(cardWidth + 3, 560f / Math.Max(1, seat.Hand.Count));
            for (var c = 0; c < seat.Hand.Count; c++) CardImage(row, "Card" + c, new RectF(192 + c * step, 4, cardWidth, cardHeight), table.Cards[seat.Hand[c]], false);
        }
    }

    private void DrawGroups(Table table)
    {
        foreach (var child in groupsRoot.Children.ToList()) child.Destroy();
        var groups = table.Groups.OrderBy(g => g.Place).ToList();
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            var ids = g.CardIds().ToList();
            var row = Ui.Node(groupsRoot, "Group" + g.Place, new RectF((i % 2) * 230, (i / 2) * 52, 224, 48));
            var step = Math.Min(24f, 196f / Math.Max(1, ids.Count));
            for (var c = 0; c < ids.Count; c++) CardImage(row, "Card" + c, new RectF(c * step, 0, 32, 46), table.Cards[ids[c]], true);
        }
    }

    private static void CardImage(GameObject parent, string name, RectF rect, Card card, bool forTable)
    {
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        if (sprites is { IsPainted: true })
        {
            Ui.Image(parent, name, rect, sprites.GetCard(card, false, forTable));
            return;
        }
        // Without painted faces (headless), the card's short name on white.
        var o = Ui.Node(parent, name, rect);
        Ui.Image(o, null, CardArt.Paper);
        Ui.Label(o, "Face", new RectF(0, 0, rect.Width, rect.Height), CardNotation.Format(card), 12, CardArt.SuitColor(card.suit));
    }

    private static string F(string key, params object?[] args) => string.Format(CultureInfo.CurrentCulture, L(key), args);
}
