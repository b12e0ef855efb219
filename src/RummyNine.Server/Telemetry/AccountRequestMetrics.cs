using RummyNine.Protocol.Account;

namespace RummyNine.Server.Telemetry;

/// <summary>
/// Reads sign-in outcomes and rate-limit refusals off the answers the account routes give, so the routes stay as
/// they are: 401 is a wrong sign-in, 423 a locked account, 429 a limit.
/// </summary>
public static class AccountRequestMetrics
{
    private static readonly Dictionary<string, string> SignInKinds = new(StringComparer.OrdinalIgnoreCase)
    {
        [AccountRoutes.Login] = "login",
        [AccountRoutes.Register] = "register",
        [GuestSessionRoutes.Guest] = "guest",
    };

    public static IApplicationBuilder UseAccountRequestMetrics(this IApplicationBuilder app)
    {
        var metrics = app.ApplicationServices.GetRequiredService<ServerMetrics>();
        return app.Use(async (http, next) =>
        {
            await next(http);
            var status = http.Response.StatusCode;
            if (status == StatusCodes.Status429TooManyRequests) metrics.RateLimited(LimitOf(http));
            if (http.Request.Path.Value is { } path && SignInKinds.TryGetValue(path, out var kind)) metrics.SignIn(kind, OutcomeOf(status));
        });
    }

    private static string OutcomeOf(int status) => status switch
    {
        >= 200 and < 300 => "ok",
        StatusCodes.Status401Unauthorized => "wrong",
        StatusCodes.Status423Locked => "locked",
        StatusCodes.Status429TooManyRequests => "limited",
        >= 500 => "error",
        _ => "refused",
    };

    // The route's own pattern, never the raw path, so a tag is one of the server's few routes.
    private static string LimitOf(HttpContext http) =>
        (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "other";
}
