using System.Diagnostics;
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
/// whether all tables stayed equal.
/// </summary>
public sealed class OnlineTableRunner : IDisposable
{
    private const float Frame = 1f / 10f;
    private readonly List<Client> clients = new();

    private sealed record Client(Scene Scene, RoomSessionManager Session, MatchManager Match, List<string> Hands, List<string?> Answers)
    {
        public bool Done { get; set; }

        /// <summary>Out of the room before the match finished: its room ended (the process that held it stopped) or its seat was lost.</summary>
        public bool Lost { get; set; }
    }

    public string? Failure { get; private set; }

    /// <summary>Clients that lost their table before it finished (see <see cref="Client.Lost"/>).</summary>
    public int LostClients => clients.Count(c => c.Lost);

    /// <summary>Seats that came back after a lost connection, through whichever address answered.</summary>
    public int Comebacks { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>The match is being played (every seat taken and the table open).</summary>
    public bool Playing => stage == 4 && !Finished;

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

    /// <param name="firstServer">The address of the first seat (the room's creator, whose process holds the room); the others follow in turn.</param>
    public static OnlineTableRunner Create(IReadOnlyList<Uri> servers, string room, int humans, int bots, bool tournament, int turnTime, int seed,
        int firstServer = 0)
    {
        var runner = new OnlineTableRunner();
        for (var i = 0; i < humans; i++)
        {
            var scene = GameSceneBuilder.Build(SceneServices.Recording(), new GameSceneOptions { Seed = seed + 31 * i, Headless = true });
            using (scene.Enter())
            {
                var session = scene.GetInstance<RoomSessionManager>()!;
                var match = scene.GetInstance<MatchManager>()!;
                // Seats go to the servers in turn: in a cluster the room's members sit on different processes.
                var home = (firstServer + i) % servers.Count;
                session.serverAddress = servers[home];
                // A lost connection is won back as the game does it, each attempt through the next address: the process
                // that held it may be gone, and any process of the cluster serves any room.
                session.OnReconnecting += attempt => session.serverAddress = servers[(home + attempt) % servers.Count];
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
                var client = new Client(scene, session, match, new List<string>(), new List<string?>());
                session.OnRoomRejoined += () => runner.Comebacks++;
                match.GameStatusChanged += (_, now) =>
                {
                    if (now == GameConstants.GameStatus.Completed) client.Hands.Add(Snapshot(match));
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
    private int stage;
    private readonly Stopwatch stageClock = Stopwatch.StartNew();

    /// <summary>One frame of every client; moves the table through connect, room, seating and play.</summary>
    public void Step(double stageTimeoutSeconds)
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
                using (clients[0].Scene.Enter()) clients[0].Session.CreateRoom(clients[0].Answers.Add, room, "");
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
                break;
            case 4:
                foreach (var c in clients.Where(c => !c.Done && !c.Session.InRoom && !c.Session.IsReconnecting))
                {
                    // Out of its room for good: the room ended under it, or its seat could not be won back.
                    c.Done = true;
                    c.Lost = true;
                }
                if (clients.All(c => c.Done))
                {
                    Finished = true;
                    return;
                }
                break;
        }
        if (stageClock.Elapsed.TotalSeconds > stageTimeoutSeconds) Fail($"stuck at stage {stage}");
    }

    private void Next()
    {
        stage++;
        stageClock.Restart();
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
