using Microsoft.EntityFrameworkCore;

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
    public const int CurrentSchemaVersion = 1;

    /// <summary>Step i brings a database from version i + 1 to i + 2. None yet.</summary>
    private static readonly Func<AccountDbContext, CancellationToken, Task>[] Upgrades = [];

    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<AccountDbContext>();
        await InitializeAsync(db, log, cancellationToken);
    }

    public static async Task InitializeAsync(AccountDbContext db, ILogger log, CancellationToken cancellationToken)
    {
        var created = await db.Database.EnsureCreatedAsync(cancellationToken);
        if (db.Database.IsSqlite())
        {
            // WAL lets readers go on while one writer commits; the setting stays with the file.
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", cancellationToken);
        }

        var info = await db.SchemaInfo.SingleOrDefaultAsync(cancellationToken);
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

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
