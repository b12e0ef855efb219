using Microsoft.EntityFrameworkCore;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Accounts.Guests;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Rooms;

/// <summary>Who a room connection is: the account (or guest) of its session and the name the room shows.</summary>
public sealed record RoomIdentity(string PlayerId, string DisplayName, bool IsGuest);

/// <summary>
/// Finds the identity behind a bearer session token: an account's live session (its display name is the
/// nick name in rooms, whatever the client says) or a guest session.
/// </summary>
public sealed class RoomIdentityResolver(AccountDbContext db, GuestSessionStore guests, TimeProvider time)
{
    public async Task<RoomIdentity?> ResolveAsync(string? token, CancellationToken cancel)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128) return null;
        if (await guests.FindAsync(token) is { } guest) return new RoomIdentity(guest.PlayerId, Protocol.Account.GuestSessionRoutes.GuestDisplayName, true);
        var hash = SecretTokens.Hash(token);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var found = await db.Sessions.AsNoTracking()
            .Where(s => s.TokenHash == hash && s.ExpiresAtUnixMs > now)
            .Join(db.Accounts.AsNoTracking(), s => s.AccountId, a => a.Id, (s, a) => new { a.Id, a.DisplayName })
            .SingleOrDefaultAsync(cancel);
        return found is null ? null : new RoomIdentity(found.Id, found.DisplayName, false);
    }

    /// <summary>The token of a hub request: the bearer header, else the query value browsers' sockets must use.</summary>
    public static string? TokenOf(HttpContext? http)
    {
        if (http is null) return null;
        if (SessionFilter.BearerToken(http.Request.Headers.Authorization.ToString()) is { } header) return header;
        var query = http.Request.Query["access_token"].ToString();
        return string.IsNullOrEmpty(query) ? null : query;
    }
}
