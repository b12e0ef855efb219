using System.Threading.RateLimiting;

namespace RummyNine.Server.Accounts.Security;

/// <summary>A limit of requests per key (an address, an account) within a sliding window.</summary>
public interface IKeyedRateLimiter : IDisposable
{
    /// <summary>True when the key may make one more request now.</summary>
    ValueTask<bool> TryAcquireAsync(string key);
}

/// <summary>Makes the limits; which kind depends on whether the server runs alone or in a cluster.</summary>
public interface IRateLimiterFactory
{
    /// <param name="name">Tells this limit's counts apart from the others'.</param>
    IKeyedRateLimiter Create(string name, int permits, TimeSpan window);
}

/// <summary>Limits counted in this process's memory.</summary>
public sealed class MemoryRateLimiterFactory : IRateLimiterFactory
{
    public IKeyedRateLimiter Create(string name, int permits, TimeSpan window) => new KeyedRateLimiter(permits, window);
}

/// <summary>A sliding-window limit per key in this process's memory; a limit of 0 or less lets everything through.</summary>
public sealed class KeyedRateLimiter : IKeyedRateLimiter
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

    public ValueTask<bool> TryAcquireAsync(string key) => ValueTask.FromResult(TryAcquire(key));

    public void Dispose() => limiter?.Dispose();
}
