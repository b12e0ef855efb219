using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using GameConstants = RummyNine.Game.Match.Data.GameConstants;
using RummyNine.Game.Online;
using RummyNine.Game.Gameplay.Screen;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// An online table: two to six game clients in one room of the test server, a computer controller playing
/// each human seat, the room's bots on the master. Records every client's table at the end of every hand
/// so a test can check that they stayed equal.
/// </summary>
public sealed class OnlineTable : IDisposable
{
    private OnlineTable(List<OnlineClient> clients) => Clients = clients;

    public List<OnlineClient> Clients { get; }

    /// <summary>Per client, the table as it stood at the end of each hand.</summary>
    public Dictionary<OnlineClient, List<string>> Hands { get; } = new();

    public OnlineClient Master => Clients[0];

    public static async Task<OnlineTable> OpenAsync(Uri server, int humans, int bots, bool tournament, int turnTime = 10,
        int loosingScore = 100, string room = "Table", int seed = 7, IReadOnlyDictionary<int, Uri>? addresses = null,
        IReadOnlyDictionary<int, string>? tokens = null, Action<int, OnlineClient>? prepare = null)
    {
        var clients = new List<OnlineClient>();
        for (var i = 0; i < humans; i++)
        {
            // A client may reach the server through an address of its own (a relay a test can cut), and sign in
            // with a session the test holds (to start the game again with it).
            var c = new OnlineClient(addresses?.GetValueOrDefault(i) ?? server, seed: seed + i * 31, token: tokens?.GetValueOrDefault(i));
            clients.Add(c);
            c.Do(_ =>
            {
                var d = c.Data;
                d.gameMode = MatchData.GameMode.Online;
                d.gameType = tournament ? MatchData.GameType.Tournament : MatchData.GameType.Single;
                d.numberOfPlayer = humans + bots;
                d.turnTime = turnTime;
                d.loosingScore = loosingScore;
                d.pingLimit = 0;
                d.matchNumber = 0;
                d.bots.Clear();
                if (i == 0)
                    for (var b = 0; b < bots; b++) d.bots.Add(new MatchData.Bot { index = humans + b, name = "Bot " + (b + 1), avatarIndex = b, Level = 1 });
                if (c.Scene.GetInstance<ReferenceManager>()?.gameConclusionHandler is { } results) results.startingDelay = 2;
            });
            prepare?.Invoke(i, c);
            await c.ConnectAsync();
        }
        var table = new OnlineTable(clients);
        Assert.Null(await clients[0].AnswerOf((s, cb) => s.CreateRoom(cb, room, ""), "create the room"));
        foreach (var c in clients.Skip(1)) Assert.Null(await c.AnswerOf((s, cb) => s.JoinRoom(room, cb), "join the room"));
        await OnlineClient.Until(clients, () => clients.All(c => c.Session.PlayerList.Count == humans), "everyone in the room");
        foreach (var c in clients)
        {
            table.Hands[c] = new List<string>();
            c.Do(_ =>
            {
                OnlineSeating.Seat(c.Match, c.Session);
                new RummyNine.Engine.GameObject("Autopilot", c.Match.GameObject).AddComponent<HumanSeatAutopilot>();
                // Taken when the hand is won, before the end of the hand clears piles and groups.
                c.Match.GameStatusChanged += (_, now) =>
                {
                    if (now == GameConstants.GameStatus.Completed) table.Hands[c].Add(Snapshot(c.Match));
                };
            });
        }
        return table;
    }

    /// <summary>Opens the gameplay screen everywhere; the master's starts the match.</summary>
    /// <summary>Plays the client's human seat by a computer controller, as every client of the table does.</summary>
    public static void Autopilot(OnlineClient c) =>
        c.Do(_ => new RummyNine.Engine.GameObject("Autopilot", c.Match.GameObject).AddComponent<HumanSeatAutopilot>());

    public void Start()
    {
        foreach (var c in Clients.Skip(1).Append(Master))
            c.Do(_ => c.Scene.Root.GetComponentInChildren<GameplayMenuEventListener>(true)!.OnScreenOpened());
    }

    public async Task Until(Func<bool> condition, string what, double seconds = 90)
    {
        try
        {
            await OnlineClient.Until(Clients, condition, what, seconds);
        }
        catch (Xunit.Sdk.FailException e)
        {
            var dump = Path.Combine(Path.GetTempPath(), "rn-online-failure.txt");
            File.WriteAllText(dump, string.Join("\n\n", Clients.Select(c => c.Read(x => $"client {x.Session.LocalActorNumber}\n"
                + string.Join("\n", ((RummyNine.Engine.RecordingLogSink)x.Services.Log).Lines.Select(l => l.Message))))));
            Assert.Fail(e.Message + "\n" + Describe());
        }
    }

    /// <summary>Every client's status, table and last warnings, for a failure's message.</summary>
    public string Describe() => string.Join("\n", Clients.Select(c => c.Read(x =>
        $"client {x.Session.LocalActorNumber} master={x.Session.IsMasterClient} status={x.Match.GameStatus} turnOf={x.Match.CurrentPlayerOrNull?.ID} mine={x.Match.turnSettings.isMyTurn} received={x.Session.ReceivedMessages}\n  {Snapshot(x.Match)}\n  "
        + string.Join("\n  ", ((RummyNine.Engine.RecordingLogSink)x.Services.Log).Lines.Where(l => l.Level != RummyNine.Engine.LogLevel.Info).TakeLast(8).Select(l => l.Message)))));

    public bool All(Func<OnlineClient, bool> condition) => Clients.All(c => c.Read(condition));

    /// <summary>The shared state of a table: every seat's hand, score and state by ID, the piles, the groups and the turn.</summary>
    public static string Snapshot(MatchManager m)
    {
        string Cards(IEnumerable<Card> cards) => string.Join(" ", cards.Select(CardNotation.Format));
        // A hand's order is each client's own (a player arranges it); its cards are what must agree.
        var seats = m.InGamePlayers.OrderBy(p => p.ID).Select(p =>
            $"{p.ID}{(p.isPlayerLeft ? " gone" : "")} [{Cards((p.inHandCards ?? new List<Card>()).OrderBy(CardNotation.Format, StringComparer.Ordinal))}] {p.accumulatedScore}");
        var groups = m.tableCardsGroupHandler.Current.groups.Where(g => g.isActive).Select(g => $"{g.type}: {Cards(g.SimpleCards)}");
        return string.Join(" | ", seats) + $" || stock {Cards(m.shuffledCards.Cards)} || discard {Cards(m.discardedCards.Cards)}"
            + $" || groups {string.Join(" ; ", groups)} || turn {m.matchData.TurnIndex} hand {m.matchData.matchNumber}";
    }

    public string TableOf(OnlineClient c) => c.Read(x => Snapshot(x.Match));

    /// <summary>Every remaining client shows the same table now.</summary>
    public bool TablesEqual() => Clients.Select(TableOf).Distinct().Count() == 1;

    /// <summary>Waits until every remaining client shows the same table (messages still in flight settle).</summary>
    public Task Settled(string what, double seconds = 30) => Until(TablesEqual, what, seconds);

    /// <summary>The client whose player has this actor number.</summary>
    public OnlineClient Of(int actor) => Clients.Single(c => c.Read(x => x.Session.LocalActorNumber) == actor);

    /// <summary>The player leaves the room; its client stops taking part.</summary>
    public void Leave(OnlineClient c)
    {
        c.Do(s => s.LeaveRoom(null));
        for (var i = 0; i < 3; i++) c.Tick();
        Clients.Remove(c);
        c.Dispose();
    }

    /// <summary>The client is no longer one of the table's (its connection was cut); it is kept running.</summary>
    public void Drop(OnlineClient c) => Clients.Remove(c);

    public void Dispose()
    {
        foreach (var c in Clients) c.Dispose();
    }
}
