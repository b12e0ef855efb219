namespace RummyNine.Game.Screens.Menus;

/// <summary>
/// What the menus ask of the subsystems around them (presence hub, room service, version check, push messages,
/// adverts, network reachability). Each subsystem fills in its entries when the scene is built; an empty entry means
/// the service is not there yet, and the menus then lead to the coming-soon screen of what it would open.
/// </summary>
public sealed class MenuHooks
{
    /// <summary>The presence hub: connected, connecting.</summary>
    public Func<bool>? HubConnected { get; set; }
    public Func<bool>? HubConnecting { get; set; }

    /// <summary>Connects to the presence hub (name, avatar, level); the completion gets an error text or none.</summary>
    public Action<string, int, int, Action<string?>>? ConnectHub { get; set; }

    /// <summary>Closes the presence hub connection; the completion gets an error text or none (it may never answer).</summary>
    public Action<Action<string?>>? DisconnectHub { get; set; }

    /// <summary>Asks the hub for the number of players online; the answer comes through <see cref="MenuEvents.OnlinePlayersCounted"/>.</summary>
    public Action? FetchOnlinePlayersCount { get; set; }

    /// <summary>Registers (or stops) online notifications with the hub.</summary>
    public Action<bool, Action<string?>?>? RegisterForOnlineNotifications { get; set; }

    /// <summary>Holds (true) or lets go (false) a screen's watch on who is online.</summary>
    public Action<object, bool>? WatchPresence { get; set; }

    /// <summary>Whether the player shows as online (the hub's own count includes the player then).</summary>
    public Func<bool>? ShowOnlineStatus { get; set; }

    /// <summary>Tells the hub that the player plays locally (tournament or not).</summary>
    public Action<bool>? PlayerPlayingLocally { get; set; }

    /// <summary>The version check of the main menu.</summary>
    public Action? CheckForUpdate { get; set; }

    /// <summary>Refreshes the stored push messages and counts those of a player id ("GUEST" for guests).</summary>
    public Func<string, int>? UnreadNotifications { get; set; }

    /// <summary>Shows a rewarded video; false when none can be shown. The answer tells whether it was watched to the end.</summary>
    public Func<Action<bool>, bool>? ShowRewardedAd { get; set; }

    /// <summary>Whether the internet can be reached (the leaderboard needs it); reachable when not set.</summary>
    public Func<bool>? InternetReachable { get; set; }

    /// <summary>Connects to the room service's lobby; the completion gets an error text or none.</summary>
    public Action<Action<string?>>? ConnectToLobby { get; set; }

    /// <summary>A pending invitation's continuation, run when the game-mode screen shows (online modes wait for the lobby).</summary>
    public Action<string?>? InvitationCallback { get; set; }
}

/// <summary>Events the services raise for the menus; one set per scene, reached through <see cref="MenuManager.Events"/>.</summary>
public sealed class MenuEvents
{
    public event Action<int>? OnlinePlayersCounted;
    public event Action? DuplicatePlayer;
    public event Action? NotificationAdded;

    /// <summary>A player came online or went offline (while a screen watches who is online).</summary>
    public event Action? PresenceChanged;

    public void RaisePresenceChanged() => PresenceChanged?.Invoke();

    public void RaiseOnlinePlayersCounted(int count) => OnlinePlayersCounted?.Invoke(count);
    public void RaiseDuplicatePlayer() => DuplicatePlayer?.Invoke();
    public void RaiseNotificationAdded() => NotificationAdded?.Invoke();
}
