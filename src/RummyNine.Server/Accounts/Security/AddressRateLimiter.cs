using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace RummyNine.Server.Accounts.Security;

/// <summary>
/// Limits how often one network address may call the sign-in, registration and recovery routes,
/// which slows password guessing across many accounts (the per-account lock stops it on one).
/// </summary>
public sealed class AddressRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string>? limiter;

    public AddressRateLimiter(IOptions<AccountOptions> options)
    {
        var perMinute = options.Value.AuthRequestsPerMinutePerAddress;
        if (perMinute <= 0) return;
        limiter = PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetSlidingWindowLimiter(
            address,
            _ => new SlidingWindowRateLimiterOptions
            {
                PermitLimit = perMinute,
                Window = TimeSpan.FromMinutes(1),
                SegmentsPerWindow = 6,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    /// <summary>True when the address may make one more request now.</summary>
    public bool TryAcquire(string address)
    {
        if (limiter is null) return true;
        using var lease = limiter.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    public void Dispose() => limiter?.Dispose();
}
