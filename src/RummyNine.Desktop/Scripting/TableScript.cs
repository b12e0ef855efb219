using System.Globalization;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Match;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Desktop.Scripting;

/// <summary>
/// A scripted run of the table: a text file of steps, one per line, played frame by frame with the
/// host's fixed frame time. Coordinates are in the 1280 x 720 design space.
/// <code>
/// wait 1.5                 game seconds (frames of 1/60 s)
/// until myturn 120         waits for a state (myturn, notmyturn, taken, popup, nopopup, cutting, counting, results, dealing, dealt) for at most N seconds
/// click 640 255            press and release at a point
/// clickobj Canvas/Table/StockPile   the centre of an object
/// card 2                   taps the hand card at position 2 (from 0)
/// drag 600 640 640 410     press, move in steps, release
/// dragcard 0 640 410       drags hand card 0 to a point
/// key Enter                presses a key
/// answer 1                 presses the open popup's button (1 yes, -1 no, 0 ok)
/// type Canvas/Menus/StartScreen/Panel/Pages/LoginPage/Email a@b.com   clicks a field and types into it
/// until screen Main 5      waits for a screen of the menus (a state name) to be shown and settled
/// shot out/turn1.png       saves the screen
/// stress                   fills the table for profiling: twelve groups, a full hand, cards always flying
/// speed 8                  runs the game's clock 8 times faster (turn clocks, computer players, flights)
/// realtime                 frames keep real time from here on (60 a second): a run that talks to a server, whose
///                          answers take real time while the game's own clocks (a connection's time-out) count frames
/// lay 9C JK JC QC          lays these cards (from the stock) on the table as a new sequence or set
/// hover 800 657            rests the pointer on a point (tooltips show after a moment)
/// point card 0             prints "point card 0 X Y" (the card's centre) and remembers the card, for a driver outside
/// pointobj Canvas/Table/DiscardPile   prints "point PATH X Y" (the object's centre)
///                          states for until, besides: dealing, notice (the turn line shows), timedout (it tells of a
///                          time-out), discarded (the remembered card lies on the discard pile and the turn passed)
/// jointile               presses the join button of the first room of the room list
/// print table              prints "table" and the seats' IDs in turn order, the first discard and the stock's size
///                          online states for until: roomtile (the room list shows a room), seats2 to seats6 (that many
///                          players in the room), dealtall (every seat holds its hand and a card lies on the discard pile)
/// # a comment
/// </code>
/// Lines that cannot be read stop the script with a message naming the line.
/// </summary>
public sealed class TableScript
{
    private readonly string[] lines;
    private readonly Func<Scene?> scene;
    private readonly Action frame;
    private readonly Action<string> screenshot;
    private readonly Action<string> log;
    private readonly Action? realTime;

    /// <param name="realTime">Makes the frames keep real time from then on (the <c>realtime</c> step).</param>
    public TableScript(string[] lines, Func<Scene?> scene, Action frame, Action<string> screenshot, Action<string> log, Action? realTime = null)
    {
        this.lines = lines;
        this.scene = scene;
        this.frame = frame;
        this.screenshot = screenshot;
        this.log = log;
        this.realTime = realTime;
    }

    public int Run()
    {
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // "try STEP" goes on when the step does not complete (a state that may not come, a popup that may not open).
            var optional = parts[0] == "try";
            if (optional) parts = parts[1..];
            try
            {
                if (!Step(parts) && !optional)
                {
                    log($"script line {n + 1}: '{line}' did not complete");
                    return 1;
                }
            }
            catch (Exception e) when (optional && e is InvalidOperationException)
            {
                log($"script line {n + 1}: skipped ({e.Message})");
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or InvalidOperationException)
            {
                log($"script line {n + 1}: '{line}': {e.Message}");
                return 2;
            }
        }
        return 0;
    }

    private InputState Input => EventSystem.For(scene() ?? throw new InvalidOperationException("no scene")).Input;

    private bool Step(string[] p)
    {
        switch (p[0].ToLowerInvariant())
        {
            case "wait":
                Frames(Seconds(p[1]));
                return true;
            case "until" when p[1] == "screen":
                return UntilScreen(Enum.Parse<Game.Screens.Menus.MenuManager.States>(p[2], ignoreCase: true), p.Length > 3 ? F(p[3]) : 10f);
            case "until":
                return Until(p[1], p.Length > 2 ? F(p[2]) : 60f);
            case "click":
                Click(new Vector2(F(p[1]), F(p[2])));
                return true;
            case "clickobj":
                Click(Center(p[1]));
                return true;
            case "card":
                Click(HandCard(int.Parse(p[1], CultureInfo.InvariantCulture)) + new Vector2(0, 20));
                return true;
            case "drag":
                Drag(new Vector2(F(p[1]), F(p[2])), new Vector2(F(p[3]), F(p[4])));
                return true;
            case "dragobj":
                Drag(Center(p[1]), Center(p[2]));
                return true;
            case "dragcard":
                Drag(HandCard(int.Parse(p[1], CultureInfo.InvariantCulture)) + new Vector2(0, 20), p.Length > 3 ? new Vector2(F(p[2]), F(p[3])) : Center(p[2]));
                return true;
            case "stress":
                TableStress.Fill(MatchManager.Instance);
                frame();
                return true;
            case "point" when p.Length > 2 && p[1] == "card":
                var index = int.Parse(p[2], CultureInfo.InvariantCulture);
                var at = HandCard(index) + new Vector2(0, 20);
                pointed = MatchManager.Instance.HandCards.Views[index].card;
                log(FormattableString.Invariant($"point card {index} {at.X:F0} {at.Y:F0}"));
                return true;
            case "pointobj":
                var c = Center(p[1]);
                log(FormattableString.Invariant($"point {p[1]} {c.X:F0} {c.Y:F0}"));
                return true;
            case "jointile":
                var tile = RoomTiles().FirstOrDefault() ?? throw new InvalidOperationException("no room in the list");
                Click(tile.GameObject.Find("JoinButton")!.Rect.WorldRect.Center);
                return true;
            case "print" when p.Length > 1 && p[1] == "table":
                log(TableLine());
                return true;
            case "lay":
                return Lay(string.Join(' ', p[1..]));
            case "hover":
                Input.MovePointer(new Vector2(F(p[1]), F(p[2])));
                frame();
                return true;
            case "realtime":
                (realTime ?? throw new InvalidOperationException("this run cannot keep real time"))();
                return true;
            case "speed":
                var keeper = scene()?.Root.GetComponentInChildren<Game.Gameplay.Screen.IGameSpeed>(true)
                    ?? throw new InvalidOperationException("no game speed in this scene");
                keeper.gameSpeed = Math.Max(1f, F(p[1]));
                frame();
                return true;
            case "selectmeld":
                return SelectMeld();
            case "key":
                var key = Enum.Parse<Key>(p[1], ignoreCase: true);
                Input.KeyDown(key);
                frame();
                Input.KeyUp(key);
                frame();
                return true;
            case "answer":
                if (!PopupsManager.HasInstance || !PopupsManager.Instance.Popup.IsOpen) return false;
                PopupsManager.Instance.Popup.OnClickButton(int.Parse(p[1], CultureInfo.InvariantCulture));
                frame();
                return true;
            case "type":
                Click(Center(p[1]));
                Input.TypeText(string.Join(' ', p[2..]));
                frame();
                return true;
            case "shot":
                frame();
                screenshot(p[1]);
                log("saved " + p[1]);
                return true;
            default:
                throw new FormatException("unknown step " + p[0]);
        }
    }

    private bool Until(string what, float maxSeconds)
    {
        var frames = (int)(maxSeconds * 60);
        for (var i = 0; i < frames; i++)
        {
            if (Holds(what)) return true;
            frame();
        }
        return Holds(what);
    }

    private bool UntilScreen(Game.Screens.Menus.MenuManager.States state, float maxSeconds)
    {
        var frames = (int)(maxSeconds * 60);
        for (var i = 0; i < frames; i++)
        {
            if (Game.Screens.Menus.MenuManager.HasInstance && Game.Screens.Menus.MenuManager.Instance is { } m
                && m.currentState == state && m.transitionC is null or { IsDone: true }) return true;
            frame();
        }
        return false;
    }

    private bool Holds(string what)
    {
        if (!MatchManager.HasInstance) return false;
        var m = MatchManager.Instance;
        if (what == "roomtile") return RoomTiles().Any();
        if (what.StartsWith("seats", StringComparison.Ordinal) && int.TryParse(what[5..], out var seats))
            return Game.Online.RoomSessionManager.HasInstance && Game.Online.RoomSessionManager.Instance.PlayerList.Count >= seats;
        if (what == "dealtall")
            return m.GameStatus == Game.Match.Data.GameConstants.GameStatus.Inprogress && m.InGamePlayers.Count > 0
                && m.InGamePlayers.All(p => p.GetCardsinHand() >= m.matchData.startingCardsCount) && m.discardedCards.Count > 0;
        return what switch
        {
            "myturn" => m.turnSettings.isMyTurn && m.turnSettings.grabbedCount == 0 && m.GameStatus == Game.Match.Data.GameConstants.GameStatus.Inprogress && m.HandCards.Views.Count > 0,
            "taken" => m.turnSettings.grabbedCount > 0 && m.HandCards.PlaceHolder.ActiveSelf == false,
            "popup" => PopupsManager.HasInstance && PopupsManager.Instance.Popup.IsOpen,
            "nopopup" => !PopupsManager.HasInstance || !PopupsManager.Instance.Popup.IsOpen,
            "cutting" => m.cuttingPanel is { IsOpen: true } c && c.startBtnShown,
            "counting" => m.cuttingPanel is { IsOpen: true, taskNo: 1 } k && k.startBtnShown && k.startBtnInteractable,
            "results" => m.ResultsPanel is { IsShown: true },
            "dealing" => m.GameStatus == Game.Match.Data.GameConstants.GameStatus.DealingCards && m.InGamePlayers.Any(p => p.GetCardsinHand() >= 3),
            "dealt" => m.GameStatus == Game.Match.Data.GameConstants.GameStatus.Inprogress && m.MyPlayer.GetCardsinHand() > 0,
            "notmyturn" => !m.turnSettings.isMyTurn,
            "notice" => Notice() is { Content.Length: > 0 },
            "timedout" => Notice() is { timedOutText: not null },
            "discarded" => pointed is not null && !m.turnSettings.isMyTurn && m.discardedCards.Count > 0 && ReferenceEquals(m.discardedCards.CardOnTop, pointed),
            _ => throw new FormatException("unknown state " + what),
        };
    }

    private IEnumerable<Game.Online.RoomButtonTile> RoomTiles() =>
        scene()?.Root.GetComponentsInChildren<Game.Online.AvailibleRoomsHandler>(false).SelectMany(h => h.Tiles) ?? [];

    /// <summary>The table as every client must see it: the seats' IDs in turn order, the first discard and the stock's size.</summary>
    private static string TableLine()
    {
        var m = MatchManager.Instance;
        var top = m.discardedCards.CardOnTop is { } c ? CardNotation.Format(c) : "-";
        return $"table {string.Join(",", m.InGamePlayers.Select(p => p.ID))} discard {top} stock {m.shuffledCards.Cards.Count}";
    }

    /// <summary>Lays cards taken from the stock on the table as a new group, as a meld would place them.</summary>
    private static bool Lay(string text)
    {
        var m = MatchManager.Instance;
        var stock = m.shuffledCards.Cards;
        var cards = new List<Card>();
        foreach (var wanted in CardNotation.ParseMany(text, m.matchData.honorCards))
        {
            var c = stock.FirstOrDefault(x => x.Equals(wanted)) ?? throw new InvalidOperationException("no " + wanted + " in the stock");
            stock.Remove(c);
            cards.Add(c);
        }
        var result = m.Rules.TryMeld(cards);
        if (!result.IsMeld) return false;
        var type = result.Kind == MeldKind.Sequence ? Game.Gameplay.Groups.CardsGroupHandler.Type.Sequence : Game.Gameplay.Groups.CardsGroupHandler.Type.Set;
        var table = m.tableCardsGroupHandler;
        var index = table.GetCurrentIndex(type);
        table.AddNewGroup(type, result.Cards.ToList(), result.Kind == MeldKind.Set ? result.Columns.ToArray() : null, index);
        table.SetGroupIndex(type, index + 1);
        m.shuffledCards.ManageCardsPile(false, true);
        return true;
    }

    /// <summary>The hand card last named by "point card".</summary>
    private Card? pointed;

    private Game.Gameplay.Screen.TurnNotice? Notice() => scene()?.Root.GetComponentInChildren<Game.Gameplay.Screen.TurnNotice>(true);

    /// <summary>Taps three hand cards that form a sequence or a set, if the hand holds such cards.</summary>
    private bool SelectMeld()
    {
        var m = MatchManager.Instance;
        var views = m.HandCards.Views;
        for (var a = 0; a < views.Count; a++)
            for (var b = a + 1; b < views.Count; b++)
                for (var c = b + 1; c < views.Count; c++)
                {
                    var trial = new List<Card> { views[a].card!.Clone(), views[b].card!.Clone(), views[c].card!.Clone() };
                    int[]? columns = null;
                    m.EvaluateValues(trial);
                    var ok = m.IsSequence(trial);
                    if (!ok)
                    {
                        trial.Reverse();
                        m.EvaluateValues(trial);
                        ok = m.IsSequence(trial);
                    }
                    if (!ok) ok = m.IsSet(new List<Card> { views[a].card!.Clone(), views[b].card!.Clone(), views[c].card!.Clone() }, ref columns);
                    if (!ok) continue;
                    foreach (var v in new[] { views[a], views[b], views[c] }) Click(v.Rect.WorldRect.Center + new Vector2(0, 20));
                    return true;
                }
        return false;
    }

    private void Click(Vector2 at)
    {
        Input.MovePointer(at);
        frame();
        Input.PressPointer(at);
        frame();
        Input.ReleasePointer(at);
        frame();
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        Input.MovePointer(from);
        frame();
        Input.PressPointer(from);
        frame();
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            frame();
        }
        frame();
        Input.ReleasePointer(to);
        frame();
    }

    private Vector2 Center(string path)
    {
        var o = scene()?.Root.Find(path) ?? throw new InvalidOperationException("no object " + path);
        return o.Rect.WorldRect.Center;
    }

    private static Vector2 HandCard(int index)
    {
        var views = MatchManager.Instance.HandCards.Views;
        if (index < 0 || index >= views.Count) throw new InvalidOperationException($"no hand card {index} (hand of {views.Count})");
        return views[index].Rect.WorldRect.Center;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) frame();
    }

    private static int Seconds(string s) => Math.Max(1, (int)MathF.Round(F(s) * 60));

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
