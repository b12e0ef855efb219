using Microsoft.Extensions.Options;

namespace RummyNine.Server.Accounts.Security;

/// <summary>
/// How often the account routes may be called: sign-in, registration and recovery per client address (which slows
/// guessing across many accounts; the per-account lock stops it on one), registrations per address and hour, and
/// data and statistic writes per account.
/// </summary>
public sealed class AccountRateLimits : IDisposable
{
    public AccountRateLimits(IOptions<AccountOptions> options)
    {
        var o = options.Value;
        OpenRoutes = new KeyedRateLimiter(o.AuthRequestsPerMinutePerAddress, TimeSpan.FromMinutes(1));
        Registrations = new KeyedRateLimiter(o.RegistrationsPerHourPerAddress, TimeSpan.FromHours(1));
        Writes = new KeyedRateLimiter(o.WritesPerMinutePerAccount, TimeSpan.FromMinutes(1));
    }

    /// <summary>Sign-in, registration, recovery and reset requests, per client address.</summary>
    public KeyedRateLimiter OpenRoutes { get; }

    /// <summary>Registrations, per client address.</summary>
    public KeyedRateLimiter Registrations { get; }

    /// <summary>Data and statistic writes, per account.</summary>
    public KeyedRateLimiter Writes { get; }

    public void Dispose()
    {
        OpenRoutes.Dispose();
        Registrations.Dispose();
        Writes.Dispose();
    }
}
