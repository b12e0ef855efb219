using System.Globalization;
using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Presence;

/// <summary>A player as the presence hub reports it (JSON keys as the fields are named).</summary>
public sealed class HubPlayer
{
    /// <summary>The hub's identifier of the player's connection; invitations are addressed by it.</summary>
    public string connectionID = "";

    /// <summary>Display name.</summary>
    public string name = "";

    /// <summary>Avatar index as decimal text.</summary>
    public string avatarIndex = "0";

    /// <summary>Whether the player currently receives others' status notices.</summary>
    public bool NotifyOnPlayerUpdate;

    /// <summary>Whether the player shows as online to others.</summary>
    public bool showOnline = true;

    /// <summary>Level as text ("N/A" when unknown).</summary>
    public string level = "";

    /// <summary>Counts the changes of this player's record on the hub, so a later notice can be told from an earlier one.</summary>
    public int version;

    /// <summary>The avatar index as a number (0 when the text is not one).</summary>
    [JsonIgnore]
    public int AvatarIndex => int.TryParse(avatarIndex, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;

    public HubPlayer Copy() => (HubPlayer)MemberwiseClone();
}
