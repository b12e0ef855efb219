using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using RummyNine.Protocol.Account;
using RummyNine.Server.Accounts.Data;

namespace RummyNine.Server.Accounts.Security;

/// <summary>
/// Admits a request only with a live bearer session token and records whose session it is;
/// every handler behind it acts on that account alone.
/// </summary>
public sealed class SessionFilter(AccountDbContext db, TimeProvider time, IOptions<AccountOptions> options) : IEndpointFilter
{
    private const string ItemKey = "RummyNine.Session";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var token = BearerToken(http.Request.Headers.Authorization.ToString());
        if (token is null)
        {
            return Unauthorized("Please sign in first.");
        }
        var hash = SecretTokens.Hash(token);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var session = await db.Sessions.AsNoTracking().SingleOrDefaultAsync(s => s.TokenHash == hash, http.RequestAborted);
        // Past its fixed end a session is over, whatever its last renewal said.
        var maxAgeMs = (long)TimeSpan.FromDays(options.Value.SessionMaxAgeDays).TotalMilliseconds;
        if (session is null || session.ExpiresAtUnixMs <= now || session.CreatedAtUnixMs + maxAgeMs <= now)
        {
            return Unauthorized("Your session has ended. Please sign in again.");
        }
        http.Items[ItemKey] = new SessionContext(session.AccountId, hash);
        return await next(context);
    }

    /// <summary>The session of a request that passed the filter.</summary>
    public static SessionContext Current(HttpContext http) =>
        http.Items[ItemKey] as SessionContext ?? throw new InvalidOperationException("Route is not behind the session filter.");

    internal static string? BearerToken(string header)
    {
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[scheme.Length..].Trim();
        return token.Length is > 0 and <= 128 ? token : null;
    }

    private static IResult Unauthorized(string message) =>
        Results.Json(new ErrorResponse(message), statusCode: StatusCodes.Status401Unauthorized);
}
