using Microsoft.Extensions.Options;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Push;

/// <summary>
/// Requests to the operator's route per address and minute, counted before the key is compared, so a guesser gets a
/// few tries a minute whatever it sends (and learns nothing from a right key sent past the limit).
/// </summary>
public sealed class OperatorRouteLimit(IOptions<PushOptions> options, IRateLimiterFactory limiters) : IDisposable
{
    private readonly IKeyedRateLimiter perAddress = limiters.Create("operator-route", options.Value.RequestsPerMinutePerAddress, TimeSpan.FromMinutes(1));

    public ValueTask<bool> TryAdmitAsync(HttpContext http) => perAddress.TryAcquireAsync(ClientAddress.KeyOf(http.Connection.RemoteIpAddress));

    public void Dispose() => perAddress.Dispose();
}
