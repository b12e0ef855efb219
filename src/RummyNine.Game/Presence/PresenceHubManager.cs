using Microsoft.AspNetCore.SignalR.Client;
using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Presence;

namespace RummyNine.Game.Presence;

/// <summary>
/// The game's front of the presence hub: every call is guarded by the connection state, the player's
/// online-visibility flag lives here, and the hub's server calls become this scene's events. Guests never connect.
/// </summary>
public sealed partial class PresenceHubManager : Manager<PresenceHubManager>
{
    public delegate void RegisterResponse(List<HubPlayer> players);
    public delegate void PlayerStatus(HubPlayer player, bool isOnline);
    public delegate void FetchPlayersCount(int count);
    public delegate void InvitationReceived(HubInvitation invitation);
    public delegate void DuplicatePlayer();

    /// <summary>Connect to the local development server instead of the production hub.</summary>
    public bool UseLocalServer;

    /// <summary>The production hub's base address; empty means the game server's address (the "SERVER_ADDRESS" setting).</summary>
    public string hubAddress = "";

    /// <summary>The local development server's base address.</summary>
    public string localServerAddress = "http://127.0.0.1:5080/";

    /// <summary>Whether the player currently shows as online to others.</summary>
    public bool showOnlineStatus = true;

    /// <summary>This run's machine identifier: 12 random characters, new on every start of the game.</summary>
    public string id = "";

    public bool isLogsActive = true;

    /// <summary>Longest wait, in whole seconds, before the one restart after a lost connection.</summary>
    public int reconnectMaxDelaySeconds = 4;

    public PresenceHubHandler mobileHandler = null!;

    public const int MachineIdLength = 12;

    public event RegisterResponse? OnRegisterResponse;
    public event PlayerStatus? OnPlayerStatus;
    public event FetchPlayersCount? OnPlayersCountFetched;
    public event InvitationReceived? OnInvitationReceived;
    public event DuplicatePlayer? OnDuplicatePlayer;

    /// <summary>An invitee answered this player's invitation (name, accepted).</summary>
    public event Action<string, bool>? OnInvitationResult;

    /// <summary>The host of an invitation this player holds left its room.</summary>
    public event Action<string>? OnHostDisconnected;

    /// <summary>A push message arrived over the hub.</summary>
    public event Action<PushMessage>? OnPushMessage;

    /// <summary>The number of players online last reported by the hub (-1 before any report).</summary>
    public int PlayersOnline { get; private set; } = -1;

    /// <summary>The one delayed restart after a lost connection is waiting or running.</summary>
    public bool IsRestartPending { get; private set; }

    public bool IsConnected => mobileHandler.State == HubConnectionState.Connected;

    public bool IsConnecting => mobileHandler.State is HubConnectionState.Connecting or HubConnectionState.Reconnecting;

    public bool IsConnectable => !IsConnected && !IsConnecting;

    /// <summary>The hub's identifier of this client's own connection.</summary>
    public string? ConnectionId => IsConnected ? mobileHandler.ConnectionId : null;

    protected override void Awake()
    {
        // Not from the scene's seeded generator: every start of every copy of the game would draw the same text.
        id = System.Security.Cryptography.RandomNumberGenerator.GetString(Utils.Alphabet, MachineIdLength);
        mobileHandler = new PresenceHubHandler(this, Scene);
    }

    protected override void OnDestroy()
    {
        var handler = mobileHandler;
        _ = handler.DisposeAsync().AsTask();
    }

    /// <summary>The hub's base address, ending with "/".</summary>
    public Uri BaseAddress()
    {
        var text = UseLocalServer ? localServerAddress
            : hubAddress.Length > 0 ? hubAddress
            : AccountServiceManager.HasInstance ? AccountServiceManager.Instance.ResolveServerAddress().ToString()
            : localServerAddress;
        if (!text.EndsWith('/')) text += "/";
        return new Uri(text);
    }

    /// <summary>The full hub address for these query values.</summary>
    public Uri HubAddress(string name, int avatarIndex, string level) =>
        new(BaseAddress(), PresenceRoutes.HubAddress(name, avatarIndex, level, id));

    /// <summary>Connects with the signed-in session. The callback gets no text on success, else the failure.</summary>
    public void Connect(string name, int avatarIndex, string level, Action<string?>? callback)
    {
        var token = AccountServiceManager.HasInstance && AccountServiceManager.Instance.IsSignedIn
            ? AccountServiceManager.Instance.playerData.sessionToken
            : null;
        if (token is null)
        {
            var notSignedIn = LocalizationManager.Localize("Account.Key3");
            Scene.MainThread.Post(() => callback?.Invoke(notSignedIn));
            return;
        }
        Log($"Connecting as {name}");
        // Like a sign-in or a room, the hub on a local address nobody serves starts the server here first: a player
        // signed in from the device's memory otherwise found no hub, and stayed "Offline" on the window that then hosted.
        var localServer = Scene.GetInstance<LocalServer.LocalServerManager>();
        if (localServer is null)
        {
            Open();
            return;
        }
        var scene = Scene;
        var server = BaseAddress();
        _ = EnsureThenOpen();

        async Task EnsureThenOpen()
        {
            await localServer.EnsureServerAsync(server).ConfigureAwait(false);
            scene.MainThread.Post(Open);
        }

        void Open() => mobileHandler.Connect(HubAddress(name, avatarIndex, level), token, error =>
        {
            if (error is null) Log("Connected");
            else LogWarning($"Connecting failed: {error}");
            // A new connection starts unregistered: the watches held go on.
            if (error is null && presenceWatchers.Count > 0) RegisterForOnlineNotifications(true, null);
            callback?.Invoke(error);
        });
    }

    public void Disconnect(Action<string?>? callback)
    {
        IsRestartPending = false;
        mobileHandler.Disconnect(callback);
    }

    public void FetchOnlinePlayersCount()
    {
        if (!IsConnected) return;
        mobileHandler.Invoke(nameof(IPresenceHub.FetchPlayersCount), Me);
    }

    private readonly HashSet<object> presenceWatchers = new();

    /// <summary>
    /// A screen that shows who is online holds a watch while it is shown: the hub tells of players coming and going
    /// while any watch is held. Two screens (the main menu's count, the players list) may hold one at once; the
    /// notices stop only when the last lets go.
    /// </summary>
    public void WatchPresence(object watcher, bool watch)
    {
        var before = presenceWatchers.Count > 0;
        if (watch) presenceWatchers.Add(watcher);
        else presenceWatchers.Remove(watcher);
        var now = presenceWatchers.Count > 0;
        if (now != before) RegisterForOnlineNotifications(now, null);
    }

    /// <summary>Whether a screen holds a watch on who is online.</summary>
    public bool IsWatchingPresence => presenceWatchers.Count > 0;

    /// <summary>Starts or stops the online notices; the callback gets "ERROR" when the call failed.</summary>
    public void RegisterForOnlineNotifications(bool register, Action<string?>? callback)
    {
        if (!IsConnected) return;
        mobileHandler.InvokeWithAnswer(nameof(IPresenceHub.RegisterForOnlineNotification), [Me, register],
            error => callback?.Invoke(error is null ? null : "ERROR"));
    }

    public void InviteSelectedPlayers(List<string> connectionIds, HubInvitation invitation)
    {
        if (!IsConnected) return;
        mobileHandler.Invoke(nameof(IPresenceHub.InvitePlayers), PresenceJson.Write(connectionIds), PresenceJson.Write(invitation));
    }

    /// <summary>Stores and sends the online flag when it changes; the value already held sends nothing.</summary>
    public void ChangeOnlineStatus(bool newStatus)
    {
        if (!IsConnected || newStatus == showOnlineStatus) return;
        showOnlineStatus = newStatus;
        mobileHandler.Invoke(nameof(IPresenceHub.ChangeOnlineStatus), Me, newStatus);
    }

    public void AcceptInvitation(string senderName, string roomName, bool accept)
    {
        if (!IsConnected) return;
        mobileHandler.Invoke(nameof(IPresenceHub.AcceptInvitation), Me, senderName, roomName, accept);
    }

    public void Player_Leave_Room(string roomName, bool host)
    {
        if (!IsConnected) return;
        mobileHandler.Invoke(nameof(IPresenceHub.Player_Leave_Room), Me, roomName, host);
    }

    public void Player_playing_Locally(bool isTournament)
    {
        if (!IsConnected) return;
        mobileHandler.Invoke(nameof(IPresenceHub.Player_playing_Locally), Me, isTournament);
    }

    public void Host_Leave_Room(string senderName, List<string> connectionIds, string roomName)
    {
        if (!IsConnected) return;
        mobileHandler.Invoke(nameof(IPresenceHub.Host_Leave_Room), senderName, PresenceJson.Write(connectionIds), roomName);
    }

    /// <summary>Tells the hub a push message is stored on this device.</summary>
    public void AcknowledgePushMessage(long messageId)
    {
        if (!IsConnected) return;
        mobileHandler.Invoke(nameof(IPresenceHub.AcknowledgePushMessage), messageId);
    }

    /// <summary>Claims a push message's coins; the answer is (coins granted, no text) or (0, the failure).</summary>
    public void CollectPushCoins(long messageId, Action<int, string?> answer)
    {
        if (!IsConnected)
        {
            var text = LocalizationManager.Localize("Common.Key140");
            Scene.MainThread.Post(() => answer(0, text));
            return;
        }
        mobileHandler.InvokeForValue<int>(nameof(IPresenceHub.CollectPushCoins), [messageId], (coins, error) => answer(coins, error));
    }

    /// <summary>The player's display name, as the hub methods' "me" argument.</summary>
    private static string Me => AccountServiceManager.HasInstance ? AccountServiceManager.Instance.playerData.Username : "";

    internal void Log(string message) => LogManager.Log($"[Presence] {message}", !isLogsActive);

    internal void LogWarning(string message) => LogManager.LogWarning($"[Presence] {message}", !isLogsActive);
}
