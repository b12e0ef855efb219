/*
 * Lists the current player's push messages as pooled tiles and shows one of them in full. Each
 * time the screen is shown, the stored messages are loaded into the push manager, tiles are built
 * for the ones this player owns, and the screen then listens for messages that arrive while it is
 * open. A pressed tile calls back with its message ID, which fills the detail pane and decides
 * whether the action button appears. That button asks the push manager for the coins, and a
 * successful collection may be followed by an account save.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Localization;
using RummyNine.Game.Notifications;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.Notifications;

/// <summary>
/// The notifications screen: the player's push messages in a list, the selected one in full, and the button that
/// collects its coins. A push message's coins come from the server, which hands them out once per player.
/// </summary>
public sealed class NotificationsMenuEventListener : Behaviour
{
    /// <summary>Characters of a message shown in the list.</summary>
    public int descriptionWordCount = 30;

    public Text titleTxt = null!;
    public Text bodyText = null!;
    public Text notificationActionTxt = null!;
    public Button notificationActionBtn = null!;
    public GameObjectPool notificationTilesPool = null!;
    public GameObject tilesContainer = null!;
    /// <summary>
    /// ID of the message in the detail pane; -1 means that none is selected.
    /// </summary>
    public int selectedNotificationID = -1;
    public bool isLogsActive = true;

    /// <summary>
    /// The manager whose event was joined in OnEnable, kept so that OnDisable leaves that same
    /// object.
    /// </summary>
    private PushMessageManager? subscribed;

    private static PushMessageManager Push => PushMessageManager.Instance;
    private static LoadingMenuEventListener Loading => PopupsManager.Instance.Loading;
    private static PopupMenuEventListener Popup => PopupsManager.Instance.Popup;

    public IEnumerable<NotificationTile> Tiles =>
        tilesContainer.Children.Select(c => c.GetComponent<NotificationTile>()).OfType<NotificationTile>().ToList();

    /// <summary>
    /// The event is joined only after the list is built, so a message announced during the build
    /// cannot get a second tile.
    /// </summary>
    protected override void OnEnable()
    {
        selectedNotificationID = -1;
        SetNotifications();
        subscribed = Push;
        subscribed.OnNotificationAdded += AddNotificationToUI;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null) subscribed.OnNotificationAdded -= AddNotificationToUI;
        subscribed = null;
    }

    /// <summary>
    /// Rebuilds the tiles from storage. When nothing is stored, the list already in memory is used.
    /// </summary>
    public void SetNotifications()
    {
        ClearNotifications();
        if (Push.LoadNotifications() is { } stored) Push.notifications = stored;
        var list = Push.notifications;
        var owner = GetPlayerID();
        if (list is not null)
        {
            for (var i = 0; i < list.Length; i++)
            {
                var n = list.GetAt(i);
                if (n.userID != owner) continue;
                // The ID becomes the position in the whole list, not among the visible tiles: if
                // entries 0 and 2 belong to this player, the IDs are 0 and 2. Tiles hand this ID
                // back when pressed.
                n.ID = i;
                AddNotificationToUI(i);
            }
        }
        // An open message keeps its details when the list is rebuilt; only an empty selection
        // draws the default pane.
        if (selectedNotificationID == -1) ShowNotificationDetails(-1);
    }

    public void AddNotificationToUI(int index)
    {
        // A message for another owner (a guest's while signed in) has no tile here.
        if (Push.notifications?.GetAt(index) is { } n && n.ID != -1 && n.userID != GetPlayerID()) return;
        var tile = notificationTilesPool.Get(tilesContainer).GetComponent<NotificationTile>()!;
        tile.screen = this;
        tile.Set(index);
    }

    public void ClearNotifications()
    {
        // Tiles is a list made beforehand, so releasing a tile cannot disturb the loop.
        foreach (var tile in Tiles) notificationTilesPool.Release(tile.GameObject);
    }

    /// <summary>
    /// An ID of -1, a missing list or an ID that is not found leads to the default notification.
    /// </summary>
    public void ShowNotificationDetails(int ID)
    {
        selectedNotificationID = ID;
        var list = Push.notifications;
        var index = list?.GetIndexBy(ID) ?? -1;
        var notification = list is not null && ID != -1 && index != -1 ? list.GetAt(index) : UserNotification.Default;
        // An empty inbox says so; a message that came without text says that.
        if (notification.ID == -1) notification.message = L("Wording.Key11");
        else if (notification.message.Length == 0) notification.message = L("Common.Key102");
        var label = notification.BtnLabel;
        // The button needs both a label and an unread message, so a message already read offers
        // nothing to collect.
        notificationActionBtn.GameObject.SetActive(label.Length > 0 && !notification.isReadByUser);
        titleTxt.GameObject.SetActive(notification.title.Length > 0);
        titleTxt.Content = notification.title;
        bodyText.Content = notification.message;
        notificationActionTxt.Content = label;
        // A message without a button has nothing left to do once opened, so showing it marks it
        // read and saves. One with a button stays unread here.
        if (label.Length == 0 && notification.ID != -1 && !notification.isReadByUser)
        {
            notification.isReadByUser = true;
            Push.SaveNotifications();
        }
    }

    public void OnClickCollectButton()
    {
        var list = Push.notifications;
        var index = list?.GetIndexBy(selectedNotificationID) ?? -1;
        if (list is null || index == -1) return;
        var notification = list.GetAt(index);
        // Turned off until the answer comes, so a second press cannot send another request. The
        // callback turns it on again for success and failure alike, because the same button serves
        // the next message.
        notificationActionBtn.Interactable = false;
        Push.Collect(notification, (coins, error) =>
        {
            notificationActionBtn.Interactable = true;
            if (error is not null)
            {
                Popup.Settings();
                Popup.Show(true, L("StartMenu.Key22") + "!", error + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
                return;
            }
            notificationActionBtn.GameObject.SetActive(false);
            // Zero coins for a message that promised some, such as 0 for a promised 500, is
            // reported and ends here without a save. A message that promised none goes on.
            if (coins == 0 && notification.coins > 0)
            {
                Popup.Settings();
                Popup.Show(true, L("Common.Key95") + "!", L("Presence.Key2") + ".", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
                return;
            }
            // Collecting needs no answer, but it is confirmed.
            if (coins > 0)
                PopupsManager.Instance.Notice.Show(L("Wording.Key15"), string.Format(System.Globalization.CultureInfo.InvariantCulture, L("Wording.Key16"), LocalizationManager.Number(coins)));
            var account = AccountServiceManager.Instance;
            if (!account.playerData.KeepMeLoggedin) return;
            Loading.Show(true, L("Common.Key45") + "...");
            account.SaveData(OnSaveOnline);
        });
    }

    /// <summary>
    /// A null or empty message means that the save worked; the loading panel closes in either case.
    /// </summary>
    public void OnSaveOnline(string? errorMessage)
    {
        Loading.Show(false, "");
        if (string.IsNullOrEmpty(errorMessage)) return;
        Popup.Settings();
        Popup.Show(true, L("Common.Key59") + "!", errorMessage, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    public static string GetPlayerID() => PushMessageManager.GetPlayerID();

    public void OnClickBackButton() => MenuManager.Instance.ChangeState(States.Main);

    private static string L(string key) => LocalizationManager.Localize(key);
}
