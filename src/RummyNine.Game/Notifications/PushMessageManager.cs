using System.Text.Json;
using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Persistence;
using RummyNine.Game.Presence;
using RummyNine.Protocol.Presence;

namespace RummyNine.Game.Notifications;

/// <summary>
/// Turns push messages (delivered over the presence connection) into stored notifications and tells the
/// main menu when one arrives. A message's coins are claimed from the server, which grants them once.
/// </summary>
public sealed class PushMessageManager : Manager<PushMessageManager>
{
    public const string GuestOwner = "GUEST";

    public delegate void NotificationAdded(int index);

    public Notifications? notifications;

    /// <summary>The notification added when none is given.</summary>
    public UserNotification newNotification = new();

    public bool isLogsActive = true;

    public event NotificationAdded? OnNotificationAdded;

    private PresenceHubManager? subscribedHub;

    protected override void Awake() => RefereshNotifications();

    protected override void Start()
    {
        // The push service is the presence connection: available when the scene has the hub.
        if (!PresenceHubManager.HasInstance)
        {
            Log("No presence hub in this scene: no push messages arrive; the stored list still shows");
            return;
        }
        subscribedHub = PresenceHubManager.Instance;
        subscribedHub.OnPushMessage += OnMessageReceived;
    }

    protected override void OnDestroy()
    {
        if (subscribedHub is not null) subscribedHub.OnPushMessage -= OnMessageReceived;
        subscribedHub = null;
    }

    /// <summary>Reloads the stored list and drops read notifications, storing the list again when any went.</summary>
    public void RefereshNotifications()
    {
        var stored = LoadNotifications();
        if (stored is null) return;
        notifications = stored;
        if (notifications.userNotifications.RemoveAll(n => n.isReadByUser) > 0) SaveNotifications();
    }

    /// <summary>The stored record, or null when none is stored or it cannot be read.</summary>
    public Notifications? LoadNotifications()
    {
        try
        {
            var loaded = StorageHandler.LoadData<Notifications>(notifications?.fileName ?? "Notifications");
            if (loaded is null) return null;
            loaded.userNotifications ??= new();
            loaded.userNotifications.RemoveAll(n => n is null);
            foreach (var n in loaded.userNotifications)
            {
                n.userID ??= "";
                n.title ??= "";
                n.message ??= "";
                n.actionBtnLabel ??= "";
            }
            return loaded;
        }
        catch (JsonException e)
        {
            LogWarning($"Stored notifications unreadable, kept the list in memory: {e.Message}");
            return null;
        }
    }

    public void SaveNotifications()
    {
        if (notifications is not null) StorageHandler.SaveData(notifications, notifications.fileName);
    }

    /// <summary>Appends a notification (the scene's <see cref="newNotification"/> when none is given), stores the list and raises the event.</summary>
    public void AddNotification(UserNotification? notification = null)
    {
        notification ??= newNotification;
        if (notifications is null) RefereshNotifications();
        notifications ??= new Notifications();
        notification.ID = notifications.Length;
        notifications.Add(notification);
        SaveNotifications();
        OnNotificationAdded?.Invoke(notifications.Length - 1);
    }

    /// <summary>The stored sign-in e-mail while the player is kept signed in, otherwise "GUEST".</summary>
    public static string GetPlayerID()
    {
        var data = AccountServiceManager.HasInstance ? AccountServiceManager.Instance.playerData : null;
        return data is not null && data.KeepMeLoggedin ? data.Email : GuestOwner;
    }

    /// <summary>A push message arrived: stored as a notification (once, however often it is delivered) and acknowledged.</summary>
    public void OnMessageReceived(PushMessage message)
    {
        Log($"Push message {message.Id} received");
        if (notifications?.userNotifications.Any(n => n.pushID == message.Id && message.Id != 0) != true)
        {
            // A message that arrives says so on any screen, without stopping what the player is doing.
            if (Screens.Popups.PopupsManager.HasInstance)
                Screens.Popups.PopupsManager.Instance.Notice.Show(Localization.LocalizationManager.Localize("Wording.Key17"), message.Title ?? "", plain: true);
            AddNotification(new UserNotification
            {
                coins = Math.Max(0, message.Coins),
                title = message.Title ?? "",
                message = message.Body ?? "",
                actionBtnLabel = "",
                userID = GetPlayerID(),
                pushID = message.Id,
            });
        }
        if (subscribedHub is not null) subscribedHub.AcknowledgePushMessage(message.Id);
    }

    /// <summary>
    /// Collects a notification's coins: a push message's are claimed from the server first (granted once per
    /// account, so a second device gets none). The notification is marked read and stored once the claim is
    /// answered; <paramref name="done"/> gets the coins added and, on failure, the text to show.
    /// </summary>
    public void Collect(UserNotification notification, Action<int, string?> done)
    {
        if (notification.isReadByUser)
        {
            done(0, null);
            return;
        }
        if (notification.pushID == 0)
        {
            Finish(notification.coins);
            return;
        }
        if (!PresenceHubManager.HasInstance || !PresenceHubManager.Instance.IsConnected)
        {
            done(0, LocalizationManager.Localize("Presence.Key1"));
            return;
        }
        PresenceHubManager.Instance.CollectPushCoins(notification.pushID, (granted, error) =>
        {
            if (error is not null)
            {
                LogWarning($"Collecting push message {notification.pushID} failed: {error}");
                done(0, LocalizationManager.Localize("Presence.Key1"));
                return;
            }
            Finish(granted);
            if (granted == 0) Log($"Push message {notification.pushID}: coins already collected");
        });

        void Finish(int coins)
        {
            notification.isReadByUser = true;
            SaveNotifications();
            if (coins > 0 && EconomyManager.HasInstance) EconomyManager.Instance.coins.UpdateCoins(coins, false);
            done(coins, null);
        }
    }

    private void Log(string message) => LogManager.Log($"[Push] {message}", !isLogsActive);

    private void LogWarning(string message) => LogManager.LogWarning($"[Push] {message}", !isLogsActive);
}
