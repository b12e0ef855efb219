using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Gameplay.Screen;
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
    /// <summary>
    /// Scene time per Step, however little real time has passed; the stage timeout runs on the real
    /// clock instead.
    /// </summary>
    private const float Frame = 1f / 10f;
    private readonly List<Client> clients = new();

    private sealed record Client(Scene Scene, RoomSessionManager Session, MatchManager Match, List<string> Hands, List<string> HandViews, List<string?> Answers)
    {
        public bool Done { get; set; }

        /// <summary>Out of the room before the match finished: its room ended (the process that held it stopped) or its seat was lost.</summary>
        public bool Lost { get; set; }

        /// <summary>The index of the client's own address, and the further addresses it tried to connect through.</summary>
        public int Home { get; init; }

        public int Tries { get; set; }

        /// <summary>A hand has ended here and its table is still to be written down (cards of its last move may be in flight).</summary>
        public bool HandEnded { get; set; }

        /// <summary>The room's number of the last message applied here, while its table has not been written down (0 when none waits).</summary>
        public long Pending { get; set; }

        /// <summary>The room's number of the last message applied here.</summary>
        public long Applied { get; set; }

        /// <summary>What this client sent, and what of it the room refused.</summary>
        public int Sent { get; set; }

        public int Refused { get; set; }

        /// <summary>The room's number of the last message before the sends were counted.</summary>
        public long CountedFrom { get; set; }

        /// <summary>The room message the client's table follower read last, and the moves it applied for it so far.</summary>
        public long FollowedAt { get; set; }

        public int MovesAt { get; set; }

        public bool WasFollowing { get; set; }
    }

    // A client's table written down at rest after a room message, with what it had sent and had refused by then; it is
    // compared once every client has passed the message, when the room's numbers of all it sent before are known.
    private sealed record Candidate(int Client, long Sequence, ulong Hash, string Table, int Sent, int Refused);

    private readonly List<Candidate> candidates = new();

    // The room's numbers of each actor's messages, as the clients that applied them saw them.
    private readonly Dictionary<int, SortedSet<long>> numberedOf = new();

    // The first table written down for each room message not yet passed by every client: its hash, the client and the table.
    private readonly Dictionary<long, (ulong Hash, int Client, string Table)> tablesByMessage = new();
    private readonly List<DelayingProxy> proxies = new();

    // The first hash written down for each move of the room (the room message and the move's place among its moves), until
    // every client has read past it: the hash, the client and its table.
    private readonly Dictionary<(long Message, int Move), (ulong Hash, int Client, string Table)> movesByPlace = new();
    private readonly HashSet<long> refusedMessages = new();
    private readonly List<string> viewsAtMove = new();

    /// <summary>Moves of the table model after which two or more clients compared their hashes.</summary>
    public int MovesCompared { get; private set; }

    /// <summary>The first move after which two clients' table models differed: its room message (0 when none did) and its place among the message's moves.</summary>
    public (long Message, int Move) FirstDifferingMove { get; private set; }

    /// <summary>The table models of the clients at <see cref="FirstDifferingMove"/>: the first written down and each that differed from it.</summary>
    public IReadOnlyList<string> ViewsAtMove => viewsAtMove;

    /// <summary>Room messages whose move some client's table model refused by the rules (the room relayed them).</summary>
    public int ModelRefusals => refusedMessages.Count;

    /// <summary>Room messages whose move came after the model's hand had ended (refused there, dropped by the game once the end arrives).</summary>
    public int ModelLateMoves => lateMessages.Count;

    private readonly HashSet<long> lateMessages = new();

    /// <summary>Times a client's table model lost the thread of the room's messages (it judged nothing until the next hand).</summary>
    public int ModelLost { get; private set; }

    /// <summary>Why a client's table model first lost the thread, or refused a relayed move.</summary>
    public string? FirstModelTrouble { get; private set; }

    /// <summary>Tables written down at rest on which a client's table model was compared with the game's own table, and those that differed.</summary>
    public int ModelChecks { get; private set; }

    public int ModelMismatches { get; private set; }

    /// <summary>The first client table whose model differed from the game's own: both in words.</summary>
    public string? FirstModelMismatch { get; private set; }

    /// <summary>Each client's room session, in seat order of joining (the first created the room).</summary>
    public IReadOnlyList<RoomSessionManager> Sessions => clients.Select(c => c.Session).ToList();

    /// <summary>Each client's match.</summary>
    public IReadOnlyList<MatchManager> Matches => clients.Select(c => c.Match).ToList();

    /// <summary>The tables each client wrote down at the end of each hand (seats by actor: hand, total; stock; discard pile; groups).</summary>
    public IReadOnlyList<IReadOnlyList<string>> HandTables => clients.Select(c => (IReadOnlyList<string>)c.Hands).ToList();

    /// <summary>A client's own table at rest after the end of a turn (the client's index, the room message, the table in words), as its model is checked against it.</summary>
    public event Action<int, long, string>? TurnEndTable;

    /// <summary>Every room message a client received (the client's index), in the room's order.</summary>
    public event Action<int, RummyNine.Protocol.Rooms.Table.RoomMessage>? MessageSeen;

    /// <summary>Room messages after which two or more clients wrote their table down and compared it.</summary>
    public int MessagesCompared { get; private set; }

    /// <summary>The first room message after which two clients' tables differed (0 when none did).</summary>
    public long FirstDifferingMessage { get; private set; }

    /// <summary>The tables of the clients at <see cref="FirstDifferingMessage"/>: the first written down and each that differed from it.</summary>
    public IReadOnlyList<string> ViewsAtMessage => viewsAtMessage;

    private readonly List<string> viewsAtMessage = new();

    /// <summary>Each client's delay in each direction (ms) through its proxy; empty without proxies.</summary>
    public IReadOnlyList<int> DelaysMs { get; private set; } = Array.Empty<int>();

    /// <summary>Why the room never got to play (connecting, the room or the seating failed or timed out).</summary>
    public string? Failure { get; private set; }

    /// <summary>Clients that lost their table before it finished (see <see cref="Client.Lost"/>).</summary>
    public int LostClients => clients.Count(c => c.Lost);

    /// <summary>Seats that came back after a lost connection, through whichever address answered.</summary>
    public int Comebacks { get; private set; }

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

    /// <summary>
    /// The slowest client decides: with 3, 3 and 2 recorded hands the result is 2. Min would throw
    /// on an empty list, hence the separate 0.
    /// </summary>
    public int HandsPlayed => clients.Count == 0 ? 0 : clients.Min(c => c.Hands.Count);

    /// <summary>Whether every client recorded the same tables for the hands all of them played.</summary>
    public bool TablesEqual
    {
        get
        {
            var n = HandsPlayed;
            return FirstDifferingMessage == 0 && clients.All(c => c.Hands.Take(n).SequenceEqual(clients[0].Hands.Take(n)));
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
    /// <remarks>Each view ends with the table's cards (every seat's hand and total, stock, discard pile, groups) that were compared.</remarks>
    public IReadOnlyList<string> ViewsAtHand(int hand) =>
        clients.Select((c, i) => Describe(i, c, hand <= c.HandViews.Count ? c.HandViews[hand - 1] + " || " + c.Hands[hand - 1] : "-")).ToList();

    /// <summary>A table of <paramref name="humans"/> clients and <paramref name="bots"/> bots; <paramref name="clock"/> (the system's by default) times the stages and progress.</summary>
    /// <param name="listed">Whether players see the room in their room lists; a tool's table is kept out of them unless asked.</param>
    /// <param name="delayMs">When given, every client connects through a loopback proxy of its own that holds its traffic a fixed
    /// time in each direction, drawn from the seed in this range (ms).</param>
    /// <param name="firstServer">The address of the first seat (the room's creator, whose process holds the room); the others follow in turn.</param>
    public static OnlineTableRunner Create(IReadOnlyList<Uri> servers, string room, int humans, int bots, bool tournament, int turnTime, int seed,
        TimeProvider? clock = null, bool listed = false, (int Min, int Max)? delayMs = null, int firstServer = 0)
    {
        var runner = new OnlineTableRunner(clock ?? TimeProvider.System) { listed = listed };
        if (delayMs is { } range) runner.DelaysMs = Enumerable.Range(0, humans).Select(i => DelayOf(range, seed, i)).ToList();
        for (var i = 0; i < humans; i++)
        {
            var index = i;
            var scene = GameSceneBuilder.Build(SceneServices.Recording(), new GameSceneOptions { Seed = seed + 31 * i, Headless = true });
            using (scene.Enter())
            {
                var session = scene.GetInstance<RoomSessionManager>()!;
                var match = scene.GetInstance<MatchManager>()!;
                // Seats go to the servers in turn: in a cluster the room's members sit on different processes.
                var home = (firstServer + i) % servers.Count;
                session.serverAddress = servers[home];
                if (runner.DelaysMs.Count > 0)
                {
                    var proxy = new DelayingProxy(session.serverAddress, TimeSpan.FromMilliseconds(runner.DelaysMs[i]));
                    runner.proxies.Add(proxy);
                    session.serverAddress = proxy.Address;
                }
                else
                {
                    // A lost connection is won back as the game does it, each attempt through the next address: the
                    // process that held it may be gone, and any process of the cluster serves any room.
                    session.OnReconnecting += attempt => session.serverAddress = servers[(home + attempt) % servers.Count];
                }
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
                var client = new Client(scene, session, match, new List<string>(), new List<string>(), new List<string?>()) { Home = home };
                // A turn starting on any client is progress; so is a hand's end (the next deal takes a while).
                match.TurnStarted += _ => runner.Progressed();
                session.OnRoomRejoined += () => runner.Comebacks++;
                match.GameStatusChanged += (_, now) =>
                {
                    if (now == GameConstants.GameStatus.Completed)
                    {
                        // Written down once the hand's last cards have landed (see WriteDownEndedHands).
                        client.HandEnded = true;
                        runner.Progressed();
                    }
                    if (now is GameConstants.GameStatus.InsufficientPlayers or GameConstants.GameStatus.LeftDueToScore or GameConstants.GameStatus.Left) client.Done = true;
                };
                if (scene.GetInstance<ReferenceManager>()?.gameConclusionHandler is { } finish) finish.MatchFinished += (_, _) => client.Done = true;
                if (scene.GetInstance<NetworkViewRegistry>() is { } registry)
                    registry.Applied += (sequence, sender) =>
                    {
                        client.Pending = client.Applied = sequence;
                        if (!runner.numberedOf.TryGetValue(sender, out var numbers)) runner.numberedOf[sender] = numbers = new SortedSet<long>();
                        numbers.Add(sequence);
                    };
                session.MessageRefused += _ => client.Refused++;
                session.RoomMessageReceived += m => runner.MessageSeen?.Invoke(index, m);
                session.TableFollowed += (sequence, result) => runner.Followed(client, index, sequence, result);
                runner.clients.Add(client);
            }
        }
        runner.room = room;
        runner.servers = servers;
        return runner;
    }

    // A fixed delay per client, the same for the same seed.
    private static int DelayOf((int Min, int Max) range, int seed, int client)
    {
        var mixed = (uint)(seed * 2654435761u) ^ (uint)((client + 1) * 40503u * 2246822519u);
        mixed ^= mixed >> 15;
        mixed *= 2654435761u;
        mixed ^= mixed >> 13;
        return range.Min + (int)(mixed % (uint)(range.Max - range.Min + 1));
    }

    private string room = "";
    private IReadOnlyList<Uri> servers = [];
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
                // A client whose address does not answer (its process stopped) connects through the next one.
                var retrying = clients.Where(c => c.Answers[^1] is not null && c.Tries + 1 < servers.Count && DelaysMs.Count == 0).ToList();
                foreach (var c in retrying)
                    using (c.Scene.Enter())
                    {
                        c.Tries++;
                        c.Session.serverAddress = servers[(c.Home + c.Tries) % servers.Count];
                        c.Answers.Clear();
                        c.Session.ConnectToServer(c.Answers.Add);
                    }
                if (retrying.Count > 0) break;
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
                for (var i = 0; i < clients.Count; i++)
                    WatchSends(i);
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
                foreach (var c in clients.Where(c => !c.Done && !c.Session.InRoom && !c.Session.IsReconnecting))
                {
                    // Out of its room for good: the room ended under it, or its seat could not be won back.
                    c.Done = true;
                    c.Lost = true;
                }
                CompareTables();
                if (clients.All(c => c.Done))
                {
                    CompareTables(final: true);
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

    // Every send of the client goes through a counting transport: a client shows its own moves at once, so its table is
    // the room's after a message only when everything it had sent was numbered before that message (or refused).
    private void WatchSends(int index)
    {
        var c = clients[index];
        var registry = c.Scene.GetInstance<NetworkViewRegistry>();
        if (registry?.Transport is not { } inner || inner is SendWatch) return;
        c.CountedFrom = c.Session.RoomSequence;
        c.Refused = 0;
        registry.Transport = new SendWatch(inner, () => c.Sent++);
    }

    private sealed class SendWatch(INetworkTransport inner, Action sent) : INetworkTransport
    {
        public void SendCall(int viewId, string method, NetworkTargets targets, object?[] args)
        {
            sent();
            inner.SendCall(viewId, method, targets, args);
        }

        public void SendCallTo(int actorNumber, int viewId, string method, object?[] args)
        {
            sent();
            inner.SendCallTo(actorNumber, viewId, method, args);
        }

        public void RaiseEvent(byte code, object? content, NetworkTargets targets)
        {
            sent();
            inner.RaiseEvent(code, content, targets);
        }
    }

    /// <summary>
    /// Writes down the table of each client that has come to rest after the last message it applied (no card in flight) and
    /// compares those of the messages every client has passed: a table counts when all its client had sent by then was
    /// numbered up to that message or refused.
    /// </summary>
    private void CompareTables(bool final = false)
    {
        WriteDownEndedHands(final);
        for (var i = 0; i < clients.Count; i++)
        {
            var c = clients[i];
            if (c.Pending == 0) continue;
            if (!AtRest(c)) continue;
            string table;
            using (c.Scene.Enter()) table = Table(c.Match);
            candidates.Add(new Candidate(i, c.Pending, Fnv(table), table, c.Sent, c.Refused));
            CheckModel(i, c);
            c.Pending = 0;
        }
        var passed = final ? long.MaxValue : clients.Min(c => c.Applied);
        var resolved = 0;
        foreach (var k in candidates)
        {
            if (k.Sequence > passed) continue;
            resolved++;
            if (k.Sequence <= clients[k.Client].CountedFrom) continue;
            var actor = clients[k.Client].Session.LocalActorNumber;
            var numbered = numberedOf.TryGetValue(actor, out var own) ? own.GetViewBetween(clients[k.Client].CountedFrom + 1, Math.Max(clients[k.Client].CountedFrom + 1, k.Sequence)).Count : 0;
            if (k.Sent - k.Refused != numbered) continue;
            Compare(k);
        }
        if (resolved > 0) candidates.RemoveAll(k => k.Sequence <= passed);
        if (tablesByMessage.Count > 256)
            foreach (var old in tablesByMessage.Keys.Where(n => n < passed - 64).ToList()) tablesByMessage.Remove(old);
    }

    /// <summary>
    /// One client's table follower after a room message: every move it applied is compared with the same move on the other
    /// clients (its room message and its place among that message's moves), by the model's hash.
    /// </summary>
    private void Followed(Client c, int index, long sequence, RummyNine.Protocol.Rooms.Table.FollowResult result)
    {
        if (c.FollowedAt != sequence)
        {
            c.FollowedAt = sequence;
            c.MovesAt = 0;
        }
        switch (result.Outcome)
        {
            // A move that reached the table after the rules had ended its hand (the next player's first move overtaking the
            // master's end of a stalled hand): refused by the model, ignored by the game once the end arrives.
            case RummyNine.Protocol.Rooms.Table.FollowOutcome.Refused when result.Refusal is RummyNine.Rules.Moves.Refusal.WrongPhase or RummyNine.Rules.Moves.Refusal.MatchIsOver
                                                                         && c.Session.TableFollower.Table?.Status is RummyNine.Rules.HandStatus.Completed or RummyNine.Rules.HandStatus.MatchOver:
                lateMessages.Add(sequence);
                break;
            case RummyNine.Protocol.Rooms.Table.FollowOutcome.Refused:
                if (refusedMessages.Add(sequence)) FirstModelTrouble ??= $"client {index + 1}, room message {sequence}: {result}";
                break;
        }
        // Counted once per loss: the follower answers not following until the next hand.
        var following = c.Session.TableFollower.IsFollowing;
        if (c.WasFollowing && !following)
        {
            ModelLost++;
            FirstModelTrouble ??= $"client {index + 1}, room message {sequence}: {c.Session.TableFollower.NotFollowingReason}";
        }
        c.WasFollowing = following;
        foreach (var move in result.Moves)
        {
            var key = (sequence, c.MovesAt++);
            if (!movesByPlace.TryGetValue(key, out var first))
            {
                movesByPlace[key] = (move.Hash, index, Describe(c.Session.TableFollower));
                continue;
            }
            MovesCompared++;
            if (first.Hash == move.Hash || FirstDifferingMove.Message != 0 && FirstDifferingMove != key) continue;
            if (FirstDifferingMove.Message == 0)
            {
                FirstDifferingMove = key;
                viewsAtMove.Add(OnlineCommand.Format("CliOnline.Key25", first.Client + 1, PlayerOf(clients[first.Client]), first.Table));
            }
            viewsAtMove.Add(OnlineCommand.Format("CliOnline.Key25", index + 1, PlayerOf(c), Describe(c.Session.TableFollower)));
        }
        if (movesByPlace.Count > 4096)
        {
            var passed = clients.Min(x => x.FollowedAt);
            foreach (var old in movesByPlace.Keys.Where(k => k.Message < passed).ToList()) movesByPlace.Remove(old);
        }
    }

    private static string Describe(RummyNine.Protocol.Rooms.Table.RoomTableFollower f) => $"{f.Where}: {f.Describe()}";

    /// <summary>
    /// A client at rest after the end of a turn, with all it sent numbered: its table model must hold what the game's own table
    /// shows (every seat's cards and total, the stock, the discard pile, the groups), while a hand is being played on both.
    /// Only at the end of a turn: within one the game shows a move once the calls that follow it have come (the discarded
    /// card lands on the pile with the discarder's next call), the model at the move.
    /// </summary>
    private void CheckModel(int index, Client c)
    {
        var session = c.Session;
        var follower = session.TableFollower;
        if (session.LastFollowed.Method != nameof(RummyNine.Protocol.Rooms.Calls.IMatchManagerCalls.LoadNextTurn)) return;
        if (!follower.IsFollowing || follower.Table is not { Status: RummyNine.Rules.HandStatus.InProgress } || session.FollowedSequence != c.Pending
            || session.OwnMessagesAwaitingNumbers > 0 || c.Match.GameStatus != GameConstants.GameStatus.Inprogress) return;
        string game;
        using (c.Scene.Enter()) game = Snapshot(c.Match);
        TurnEndTable?.Invoke(index, c.Pending, game);
        ModelChecks++;
        var model = follower.Describe();
        if (model == game) return;
        ModelMismatches++;
        FirstModelMismatch ??= OnlineCommand.Format("CliOnline.Key53", index + 1, c.Pending) + "\n  game:  " + game + "\n  model: " + model;
    }

    // A hand's table is the one its client comes to rest on after the end: the winner's last cards may still be flying to
    // the table on a client that heard of the end right after them.
    private void WriteDownEndedHands(bool final)
    {
        foreach (var c in clients)
        {
            if (!c.HandEnded || !final && !AtRest(c)) continue;
            c.HandEnded = false;
            using (c.Scene.Enter())
            {
                c.Hands.Add(Snapshot(c.Match));
                c.HandViews.Add(View(c.Match));
            }
        }
    }

    private static bool AtRest(Client c) => c.Match.CardsInTransit == 0 && c.Match.Flights is not TimedCardFlights { InFlight: > 0 };

    private void Compare(Candidate k)
    {
        if (!tablesByMessage.TryGetValue(k.Sequence, out var first))
        {
            tablesByMessage[k.Sequence] = (k.Hash, k.Client, k.Table);
            return;
        }
        MessagesCompared++;
        if (first.Hash == k.Hash || FirstDifferingMessage != 0 && FirstDifferingMessage != k.Sequence) return;
        if (FirstDifferingMessage == 0)
        {
            FirstDifferingMessage = k.Sequence;
            viewsAtMessage.Add(OnlineCommand.Format("CliOnline.Key25", first.Client + 1, PlayerOf(clients[first.Client]), first.Table));
        }
        viewsAtMessage.Add(OnlineCommand.Format("CliOnline.Key25", k.Client + 1, PlayerOf(clients[k.Client]), k.Table));
    }

    private static int PlayerOf(Client c) => c.Match.InGamePlayers.Count > 0 ? c.Match.MyPlayer.ID : -1;

    // Whose turn it is and the whole table: every seat's cards and total, stock, discard pile, groups. Once a hand is over
    // (only then: the cut and the deal reach play on each client at its own pace, with the same first player) there is no turn (the next hand's start names its first player): the master, which ruled the end, stays on the seat
    // whose turn ended, while a client that heard the next player's first move before the end has moved on to it.
    private static string Table(MatchManager m)
    {
        var turn = m.GameStatus != GameConstants.GameStatus.Completed && m.InGamePlayers.Count > 0 && m.CurrentPlayerOrNull is { } p ? p.ID : -1;
        return $"hand {m.matchData.matchNumber + 1}, turn {turn} | " + Snapshot(m);
    }

    private static ulong Fnv(string text)
    {
        var hash = 14695981039346656037ul;
        foreach (var ch in text)
        {
            hash ^= ch;
            hash *= 1099511628211ul;
        }
        return hash;
    }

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

    /// <summary>
    /// Returns true when there was an error, telling Step to stop. Step does nothing once Finished
    /// is set, so the first failure is the one kept.
    /// </summary>
    private bool Fail(string? why)
    {
        if (why is null) return false;
        Failure = why;
        Finished = true;
        return true;
    }

    /// <summary>
    /// Writes the table as text, so that equality is a plain string comparison. Seats are sorted by
    /// ID and hand cards by notation, which lets clients hold them in different orders; stock,
    /// discard pile and active groups keep their order, so a difference there counts as unequal.
    /// </summary>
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
        foreach (var p in proxies) p.Dispose();
    }
}
