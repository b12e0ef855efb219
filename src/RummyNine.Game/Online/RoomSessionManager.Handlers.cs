using System.Collections;
using System.Diagnostics;
using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Online;

// The service's callbacks, each on the scene's thread, in the order the service sent them.
public sealed partial class RoomSessionManager
{
    private string? guestToken;
    private RoomDisconnectCause? announcedCause;

    private void Connect()
    {
        if (connecting) return;
        connecting = true;
        // A connection that died may not have delivered its closing notice yet; forget it now, so that late
        // notice cannot answer the new connection's callback.
        if (service is { IsConnected: false } stale) ForgetService(stale);
        // Cleared before, not after: a refusal at connect may announce its cause before the connection is taken.
        announcedCause = null;
        var scene = Scene;
        var address = serverAddress ?? Scene.GetInstance<AccountServiceManager>()?.ResolveServerAddress() ?? new Uri(AccountServiceManager.DefaultServerAddress);
        var tokens = sessionTokenSource ?? DefaultSessionToken;
        var next = createService();
        var receiver = new Receiver(this, scene, next);
        var timeout = TimeSpan.FromSeconds(connectTimeoutSeconds);
        var localServer = Scene.GetInstance<RummyNine.Game.LocalServer.LocalServerManager>();
        Log($"Connecting to {address}");
        _ = ConnectAsync();

        async Task ConnectAsync()
        {
            // Online play on a local address that nobody serves starts the server here; the start has a time of its own.
            if (localServer is not null) await localServer.EnsureServerAsync(address).ConfigureAwait(false);
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                var (token, error) = await tokens(address, cancel.Token).ConfigureAwait(false);
                if (token is null)
                {
                    scene.MainThread.Post(() =>
                    {
                        connecting = false;
                        Log($"No session for the room service: {error}");
                        Disconnected(RoomDisconnectCause.InvalidAuthentication);
                    });
                    return;
                }
                await next.ConnectAsync(address, token, receiver, e => scene.MainThread.Post(() => OnConnectionClosed(next, e)), cancel.Token).ConfigureAwait(false);
                scene.MainThread.Post(() =>
                {
                    connecting = false;
                    service = next;
                    pingRoutine = StartRoutine(PingWatch(next));
                    OnConnectedToMaster();
                });
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                await next.DisposeAsync().ConfigureAwait(false);
                scene.MainThread.Post(() =>
                {
                    connecting = false;
                    Log($"Connection failed: {e.Message}");
                    Disconnected(RoomDisconnectCause.ExceptionOnConnect);
                });
            }
        }
    }

    private async Task<(string? Token, string? Error)> DefaultSessionToken(Uri address, CancellationToken cancel)
    {
        var account = Scene.GetInstance<AccountServiceManager>();
        if (account is { IsSignedIn: true }) return (account.playerData.sessionToken, null);
        if (guestToken is not null) return (guestToken, null);
        var result = await GuestSessionClient.RequestAsync(address, TimeSpan.FromSeconds(connectTimeoutSeconds), cancel).ConfigureAwait(false);
        guestToken = result.Token;
        return result;
    }

    /// <summary>The guest session the room connection uses, or null when signed in (the stored sign-in keeps the account's).</summary>
    public string? GuestSessionToken => Scene.GetInstance<AccountServiceManager>() is { IsSignedIn: true } ? null : guestToken;

    /// <summary>
    /// A restarted game takes back the guest session its unfinished match was played with, so the room knows it as the
    /// same player; only before this run has a guest session of its own.
    /// </summary>
    public void UseGuestSession(string token)
    {
        if (guestToken is not null || IsConnected || connecting || Scene.GetInstance<AccountServiceManager>() is { IsSignedIn: true }) return;
        guestToken = token;
    }

    /// <summary>Connected to the master server: after every connection and each time the client leaves a room.</summary>
    public void OnConnectedToMaster()
    {
        Log("OnConnectedToMaster");
        // The eight record types are fixed by the shared codec, the same on every client; nothing to register.
        JoinLobby(callback);
    }

    public void OnJoinedLobby()
    {
        Log("OnJoinedLobby");
        if (takeInvitationCallback?.Invoke() is { } invitation)
        {
            invitation(null);
            return;
        }
        Answer(null);
    }

    public void OnRoomListUpdate(IEnumerable<RoomListEntry> rooms)
    {
        roomList = rooms.ToList();
        events.RoomListUpdated?.Invoke(roomList);
    }

    /// <summary>The lobby was left (the service does so on entering a room); nothing to do.</summary>
    public void OnLeftLobby()
    {
    }

    private void OnConnectionClosed(IRoomService closed, Exception? error)
    {
        if (!ReferenceEquals(service, closed)) return;
        noticesWhileEntering = null;
        var cause = announcedCause ?? (error is null ? RoomDisconnectCause.DisconnectByClientLogic : RoomDisconnectCause.ServerTimeout);
        var lostRoom = ShouldReconnect(ReferenceEquals(closed, closedOnPurpose), CurrentRoom?.Name) ? CurrentRoom!.Name : null;
        ForgetService(closed);
        if (lostRoom is not null) BeginReconnect(lostRoom);
        else Disconnected(cause);
    }

    private void ForgetService(IRoomService closed)
    {
        if (!ReferenceEquals(service, closed)) return;
        service = null;
        if (pingRoutine is not null) StopRoutine(pingRoutine);
        pingRoutine = null;
        LeftRoomLocally();
        announcedCause = null;
    }

    /// <summary>The connection ended for this cause.</summary>
    public void Disconnected(RoomDisconnectCause cause)
    {
        Log($"Disconnected: {cause}");
        // A refused guest session (ended, or kept from a run long ago) is not offered again: the next connection asks for a new one.
        if (cause == RoomDisconnectCause.InvalidAuthentication) guestToken = null;
        if (reconnect)
        {
            reconnect = false;
            Popups?.ShowLoading(Localize("Common.Key8") + "...");
            Connect();
            return;
        }
        var message = cause.ToString();
        var pending = callback;
        callback = null;
        if (pending is not null) pending(message);
        else OnErrorDefaultImplementation(message);
    }

    public void OnCreatedRoom()
    {
        Log("OnCreatedRoom");
        Answer(null);
    }

    public void OnCreateRoomFailed(short returnCode, string message)
    {
        noticesWhileEntering = null;
        Log($"OnCreateRoomFailed {returnCode}: {message}");
        AnswerFailure(message);
    }

    public void OnJoinedRoom(RoomSnapshot room)
    {
        Log($"OnJoinedRoom {room.Name} as {room.MyActorNumber}");
        paidPrize = null;
        TakeRoom(room);
        TakeNoticesWhileEntering();
        TakeSettings(room);
        OnLeftLobby();
        Answer(null);
    }

    /// <summary>The room's "MatchData" property becomes the local match settings (the shared fields).</summary>
    private void TakeSettings(RoomSnapshot room)
    {
        if (room.MatchData is not { } bytes || MatchData is not { } local) return;
        if (Utils.TryDeserialize(bytes, out var record, out var error) && record is MatchData shared) local.Copy(shared);
        else LogManager.LogWarning($"[Rooms] The room's settings were refused: {error}", !isLogsActive);
    }

    /// <summary>The room joined becomes the current one: its players, the local and the master actor numbers, its open flag.</summary>
    private void TakeRoom(RoomSnapshot room)
    {
        CurrentRoom = room;
        LastRoomName = room.Name;
        players.Clear();
        players.AddRange(room.Players.OrderBy(p => p.ActorNumber));
        LocalActorNumber = room.MyActorNumber;
        MasterActorNumber = room.MasterActorNumber;
        IsRoomOpen = room.IsOpen;
        RoomSequence = 0;
        StartFollowing();
        if (Scene.GetInstance<NetworkViewRegistry>() is { } registry)
        {
            registry.Transport = transport ??= new RoomTransport(this);
            registry.MasterActor = () => MasterActorNumber;
        }
    }

    /// <summary>
    /// Players entering, leaving or changing connection while this client's entry is on its way: the room reads itself for
    /// the answer and only then is the answer sent, so a player who entered between the two was told to this client before
    /// the answer arrived, and the answer does not hold them. They are applied on top of the answer's list, in order (one
    /// the answer already holds changes nothing).
    /// </summary>
    private List<Action>? noticesWhileEntering;

    private void BeginEntering() => noticesWhileEntering = new List<Action>();

    // True when the notice was kept for the answer.
    private bool KeptForEntry(Action notice)
    {
        if (noticesWhileEntering is not { } kept) return false;
        kept.Add(notice);
        return true;
    }

    private void TakeNoticesWhileEntering()
    {
        var kept = noticesWhileEntering;
        noticesWhileEntering = null;
        if (kept is null) return;
        foreach (var notice in kept) notice();
    }

    public void OnJoinRoomFailed(short returnCode, string message)
    {
        noticesWhileEntering = null;
        Log($"OnJoinRoomFailed {returnCode}: {message}");
        AnswerFailure(message);
    }

    public void OnLeftRoom()
    {
        Log("OnLeftRoom");
        Answer(null);
        if (IsConnected) OnConnectedToMaster();
    }

    public void OnPlayerEnteredRoom(RoomPlayer player)
    {
        if (KeptForEntry(() => OnPlayerEnteredRoom(player)) || !InRoom) return;
        players.RemoveAll(p => p.ActorNumber == player.ActorNumber);
        players.Add(player);
        players.Sort((a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
        events.PlayersUpdated?.Invoke(true);
    }

    public void OnPlayerLeftRoom(int actorNumber, int masterActorNumber)
    {
        if (KeptForEntry(() => OnPlayerLeftRoom(actorNumber, masterActorNumber)) || !InRoom) return;
        players.RemoveAll(p => p.ActorNumber == actorNumber);
        MasterActorNumber = masterActorNumber;
        FollowDeparture(actorNumber);
        events.PlayersUpdated?.Invoke(false);
        events.PlayerLeft?.Invoke(actorNumber);
    }

    /// <summary>
    /// The room ended under this client (the server that held it stopped): nobody is left to play with, so the match is
    /// over as after a lost seat; the player is told and taken back to the menus, the connection stays.
    /// </summary>
    public void OnRoomEnded(string reason)
    {
        if (!InRoom) return;
        Log($"The room {CurrentRoom!.Name} ended: {reason}");
        LeftRoomLocally();
        AnswerFailure(Localize("Rejoin.Key20"));
        if (IsConnected) OnConnectedToMaster();
    }

    /// <summary>A player's connection dropped (its seat is kept) or it came back; the master may have changed.</summary>
    public void ChangePlayerConnection(int actorNumber, int masterActorNumber, bool connected)
    {
        if (KeptForEntry(() => ChangePlayerConnection(actorNumber, masterActorNumber, connected)) || !InRoom) return;
        var at = players.FindIndex(p => p.ActorNumber == actorNumber);
        if (at >= 0) players[at] = players[at] with { IsDisconnected = !connected };
        MasterActorNumber = masterActorNumber;
        events.PlayersUpdated?.Invoke(false);
        events.PlayerConnectionChanged?.Invoke(actorNumber, connected);
    }

    /// <summary>Raised when the room service refused a message of this client, with its reason.</summary>
    public event Action<string>? MessageRefused;

    /// <summary>
    /// The message of this client that the room refused last: the room answers this client's messages in the order sent, so
    /// a refusal is the one of the oldest still unanswered. Null when none was waiting (nothing to name).
    /// </summary>
    public Protocol.Rooms.Table.RoomMessage? RefusedMessage { get; private set; }

    private void OnMessageRefused(string reason)
    {
        RefusedMessage = OwnMessageRefused();
        LogManager.LogWarning($"[Rooms] The service refused a message: {reason}", !isLogsActive);
        MessageRefused?.Invoke(reason);
    }

    /// <summary>An arriving event goes to its code's handler; codes outside the table are ignored.</summary>
    public void OnEvent(byte code, object? content, int sender = 0, long sequence = 0) =>
        Scene.GetInstance<NetworkViewRegistry>()?.DispatchEvent(code, content, sender, sequence);

    private void AnswerFailure(string message)
    {
        var pending = callback;
        callback = null;
        if (pending is not null) pending(message);
        else OnErrorDefaultImplementation(message);
    }

    private void OnServiceFailed(Exception e)
    {
        // A failed request may be the entry: nothing is kept for an answer that will not come.
        noticesWhileEntering = null;
        Log($"Room service request failed: {e.Message}");
        // Once the service has announced why it ends the connection, that cause is the answer, given when the connection
        // closes: a request it cut short (a session refused at connect) must not read as a failure to try again, even
        // while the closing connection still reads as open.
        if (service is { IsConnected: true } && announcedCause is null) AnswerFailure(e.Message);
    }

    private void LeftRoomLocally()
    {
        CurrentRoom = null;
        players.Clear();
        LocalActorNumber = 0;
        MasterActorNumber = 0;
        RoomSequence = 0;
        StartFollowing();
        if (Scene.GetInstance<NetworkViewRegistry>() is { } registry && ReferenceEquals(registry.Transport, transport))
        {
            registry.Transport = null;
            registry.MasterActor = null;
        }
    }

    private IEnumerator PingWatch(IRoomService s)
    {
        while (ReferenceEquals(service, s))
        {
            var watch = Stopwatch.StartNew();
            var done = false;
            var scene = Scene;
            _ = Measure();
            yield return new WaitUntil(() => done);
            yield return new WaitForSecondsRealtime(pingIntervalSeconds);

            async Task Measure()
            {
                try
                {
                    await s.PingAsync(watch.ElapsedTicks).ConfigureAwait(false);
                    var ms = (int)watch.ElapsedMilliseconds;
                    scene.MainThread.Post(() =>
                    {
                        measuredRoundTrip = ms;
                        done = true;
                    });
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    scene.MainThread.Post(() => done = true);
                }
            }
        }
    }

    /// <summary>Hands the service's calls to the scene's thread; nothing here touches game state directly.</summary>
    private sealed class Receiver(RoomSessionManager session, Scene scene, IRoomService source) : IRoomHubClient
    {
        private Task Post(Action work)
        {
            scene.MainThread.Post(() =>
            {
                if (ReferenceEquals(session.service, source) || session.service is null) work();
            });
            return Task.CompletedTask;
        }

        public Task RoomListUpdated(RoomListEntry[] rooms) => Post(() => session.OnRoomListUpdate(rooms));

        public Task PlayerEntered(RoomPlayer player) => Post(() => session.OnPlayerEnteredRoom(player));

        public Task PlayerLeft(int actorNumber, int masterActorNumber) => Post(() => session.OnPlayerLeftRoom(actorNumber, masterActorNumber));

        public Task PlayerDisconnected(int actorNumber, int masterActorNumber) => Post(() => session.ChangePlayerConnection(actorNumber, masterActorNumber, false));

        public Task PlayerReconnected(int actorNumber, int masterActorNumber) => Post(() => session.ChangePlayerConnection(actorNumber, masterActorNumber, true));

        public Task RoomFlagsChanged(bool open, bool visible) => Post(() => session.IsRoomOpen = open);

        public Task CallReceived(int senderActorNumber, long sequence, int viewId, string method, byte[] args) =>
            Post(() => session.ReceiveCall(senderActorNumber, sequence, viewId, method, args));

        public Task EventReceived(int senderActorNumber, long sequence, byte code, byte[] content) =>
            Post(() => session.ReceiveEvent(senderActorNumber, sequence, code, content));

        public Task MessageRefused(string reason) => Post(() => session.OnMessageRefused(reason));

        public Task MessageNumbered(long sequence) => Post(() => session.OnMessageNumbered(sequence));

        public Task RoomEnded(string reason) => Post(() => session.OnRoomEnded(reason));

        public Task CoinBalanceChanged(int balance, int change) => Post(() => session.OnCoinBalanceChanged(balance, change));

        public Task Disconnecting(string cause) => Post(() =>
            session.announcedCause = Enum.TryParse<RoomDisconnectCause>(cause, out var c) ? c : RoomDisconnectCause.DisconnectByServerLogic);
    }
}
