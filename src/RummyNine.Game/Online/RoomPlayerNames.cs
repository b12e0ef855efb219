using System.Globalization;
using RummyNine.Game.Localization;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Online;

/// <summary>
/// The name a room's player is shown by. Every guest session has the one guest name, so two guests at a table would
/// read alike: a guest is shown with its actor number, which is its own in the room and the same on every client.
/// </summary>
public static class RoomPlayerNames
{
    public static string Shown(RoomPlayer player) =>
        player.NickName == GuestSessionRoutes.GuestDisplayName
            ? string.Format(CultureInfo.InvariantCulture, LocalizationManager.Localize("Rooms.Key3"), player.ActorNumber)
            : player.NickName;
}
