using System.Globalization;
using Microsoft.EntityFrameworkCore;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Accounts.Data;

namespace RummyNine.Server.Accounts.Coins;

/// <summary>The avatar and level others see of a player, from the account: never from what its client says.</summary>
public sealed record AccountProfile(int AvatarIndex, int Level);

public sealed class AccountProfileReader(AccountDbContext db, PlayerStatistics statistics, CoinService coins)
{
    /// <summary>The game keeps the chosen avatar under this data key, and in the avatar URL as its decimal index.</summary>
    public const string AvatarIndexKey = "AvatarIndex";

    /// <summary>
    /// The account's chosen avatar when it may show it (a free one, or one it bought; otherwise the first), and the level
    /// of the matches won the server counted. Null for an unknown account.
    /// </summary>
    public async Task<AccountProfile?> ReadAsync(string accountId, CancellationToken ct)
    {
        var url = await db.Accounts.AsNoTracking().Where(a => a.Id == accountId).Select(a => new { a.AvatarUrl }).SingleOrDefaultAsync(ct);
        if (url is null) return null;
        var stored = await db.DataEntries.AsNoTracking().Where(d => d.AccountId == accountId && d.Key == AvatarIndexKey).Select(d => d.Value).SingleOrDefaultAsync(ct);
        var avatar = Number(stored) ?? Number(url.AvatarUrl) ?? 0;
        if (!await coins.OwnsAvatarAsync(accountId, avatar, ct)) avatar = 0;
        return new AccountProfile(avatar, await statistics.LevelAsync(accountId, ct));
    }

    /// <summary>A guest has no account: a free avatar of its choice and the level of no wins.</summary>
    public static AccountProfile Guest(int avatarIndex) =>
        new(avatarIndex is >= 0 and < CoinEconomy.FirstAvatarOnSale ? avatarIndex : 0, PlayerLevel.For(0));

    private static int? Number(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
