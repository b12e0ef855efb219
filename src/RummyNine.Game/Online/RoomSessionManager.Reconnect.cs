using System.Collections;
using RummyNine.Engine;
using RummyNine.Game.Managers;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Online;

/// <summary>The seat was taken back after a dropped connection or a restart: the match side asks for the table now.</summary>
public delegate void RoomRejoined();

/// <summary>Trying to win a dropped room connection back: the attempt about to be made (1, 2, ...).</summary>
public delegate void RoomReconnecting(int attempt);

/// <summary>The dropped connection could not be won back; the text says why, for the player.</summary>
public delegate void RoomReconnectFailed(string message);

// Coming back by itself: a room connection lost under the client (not a leave, not closed by the service)
// while a match is on screen is tried again with a growing pause, signing in with the same session, until the
// seat is taken back, the room refuses it, or the time the room keeps a seat is over.
public sealed partial class RoomSessionManager
{
    /// <summary>
    /// Seconds the room keeps a dropped seat: the same default as the server's Rooms:ReconnectSeconds. No attempt
    /// starts after it.
    /// </summary>
    public float reconnectSeconds = 60f;

    /// <summary>The pause before the first attempt; it doubles after each failed one, up to <see cref="reconnectMaxDelaySeconds"/>.</summary>
    public float reconnectFirstDelaySeconds = 0.5f;

    public float reconnectMaxDelaySeconds = 8f;

    /// <summary>While set (an online match is on screen), a lost connection in a room is won back by itself.</summary>
    public bool autoReconnect;

    /// <summary>
    /// While set (the waiting room is on screen), a lost connection in a room is won back the same way; the seat comes
    /// back with the room's settings as they are now (the master's computer players among them).
    /// </summary>
    public bool reconnectWhileWaiting;

    private ReconnectRun? reconnectRun;

    /// <summary>True while a lost connection is being won back.</summary>
    public bool IsReconnecting => reconnectRun is not null;

    /// <summary>The attempt being made (0 when not reconnecting).</summary>
    public int ReconnectAttempt => reconnectRun?.Attempt ?? 0;

    /// <summary>The seat was taken back (same actor number); the match side asks for the table.</summary>
    public event RoomRejoined OnRoomRejoined
    {
        add => reconnectEvents.Rejoined += value;
        remove => reconnectEvents.Rejoined -= value;
    }

    /// <summary>An attempt to win the lost connection back begins.</summary>
    public event RoomReconnecting OnReconnecting
    {
        add => reconnectEvents.Reconnecting += value;
        remove => reconnectEvents.Reconnecting -= value;
    }

    /// <summary>Reconnecting stopped without the seat: out of time, refused by the room, or the session is no longer valid.</summary>
    public event RoomReconnectFailed OnReconnectFailed
    {
        add => reconnectEvents.Failed += value;
        remove => reconnectEvents.Failed -= value;
    }

    private readonly ReconnectEvents reconnectEvents = new();

    /// <summary>Tells the match side that the seat is back; the restart path raises it once its table is open.</summary>
    public void RaiseRoomRejoined() => reconnectEvents.Rejoined?.Invoke();

    /// <summary>Asks whether the room still keeps a seat of this player, without taking it; the answer is null when it could not be asked.</summary>
    public void IsSeatKept(string name, Action<bool?> answer)
    {
        if (service is not { IsConnected: true } s)
        {
            answer(null);
            return;
        }
        var scene = Scene;
        _ = Ask();

        async Task Ask()
        {
            bool? kept;
            try
            {
                kept = await s.IsSeatKeptAsync(name).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                kept = null;
            }
            scene.MainThread.Post(() => answer(kept));
        }
    }

    /// <summary>The player stops waiting: no more attempts, and the room is told the seat is free when it can be.</summary>
    public void GiveUpReconnecting()
    {
        if (reconnectRun is not { } run) return;
        Log($"Gave up reconnecting to {run.Room}");
        StopReconnecting();
        // Connected again but not back yet: taking the seat and leaving it at once is a departure the others see now.
        if (service is { IsConnected: true } s && !InRoom)
        {
            s.RejoinRoomAsync(run.Room).ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            s.LeaveRoomAsync().ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        }
    }

    /// <summary>The connection this client closed itself, which is never won back.</summary>
    private IRoomService? closedOnPurpose;

    /// <summary>
    /// A closed connection that was lost while in a room during a match: not closed by this client, and not closed by the
    /// service with a cause of its own (a refused session, a flood). A reset and a close without a word both count: a
    /// network that goes away can end the socket either way.
    /// </summary>
    private bool ShouldReconnect(bool onPurpose, string? room) =>
        (autoReconnect || reconnectWhileWaiting) && !onPurpose && announcedCause is null && room is not null && reconnectSeconds > 0;

    private void BeginReconnect(string room)
    {
        StopReconnecting();
        var run = reconnectRun = new ReconnectRun(room, Time.UnscaledTime + reconnectSeconds, !autoReconnect);
        Log($"Connection to {room} lost; trying to come back for {reconnectSeconds} s");
        // Whatever waited on the lost connection is over; the match goes on once the seat is back.
        var pending = callback;
        callback = null;
        pending?.Invoke(nameof(RoomDisconnectCause.ServerTimeout));
        run.Routine = StartRoutine(Reconnect(run));
    }

    private void StopReconnecting()
    {
        if (reconnectRun?.Routine is { } r) StopRoutine(r);
        reconnectRun = null;
    }

    private IEnumerator Reconnect(ReconnectRun run)
    {
        var pause = reconnectFirstDelaySeconds;
        while (true)
        {
            var left = run.Deadline - Time.UnscaledTime;
            if (left > 0) yield return new WaitForSecondsRealtime((float)Math.Min(pause, left));
            if (Time.UnscaledTime >= run.Deadline)
            {
                Fail(run, Localize(run.Waiting ? "WaitRejoin.Key2" : "Rejoin.Key5"));
                yield break;
            }
            run.Attempt++;
            Log($"Reconnect attempt {run.Attempt} to {run.Room}");
            reconnectEvents.Reconnecting?.Invoke(run.Attempt);
            if (!ReferenceEquals(reconnectRun, run)) yield break;
            string? outcome = null;
            var done = false;
            TryOnce(run, e =>
            {
                outcome = e;
                done = true;
            });
            yield return new WaitUntil(() => done || Time.UnscaledTime >= run.Deadline || !ReferenceEquals(reconnectRun, run));
            if (!ReferenceEquals(reconnectRun, run)) yield break;
            if (!done)
            {
                Fail(run, Localize(run.Waiting ? "WaitRejoin.Key2" : "Rejoin.Key5"));
                yield break;
            }
            Log($"Reconnect attempt {run.Attempt} failed: {outcome}");
            if (outcome == nameof(RoomDisconnectCause.InvalidAuthentication))
            {
                Fail(run, Localize(run.Waiting ? "WaitRejoin.Key4" : "Rejoin.Key7"));
                yield break;
            }
            if (outcome == RoomMessages.NoSeatKept)
            {
                Fail(run, Localize(run.Waiting ? "WaitRejoin.Key3" : "Rejoin.Key6"));
                yield break;
            }
            pause = Math.Min(pause * 2, reconnectMaxDelaySeconds);
        }
    }

    /// <summary>One attempt: connect with the session (when not connected) and take the kept seat back.</summary>
    private void TryOnce(ReconnectRun run, Action<string?> done)
    {
        if (IsConnected) Rejoin(null);
        else ConnectToServer(Rejoin);

        void Rejoin(string? error)
        {
            if (!ReferenceEquals(reconnectRun, run)) return;
            if (error is not null)
            {
                done(error);
                return;
            }
            RejoinRoom(run.Room, e =>
            {
                if (!ReferenceEquals(reconnectRun, run))
                {
                    // Given up or out of time while the room was giving the seat back: leave it as a departure.
                    if (e is null) LeaveRoom(null);
                    return;
                }
                if (e is null)
                {
                    // Told at once, before any message of the room is handled: the match side holds them from here.
                    Log($"Back in {run.Room} as {LocalActorNumber} after {run.Attempt} attempt(s)");
                    reconnectRun = null;
                    RaiseRoomRejoined();
                }
                done(e);
            }, takeSettings: run.Waiting);
        }
    }

    private void Fail(ReconnectRun run, string message)
    {
        if (!ReferenceEquals(reconnectRun, run)) return;
        Log($"Stopped reconnecting to {run.Room}: {message}");
        reconnectRun = null;
        reconnectEvents.Failed?.Invoke(message);
    }

    private sealed class ReconnectRun(string room, double deadline, bool waiting)
    {
        public string Room { get; } = room;

        /// <summary>Lost in the waiting room, before the table opened.</summary>
        public bool Waiting { get; } = waiting;

        /// <summary>Scene time (unscaled) after which no attempt starts.</summary>
        public double Deadline { get; } = deadline;

        public int Attempt { get; set; }

        public Routine? Routine { get; set; }
    }

    private sealed class ReconnectEvents
    {
        public RoomRejoined? Rejoined;
        public RoomReconnecting? Reconnecting;
        public RoomReconnectFailed? Failed;
    }
}
