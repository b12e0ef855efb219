namespace RummyNine.Server.Rooms;

/// <summary>A token bucket for one connection's relayed messages. A connection's calls run one at a time, so no lock.</summary>
public sealed class ConnectionRateLimiter(double perSecond, double burst, TimeProvider time)
{
    private readonly double capacity = burst;
    private double tokens = burst;
    private long last = time.GetTimestamp();

    public bool TryTake()
    {
        var now = time.GetTimestamp();
        tokens = Math.Min(capacity, tokens + time.GetElapsedTime(last, now).TotalSeconds * perSecond);
        last = now;
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}
