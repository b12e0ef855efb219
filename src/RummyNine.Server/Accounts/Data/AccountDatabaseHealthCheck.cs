using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace RummyNine.Server.Accounts.Data;

/// <summary>
/// Healthy only when the account database answers a real query and would take a write, so a damaged, vanished or
/// read-only database shows (a full disk shows in the data folder's check, or in PostgreSQL's own monitoring).
/// </summary>
public sealed class AccountDatabaseHealthCheck(AccountDbContext db) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await db.SchemaInfo.AsNoTracking().Select(s => s.Version).SingleAsync(cancellationToken);
            await db.Accounts.AsNoTracking().AnyAsync(cancellationToken);
            if (!await TakesWritesAsync(cancellationToken)) return HealthCheckResult.Unhealthy("The account database is read-only.");
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            return HealthCheckResult.Unhealthy("The account database does not answer or takes no writes.", e);
        }
    }

    /// <summary>SQLite: takes the write lock and makes a write that changes nothing, rolled back; PostgreSQL: asks whether this session may write.</summary>
    private async Task<bool> TakesWritesAsync(CancellationToken ct)
    {
        if (!db.Database.IsSqlite())
            return await db.Database.SqlQueryRaw<string>("SELECT current_setting('transaction_read_only') AS \"Value\"").SingleAsync(ct) != "on";
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            await db.Database.ExecuteSqlRawAsync("BEGIN IMMEDIATE;", ct);
            // A write that changes nothing, rolled back: a read-only file refuses it, as it would any real one.
            await db.Database.ExecuteSqlRawAsync("UPDATE \"SchemaInfo\" SET \"Version\" = \"Version\";", ct);
            await db.Database.ExecuteSqlRawAsync("ROLLBACK;", ct);
            return true;
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }
}
