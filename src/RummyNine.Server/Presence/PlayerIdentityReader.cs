using System.Globalization;
using Microsoft.EntityFrameworkCore;
using RummyNine.Server.Accounts.Data;

namespace RummyNine.Server.Presence;

/// <summary>Name, avatar index and level of a player as the account holds them.</summary>
public sealed record PlayerIdentity(string Name, int AvatarIndex, string Level, DateTimeOffset CreatedAt);

/// <summary>Reads what the hub shows of a player from the account, never from what the client says: the avatar it may
/// show and the level of the matches won the server counted.</summary>
public sealed class PlayerIdentityReader(AccountDbContext db, Accounts.Coins.AccountProfileReader profiles)
{
    public async Task<PlayerIdentity?> ReadAsync(string accountId, CancellationToken ct)
    {
        var account = await db.Accounts.AsNoTracking().Where(a => a.Id == accountId)
            .Select(a => new { a.DisplayName, a.CreatedAtUnixMs }).SingleOrDefaultAsync(ct);
        if (account is null || await profiles.ReadAsync(accountId, ct) is not { } profile) return null;
        return new PlayerIdentity(account.DisplayName, profile.AvatarIndex, profile.Level.ToString(CultureInfo.InvariantCulture),
            DateTimeOffset.FromUnixTimeMilliseconds(account.CreatedAtUnixMs));
    }
}
