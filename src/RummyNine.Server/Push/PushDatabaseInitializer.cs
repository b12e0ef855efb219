/*
 * Runs in the host's starting phase, which completes before any hosted service's StartAsync, so
 * the push tables exist before those services begin. StartingAsync prepares the SQLite file where
 * there is one, creates the database if it is absent, and then creates the tables unless the
 * catalogue already lists PushMessages. The remaining lifecycle methods have nothing to do.
 */
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Storage;
using RummyNine.Server.Hosting;

namespace RummyNine.Server.Push;

/// <summary>Creates the push-message tables on start when they are missing (in their own SQLite file, or beside the accounts in PostgreSQL).</summary>
public sealed class PushDatabaseInitializer(IServiceScopeFactory scopes, ILogger<PushDatabaseInitializer> log) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<PushDbContext>();
        // An empty data source or ":memory:" names no file on disk, so only a real path is
        // prepared, and that must come before the creator below can make the file itself.
        if (db.Database.IsSqlite() && new SqliteConnectionStringBuilder(db.Database.GetConnectionString()).DataSource is { Length: > 0 } file
            && file != ":memory:")
            PrivateFiles.PrepareSqliteFile(Path.GetFullPath(file));
        var creator = db.Database.GetService<IRelationalDatabaseCreator>();
        if (!await creator.ExistsAsync(cancellationToken)) await creator.CreateAsync(cancellationToken);
        // Asked of the catalogue, so a first start logs no failed query.
        var sql = db.Database.IsSqlite()
            ? "SELECT COUNT(*) AS \"Value\" FROM sqlite_master WHERE type = 'table' AND name = 'PushMessages'"
            : "SELECT COUNT(*)::int AS \"Value\" FROM information_schema.tables WHERE table_name = 'PushMessages'";
        if (await db.Database.SqlQueryRaw<int>(sql).SingleAsync(cancellationToken) > 0) return;
        // EnsureCreated would do nothing in a database that already has tables, such as the
        // accounts' one in PostgreSQL, so the tables are created directly.
        await creator.CreateTablesAsync(cancellationToken);
        // SQLite records WAL mode in the file, so setting it once at creation lasts across
        // restarts.
        if (db.Database.IsSqlite()) await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", cancellationToken);
        log.LogInformation("Push-message tables created");
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
