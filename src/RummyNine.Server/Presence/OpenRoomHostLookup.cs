namespace RummyNine.Server.Presence;

/// <summary>
/// Stand-in used while this server hosts no room service: it cannot tell hosts apart, so it lets every
/// signed-in player invite. The room service's own lookup replaces it where rooms are hosted.
/// </summary>
public sealed class OpenRoomHostLookup : IRoomHostLookup
{
    public Task<bool> IsHostAsync(string accountId, string roomName, string roomPassword) => Task.FromResult(true);
}
