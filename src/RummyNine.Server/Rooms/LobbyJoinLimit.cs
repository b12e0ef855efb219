using Microsoft.Extensions.Options;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Rooms;

/// <summary>How often one connection may join the lobby, each join answered with the whole room list.</summary>
public sealed class LobbyJoinLimit(IOptions<RoomServiceOptions> options) : IDisposable
{
    // A connection lives on one process, so its count needs no sharing.
    private readonly KeyedRateLimiter perConnection = new(options.Value.LobbyJoinsPerMinute, TimeSpan.FromMinutes(1));

    public bool TryAdmit(string connectionId) => perConnection.TryAcquire(connectionId);

    public void Dispose() => perConnection.Dispose();
}
