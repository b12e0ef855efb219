/*
 * Maps the route that gives a guest a bearer token: the rate-limit filter runs first, drawing on
 * the same per-address allowance as the other open routes, then the store creates the session.
 */
using RummyNine.Protocol.Account;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Accounts.Guests;

/// <summary><c>POST /api/account/guest</c>: a short-lived anonymous session for a guest, limited per address like sign-ins.</summary>
public static class GuestSessionEndpoint
{
    public static IEndpointRouteBuilder MapGuestSessions(this IEndpointRouteBuilder app)
    {
        app.MapPost(GuestSessionRoutes.Guest, async (GuestSessionStore guests) =>
        {
            // Null means the backend refused another session, a temporary state, hence 503.
            if (await guests.CreateAsync() is not { } created)
                return Results.Json(new ErrorResponse("The server is busy. Please try again later."), statusCode: StatusCodes.Status503ServiceUnavailable);
            return Results.Json(new AuthResponse(created.Session.PlayerId, created.Token, created.Session.ExpiresAtUnixMs, GuestSessionRoutes.GuestDisplayName));
        }).AddEndpointFilter(RateLimitFilter.OpenRoutes());
        return app;
    }
}
