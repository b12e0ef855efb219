using Microsoft.Extensions.Options;

namespace RummyNine.Server.Accounts.Security;

/// <summary>
/// How often the account routes may be called: sign-in, registration and recovery per client address (which slows
/// guessing across many accounts; the per-account lock stops it on one), registrations per address and hour, and
/// data and statistic writes per account.
/// </summary>
public sealed class AccountRateLimits : IDisposable
{
    public AccountRateLimits(IOptions<AccountOptions> options, IRateLimiterFactory limiters)
    {
        var o = options.Value;
        OpenRoutes = limiters.Create("open", o.AuthRequestsPerMinutePerAddress, TimeSpan.FromMinutes(1));
        Registrations = limiters.Create("registrations", o.RegistrationsPerHourPerAddress, TimeSpan.FromHours(1));
        Writes = limiters.Create("writes", o.WritesPerMinutePerAccount, TimeSpan.FromMinutes(1));
    }

    /// <summary>Sign-in, registration, recovery and reset requests, per client address.</summary>
    public IKeyedRateLimiter OpenRoutes { get; }

    /// <summary>Registrations, per client address.</summary>
    public IKeyedRateLimiter Registrations { get; }

    /// <summary>Data and statistic writes, per account.</summary>
    public IKeyedRateLimiter Writes { get; }

    public void Dispose()
    {
        OpenRoutes.Dispose();
        Registrations.Dispose();
        Writes.Dispose();
    }
}
