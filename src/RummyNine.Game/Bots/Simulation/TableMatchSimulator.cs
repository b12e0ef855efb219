using RummyNine.Engine;
using RummyNine.Game.Bots.Planning;
using RummyNine.Game.Presentation;
using RummyNine.Rules;
using RummyNine.Rules.Moves;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Bots.Simulation;

/// <summary>
/// Plays one whole practice match with a computer player in every seat on the table model alone: no scene,
/// no views, no clock. The master's random choices are drawn from one generator seeded with the match's seed,
/// in the order the practice table draws them (the seating, the shuffle, the first cutter, the cut, every
/// computer's discard and every renewal of the stock), so the same options give the same report as a match
/// on the game's own scene. A hand that goes on without end is reported as stuck.
/// </summary>
public sealed class TableMatchSimulator
{
    private readonly SimulationOptions options;
    private readonly List<HandReport> hands = new();
    private SceneRandom random = null!;
    private Table table = null!;
    private TablePlanner[] planners = Array.Empty<TablePlanner>();
    private int turnsThisHand;
    private int firstPlayer = -1;
    private int errors;
    private Func<Move, MoveResult> applyMove = null!;
    private Func<int, int, int> range = null!;

    public TableMatchSimulator(SimulationOptions options) => this.options = options;

    /// <summary>The table when the match was found stuck.</summary>
    public string? StuckState { get; private set; }

    /// <summary>Moves applied by the last run (for measurements).</summary>
    public long Moves { get; private set; }

    /// <summary>When set, keeps the replay of every hand played.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>The table as it stands (after a run: as the match ended).</summary>
    public Table Table => table;

    public MatchReport Run()
    {
        random = new SceneRandom(options.Seed);
        applyMove = Apply;
        range = random.Range;
        var layout = new TableLayout();
        var settings = new TableSettings
        {
            Seats = options.Seats,
            Tournament = options.Tournament,
            JokerInSequence = options.JokerInSequence,
            JokerInSet = options.JokerInSet,
            TurnTime = options.TurnTime,
            SequencePlaces = layout.SequencePlaces,
            SetPlaces = layout.SetPlaces,
        };
        table = new Table(settings);
        planners = new TablePlanner[settings.Seats];
        for (var i = 0; i < planners.Length; i++)
        {
            table.Seats[i].Computer = true;
            planners[i] = new TablePlanner();
        }

        string? stuck = null;
        while (table.Status != HandStatus.MatchOver)
        {
            turnsThisHand = 0;
            firstPlayer = -1;
            StartHand();
            while (table.Status == HandStatus.InProgress)
            {
                var seat = table.Turn.Seat;
                planners[seat].PlayTurn(table, seat, applyMove, range);
                if (table.Status == HandStatus.InProgress && table.Turn.Seat == seat && !table.RenewalDue)
                {
                    // A computer player always ends its turn; one that could not is a fault of the planner.
                    errors++;
                    stuck = $"seat {seat} could not end its turn in hand {hands.Count + 1}";
                    break;
                }
                if (turnsThisHand > options.MaxTurnsPerHand)
                {
                    stuck = $"hand {hands.Count + 1} passed {options.MaxTurnsPerHand} turns";
                    break;
                }
            }
            if (stuck is not null)
            {
                StuckState = Describe();
                break;
            }
            foreach (var p in planners) p.View.ClearCards();
        }

        var final = table.Seats.Select(s => s.Score).ToArray();
        var winner = stuck is null ? table.MatchWinner : -1;
        return new MatchReport(options.Seed, options.Seats, options.Tournament ? "tournament" : "single", hands, winner, final, stuck, errors);
    }

    /// <summary>The master's steps from the seating to the deal, with its draws in the practice table's order.</summary>
    private void StartHand()
    {
        var seats = table.Settings.Seats;
        var first = table.HandNumber == 0;
        // The seating draws names for the computer players every hand, and pictures and levels in the first.
        DrawDistinct(seats, 10);
        if (first)
        {
            var freeAvatars = Enumerable.Range(0, Math.Max(1, AvatarArt.Bots.Length)).ToList();
            for (var s = 1; s < seats; s++)
            {
                var avatar = freeAvatars.Count > 0 ? freeAvatars[random.Range(0, freeAvatars.Count)] : random.Range(0, Math.Max(1, AvatarArt.Bots.Length));
                freeAvatars.Remove(avatar);
                random.Range(1 - 4, 1 + 4);
            }
        }

        var stillIn = 0;
        foreach (var s in table.Seats)
            if (!s.Left && (first || !TableRules.IsEliminated(table, s.Score))) stillIn++;
        var decks = MeldRules.GetDecksCount(stillIn);
        var order = ShuffledOrder(decks, table.Settings.CardsPerDeck);
        var cutter = -1;
        if (first)
        {
            var candidates = Enumerable.Range(0, seats).Where(i => !table.Seats[i].Left).ToList();
            cutter = candidates[random.Range(0, candidates.Count)];
        }
        Apply(new NextHand(cutter));
        if (table.Status == HandStatus.Cutting)
        {
            var total = table.Cards.Length;
            int Draw() => random.Range(0, Math.Max(1, (int)(0.4f * total)));
            Draw();
            var count = Draw();
            Draw();
            Apply(new Cut(table.Cutter, count));
        }
        Apply(new Deal(order));
    }

    private void DrawDistinct(int count, int limit)
    {
        var remaining = limit;
        for (var k = 0; k < count && remaining > 0; k++, remaining--) random.Range(0, remaining);
    }

    /// <summary>Each deck built in order and shuffled in place; the cards drawn from the top of the first deck on.</summary>
    private int[] ShuffledOrder(int decks, int perDeck)
    {
        var order = new int[decks * perDeck];
        var faces = new int[perDeck];
        var k = 0;
        for (var d = 0; d < decks; d++)
        {
            for (var i = 0; i < perDeck; i++) faces[i] = i;
            for (var i = 0; i < perDeck; i++)
            {
                var j = random.Range(0, perDeck);
                (faces[i], faces[j]) = (faces[j], faces[i]);
            }
            for (var p = perDeck - 1; p >= 0; p--) order[k++] = d * perDeck + faces[p];
        }
        return order;
    }

    private MoveResult Apply(Move move)
    {
        var before = Recorder is not null && move is NextHand ? ReplayRecorder.HandStart(table) : null;
        var result = TableRules.Apply(table, move);
        Moves++;
        if (!result.Accepted)
        {
            if (move is not (AddToGroup or Meld)) errors++;
            return result;
        }
        Recorder?.Took(table, move, result, before);
        var events = result.Events;
        for (var i = 0; i < events.Count; i++) Observe(events[i]);
        if (table.RenewalDue) Apply(new RenewStock(RenewalOrder()));
        return result;
    }

    /// <summary>The renewal as the discard pile hands its cards over: each in turn drawn at random from those left under the top.</summary>
    private int[] RenewalOrder()
    {
        var left = table.Discard.GetRange(0, table.Discard.Count - 1);
        var order = new int[left.Count];
        for (var i = 0; i < order.Length; i++)
        {
            var at = random.Range(0, left.Count);
            order[i] = left[at];
            left.RemoveAt(at);
        }
        return order;
    }

    private void Observe(TableEvent e)
    {
        switch (e)
        {
            case HandDealt:
                for (var i = 0; i < table.Seats.Count; i++)
                    foreach (var id in table.Seats[i].Hand) planners[i].Received(table.Cards[id]);
                break;
            case TurnStarted started:
                turnsThisHand++;
                if (firstPlayer < 0) firstPlayer = started.Seat;
                break;
            case HandEnded ended:
                var seats = table.Seats;
                hands.Add(new HandReport(
                    table.Cutter, TableRules.Dealer(table), firstPlayer, table.Settings.Tournament && table.CutCorrect,
                    ended.Winner, turnsThisHand,
                    seats.Select(s => s.LastHandPoints).ToArray(),
                    seats.Select(s => s.Score).ToArray(),
                    Enumerable.Range(0, seats.Count).Where(i => !seats[i].Left && TableRules.IsEliminated(table, seats[i].Score)).ToArray(),
                    table.CardsInPlay, table.Cards.Length, ended.Reason != StalledReason.None));
                break;
        }
    }

    private string Describe()
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < table.Seats.Count; i++)
        {
            var s = table.Seats[i];
            sb.Append("seat ").Append(i).Append(s.Left ? " (gone)" : "").Append(": ")
                .AppendJoin(" ", s.Hand.Select(id => CardNotation.Format(table.Cards[id]))).Append('\n');
        }
        sb.Append("stock ").Append(table.Stock.Count).Append(", discard ")
            .AppendJoin(" ", table.Discard.Select(id => CardNotation.Format(table.Cards[id]))).Append('\n');
        foreach (var g in table.Groups)
            sb.Append(g.Kind).Append(": ").AppendJoin(" ", g.CardIds().Select(id => CardNotation.Format(table.Cards[id]))).Append('\n');
        return sb.ToString();
    }
}
