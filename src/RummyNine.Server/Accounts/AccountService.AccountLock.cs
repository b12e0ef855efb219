using Microsoft.EntityFrameworkCore;

namespace RummyNine.Server.Accounts;

// One account's bounded writes run one at a time, on SQLite and on PostgreSQL alike.
public sealed partial class AccountService
{
    /// <summary>
    /// Runs <paramref name="work"/> in a transaction whose first statement touches the account's row: that takes the
    /// row's lock on PostgreSQL and the database's write lock on SQLite, so what the work counts includes every earlier
    /// write of the account, and bounds hold however many requests arrive together. Commits only on success.
    /// </summary>
    private async Task<ServiceResult<T>> WithAccountLockedAsync<T>(string accountId, Func<Task<ServiceResult<T>>> work, CancellationToken ct)
    {
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        var found = await db.Accounts.Where(a => a.Id == accountId)
            .ExecuteUpdateAsync(u => u.SetProperty(a => a.CreatedAtUnixMs, a => a.CreatedAtUnixMs), ct);
        if (found == 0) return ServiceResult<T>.Fail(StatusCodes.Status401Unauthorized, "Your session has ended. Please sign in again.");
        var result = await work();
        if (result.Succeeded) await transaction.CommitAsync(ct);
        return result;
    }
}
