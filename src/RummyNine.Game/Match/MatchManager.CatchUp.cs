using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Protocol.Rooms.Table;

namespace RummyNine.Game.Match;

// Coming back to a running match. The client that took its seat back asks the room for the table; the master
// answers with its whole table, to that client alone. Moves of others may be on their way meanwhile, so the
// client holds every message until the table is in and then runs exactly those the table does not hold yet.
// The room numbers every message and every member receives them in that order, so one number says it: the
// master's table holds the others' messages up to the last one it had received, and its own up to the table
// (its later ones come after it). A new master is asked again (a new round).
public sealed partial class MatchManager
{
    /// <summary>Seconds to wait for a table before asking again.</summary>
    public float catchUpRetrySeconds = 15f;

    /// <summary>Seconds the master waits for cards in flight to land before it writes its table down anyway.</summary>
    public float snapshotRestSeconds = 3f;

    /// <summary>
    /// Real seconds between two frames after which this client counts itself fallen behind (the process was stopped,
    /// the machine slept): its clocks and flights stood still while the table went on, so it takes the master's table.
    /// </summary>
    public float fellBehindSeconds = 5f;

    /// <summary>This client found it fell behind and asks for the master's table (the table shows "Reconnecting..." meanwhile).</summary>
    public event Action? FellBehind;

    /// <summary>The catch-up is over: the master's table is in, or this client became the master and goes on with its own.</summary>
    public event Action? CaughtUp;

    // The real time of the last frame (0 before the first), and the catch-up a stall began with the turns counted before it.
    private long lastFrameStamp;
    private bool catchUpAfterStall;
    private int turnsPlayedBeforeStall;

    private sealed class PendingSnapshot(int actor, int round)
    {
        public int Actor { get; } = actor;
        public int Round { get; } = round;
        public float Waited { get; set; }
    }

    // The coming-back side.
    private bool catchingUp;
    private int catchUpRound;
    private int catchUpMaster;
    private float catchUpWaited;
    private readonly CatchUpLedger ledger = new();
    private TableSnapshotRecord? tableForMe;

    // The master's side: requests being answered.
    private readonly List<PendingSnapshot> pendingSnapshots = new();

    /// <summary>True from the comeback until the table from the master is in.</summary>
    public bool IsCatchingUp => catchingUp;

    /// <summary>
    /// The client took its seat back (the room gave it the same actor number): it asks the master for the whole
    /// table and rebuilds its own from it. The one entry point of a comeback, also for a scene that never saw
    /// this match (a game restarted during it).
    /// </summary>
    public void CatchUpAfterRejoin()
    {
        if (Session is not { InRoom: true } session || Registry is not { } registry) return;
        LogManager.Log("Catching up with the table", !isLogsActive);
        // A scene that never saw this match takes the table's settings from the room first.
        if (inGamePlayers.Count == 0 && session.CurrentRoom?.MatchData is { } bytes
            && Persistence.Utils.TryDeserialize(bytes, out var record, out _) && record is Data.MatchData shared)
            matchData.Copy(shared);
        catchingUp = true;
        catchUpAfterStall = false;
        // A start of a hand this client sent as master and never saw come back is the master's table's business now.
        handStartInRoom = false;
        ledger.Clear();
        roomNoticesWhileCatchingUp.Clear();
        registry.Hold = HoldWhileCatchingUp;
        registry.Muted = true;
        AskForTable();
    }

    private NetworkViewRegistry? Registry => Scene.GetInstance<NetworkViewRegistry>();

    /// <summary>
    /// The room refused a message of this client. A move made on a table that another player had changed meanwhile, or one the
    /// room's table does not allow, never reached the others, though this table shows it: the client follows the others' table,
    /// the master's, as on a comeback. The master has no table to follow but its own.
    /// </summary>
    public void OnMessageRefused(string reason)
    {
        if (RoomMessages.IsRulesRefusal(reason)) LogManager.LogWarning($"The room's table refused a move of this client: {reason}", !isLogsActive);
        if (reason == RoomMessages.StaleTable && SendHandStartAgain(Session?.RefusedMessage)) return;
        if (reason != RoomMessages.StaleTable && !RoomMessages.IsRulesRefusal(reason)) return;
        if (catchingUp || Session is not { InRoom: true, IsMasterClient: false }) return;
        if (gameStatus is not (GameConstants.GameStatus.Inprogress or GameConstants.GameStatus.CuttingCards or GameConstants.GameStatus.DealingCards)) return;
        LogManager.LogWarning("A move was made on a table that had changed: following the master's table", !isLogsActive);
        CatchUpAfterRejoin();
    }

    private static bool IsCatchUpCall(ReceivedMessage m) => m.ViewId == NetworkViewIds.MatchManager
        && m.Method is nameof(IMatchManagerCalls.RequestTableSnapshot) or nameof(IMatchManagerCalls.SendTableSnapshot);

    private bool HoldWhileCatchingUp(ReceivedMessage m)
    {
        if (IsCatchUpCall(m)) return false;
        ledger.Hold(m);
        return true;
    }

    private void AskForTable()
    {
        if (Session is not { } session || Registry?.Transport is not { } transport) return;
        catchUpRound++;
        catchUpMaster = session.MasterActorNumber;
        catchUpWaited = 0;
        ledger.NewRound();
        tableForMe = null;
        transport.SendCall(NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.RequestTableSnapshot), NetworkTargets.Others,
            [session.LocalActorNumber, catchUpRound]);
    }

    /// <summary>The room's master or its members changed: a table asked of a master that has gone is asked again.</summary>
    private void CatchUpOnRoomChange()
    {
        if (!catchingUp || Session is not { } session || session.MasterActorNumber == catchUpMaster) return;
        if (!session.IsMasterClient)
        {
            AskForTable();
            return;
        }
        // This client is the master now: no table is better than its own, so it goes on with what it has.
        LogManager.LogWarning("Became the master while catching up: going on with this table", !isLogsActive);
        catchingUp = false;
        if (Registry is { } registry)
        {
            registry.Hold = null;
            registry.Muted = false;
            var held = ledger.TakeNotInTable();
            foreach (var m in held) registry.Replay(m);
        }
        roomNoticesWhileCatchingUp.Clear();
        CaughtUp?.Invoke();
    }

    /// <summary>
    /// Every frame: a frame that comes long after the last one (the process was stopped, the machine slept) finds the
    /// connection still up but this table behind: the room's messages of the meantime ran in one go on clocks that
    /// stood still. Messages come in the room's order, so none is missing, but the clocks and what was shown for them
    /// are this table's own; the master's table, clock included, is taken as on a comeback.
    /// </summary>
    private void WatchForStall()
    {
        var clock = Scene.Services.Clock;
        var now = clock.GetTimestamp();
        var last = lastFrameStamp;
        lastFrameStamp = now;
        if (last == 0 || clock.GetElapsedTime(last, now).TotalSeconds < fellBehindSeconds) return;
        if (catchingUp || !isGameStarted || !matchData.IsOnline) return;
        // A master has no newer table to follow; a lost connection comes back through the rejoin, which catches up itself.
        if (Session is not { InRoom: true, IsMasterClient: false, IsConnected: true, IsReconnecting: false }) return;
        if (gameStatus is not (GameConstants.GameStatus.Inprogress or GameConstants.GameStatus.CuttingCards or GameConstants.GameStatus.DealingCards)) return;
        LogManager.LogWarning($"No frame for {clock.GetElapsedTime(last, now).TotalSeconds:0.0} s: following the master's table", !isLogsActive);
        var turns = MyPlayer.turnsPlayedForIt;
        CatchUpAfterRejoin();
        if (!catchingUp) return;
        catchUpAfterStall = true;
        turnsPlayedBeforeStall = turns;
        FellBehind?.Invoke();
    }

    // ---- the master ----

    private void OnTableRequested(int actor, int round)
    {
        // Only a player asks for its own table, and only the master answers.
        if (Session is not { IsMasterClient: true } || Registry?.CallSender != actor) return;
        pendingSnapshots.RemoveAll(p => p.Actor == actor);
        pendingSnapshots.Add(new PendingSnapshot(actor, round));
        LogManager.Log($"Table asked by {actor} (round {round})", !isLogsActive);
    }

    /// <summary>Master, every frame: answers each request once the table is at rest.</summary>
    private void AnswerTableRequests()
    {
        if (pendingSnapshots.Count == 0) return;
        if (Session is not { IsMasterClient: true } session)
        {
            pendingSnapshots.Clear();
            return;
        }
        for (var i = pendingSnapshots.Count - 1; i >= 0; i--)
        {
            var request = pendingSnapshots[i];
            request.Waited += Time.UnscaledDeltaTime;
            if (session.PlayerList.All(p => p.ActorNumber != request.Actor || p.IsDisconnected))
            {
                pendingSnapshots.RemoveAt(i);
                continue;
            }
            if (CardsInTransit > 0 && request.Waited < snapshotRestSeconds) continue;
            pendingSnapshots.RemoveAt(i);
            var table = CaptureTable();
            // The room's table model goes with it, as this client's follower holds it after the last message it read (its
            // own messages the room has not numbered yet are in the views' table, not in the model's).
            table.Model = session.TableFollower.Capture(session.FollowedSequence)?.ToJson();
            // Every message received so far is in this table; a room of two billion messages is not played.
            var seen = (int)Math.Min(int.MaxValue, session.RoomSequence);
            LogManager.Log($"Table sent to {request.Actor} (round {request.Round}) with the room's messages up to {seen}", !isLogsActive);
            Registry?.Transport?.SendCallTo(request.Actor, NetworkViewIds.MatchManager, nameof(IMatchManagerCalls.SendTableSnapshot),
                [request.Actor, request.Round, seen, table]);
        }
    }

    // ---- the client coming back ----

    private void OnTableSnapshot(int actor, int round, int seen, TableSnapshotRecord table)
    {
        if (Registry is not { CallSender: var sender and not 0, CurrentSequence: var sequence } || Session is not { } session) return;
        // Sent to this client alone (a relay without addressed sends may show it to others too), and only the
        // room's master's table counts.
        if (actor != session.LocalActorNumber || !catchingUp || round != catchUpRound || sender != session.MasterActorNumber) return;
        ledger.Table(sender, sequence, seen);
        tableForMe = table;
        // The table model goes on from the master's at once; the views wait for the messages the master's table holds.
        if (table.Model is { } model && RoomTableFollowerState.FromJson(model) is { } state) session.ResumeFollowing(state);
        else LogManager.LogWarning("The master's table came without a table model: this match is not followed here", !isLogsActive);
        TryFinishCatchUp();
    }

    private void TryFinishCatchUp()
    {
        if (!catchingUp || tableForMe is not { } table || !ledger.Ready || Registry is not { } registry || Session is not { } session) return;
        catchingUp = false;
        registry.Hold = null;
        registry.Muted = false;
        var held = ledger.HeldCount;
        var run = ledger.TakeNotInTable();
        tableForMe = null;
        RestoreTable(table, session.LocalActorNumber, session.IsMasterClient);
        FollowRoomNotices();
        foreach (var m in run) registry.Replay(m);
        LogManager.Log($"Caught up: {held - run.Count} messages were in the table, {run.Count} run after it", !isLogsActive);
        // After a stall the seat was never away: only turns played for it meanwhile are news.
        if (!catchUpAfterStall || MyPlayer.turnsPlayedForIt > turnsPlayedBeforeStall) ShowTurnsPlayedNotice(MyPlayer.turnsPlayedForIt);
        catchUpAfterStall = false;
        CaughtUp?.Invoke();
    }

    /// <summary>
    /// The room's notices of departures and drops are not messages of a player, so they are not held: while the
    /// table is on its way they are kept here and handled again on the new table, where it does not show them yet.
    /// </summary>
    private readonly List<(int Id, bool? Connected)> roomNoticesWhileCatchingUp = new();

    /// <summary>True when the notice was kept for the table on its way (the stale table here ignores it).</summary>
    private bool KeepRoomNotice(int id, bool? connected)
    {
        if (!catchingUp) return false;
        CatchUpOnRoomChange();
        // Made master by this notice, the client goes on with its own table and handles the notice on it.
        if (!catchingUp) return false;
        roomNoticesWhileCatchingUp.Add((id, connected));
        return true;
    }

    private void FollowRoomNotices()
    {
        var notices = roomNoticesWhileCatchingUp.ToList();
        roomNoticesWhileCatchingUp.Clear();
        foreach (var (id, connected) in notices)
        {
            if (GetPlayerByID(id) is not { isPlayerLeft: false } seat) continue;
            if (connected is { } back) seat.ShowDisconnected(!back);
            else OnPlayerLeft(id);
        }
    }

    /// <summary>The player is told how many of its turns were played for it while it was away.</summary>
    private void ShowTurnsPlayedNotice(int turns)
    {
        if (turns <= 0) return;
        var message = turns == 1
            ? LocalizationManager.Localize("Comeback.Key2")
            : string.Format(System.Globalization.CultureInfo.CurrentCulture, LocalizationManager.Localize("Comeback.Key3"), turns);
        ShowInformation(LocalizationManager.Localize("Comeback.Key1") + "!", message + ".");
    }

    /// <summary>Every frame: the master answers requests; a client waiting too long for its table asks again.</summary>
    private void UpdateCatchUp()
    {
        WatchForStall();
        AnswerTableRequests();
        if (!catchingUp) return;
        catchUpWaited += Time.UnscaledDeltaTime;
        if (catchUpWaited >= catchUpRetrySeconds) AskForTable();
    }
}
