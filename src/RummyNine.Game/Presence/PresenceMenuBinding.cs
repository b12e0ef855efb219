/*
 * Connects the menus to three managers in one pass: requests go out through delegates stored in
 * the menu's hooks, and news returns through manager events that raise menu events. Call Bind once
 * per set of objects, since a repeat replaces the hooks but adds the event handlers again.
 */
using System.Globalization;
using RummyNine.Game.Notifications;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Version;

namespace RummyNine.Game.Presence;

/// <summary>Fills the menus' hooks for the presence hub, the push messages and the version check, and forwards their events.</summary>
public static class PresenceMenuBinding
{
    public static void Bind(MenuManager menu, PresenceHubManager hub, PushMessageManager push, VersionControlManager version)
    {
        var hooks = menu.Hooks;
        // Wrapped in a lambda so that each call reads the hub's current state, not its value at
        // binding time.
        hooks.HubConnected = () => hub.IsConnected;
        hooks.HubConnecting = () => hub.IsConnecting;
        // The level travels as text, formatted independently of the player's locale.
        hooks.ConnectHub = (name, avatar, level, done) => hub.Connect(name, avatar, level.ToString(CultureInfo.InvariantCulture), done);
        hooks.DisconnectHub = done => hub.Disconnect(done);
        hooks.FetchOnlinePlayersCount = hub.FetchOnlinePlayersCount;
        hooks.RegisterForOnlineNotifications = hub.RegisterForOnlineNotifications;
        hooks.WatchPresence = hub.WatchPresence;
        // Both arguments are dropped, so the menu event says only that some status changed.
        hub.OnPlayerStatus += (_, _) => menu.Events.RaisePresenceChanged();
        hooks.ShowOnlineStatus = () => hub.showOnlineStatus;
        hooks.PlayerPlayingLocally = hub.Player_playing_Locally;
        hooks.CheckForUpdate = version.CheckForUpdate;
        hooks.UnreadNotifications = owner =>
        {
            // Requested on each query, before the count is read; a null notifications object
            // counts as 0.
            push.RefereshNotifications();
            return push.notifications?.MyNotificationsCount(owner) ?? 0;
        };
        hub.OnPlayersCountFetched += menu.Events.RaiseOnlinePlayersCounted;
        hub.OnDuplicatePlayer += menu.Events.RaiseDuplicatePlayer;
        push.OnNotificationAdded += _ => menu.Events.RaiseNotificationAdded();
    }
}
