using System.Globalization;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Data;

namespace RummyNine.Server.Accounts.Coins;

/// <summary>
/// The entries of a data record that the server keeps: whatever a record holds under these keys, the answer carries the
/// server's balance, statistics and avatar table (with the avatars the ledger shows bought).
/// </summary>
public sealed class ServerOwnedRecord(CoinBank bank, PlayerStatistics statistics, AccountDbContext db)
{
    public async Task<ServiceResult<PlayerDataResponse>> OverlayAsync(ServiceResult<PlayerDataResponse> read, CancellationToken ct)
    {
        if (!read.Succeeded || read.Value is not { } record) return read;
        var data = new Dictionary<string, string>(record.Data, StringComparer.Ordinal);
        var who = CoinHolder.Account(record.PlayerId);
        data[ServerOwnedData.Coins] = (await bank.BalanceAsync(who, ct)).ToString(CultureInfo.InvariantCulture);
        foreach (var (name, value) in await statistics.ReadAsync(record.PlayerId, ct)) data[name] = value.ToString(CultureInfo.InvariantCulture);
        data[AvatarTableKey] = AvatarTableJson(await OwnedAvatarsAsync(record.PlayerId, ct));
        return ServiceResult<PlayerDataResponse>.Ok(record with { Data = data });
    }

    /// <summary>The fixed key of the avatar table in the data record.</summary>
    public const string AvatarTableKey = "AvatarsData";

    /// <summary>The indexes of the avatars the account bought.</summary>
    public async Task<HashSet<int>> OwnedAvatarsAsync(string accountId, CancellationToken ct)
    {
        var references = await db.Set<CoinLedgerEntry>().AsNoTracking()
            .Where(e => e.PlayerId == accountId && e.Reason == CoinReasons.Avatar && e.Reference != null)
            .Select(e => e.Reference!).ToListAsync(ct);
        return references.Select(AvatarOfReference).OfType<int>().ToHashSet();
    }

    public static string AvatarReference(int index) => "avatar:" + index.ToString(CultureInfo.InvariantCulture);

    private static int? AvatarOfReference(string reference) =>
        reference.StartsWith("avatar:", StringComparison.Ordinal) && int.TryParse(reference.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : null;

    /// <summary>The avatar table in the game's JSON form: name, index, price, level and whether it is bought.</summary>
    public static string AvatarTableJson(IReadOnlySet<int> owned) => JsonSerializer.Serialize(CoinEconomy.AvatarsOnSale.Select(a => new Dictionary<string, object>
    {
        ["name"] = a.Name, ["index"] = a.Index, ["price"] = a.Price, ["level"] = a.Level, ["isPurchased"] = owned.Contains(a.Index),
    }));
}
