using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Online;

public delegate void RoomListUpdated(List<RoomListEntry> roomList);

public delegate void PlayersUpdated(bool isEnteredRoom);

public delegate void PlayerLeft(int ID);

/// <summary>A player's connection dropped (false; its seat is kept) or came back (true).</summary>
public delegate void PlayerConnectionChanged(int ID, bool connected);

/// <summary>
/// The one component through which the game talks to the room service: connection, lobby and room list,
/// creating, joining and leaving rooms, raised events and remote calls of the networked objects.
/// <para>Every operation stores its caller's completion callback in one slot, replacing whatever was
/// pending; the next completion event answers the slot once and empties it (no text: success; any text:
/// the message to show). Everything from the network is posted to the scene and handled on its thread.</para>
/// <para>Split by concern: this file (state, operations), Handlers (the service's callbacks),
/// Transport (remote calls and events of the match).</para>
/// </summary>
public sealed partial class RoomSessionManager : Manager<RoomSessionManager>
{
    public bool isLogsActive = true;

    /// <summary>When set, the next connect request first drops the connection and then connects anew. From the scene.</summary>
    public bool reconnect;

    /// <summary>The room list the service delivered last, unchanged.</summary>
    public List<RoomListEntry> roomList = new();

    /// <summary>The pending completion callback: a single slot.</summary>
    public Action<string?>? callback;

    /// <summary>The server's address; the account service's address (and its setting) when not set.</summary>
    public Uri? serverAddress;

    /// <summary>
    /// The region chosen in the connection settings ("" lets the service choose). One server answers every region
    /// today; the choice is kept for a service that has several.
    /// </summary>
    public string fixedRegion = "", developmentRegion = "";

    /// <summary>How long connecting may take.</summary>
    public float connectTimeoutSeconds = 15f;

    /// <summary>Seconds between two round-trip measurements while connected.</summary>
    public float pingIntervalSeconds = 2f;

    /// <summary>Makes the connection; the SignalR client unless a test gives another.</summary>
    public Func<IRoomService> createService = () => new SignalRRoomService();

    /// <summary>
    /// The bearer token to connect with: the signed-in session's, else a guest session's from the account
    /// service. A test or tool may give its own.
    /// </summary>
    public Func<Uri, CancellationToken, Task<(string? Token, string? Error)>>? sessionTokenSource;

    /// <summary>Takes (and clears) a pending invitation callback of the invitation manager, if any.</summary>
    public Func<Action<string?>?>? takeInvitationCallback;

    /// <summary>The round trip in milliseconds as measured; a test may inject its own reading.</summary>
    public Func<int>? roundTripSource;

    /// <summary>Where the default error popup sends the player afterwards (the main menu).</summary>
    public Action? returnToMainMenu;

    private readonly Events events = new();
    private IRoomService? service;
    private Routine? pingRoutine;
    private int measuredRoundTrip;
    private bool connecting;
    private readonly List<RoomPlayer> players = new();

    /// <summary>A new room list arrived.</summary>
    public static event RoomListUpdated OnRoomListUpdated
    {
        add => Instance.events.RoomListUpdated += value;
        remove => Instance.events.RoomListUpdated -= value;
    }

    /// <summary>A player entered (true) or left (false) the current room.</summary>
    public static event PlayersUpdated OnPlayersUpdated
    {
        add => Instance.events.PlayersUpdated += value;
        remove => Instance.events.PlayersUpdated -= value;
    }

    /// <summary>The player with this ID left the current room.</summary>
    public static event PlayerLeft OnPlayerLeft
    {
        add => Instance.events.PlayerLeft += value;
        remove => Instance.events.PlayerLeft -= value;
    }

    /// <summary>A player of the current room lost its connection or came back to its kept seat.</summary>
    public event PlayerConnectionChanged OnPlayerConnectionChanged
    {
        add => events.PlayerConnectionChanged += value;
        remove => events.PlayerConnectionChanged -= value;
    }

    /// <summary>The name of the room joined last, kept after the connection drops so the seat can be taken back.</summary>
    public string? LastRoomName { get; private set; }

    /// <summary>True while connected to the service.</summary>
    public bool IsConnected => service?.IsConnected ?? false;

    /// <summary>True while in a room.</summary>
    public bool InRoom => CurrentRoom is not null;

    /// <summary>The room joined last, as it stood then (its player list is kept current in <see cref="PlayerList"/>).</summary>
    public RoomSnapshot? CurrentRoom { get; private set; }

    /// <summary>The players in the room, by ascending actor number.</summary>
    public IReadOnlyList<RoomPlayer> PlayerList => players;

    /// <summary>The local player's actor number in the room (0 outside).</summary>
    public int LocalActorNumber { get; private set; }

    /// <summary>The room's master client's actor number.</summary>
    public int MasterActorNumber { get; private set; }

    /// <summary>Whether this client is the room's master client.</summary>
    public bool IsMasterClient => InRoom && LocalActorNumber == MasterActorNumber;

    /// <summary>The current round-trip time in milliseconds.</summary>
    public int RoundTripTime => roundTripSource?.Invoke() ?? measuredRoundTrip;

    /// <summary>The room's open flag as last known.</summary>
    public bool IsRoomOpen { get; private set; }

    protected override void OnDestroy()
    {
        var s = service;
        service = null;
        if (s is not null) _ = s.DisposeAsync().AsTask();
    }

    // ---- operations ----

    /// <summary>Makes sure the client is connected and in the lobby, then answers the callback.</summary>
    public void ConnectToServer(Action<string?>? callback)
    {
        this.callback = callback;
        if (IsConnected)
        {
            if (!reconnect)
            {
                callback?.Invoke(null);
                return;
            }
            Popups?.ShowLoading(Localize("Rooms.Key1"));
            Disconnect();
            return;
        }
        Connect();
    }

    /// <summary>Stores the callback and joins the lobby.</summary>
    public void JoinLobby(Action<string?>? callback)
    {
        this.callback = callback;
        if (service is { IsConnected: false } dead)
        {
            // Closed as soon as it opened (a session refused at connect): the service's notice of why is queued
            // before this, so it is read after it, and that cause is the answer.
            Scene.MainThread.Post(() =>
            {
                if (!ReferenceEquals(service, dead)) return;
                var cause = announcedCause ?? RoomDisconnectCause.DisconnectByClientLogic;
                ForgetService(dead);
                Disconnected(cause);
            });
            return;
        }
        if (service is not { } s)
        {
            Disconnected(RoomDisconnectCause.DisconnectByClientLogic);
            return;
        }
        Run(s.JoinLobbyAsync(), list =>
        {
            OnJoinedLobby();
            OnRoomListUpdate(list);
        });
    }

    /// <summary>Creates a room from the current match settings (the password goes to the server, never into the name).</summary>
    /// <param name="listed">False keeps the room out of the room lists: only who knows its name joins it (tools' tables).</param>
    public void CreateRoom(Action<string?>? callback, string? name, string? password, bool listed = true)
    {
        this.callback = callback;
        var data = MatchData;
        var roomName = string.IsNullOrEmpty(name) ? "Room " + (roomList.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : name;
        if (service is not { IsConnected: true } s)
        {
            OnCreateRoomFailed(0, "CreateRoom failed");
            return;
        }
        var (avatar, level) = Profile();
        BeginEntering();
        var request = new CreateRoomRequest(roomName, string.IsNullOrEmpty(password) ? null : password, (byte)Math.Clamp(data?.numberOfPlayer ?? 2, 0, 255),
            listed, true, data is null ? null : Utils.Serialize(data), avatar, level);
        Run(s.CreateRoomAsync(request), result =>
        {
            TakeServerBalance(result.CoinBalance);
            if (result.Room is null)
            {
                OnCreateRoomFailed(1, result.Error ?? "CreateRoom failed");
                return;
            }
            // The room's players are known before the creator hears of the room, so its waiting room shows them at once.
            TakeRoom(result.Room);
            OnCreatedRoom();
            OnJoinedRoom(result.Room);
        });
    }

    /// <summary>Joins a room by its exact name, with its password when it has one.</summary>
    public void JoinRoom(string name, Action<string?>? callback, string? password = null)
    {
        this.callback = callback;
        if (service is not { IsConnected: true } s)
        {
            Answer("JoinRoom failed");
            return;
        }
        var (avatar, level) = Profile();
        BeginEntering();
        Run(s.JoinRoomAsync(new JoinRoomRequest(name, password, avatar, level)), result =>
        {
            TakeServerBalance(result.CoinBalance);
            if (result.Room is null) OnJoinRoomFailed(1, result.Error ?? "JoinRoom failed");
            else OnJoinedRoom(result.Room);
        });
    }

    /// <summary>
    /// Comes back to the seat the room kept after this client's connection dropped (same actor number). A game that
    /// restarted during the match takes the room's settings too (<paramref name="takeSettings"/>), as joining does.
    /// </summary>
    public void RejoinRoom(string name, Action<string?>? callback, bool takeSettings = false)
    {
        this.callback = callback;
        if (service is not { IsConnected: true } s)
        {
            Answer("RejoinRoom failed");
            return;
        }
        BeginEntering();
        Run(s.RejoinRoomAsync(name), result =>
        {
            if (result.Room is null)
            {
                OnJoinRoomFailed(2, result.Error ?? RoomMessages.NoSeatKept);
                return;
            }
            Log($"Rejoined {result.Room.Name} as {result.Room.MyActorNumber}");
            TakeRoom(result.Room);
            TakeNoticesWhileEntering();
            if (takeSettings) TakeSettings(result.Room);
            Answer(null);
        });
    }

    /// <summary>The master lets a disconnected player's kept seat go; the departure follows from the room.</summary>
    public void ReleaseDisconnectedSeat(int actorNumber)
    {
        if (!IsMasterClient || service is not { IsConnected: true } s) return;
        Run(s.ReleaseDisconnectedSeatAsync(actorNumber), error =>
        {
            if (error is not null) Log($"The seat of {actorNumber} was not let go: {error}");
        });
    }

    /// <summary>Leaves the current room; outside a room the caller is answered by the next completion event.</summary>
    public void LeaveRoom(Action<string?>? callback)
    {
        this.callback = callback;
        if (!InRoom || service is not { IsConnected: true } s) return;
        LeftRoomLocally();
        Run(s.LeaveRoomAsync(), _ => OnLeftRoom());
    }

    /// <summary>The master opens or closes the room and shows or hides it in the list.</summary>
    public void SetRoomFlags(bool open, bool visible, Action<string?>? done = null)
    {
        if (!InRoom || service is not { IsConnected: true } s)
        {
            done?.Invoke(Localize("Rooms.Key2"));
            return;
        }
        IsRoomOpen = open;
        Run(s.SetRoomFlagsAsync(open, visible), error => done?.Invoke(error));
    }

    /// <summary>
    /// The master writes the current match settings (its computer players among them) into the room, so a member that
    /// comes back after a lost connection reads them as they are now.
    /// </summary>
    public void SetRoomMatchData(MatchData data)
    {
        if (!IsMasterClient || service is not { IsConnected: true } s) return;
        Run(s.SetRoomMatchDataAsync(Utils.Serialize(data)), error =>
        {
            if (error is not null) Log($"The room's settings were not replaced: {error}");
        });
    }

    /// <summary>Sends a raised event to the others or to all, reliably.</summary>
    public void RaiseEvent(byte code, object? content, NetworkTargets receivers)
    {
        if (!InRoom || service is not { IsConnected: true } s) return;
        var bytes = NetworkPayload.Encode(content);
        s.RaiseEvent(code, bytes, receivers == NetworkTargets.All ? RoomReceivers.All : RoomReceivers.Others, RoomSequence);
        if (PayloadCodec.TryDecode(bytes, out var wire, out _)) SentOwn(Protocol.Rooms.Table.RoomMessage.Event(0, LocalActorNumber, code, wire));
    }

    /// <summary>Ends the connection on purpose (the disconnection handler follows): the room is left first, at once.</summary>
    public void Disconnect()
    {
        if (service is not { } s) return;
        closedOnPurpose = s;
        // Queued before the disconnection, so the room sees a departure and keeps no seat for a comeback.
        if (InRoom) s.LeaveRoomAsync().ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        Run(s.DisconnectAsync(), () => { });
    }

    public static string Localize(string key) => LocalizationManager.Localize(key);

    /// <summary>The default error popup, used when an error arrives and no callback is pending.</summary>
    public void OnErrorDefaultImplementation(string message)
    {
        var popups = Popups;
        if (popups is null)
        {
            LogManager.LogError($"[Rooms] {message}", !isLogsActive);
            return;
        }
        popups.ShowInformation(Localize("StartMenu.Key22") + "!", message, null, _ =>
        {
            popups.Hide();
            if (Scene.GetInstance<MatchManager>() is { } match && match.GameStatus is GameConstants.GameStatus.Inprogress
                    or GameConstants.GameStatus.CuttingCards or GameConstants.GameStatus.DealingCards)
            {
                match.GameStatus = GameConstants.GameStatus.notStated;
                match.LeaveGame();
            }
            returnToMainMenu?.Invoke();
        });
    }

    // ---- helpers ----

    private IMatchPopups? Popups => Scene.GetInstance<MatchManager>()?.Popups;

    private MatchData? MatchData => Scene.GetInstance<MatchManager>()?.matchData;

    private (int Avatar, int? Level) Profile()
    {
        var account = Scene.GetInstance<AccountServiceManager>();
        if (account is null) return (0, null);
        var data = account.playerData;
        return (data.AvatarIndex, data.Level);
    }

    private void Answer(string? error)
    {
        var pending = callback;
        callback = null;
        pending?.Invoke(error);
    }

    /// <summary>Runs network work and hands its result to <paramref name="then"/> on the scene's thread; a failure is a disconnection.</summary>
    private void Run<T>(Task<T> work, Action<T> then)
    {
        var scene = Scene;
        _ = Await();

        async Task Await()
        {
            try
            {
                var result = await work.ConfigureAwait(false);
                scene.MainThread.Post(() => then(result));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                scene.MainThread.Post(() => OnServiceFailed(e));
            }
        }
    }

    private void Run(Task work, Action then)
    {
        Run(Wrap(), _ => then());

        async Task<bool> Wrap()
        {
            await work.ConfigureAwait(false);
            return true;
        }
    }

    private void Log(string message) => LogManager.Log($"[Rooms] {message}", !isLogsActive);

    private sealed class Events
    {
        public RoomListUpdated? RoomListUpdated;
        public PlayersUpdated? PlayersUpdated;
        public PlayerLeft? PlayerLeft;
        public PlayerConnectionChanged? PlayerConnectionChanged;
    }
}
