/*
 * Reports whether the account database can be queried, by reading the schema version row and then
 * probing the accounts table. Database errors become an unhealthy result, while a cancelled check
 * still throws.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace RummyNine.Server.Accounts.Data;

/// <summary>Healthy only when the account database answers a real query, so a damaged or vanished database shows.</summary>
public sealed class AccountDatabaseHealthCheck(AccountDbContext db) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            // SingleAsync throws InvalidOperationException unless there is exactly one row, so a
            // missing version row also reports unhealthy.
            await db.SchemaInfo.AsNoTracking().Select(s => s.Version).SingleAsync(cancellationToken);
            await db.Accounts.AsNoTracking().AnyAsync(cancellationToken);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            return HealthCheckResult.Unhealthy("The account database does not answer.", e);
        }
    }
}
