using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Bots.Simulation;

/// <summary>
/// Plays one whole practice match with a computer player in every seat (the local seat too) on the
/// headless game scene, advancing its clock in large steps, and reports every hand. The same options
/// give the same report on every run. A match in which no turn ends for a long game time, or a hand
/// that goes on without end, is reported as stuck instead of running forever.
/// <para>By default the scene is built without the table's views (and with the group places of its own
/// table size only), so nothing is kept up to date that nobody looks at. The rules, the seats and the
/// computer players are the same objects either way, so <see cref="SimulationOptions.Views"/> changes
/// the cost and not one decision.</para>
/// </summary>
public sealed class MatchSimulator
{
    private readonly SimulationOptions options;
    private readonly List<HandReport> hands = new();
    private Scene scene = null!;
    private MatchManager match = null!;
    private GameConclusionHandler results = null!;
    private SimulationServices services = null!;
    private bool finished;
    private int turnsThisHand;
    private int firstPlayer = -1;
    private int cardTotalAtEnd;
    private int winnerAtEnd = -1;
    private double lastProgress;

    public MatchSimulator(SimulationOptions options) => this.options = options;

    /// <summary>The table when the match was found stuck: hands, piles and groups.</summary>
    public string? StuckState { get; private set; }

    /// <summary>Called after every frame of a hand in play with the card count, the decks' total and the table (diagnostics).</summary>
    public Action<int, int, string>? TraceCards { get; set; }

    /// <summary>Called with the match once it is set up, before its first hand (tests watch its table model).</summary>
    public Action<MatchManager>? Prepared { get; set; }

    /// <summary>Frames ticked by the last run (for measurements).</summary>
    public long Frames { get; private set; }

    public MatchReport Run()
    {
        var previous = Scene.Current;
        services = new SimulationServices();
        var sceneServices = new SceneServices { Log = services };
        scene = GameSceneBuilder.Build(sceneServices, new GameSceneOptions { Seed = options.Seed, Headless = true, Views = options.Views, OnlyTableSize = options.Seats });
        try
        {
            using (scene.Enter()) Prepare();
            return Play();
        }
        finally
        {
            // Components subscribed to process-wide events let go of them, so finished scenes can be collected.
            foreach (var child in scene.Root.Children.ToArray()) child.Destroy();
            previous?.MakeCurrent();
        }
    }

    private void Prepare()
    {
        match = MatchManager.Instance;
        results = scene.GetInstance<ReferenceManager>()?.gameConclusionHandler
            ?? throw new InvalidOperationException("The scene has no results panel.");
        match.Sounds = services;
        match.Popups = services;
        QuietDiagnostics();

        var create = match.CreateBotController;
        match.CreateBotController = () =>
        {
            var bot = create?.Invoke() ?? throw new InvalidOperationException("No computer players in the scene.");
            if (bot is BotController controller) controller.stepByFrame = false;
            return bot;
        };

        var data = match.matchData;
        data.gameMode = MatchData.GameMode.PracticeOffile;
        data.gameType = options.Tournament ? MatchData.GameType.Tournament : MatchData.GameType.Single;
        data.numberOfPlayer = options.Seats;
        data.useJokerInSequence = options.JokerInSequence;
        data.useJokerInSet = options.JokerInSet;
        data.turnTime = options.TurnTime;
        data.matchNumber = 0;

        match.GameStatusChanged += OnStatusChanged;
        match.TurnStarted += OnTurnStarted;
        match.HandEnded += OnHandEnded;
        results.MatchFinished += (_, _) => finished = true;
        Prepared?.Invoke(match);
    }

    /// <summary>
    /// The diagnostic lines of the table's objects are switched off: the log writes none of them anyway
    /// (its own switch is off), but each one would still be formatted and looked up first.
    /// </summary>
    private void QuietDiagnostics()
    {
        match.isLogsActive = false;
        if (scene.GetInstance<CardsManager>() is { } cards) cards.isLogsActive = false;
        var table = match.tableCardsGroupHandler;
        table.isLogsActive = false;
        foreach (var group in table.containers.SelectMany(c => c.groups)) group.isLogsActive = false;
        match.shuffledCards.isLogsActive = false;
        match.discardedCards.isLogsActive = false;
        match.distributionCards.isLogsActive = false;
        if (match.cuttingPanel is { } cut) cut.isLogsActive = false;
        foreach (var seat in match.players) seat.isLogsActive = false;
        results.isLogsActive = false;
    }

    private void OnStatusChanged(GameConstants.GameStatus old, GameConstants.GameStatus now)
    {
        if (now == GameConstants.GameStatus.Inprogress && old != GameConstants.GameStatus.DealingCards)
        {
            // A hand starts: the seat list was rebuilt with a human in the local seat; a computer plays it.
            var local = match.InGamePlayers.Count > 0 ? match.InGamePlayers[0] : null;
            if (local is not null)
            {
                local.isBot = true;
                local.isMine = false;
                local.SetupBot();
            }
            turnsThisHand = 0;
            firstPlayer = -1;
            winnerAtEnd = -1;
        }
        else if (now == GameConstants.GameStatus.Completed)
        {
            // Counted before the end of the hand clears the table.
            cardTotalAtEnd = match.CountCardsInPlay();
            winnerAtEnd = match.matchData.TurnIndex;
        }
    }

    private void OnTurnStarted(PlayerController seat)
    {
        turnsThisHand++;
        lastProgress = scene.Time.Time;
        if (firstPlayer < 0) firstPlayer = match.matchData.TurnIndex;
    }

    private void OnHandEnded()
    {
        var data = match.matchData;
        var seats = match.InGamePlayers;
        var cutter = data.cuttingPlayerIndex;
        var dealer = data.IsTournament ? match.GetNextPlayer(1) : match.GetNextPlayer(0);
        var cut = match.cuttingPanel;
        var correctCut = data.IsTournament && cut is not null
            && cut.cardsCounting == match.Rules.GetInHandCards(cut.numberOfPlayer);
        var deckTotal = match.decks.Length * (data.IsJokerInGame ? 54 : 52);
        var stalled = match.HandEndedStalled;
        var winner = stalled ? seats.IndexOf(match.SortPlayers_LastMatch()[0]) : winnerAtEnd;
        hands.Add(new HandReport(
            cutter, dealer, firstPlayer, correctCut, winner, turnsThisHand,
            seats.Select(p => p.LastMatchScore).ToArray(),
            seats.Select(p => p.accumulatedScore).ToArray(),
            Enumerable.Range(0, seats.Count).Where(i => !seats[i].isPlayerLeft && data.IsEliminating(seats[i].accumulatedScore)).ToArray(),
            cardTotalAtEnd, deckTotal, stalled));
        lastProgress = scene.Time.Time;
    }

    private string Describe()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var p in match.InGamePlayers)
            sb.Append("seat ").Append(p.ID).Append(p.isPlayerLeft ? " (gone)" : "").Append(": ")
                .AppendJoin(" ", (p.inHandCards ?? new List<Card>()).Select(CardNotation.Format)).Append('\n');
        sb.Append("stock ").Append(match.shuffledCards.Count).Append(", discard ")
            .AppendJoin(" ", match.discardedCards.Cards.Select(CardNotation.Format)).Append('\n');
        var table = match.tableCardsGroupHandler;
        sb.Append("sequences ").Append(table.GetSeqCount()).Append(", sets ").Append(table.GetSetCount())
            .Append(", free places: ").Append(table.HasFreeGroup(Gameplay.Groups.CardsGroupHandler.Type.Sequence))
            .Append('/').Append(table.HasFreeGroup(Gameplay.Groups.CardsGroupHandler.Type.Set)).Append('\n');
        foreach (var g in table.Current.groups.Where(g => g.isActive))
            sb.Append(g.type).Append(": ").AppendJoin(" ", g.SimpleCards.Select(CardNotation.Format)).Append('\n');
        return sb.ToString();
    }

    private MatchReport Play()
    {
        using (scene.Enter()) match.StartGame(false);
        lastProgress = scene.Time.Time;
        string? stuck = null;
        var step = options.FrameStep;
        while (!finished)
        {
            scene.Tick(step);
            Frames++;
            if (TraceCards is { } trace && match.decks.Length > 0 && match.GameStatus == GameConstants.GameStatus.Inprogress)
                using (scene.Enter()) trace(match.CountCardsInPlay(), match.decks.Length * (match.matchData.IsJokerInGame ? 54 : 52), Describe());
            using (scene.Enter()) services.AnswerPending();
            if (scene.Time.Time - lastProgress > options.StallSeconds)
            {
                stuck = $"no turn ended for {options.StallSeconds} game seconds";
                break;
            }
            if (turnsThisHand > options.MaxTurnsPerHand)
            {
                stuck = $"hand {hands.Count + 1} passed {options.MaxTurnsPerHand} turns";
                using (scene.Enter()) StuckState = Describe();
                break;
            }
        }

        var seats = match.InGamePlayers;
        var final = seats.Select(p => p.accumulatedScore).ToArray();
        var winner = -1;
        if (stuck is null && results.MatchWinner is { } settled) winner = seats.IndexOf(settled);
        return new MatchReport(options.Seed, options.Seats, options.Tournament ? "tournament" : "single",
            hands, winner, final, stuck, services.Errors);
    }
}
