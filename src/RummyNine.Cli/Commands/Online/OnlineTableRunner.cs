using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Screens.Gameplay;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Cli.Commands.Online;

/// <summary>
/// One online table of H game clients in one room of a running server, a computer controller in every
/// human seat and B bots on the master. Records each client's table when a hand is won, so the run can say
/// whether all tables stayed equal. Connecting, the room and the seating each have a time limit; the match
/// itself may run as long as it makes progress, and counts as stuck only when no client started or finished
/// a turn for the stuck time.
/// </summary>
public sealed class OnlineTableRunner : IDisposable
{
    private const float Frame = 1f / 10f;
    private readonly List<Client> clients = new();

    private sealed record Client(Scene Scene, RoomSessionManager Session, MatchManager Match, List<string> Hands, List<string> HandViews, List<string?> Answers)
    {
        public bool Done { get; set; }
    }

    /// <summary>Why the room never got to play (connecting, the room or the seating failed or timed out).</summary>
    public string? Failure { get; private set; }

    /// <summary>The match stopped making progress: no client started or finished a turn for the stuck time.</summary>
    public bool Stuck { get; private set; }

    /// <summary>Seconds without progress when the match was found stuck.</summary>
    public double StuckAfterSeconds { get; private set; }

    /// <summary>The longest stretch of the match without a turn starting or ending on any client (seconds).</summary>
    public double LongestQuietSeconds { get; private set; }

    /// <summary>Each client's view of the table when the match was found stuck.</summary>
    public IReadOnlyList<string> StuckViews { get; private set; } = Array.Empty<string>();

    public bool Finished
    {
        get => finished;
        private set
        {
            if (value && !finished) Seconds = (clock.GetUtcNow() - createdAt).TotalSeconds;
            finished = value;
        }
    }

    private bool finished;
    private readonly DateTimeOffset createdAt;

    /// <summary>Seconds from the runner's creation to its end (connecting and seating included).</summary>
    public double Seconds { get; private set; }

    public int HandsPlayed => clients.Count == 0 ? 0 : clients.Min(c => c.Hands.Count);

    /// <summary>Whether every client recorded the same tables for the hands all of them played.</summary>
    public bool TablesEqual
    {
        get
        {
            var n = HandsPlayed;
            return clients.All(c => c.Hands.Take(n).SequenceEqual(clients[0].Hands.Take(n)));
        }
    }

    /// <summary>The first hand (from 1) whose recorded tables differ between clients, or 0 when none does.</summary>
    public int FirstDifferingHand
    {
        get
        {
            for (var h = 0; h < HandsPlayed; h++)
                if (clients.Any(c => c.Hands[h] != clients[0].Hands[h])) return h + 1;
            return 0;
        }
    }

    /// <summary>Each client's view of the table as it ended hand <paramref name="hand"/> (from 1).</summary>
    public IReadOnlyList<string> ViewsAtHand(int hand) =>
        clients.Select((c, i) => Describe(i, c, hand <= c.HandViews.Count ? c.HandViews[hand - 1] : "-")).ToList();

    /// <summary>A table of <paramref name="humans"/> clients and <paramref name="bots"/> bots; <paramref name="clock"/> (the system's by default) times the stages and progress.</summary>
    /// <param name="listed">Whether players see the room in their room lists; a tool's table is kept out of them unless asked.</param>
    public static OnlineTableRunner Create(IReadOnlyList<Uri> servers, string room, int humans, int bots, bool tournament, int turnTime, int seed,
        TimeProvider? clock = null, bool listed = false)
    {
        var runner = new OnlineTableRunner(clock ?? TimeProvider.System) { listed = listed };
        for (var i = 0; i < humans; i++)
        {
            var scene = GameSceneBuilder.Build(SceneServices.Recording(), new GameSceneOptions { Seed = seed + 31 * i, Headless = true });
            using (scene.Enter())
            {
                var session = scene.GetInstance<RoomSessionManager>()!;
                var match = scene.GetInstance<MatchManager>()!;
                // Seats go to the servers in turn: in a cluster the room's members sit on different processes.
                session.serverAddress = servers[i % servers.Count];
                match.Popups = new MatchPopupLog();
                var d = match.matchData;
                d.gameMode = MatchData.GameMode.Online;
                d.gameType = tournament ? MatchData.GameType.Tournament : MatchData.GameType.Single;
                d.numberOfPlayer = humans + bots;
                d.turnTime = turnTime;
                d.pingLimit = 0;
                d.matchNumber = 0;
                d.bots.Clear();
                if (i == 0)
                    for (var b = 0; b < bots; b++) d.bots.Add(new MatchData.Bot { index = humans + b, name = "Bot " + (b + 1), avatarIndex = b, Level = 1 });
                if (scene.GetInstance<ReferenceManager>()?.gameConclusionHandler is { } results) results.startingDelay = 2;
                var client = new Client(scene, session, match, new List<string>(), new List<string>(), new List<string?>());
                // A turn starting on any client is progress; so is a hand's end (the next deal takes a while).
                match.TurnStarted += _ => runner.Progressed();
                match.GameStatusChanged += (_, now) =>
                {
                    if (now == GameConstants.GameStatus.Completed)
                    {
                        client.Hands.Add(Snapshot(match));
                        client.HandViews.Add(View(match));
                        runner.Progressed();
                    }
                    if (now is GameConstants.GameStatus.InsufficientPlayers or GameConstants.GameStatus.LeftDueToScore or GameConstants.GameStatus.Left) client.Done = true;
                };
                if (scene.GetInstance<ReferenceManager>()?.gameConclusionHandler is { } finish) finish.MatchFinished += (_, _) => client.Done = true;
                runner.clients.Add(client);
            }
        }
        runner.room = room;
        return runner;
    }

    private string room = "";
    private bool listed;
    private int stage;
    private readonly TimeProvider clock;
    private DateTimeOffset stageSince, progressSince;

    private OnlineTableRunner(TimeProvider clock)
    {
        this.clock = clock;
        createdAt = stageSince = progressSince = clock.GetUtcNow();
    }

    /// <summary>The match is being played (the room is seated).</summary>
    public bool IsPlaying => stage == 4 && !Finished;

    private double SinceProgress => (clock.GetUtcNow() - progressSince).TotalSeconds;

    /// <summary>
    /// One frame of every client; moves the table through connect, room, seating and play. A stage before the
    /// match fails after <paramref name="stageTimeoutSeconds"/>; the match is stuck after <paramref name="stuckSeconds"/>
    /// without a turn starting or ending on any client.
    /// </summary>
    public void Step(double stageTimeoutSeconds, double stuckSeconds)
    {
        if (Finished) return;
        foreach (var c in clients) c.Scene.Tick(Frame);
        switch (stage)
        {
            case 0:
                foreach (var c in clients) using (c.Scene.Enter()) c.Session.ConnectToServer(c.Answers.Add);
                Next();
                break;
            case 1 when clients.All(c => c.Answers.Count > 0):
                if (Fail(clients.Select(c => c.Answers[^1]).FirstOrDefault(a => a is not null))) return;
                using (clients[0].Scene.Enter()) clients[0].Session.CreateRoom(clients[0].Answers.Add, room, "", listed);
                Next();
                break;
            case 2 when clients[0].Answers.Count > 1:
                if (Fail(clients[0].Answers[^1])) return;
                foreach (var c in clients.Skip(1)) using (c.Scene.Enter()) c.Session.JoinRoom(room, c.Answers.Add);
                Next();
                break;
            case 3 when clients.Skip(1).All(c => c.Answers.Count > 1) && clients.All(c => c.Session.PlayerList.Count == clients.Count):
                if (Fail(clients.Skip(1).Select(c => c.Answers[^1]).FirstOrDefault(a => a is not null))) return;
                foreach (var c in clients)
                    using (c.Scene.Enter())
                    {
                        OnlineSeating.Seat(c.Match, c.Session);
                        new GameObject("Autopilot", c.Match.GameObject).AddComponent<HumanSeatAutopilot>();
                    }
                foreach (var c in clients.Skip(1).Append(clients[0]))
                    using (c.Scene.Enter()) c.Scene.Root.GetComponentInChildren<GameplayMenuEventListener>(true)!.OnScreenOpened();
                Next();
                progressSince = clock.GetUtcNow();
                break;
            case 4:
                if (clients.All(c => c.Done))
                {
                    Finished = true;
                    return;
                }
                if (SinceProgress > stuckSeconds)
                {
                    Stuck = true;
                    StuckAfterSeconds = SinceProgress;
                    StuckViews = clients.Select((c, i) => Describe(i, c, View(c))).ToList();
                    Finished = true;
                }
                return;
        }
        if ((clock.GetUtcNow() - stageSince).TotalSeconds > stageTimeoutSeconds) Fail($"stuck at stage {stage} ({Waiting()})");
    }

    // What a stage waits for, per client: the answers it got (ok or the error) and the room members it sees.
    private string Waiting() => string.Join("; ", clients.Select((c, i) =>
        $"client {i + 1}: answers [{string.Join(", ", c.Answers.Select(a => a ?? "ok"))}], {c.Session.PlayerList.Count} in the room"));

    private void Progressed()
    {
        if (stage == 4) LongestQuietSeconds = Math.Max(LongestQuietSeconds, SinceProgress);
        progressSince = clock.GetUtcNow();
    }

    private void Next()
    {
        stage++;
        stageSince = clock.GetUtcNow();
    }

    private static string Describe(int index, Client c, string view) =>
        OnlineCommand.Format("CliOnline.Key25", index + 1, c.Match.InGamePlayers.Count > 0 ? c.Match.MyPlayer.ID : -1, view);

    /// <summary>The client's table now, and the errors it logged (the first one names the fault).</summary>
    private static string View(Client c)
    {
        string view;
        using (c.Scene.Enter()) view = View(c.Match);
        if (c.Scene.Services.Log is RecordingLogSink log && log.Lines.Where(l => l.Level == LogLevel.Error).ToList() is { Count: > 0 } errors)
            view += "; " + OnlineCommand.Format("CliOnline.Key32", errors.Count, errors[0].Message);
        return view;
    }

    /// <summary>One client's table in numbers: status, hand, whose turn, stock and discard, every seat's cards in hand and total.</summary>
    private static string View(MatchManager m)
    {
        var seats = m.InGamePlayers.OrderBy(p => p.ID).ToList();
        var turn = seats.Count > 0 && m.CurrentPlayerOrNull is { } current ? current.ID.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        var hands = string.Join(" ", seats.Select(p => $"{p.ID}:{p.GetCardsinHand()}{(p.isPlayerLeft ? "(gone)" : "")}"));
        var scores = string.Join(" ", seats.Select(p => $"{p.ID}:{p.accumulatedScore}"));
        return OnlineCommand.Format("CliOnline.Key26", m.GameStatus, m.matchData.matchNumber + 1, turn, m.shuffledCards.Count, m.discardedCards.Count, hands, scores);
    }

    private bool Fail(string? why)
    {
        if (why is null) return false;
        Failure = why;
        Finished = true;
        return true;
    }

    private static string Snapshot(MatchManager m)
    {
        string Cards(IEnumerable<Card> cards) => string.Join(" ", cards.Select(CardNotation.Format));
        var seats = m.InGamePlayers.OrderBy(p => p.ID).Select(p =>
            $"{p.ID}{(p.isPlayerLeft ? " gone" : "")} [{Cards((p.inHandCards ?? new List<Card>()).OrderBy(CardNotation.Format, StringComparer.Ordinal))}] {p.accumulatedScore}");
        var groups = m.tableCardsGroupHandler.Current.groups.Where(g => g.isActive).Select(g => $"{g.type}: {Cards(g.SimpleCards)}");
        return string.Join(" | ", seats) + $" || stock {Cards(m.shuffledCards.Cards)} || discard {Cards(m.discardedCards.Cards)} || groups {string.Join(" ; ", groups)}";
    }

    public void Dispose()
    {
        foreach (var c in clients)
        {
            using (c.Scene.Enter()) c.Session.Disconnect();
            c.Scene.Tick(Frame);
        }
    }
}
