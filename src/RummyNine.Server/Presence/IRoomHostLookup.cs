namespace RummyNine.Server.Presence;

/// <summary>Tells whether an account is the host (master) of a room, so only a room's host can invite to it.</summary>
public interface IRoomHostLookup
{
    /// <summary>True when <paramref name="accountId"/> hosts the room named <paramref name="roomName"/> with its password part.</summary>
    Task<bool> IsHostAsync(string accountId, string roomName, string roomPassword);
}
