/*
 * Serves a signed-in player's own profile and key/value data record, plus a leaderboard read
 * across accounts. Input is checked before the database is touched, and refusals come back as a
 * ServiceResult carrying an HTTP status. Name and avatar changes load the account row, alter it
 * and save. Data writes go from UpdateDataAsync, which judges entries one by one, through
 * WithAccountLockedAsync into WriteDataAsync, which judges the record as a whole while the
 * account's row is locked. Statistics are only read here: SetStatistic refuses, and
 * GetLeaderboardAsync pages through the stored rows.
 */
using Microsoft.EntityFrameworkCore;
using RummyNine.Protocol.Account;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Accounts;

// Profile, data record, statistics, leaderboard and friends. Every operation takes the session's
// account, never an identifier from the request body.
public sealed partial class AccountService
{
    public async Task<ServiceResult<Done>> SetDisplayNameAsync(SessionContext session, DisplayNameRequest? request, CancellationToken ct)
    {
        var error = AccountValidation.CheckName(request?.DisplayName, "display name");
        if (error is not null) return BadRequest(error);
        var account = await db.Accounts.SingleAsync(a => a.Id == session.AccountId, ct);
        // The null-forgiving request relies on CheckName having refused a null name, which is also
        // what a null request passes to it.
        account.DisplayName = AccountValidation.NormalizeName(request!.DisplayName);
        await db.SaveChangesAsync(ct);
        return ServiceResult<Done>.Ok(Done.Value);
    }

    public async Task<ServiceResult<Done>> SetAvatarUrlAsync(SessionContext session, AvatarUrlRequest? request, CancellationToken ct)
    {
        // Null is refused but an empty text passes, so a client can clear its avatar by sending
        // "". Control characters are refused; whether the text is a well-formed URL is not
        // checked.
        var url = request?.AvatarUrl;
        if (url is null || url.Length > AccountLimits.MaxAvatarUrlLength || url.Any(char.IsControl))
            return BadRequest($"The avatar URL must be a text of at most {AccountLimits.MaxAvatarUrlLength} characters.");
        var account = await db.Accounts.SingleAsync(a => a.Id == session.AccountId, ct);
        account.AvatarUrl = url;
        await db.SaveChangesAsync(ct);
        return ServiceResult<Done>.Ok(Done.Value);
    }

    public async Task<ServiceResult<PlayerDataResponse>> GetDataAsync(SessionContext session, CancellationToken ct)
    {
        // Ordinal comparison keeps keys that differ only in case apart. An account without entries
        // gets an empty dictionary, not an error.
        var data = await db.DataEntries.AsNoTracking()
            .Where(d => d.AccountId == session.AccountId)
            .ToDictionaryAsync(d => d.Key, d => d.Value, StringComparer.Ordinal, ct);
        return ServiceResult<PlayerDataResponse>.Ok(new PlayerDataResponse(session.AccountId, data));
    }

    /// <summary>Writes all given entries or none: a bad key, an oversized value or too many keys refuses the whole request.</summary>
    public async Task<ServiceResult<Done>> UpdateDataAsync(SessionContext session, UpdateDataRequest? request, CancellationToken ct)
    {
        if (request?.Data is null) return BadRequest("The request holds no data.");
        // Deletions count here too, since a null value is still an entry. The check comes before
        // the loop, so an oversized request is refused without examining its entries.
        if (request.Data.Count > AccountLimits.MaxDataKeys)
            return BadRequest($"At most {AccountLimits.MaxDataKeys} keys can be written at once.");
        foreach (var (key, value) in request.Data)
        {
            // Tested before the value is looked at, so deleting a server-owned key with null is
            // refused with 403 just like writing it.
            if (Protocol.Account.Coins.ServerOwnedData.Keys.Contains(key))
                return ServiceResult<Done>.Fail(StatusCodes.Status403Forbidden, Protocol.Account.Coins.ServerOwnedData.WriteRefused(key));
            if (!AccountLimits.IsValidKey(key, AccountLimits.MaxDataKeyLength))
                return BadRequest("A data key is not valid.", $"Keys have 1 to {AccountLimits.MaxDataKeyLength} letters, digits, '_', '-' or '.'.");
            if (value is not null && value.Length > AccountLimits.MaxDataValueLength)
                return BadRequest("A data value is too long.", $"The value of \"{key}\" has {value.Length} characters; at most {AccountLimits.MaxDataValueLength} are kept.");
        }

        // A failed result leaves the transaction uncommitted, so it rolls back. If the account's
        // row no longer exists, the caller gets 401 and WriteDataAsync does not run.
        return await WithAccountLockedAsync(session.AccountId, () => WriteDataAsync(session.AccountId, request.Data, ct), ct);
    }

    /// <summary>Applies the entries and checks the record's bounds; runs with the account locked.</summary>
    private async Task<ServiceResult<Done>> WriteDataAsync(string accountId, IReadOnlyDictionary<string, string?> entries, CancellationToken ct)
    {
        // Read with tracking, because the removals and value changes below reach the database only
        // through SaveChangesAsync.
        var existing = await db.DataEntries.Where(d => d.AccountId == accountId).ToDictionaryAsync(d => d.Key, StringComparer.Ordinal, ct);
        var count = existing.Count;
        // Summed as long, in characters of key plus value, the same measure the loop uses to
        // adjust it.
        var size = existing.Values.Sum(e => (long)e.Key.Length + e.Value.Length);
        foreach (var (key, value) in entries)
        {
            existing.TryGetValue(key, out var entry);
            // The old entry's share is taken off first, whatever follows. Replacing "ab" with
            // "abcd" under the key "Level" takes off 7 and adds 9; a deletion only takes off.
            if (entry is not null) size -= entry.Key.Length + entry.Value.Length;
            if (value is null)
            {
                // Deleting a key that is not stored is a no-op, so repeating a deletion succeeds.
                if (entry is null) continue;
                db.DataEntries.Remove(entry);
                count--;
            }
            else if (entry is null)
            {
                db.DataEntries.Add(new AccountDataEntry { AccountId = accountId, Key = key, Value = value });
                count++;
                size += key.Length + value.Length;
            }
            else
            {
                entry.Value = value;
                size += key.Length + value.Length;
            }
        }
        // Bounds are judged on the final state, not entry by entry: a full record can swap one key
        // for another in a single request, in whichever order the entries come. Both checks must
        // precede SaveChangesAsync, so that a refused request writes nothing.
        if (count > AccountLimits.MaxDataKeys)
            return BadRequest("The data record is full.", $"An account keeps at most {AccountLimits.MaxDataKeys} keys.");
        if (size > AccountLimits.MaxDataTotalLength)
            return BadRequest("The data record is full.", $"An account keeps at most {AccountLimits.MaxDataTotalLength} characters of keys and values.");
        await db.SaveChangesAsync(ct);
        return ServiceResult<Done>.Ok(Done.Value);
    }

    /// <summary>
    /// Every statistic is the server's, written from the results it holds (<see cref="Coins.PlayerStatistics"/>): a client's
    /// write is refused once it is known to be a well-formed one.
    /// </summary>
    public static ServiceResult<Done> SetStatistic(string name, StatisticUpdateRequest? request)
    {
        // A malformed name or missing value answers 400, ahead of the 403 that a well-formed write
        // gets.
        if (!AccountLimits.IsValidKey(name, AccountLimits.MaxStatisticNameLength)) return BadRequest("The statistic name is not valid.");
        if (request?.Value is null) return BadRequest("The request holds no value.");
        return ServiceResult<Done>.Fail(StatusCodes.Status403Forbidden, Protocol.Account.Coins.ServerOwnedData.WriteRefused(name));
    }

    /// <summary>Highest value first; among equal values the one reached earlier, then the player identifier. Display names only.</summary>
    public async Task<ServiceResult<LeaderboardResponse>> GetLeaderboardAsync(string name, string? startText, string? maxText, CancellationToken ct)
    {
        if (!AccountLimits.IsValidKey(name, AccountLimits.MaxStatisticNameLength)) return BadRequest("The statistic name is not valid.");
        var start = 0;
        var max = 20;
        // An absent parameter keeps its default of 0 or 20, while one that is present must parse,
        // so an empty text is refused. TryParse overwrites the default with 0 on failure, but that
        // value is never used because the request ends here.
        if ((startText is not null && (!int.TryParse(startText, out start) || start < 0))
            || (maxText is not null && (!int.TryParse(maxText, out max) || max < 1 || max > AccountLimits.MaxLeaderboardEntries)))
        {
            return BadRequest($"start must be 0 or more and max 1 to {AccountLimits.MaxLeaderboardEntries}.");
        }
        // Skip and Take come before the join, so account rows are looked up only for the requested
        // page. The account identifier as last key makes the order total, without which tied rows
        // could repeat or vanish between pages.
        var rows = await db.Statistics.AsNoTracking()
            .Where(s => s.Name == name)
            .OrderByDescending(s => s.Value).ThenBy(s => s.UpdatedAtUnixMs).ThenBy(s => s.AccountId)
            .Skip(start).Take(max)
            .Join(db.Accounts, s => s.AccountId, a => a.Id, (s, a) => new { s.AccountId, s.Value, s.UpdatedAtUnixMs, a.DisplayName, a.AvatarUrl })
            .ToListAsync(ct);
        // The join may lose the order on some providers; the same keys restore it.
        var entries = rows
            .OrderByDescending(r => r.Value).ThenBy(r => r.UpdatedAtUnixMs).ThenBy(r => r.AccountId, StringComparer.Ordinal)
            .Select((r, i) => new LeaderboardEntry(start + i, r.AccountId, r.DisplayName, r.AvatarUrl, r.Value))
            .ToList();
        // Positions count from 0 over the whole board, not the page: with start 20, the third row
        // gets 22. An unknown statistic name gives an empty list, not an error.
        return ServiceResult<LeaderboardResponse>.Ok(new LeaderboardResponse(name, entries));
    }

    /// <summary>Friends linked on the service. This service links no social accounts, so the list is empty;
    /// the game keeps its own friends in the "Friends" data entry.</summary>
    public static ServiceResult<FriendsResponse> GetFriends() =>
        ServiceResult<FriendsResponse>.Ok(new FriendsResponse([]));

    /// <summary>
    /// Returns a ServiceFailure rather than a typed result; it converts implicitly, so methods with
    /// different result types can share it.
    /// </summary>
    private static ServiceFailure BadRequest(string message, string details) => new(StatusCodes.Status400BadRequest, message, details);
}
