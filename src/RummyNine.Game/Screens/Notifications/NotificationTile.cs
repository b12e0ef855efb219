using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Notifications;

namespace RummyNine.Game.Screens.Notifications;

/// <summary>One notification in the list: its title and the start of its message. Pressing it shows the whole of it.</summary>
public sealed class NotificationTile : Behaviour
{
    public Text titleTxt = null!;
    public Text descriptionTxt = null!;
    public int index;
    public NotificationsMenuEventListener? screen;

    public void Set(int index)
    {
        this.index = index;
        var notification = PushMessageManager.Instance.notifications?.GetAt(index) ?? UserNotification.Default;
        titleTxt.Content = notification.title;
        var words = screen?.descriptionWordCount ?? 30;
        descriptionTxt.Content = notification.message.Length > words ? notification.message[..words] + "..." : notification.message;
    }

    public void OnClickButton()
    {
        var notification = PushMessageManager.Instance.notifications?.GetAt(index) ?? UserNotification.Default;
        screen?.ShowNotificationDetails(notification.ID);
    }
}
