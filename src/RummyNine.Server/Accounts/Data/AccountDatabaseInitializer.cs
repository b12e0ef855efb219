using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using RummyNine.Server.Hosting;

namespace RummyNine.Server.Accounts.Data;

/// <summary>
/// Creates the account database on start and brings its schema up to <see cref="CurrentSchemaVersion"/>.
/// The schema is created from the model; later changes go into <see cref="Upgrades"/> as ordered steps,
/// so one code path serves SQLite and PostgreSQL without provider-specific migration sets.
/// Runs before the server accepts requests.
/// </summary>
public sealed class AccountDatabaseInitializer(IServiceScopeFactory scopes, ILogger<AccountDatabaseInitializer> log)
    : IHostedLifecycleService
{
    public const int CurrentSchemaVersion = 3;

    /// <summary>Step i brings a database from version i + 1 to i + 2.</summary>
    private static readonly Func<AccountDbContext, CancellationToken, Task>[] Upgrades =
        [Coins.CoinSchemaUpgrade.ApplyAsync, Coins.CoinSchemaUpgrade.AddPracticeMatchesAsync];

    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
        await InitializeAsync(db, log, cancellationToken);
    }

    public static async Task InitializeAsync(AccountDbContext db, ILogger log, CancellationToken cancellationToken)
    {
        var file = db.Database.IsSqlite() ? SqliteFile(db) : null;
        if (file is not null)
        {
            try
            {
                PrivateFiles.PrepareSqliteFile(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw Unwritable(log, file, e.Message);
            }
            await QuickCheckAsync(db, file, log, cancellationToken);
        }
        bool created;
        try
        {
            created = await db.Database.EnsureCreatedAsync(cancellationToken);
            if (file is not null)
            {
                // WAL lets readers go on while one writer commits; the setting stays with the file.
                await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", cancellationToken);
                // SQLite gives its -wal and -shm files the database's mode; ones left by earlier versions are tightened here.
                foreach (var side in new[] { file, file + "-wal", file + "-shm" }) PrivateFiles.Restrict(side);
            }
        }
        catch (SqliteException e) when (file is not null && e.SqliteErrorCode is not (SqliteCorrupt or SqliteNotADatabase))
        {
            throw Unwritable(log, file, e.Message);
        }

        var info = await db.SchemaInfo.SingleOrDefaultAsync(cancellationToken);
        if (file is not null && info is not null) await WriteCheckAsync(db, file, log, cancellationToken);
        if (info is null)
        {
            db.SchemaInfo.Add(new SchemaInfo { Version = CurrentSchemaVersion });
            await db.SaveChangesAsync(cancellationToken);
            log.LogInformation("Account database {State} at schema version {Version}", created ? "created" : "stamped", CurrentSchemaVersion);
            return;
        }
        if (info.Version > CurrentSchemaVersion)
        {
            throw new InvalidOperationException(
                $"The account database has schema version {info.Version}, newer than this server's {CurrentSchemaVersion}; refusing to start rather than damage it.");
        }
        while (info.Version < CurrentSchemaVersion)
        {
            await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
            await Upgrades[info.Version - 1](db, cancellationToken);
            info.Version++;
            await db.SaveChangesAsync(cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            log.LogInformation("Account database upgraded to schema version {Version}", info.Version);
        }
    }

    /// <summary>The database file of a SQLite connection, or null for an in-memory one.</summary>
    private static string? SqliteFile(AccountDbContext db)
    {
        var source = new SqliteConnectionStringBuilder(db.Database.GetConnectionString()).DataSource;
        return string.IsNullOrEmpty(source) || source == ":memory:" || source.StartsWith("file:", StringComparison.OrdinalIgnoreCase)
            ? null
            : Path.GetFullPath(source);
    }

    /// <summary>
    /// A damaged database is refused at start, with a line that says which file and what to do, rather than
    /// answering requests with errors or writing more into a broken file.
    /// </summary>
    private static async Task QuickCheckAsync(AccountDbContext db, string file, ILogger log, CancellationToken cancellationToken)
    {
        string verdict;
        try
        {
            await db.Database.OpenConnectionAsync(cancellationToken);
            try
            {
                await using var command = db.Database.GetDbConnection().CreateCommand();
                command.CommandText = "PRAGMA quick_check(5);";
                var lines = new List<string>();
                await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
                {
                    while (await reader.ReadAsync(cancellationToken)) lines.Add(reader.GetString(0));
                }
                verdict = string.Join("; ", lines);
            }
            finally
            {
                await db.Database.CloseConnectionAsync();
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is not (SqliteCorrupt or SqliteNotADatabase))
        {
            // Not a verdict on the file: it could not be opened or read as the server needs (read-only, no right to its
            // folder's -wal/-shm, a full disk). Moving it away would lose every account.
            throw Unwritable(log, file, e.Message);
        }
        catch (SqliteException e)
        {
            verdict = e.Message;
        }
        if (verdict == "ok") return;
        log.LogCritical("The account database {File} is damaged ({Verdict}). The server does not start on it: restore the file from a backup, " +
            "or move it away to start with an empty account database.", file, verdict);
        throw new InvalidOperationException($"The account database {file} is damaged: {verdict}");
    }

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>An intact file the server cannot write (read-only, or opened read-only) stops the start too, told as such.</summary>
    private static async Task WriteCheckAsync(AccountDbContext db, string file, ILogger log, CancellationToken cancellationToken)
    {
        try
        {
            await db.Database.OpenConnectionAsync(cancellationToken);
            try
            {
                await db.Database.ExecuteSqlRawAsync("BEGIN IMMEDIATE;", cancellationToken);
                // A write that changes nothing, rolled back: a read-only file refuses it, as it would any real one.
                await db.Database.ExecuteSqlRawAsync("UPDATE \"SchemaInfo\" SET \"Version\" = \"Version\";", cancellationToken);
                await db.Database.ExecuteSqlRawAsync("ROLLBACK;", cancellationToken);
            }
            finally
            {
                await db.Database.CloseConnectionAsync();
            }
        }
        catch (SqliteException e)
        {
            throw Unwritable(log, file, e.Message);
        }
    }

    private static InvalidOperationException Unwritable(ILogger log, string file, string cause)
    {
        log.LogCritical("The account database {File} cannot be opened for writing ({Cause}). The server does not start on it: nothing says the file itself is broken, " +
            "so keep it; check that the server's user may write it, its folder and its -wal/-shm files, and that the disk has room.",
            file, cause);
        return new InvalidOperationException($"The account database {file} cannot be opened for writing: {cause}");
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
