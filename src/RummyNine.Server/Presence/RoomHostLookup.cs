using RummyNine.Server.Rooms.Grains;

namespace RummyNine.Server.Presence;

/// <summary>Asks the room's grain whether the account is its master. The invitation's room name is the room's name.</summary>
public sealed class RoomHostLookup(IGrainFactory grains) : IRoomHostLookup
{
    public Task<bool> IsHostAsync(string accountId, string roomName, string roomPassword) =>
        string.IsNullOrEmpty(roomName) ? Task.FromResult(false) : grains.GetGrain<IRoomGrain>(roomName).IsMaster(accountId);
}
