using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Screens.JoinRoom;

/// <summary>
/// Which rooms of the service's list the room-list screen shows, and under which name. Public play lists the rooms
/// without a password, private play those with one (the list says only whether a room has one; the server checks
/// what the player types). Rooms that are closed, hidden or gone are never shown, and a search keeps the rooms
/// whose lower-case name contains it.
/// </summary>
public static class RoomListFilter
{
    public static bool Shows(RoomListEntry entry, bool privateMode, string filter) =>
        entry.HasPassword == privateMode
        && entry.IsOpen && entry.IsVisible && !entry.RemovedFromList
        && (filter.Length == 0 || entry.Name.ToLowerInvariant().Contains(filter.ToLowerInvariant(), StringComparison.Ordinal));
}
