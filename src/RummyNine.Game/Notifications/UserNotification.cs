using System.Globalization;
using System.Text.Json.Serialization;
using RummyNine.Game.Localization;

namespace RummyNine.Game.Notifications;

/// <summary>One stored notification. JSON keys in field order; <see cref="pushID"/> comes last, after the older keys.</summary>
public sealed class UserNotification
{
    public int ID;

    /// <summary>The reward.</summary>
    public int coins;

    /// <summary>Who it belongs to: the stored sign-in e-mail, or "GUEST".</summary>
    public string userID = "";

    public string title = "";
    public string message = "";
    public string actionBtnLabel = "";
    public bool isReadByUser;

    /// <summary>The server's identifier of the push message it came from; 0 for one made on the device. The server hands out its coins once.</summary>
    public long pushID;

    /// <summary>The notification that stands for "none".</summary>
    public static UserNotification Default => new() { ID = -1 };

    /// <summary>Empty without coins; otherwise the coins, a space and the reward word.</summary>
    [JsonIgnore]
    public string BtnLabel => coins <= 0 ? "" : LocalizationManager.Number(coins) + " " + LocalizationManager.Localize("Common.Key95");
}
