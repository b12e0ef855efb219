using Microsoft.Extensions.Options;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Rooms;

/// <summary>
/// How many room passwords may be checked: per connection, per player (across its connections) and per room (across
/// every player), each within a minute, as sign-ins are limited. A check takes its place before the slow hash runs,
/// so guesses sent together cannot slip past. The player's and the room's counts are shared by a cluster's processes.
/// </summary>
public sealed class RoomPasswordAttempts : IDisposable
{
    private readonly KeyedRateLimiter perConnection;
    private readonly IKeyedRateLimiter perPlayer;
    private readonly IKeyedRateLimiter perRoom;

    public RoomPasswordAttempts(IOptions<RoomServiceOptions> options, IRateLimiterFactory limiters)
    {
        var o = options.Value;
        // A connection lives on one process, so its count needs no sharing.
        perConnection = new KeyedRateLimiter(o.PasswordAttemptsPerMinutePerConnection, TimeSpan.FromMinutes(1));
        perPlayer = limiters.Create("room-password-player", o.PasswordAttemptsPerMinutePerPlayer, TimeSpan.FromMinutes(1));
        perRoom = limiters.Create("room-password-room", o.PasswordAttemptsPerMinutePerRoom, TimeSpan.FromMinutes(1));
    }

    /// <summary>True when this connection's player may have one more password of this room checked now.</summary>
    public async ValueTask<bool> TryAdmitAsync(string connectionId, string playerId, string room) =>
        perConnection.TryAcquire(connectionId)
        && await perPlayer.TryAcquireAsync(playerId)
        && await perRoom.TryAcquireAsync(room);

    public void Dispose()
    {
        perConnection.Dispose();
        perPlayer.Dispose();
        perRoom.Dispose();
    }
}
