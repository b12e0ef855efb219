namespace RummyNine.Game.Notifications;

/// <summary>The device's notifications, in order. Stored under "NOTIFICATIONS" as JSON ("fileName", "userNotifications").</summary>
public sealed class Notifications
{
    public string fileName = "Notifications";
    public List<UserNotification> userNotifications = new();

    public int Length => userNotifications.Count;

    public void Add(UserNotification notification) => userNotifications.Add(notification);

    public bool Remove(UserNotification notification) => userNotifications.Remove(notification);

    public void RemoveAt(int index) => userNotifications.RemoveAt(index);

    /// <summary>The notification at <paramref name="index"/>; the default one for -1 or a position outside the list.</summary>
    public UserNotification GetAt(int index) =>
        index >= 0 && index < userNotifications.Count ? userNotifications[index] : UserNotification.Default;

    /// <summary>Position of the first notification with this ID, -1 when none has it.</summary>
    public int GetIndexBy(int id) => userNotifications.FindIndex(n => n.ID == id);

    /// <summary>How many notifications belong to <paramref name="owner"/>.</summary>
    public int MyNotificationsCount(string owner) => userNotifications.Count(n => n.userID == owner);
}
