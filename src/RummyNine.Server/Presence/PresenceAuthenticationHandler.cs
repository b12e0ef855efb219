using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Presence;

/// <summary>
/// Signs a hub request in by its bearer session token (the same sessions as the account API). The hub's
/// user identifier is the account, so nothing the client writes in the query can make it someone else.
/// </summary>
public sealed class PresenceAuthenticationHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options,
    ILoggerFactory logger,
    UrlEncoder encoder,
    AccountDbContext db,
    TimeProvider time)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "PresenceSession";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var token = SessionFilter.BearerToken(Request.Headers.Authorization.ToString());
        if (token is null) return AuthenticateResult.NoResult();
        var hash = SecretTokens.Hash(token);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var session = await db.Sessions.AsNoTracking().SingleOrDefaultAsync(s => s.TokenHash == hash, Context.RequestAborted);
        // Every request runs this scheme, and guests reach the rooms with tokens that are no account's session: for
        // them there is nothing to say (a failure would write a line per guest connection).
        if (session is null) return AuthenticateResult.NoResult();
        if (session.ExpiresAtUnixMs <= now) return AuthenticateResult.Fail("Session ended.");
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, session.AccountId)], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }
}
