using Microsoft.Extensions.Options;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Presence;

/// <summary>How many invitations one account may send per minute, counted across a cluster's processes.</summary>
public sealed class InvitationLimit(IOptions<PresenceOptions> options, IRateLimiterFactory limiters) : IDisposable
{
    private readonly IKeyedRateLimiter perAccount = limiters.Create("invitations", options.Value.InvitationsPerMinute, TimeSpan.FromMinutes(1));

    public ValueTask<bool> TryAdmitAsync(string accountId) => perAccount.TryAcquireAsync(accountId);

    public void Dispose() => perAccount.Dispose();
}
