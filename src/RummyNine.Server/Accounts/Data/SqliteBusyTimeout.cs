using System.Data.Common;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace RummyNine.Server.Accounts.Data;

/// <summary>
/// Lets SQLite itself wait for a busy write lock, in steps of a few milliseconds. Without it the driver sleeps a
/// whole 150 ms on every collision, which writes of one account that run one at a time turn into long queues.
/// </summary>
public sealed class SqliteBusyTimeout : DbConnectionInterceptor
{
    private const int TimeoutMs = 10_000;

    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData) => Apply(connection);

    public override Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        Apply(connection);
        return Task.CompletedTask;
    }

    private static void Apply(DbConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA busy_timeout = {TimeoutMs};";
        command.ExecuteNonQuery();
    }
}
