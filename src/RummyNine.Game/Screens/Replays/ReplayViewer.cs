using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Binding;
using RummyNine.Game.Localization;
using RummyNine.Game.Presentation;
using RummyNine.Game.Replays;
using RummyNine.Rules;
using RummyNine.Rules.Replays;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.Replays;

/// <summary>
/// Watches a replay: the player's kept hands to choose from (or a file named by its path), then the hand on the
/// gameplay screen's table views (<see cref="TableBinder"/>) with every seat's hand face up and the move in words;
/// play and pause, a move forward (its cards fly) and back, to the start and the end, and the speed. It only reads
/// the replay's tables, never a match.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    /// <summary>Seconds between moves at speed 1.</summary>
    public const float StepSeconds = 1.2f;

    public static readonly int[] Speeds = { 1, 2, 4, 8 };

    public GameObject root = null!, libraryPanel = null!, playerPanel = null!, libraryList = null!, tableRoot = null!;
    public Text problem = null!, title = null!, narration = null!, position = null!, result = null!;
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

    /// <summary>The table views the replay is shown on (null until a replay is opened).</summary>
    public TableBinder? Table { get; private set; }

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
        BuildTable(r.Replay!);
        Refresh(false);
        return true;
    }

    public void OnClickOpenPath() => Open(pathField.Content);

    public void StepForward()
    {
        if (reading?.Playback is not { } p || Shown >= p.Moves) return;
        Shown++;
        Refresh(true);
    }

    public void StepBack()
    {
        if (Shown <= 0) return;
        // Back is the table after the move before, played again from the start (the playback keeps copies on the way).
        Shown--;
        Refresh(false);
    }

    public void ToStart()
    {
        Playing = false;
        Shown = 0;
        Refresh(false);
    }

    public void ToEnd()
    {
        Playing = false;
        Shown = reading?.Playback?.Moves ?? 0;
        Refresh(false);
    }

    public void TogglePlay()
    {
        if (reading?.Playback is not { } p) return;
        var rewound = !Playing && Shown >= p.Moves;
        if (rewound) Shown = 0;
        Playing = !Playing;
        sinceStep = 0;
        if (rewound) Refresh(false);
        else RefreshControls();
    }

    public void CycleSpeed()
    {
        speedIndex = (speedIndex + 1) % Speeds.Length;
        if (Table is not null) Table.Speed = Speed;
        RefreshControls();
    }

    public void ShowLibrary()
    {
        Playing = false;
        reading = null;
        DestroyTable();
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
        Refresh(true);
    }

    private void BuildTable(Replay replay)
    {
        DestroyTable();
        var names = Enumerable.Range(0, replay.Seats.Length).Select(i => ReplayNarrator.SeatName(replay, i)).ToList();
        Table = TableBinder.Build(tableRoot, replay.Seats.Length, names, replay.Seats.Select(s => s.Computer).ToList());
        Table.Speed = Speed;
    }

    private void DestroyTable()
    {
        Table?.Views.Root.Destroy();
        Table = null;
    }

    /// <param name="animated">The move just shown is played out (its cards fly) rather than its table shown at once.</param>
    private void Refresh(bool animated)
    {
        if (reading is not { Replay: { } replay, Playback: { } playback }) return;
        // The move's words first: they read the table before it, and the playback hands out one table at a time.
        narration.Content = Shown == 0 ? L("Replay.Viewer.Before") : ReplayNarrator.Move(replay, playback, Shown - 1);
        if (Table is { } binder)
        {
            if (animated && Shown > 0) binder.ShowMove(playback.TableAfter(Shown - 1), playback.EventsOf(Shown - 1), () => playback.TableAfter(Shown));
            else binder.Show(playback.TableAfter(Shown));
        }
        // At the end: the hand's winner (and the match's, when it ended too).
        var lines = ReplayNarrator.Result(replay, playback.Result).ToList();
        result.Content = Shown < playback.Moves ? "" : lines[0] + (playback.Result.MatchWinner >= 0 ? "   " + lines[^1] : "");
        RefreshControls();
    }

    private void RefreshControls()
    {
        position.Content = F("Replay.Viewer.Position", Shown, reading?.Playback?.Moves ?? 0);
        Ui.SetButtonText(playButton, L(Playing ? "Replay.Viewer.Pause" : "Replay.Viewer.Play"));
        Ui.SetButtonText(speedButton, F("Replay.Viewer.Speed", Speed));
    }

    private static string F(string key, params object?[] args) => string.Format(CultureInfo.CurrentCulture, L(key), args);
}
