using RummyNine.Protocol.Account;

namespace RummyNine.Server.Accounts.Security;

/// <summary>Answers 429 with the usual error body when the caller has used up the requests one of the limits allows.</summary>
public sealed class RateLimitFilter(Func<AccountRateLimits, IKeyedRateLimiter> limit, Func<HttpContext, string> keyOf, string message, TimeSpan retryAfter)
    : IEndpointFilter
{
    /// <summary>Sign-in, registration, recovery and reset, per client address.</summary>
    public static RateLimitFilter OpenRoutes() => new(l => l.OpenRoutes, ByAddress,
        "Too many attempts. Please wait a minute and try again.", TimeSpan.FromMinutes(1));

    /// <summary>Registrations, per client address.</summary>
    public static RateLimitFilter Registrations() => new(l => l.Registrations, ByAddress,
        "Too many accounts were registered from this network. Please try again later.", TimeSpan.FromHours(1));

    /// <summary>Data and statistic writes, per account; only behind the session filter.</summary>
    public static RateLimitFilter Writes() => new(l => l.Writes, http => SessionFilter.Current(http).AccountId,
        "Too many saves in a short time. Please wait a moment and try again.", TimeSpan.FromSeconds(10));

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (!await limit(http.RequestServices.GetRequiredService<AccountRateLimits>()).TryAcquireAsync(keyOf(http)))
        {
            http.Response.Headers.RetryAfter = ((int)retryAfter.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Results.Json(new ErrorResponse(message), statusCode: StatusCodes.Status429TooManyRequests);
        }
        return await next(context);
    }

    private static string ByAddress(HttpContext http) => ClientAddress.KeyOf(http.Connection.RemoteIpAddress);
}
