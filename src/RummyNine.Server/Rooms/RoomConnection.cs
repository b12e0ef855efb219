namespace RummyNine.Server.Rooms;

/// <summary>What the hub keeps for one connection: who it is, the room it is in and its message budget.</summary>
public sealed class RoomConnection(RoomIdentity identity, ConnectionRateLimiter limiter, ConnectionRateLimiter? chatLimiter = null)
{
    // Set from outside the connection's own calls (the watch of rooms held on other processes); the hub clears the
    // room on its next call, so only the connection's calls ever change where it is.
    private volatile string? endedLife;

    /// <summary>The tighter budget of chat messages and emoji, within the overall one.</summary>
    public ConnectionRateLimiter? ChatLimiter { get; } = chatLimiter;

    public RoomIdentity Identity { get; } = identity;
    public ConnectionRateLimiter Limiter { get; } = limiter;

    /// <summary>The room this connection is in, or null.</summary>
    public string? Room { get; private set; }

    /// <summary>The life of <see cref="Room"/>: made anew each time a room of that name is created.</summary>
    public string? RoomLife { get; private set; }

    /// <summary>The room's grain, taken once per room rather than for every relayed message.</summary>
    public Grains.IRoomGrain? Grain { get; set; }

    /// <summary>The SignalR group of <see cref="Room"/>'s life, made once rather than for every relayed message.</summary>
    public string? RoomGroup { get; private set; }

    public int ActorNumber { get; set; }

    /// <summary>Refused messages since the last relayed one.</summary>
    public int Refusals { get; set; }

    public void Enter(string room, string life, int actorNumber)
    {
        Room = room;
        RoomLife = life;
        RoomGroup = RoomHub.RoomGroup(life);
        Grain = null;
        ActorNumber = actorNumber;
    }

    public void Exit()
    {
        Room = null;
        RoomLife = null;
        RoomGroup = null;
        Grain = null;
        ActorNumber = 0;
    }

    /// <summary>The room of this life ended under the connection (its grain's process stopped).</summary>
    public void MarkEnded(string life) => endedLife = life;

    /// <summary>Leaves a room marked ended; answers whether it did. Called on the connection's own calls only.</summary>
    public bool SettleEnded()
    {
        if (Room is null || endedLife is not { } ended || ended != RoomLife) return false;
        Exit();
        return true;
    }
}
