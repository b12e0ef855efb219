/*
 * Builds a player's shown identity from two untracked reads: the account row, then its data
 * entries for avatar and matches won. Stored text that is missing or not a number falls back
 * instead of failing.
 */
using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Accounts.Data;

namespace RummyNine.Server.Presence;

/// <summary>Name, avatar index and level of a player as the account holds them.</summary>
public sealed record PlayerIdentity(string Name, int AvatarIndex, string Level, DateTimeOffset CreatedAt);

/// <summary>Reads what the hub shows of a player from the account, never from what the client says.</summary>
public sealed class PlayerIdentityReader(AccountDbContext db, IOptions<PresenceOptions> options)
{
    public async Task<PlayerIdentity?> ReadAsync(string accountId, CancellationToken ct)
    {
        var account = await db.Accounts.AsNoTracking().Where(a => a.Id == accountId)
            .Select(a => new { a.DisplayName, a.AvatarUrl, a.CreatedAtUnixMs }).SingleOrDefaultAsync(ct);
        if (account is null) return null;
        var keys = new[] { options.Value.AvatarIndexKey, options.Value.MatchesWonKey };
        // A key must occur once per account, since ToDictionaryAsync throws on a duplicate.
        var data = await db.DataEntries.AsNoTracking().Where(d => d.AccountId == accountId && keys.Contains(d.Key))
            .ToDictionaryAsync(d => d.Key, d => d.Value, StringComparer.Ordinal, ct);
        // The data entry wins over AvatarUrl, which counts only when its text is a whole number.
        // An entry of "-3" still parses, so AvatarUrl is skipped and the clamp below gives 0.
        var avatar = Number(data.GetValueOrDefault(options.Value.AvatarIndexKey)) ?? Number(account.AvatarUrl) ?? 0;
        var matchesWon = Number(data.GetValueOrDefault(options.Value.MatchesWonKey)) ?? 0;
        return new PlayerIdentity(account.DisplayName, Math.Max(0, avatar),
            PlayerLevel.For(matchesWon).ToString(CultureInfo.InvariantCulture),
            DateTimeOffset.FromUnixTimeMilliseconds(account.CreatedAtUnixMs));
    }

    /// <summary>
    /// Null rather than 0 marks unusable or overflowing text, so ?? can move on to the next source.
    /// </summary>
    private static int? Number(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}
