/*
 * Checks the caller's address against the limiter before the endpoint runs; a refused request
 * never reaches the next step.
 */
using RummyNine.Protocol.Account;

namespace RummyNine.Server.Accounts.Security;

/// <summary>Answers 429 with the usual error body when the caller's address has used up its requests.</summary>
public sealed class AddressRateLimitFilter(AddressRateLimiter limiter) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        // Requests without a remote address all share the key "unknown", and so one allowance.
        var address = context.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (!limiter.TryAcquire(address))
        {
            // Seconds, matching the limiter's one-minute window.
            context.HttpContext.Response.Headers.RetryAfter = "60";
            return Results.Json(new ErrorResponse("Too many attempts. Please wait a minute and try again."),
                statusCode: StatusCodes.Status429TooManyRequests);
        }
        return await next(context);
    }
}
