namespace RummyNine.Server.Rooms;

/// <summary>What the hub keeps for one connection: who it is, the room it is in and its message budget.</summary>
public sealed class RoomConnection(RoomIdentity identity, ConnectionRateLimiter limiter, ConnectionRateLimiter? chatLimiter = null)
{
    /// <summary>The tighter budget of chat messages and emoji, within the overall one.</summary>
    public ConnectionRateLimiter? ChatLimiter { get; } = chatLimiter;

    public RoomIdentity Identity { get; } = identity;
    public ConnectionRateLimiter Limiter { get; } = limiter;

    /// <summary>The room this connection is in, or null.</summary>
    public string? Room
    {
        get;
        set
        {
            field = value;
            RoomGroup = value is null ? null : RoomHub.RoomGroup(value);
            Grain = null;
        }
    }

    /// <summary>The room's grain, taken once per room rather than for every relayed message.</summary>
    public Grains.IRoomGrain? Grain { get; set; }

    /// <summary>The SignalR group of <see cref="Room"/>, made once rather than for every relayed message.</summary>
    public string? RoomGroup { get; private set; }

    public int ActorNumber { get; set; }

    /// <summary>Refused messages since the last relayed one.</summary>
    public int Refusals { get; set; }
}
