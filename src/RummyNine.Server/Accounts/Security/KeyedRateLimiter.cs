using System.Threading.RateLimiting;

namespace RummyNine.Server.Accounts.Security;

/// <summary>A sliding-window limit per key (an address, an account); a limit of 0 or less lets everything through.</summary>
public sealed class KeyedRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string>? limiter;

    public KeyedRateLimiter(int permits, TimeSpan window)
    {
        if (permits <= 0) return;
        limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetSlidingWindowLimiter(
            key,
            _ => new SlidingWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = window,
                SegmentsPerWindow = 6,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    /// <summary>True when the key may make one more request now.</summary>
    public bool TryAcquire(string key)
    {
        if (limiter is null) return true;
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    public void Dispose() => limiter?.Dispose();
}
