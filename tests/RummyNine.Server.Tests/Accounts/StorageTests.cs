using System.Data.Common;
using System.Net;
using System.Net.Http.Json;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using RummyNine.Protocol.Account;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Accounts;

/// <summary>The server's files on disk and what it answers when its storage fails.</summary>
public sealed class StorageTests
{
    private const UnixFileMode GroupOrOther = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    [Fact]
    public async Task The_data_folder_outbox_databases_and_mails_are_for_the_servers_user_only()
    {
        if (OperatingSystem.IsWindows()) return;
        await using var server = await AccountTestServer.StartAsync();
        await server.RegisterAsync("ola", "ola@example.com");
        Assert.Equal(HttpStatusCode.NoContent, (await server.Http.PostAsJsonAsync(AccountRoutes.Recovery, new RecoveryRequest("ola@example.com", "RNINE"))).StatusCode);

        var paths = new List<string> { server.DataDir, server.OutboxFolder };
        paths.AddRange(RecoveryOutbox.Files(server));
        if (!server.UsesPostgres)
        {
            paths.AddRange(Directory.GetFiles(server.DataDir, "accounts.db*"));
            // The push messages' own file, with its -wal/-shm while the server holds them.
            var push = Directory.GetFiles(server.DataDir, "push.db*");
            Assert.Contains(Path.Combine(server.DataDir, "push.db"), push);
            paths.AddRange(push);
        }
        Assert.True(paths.Count >= (server.UsesPostgres ? 3 : 6), string.Join(", ", paths));
        Assert.All(paths, p => Assert.True((ModeOf(p) & GroupOrOther) == 0, $"{p} is {ModeOf(p)}"));
    }

    [Fact]
    public async Task A_full_disk_answers_that_the_server_could_not_store_the_data()
    {
        var full = new FullDisk();
        await using var server = await AccountTestServer.StartAsync(services: s => s.ConfigureDbContext<AccountDbContext>(o => o.AddInterceptors(full)));
        var a = await server.RegisterAsync("pia", "pia@example.com");
        full.IsFull = true;
        var write = await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Gems"] = "1" }));
        Assert.Equal(HttpStatusCode.InsufficientStorage, write.StatusCode);
        Assert.Contains("could not store", (await write.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
        var advert = await server.SendAsync(HttpMethod.Post, RummyNine.Protocol.Account.Coins.CoinRoutes.Advert, a.SessionToken);
        Assert.Equal(HttpStatusCode.InsufficientStorage, advert.StatusCode);
        full.IsFull = false;
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Gems"] = "1" }))).StatusCode);
    }

    [Fact]
    public async Task Health_runs_a_query_and_reports_a_damaged_database_as_unhealthy()
    {
        await using var server = await AccountTestServer.StartAsync();
        await server.RegisterAsync("quin", "quin@example.com");
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/health")).StatusCode);

        if (server.UsesPostgres)
        {
            using var scope = server.Services.CreateScope();
            await scope.ServiceProvider.GetRequiredService<AccountDbContext>().Database.ExecuteSqlRawAsync("DROP TABLE \"SchemaInfo\"");
        }
        else
        {
            SqliteConnection.ClearAllPools();
            await DamageHeaderAsync(Path.Combine(server.DataDir, "accounts.db"));
        }
        var health = await server.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.Contains("unhealthy", await health.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_damaged_database_file_is_found_at_start_with_a_clear_log_line()
    {
        var file = Path.Combine(Path.GetTempPath(), $"rn-damaged-{Guid.NewGuid():N}.db");
        var options = new DbContextOptionsBuilder<AccountDbContext>().UseSqlite($"Data Source={file};Pooling=False").Options;
        await using (var db = new AccountDbContext(options))
        {
            await AccountDatabaseInitializer.InitializeAsync(db, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, default);
            for (var i = 0; i < 300; i++)
                db.Accounts.Add(new Account { Id = $"{i:X16}", Email = $"a{i}@example.com", Username = $"user{i}", NormalizedUsername = $"USER{i}", DisplayName = $"user{i}", PasswordHash = new string('h', 80) });
            await db.SaveChangesAsync();
            await db.Database.ExecuteSqlRawAsync("PRAGMA wal_checkpoint(TRUNCATE);");
        }
        // Scribble over the middle of the file, as a failing disk would; the header stays intact.
        await using (var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite))
        {
            stream.Position = stream.Length / 2;
            await stream.WriteAsync(Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        }
        var log = new ListLogger();
        await using (var db = new AccountDbContext(options))
        {
            await Assert.ThrowsAsync<InvalidOperationException>(() => AccountDatabaseInitializer.InitializeAsync(db, log, default));
        }
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Critical);
        Assert.Contains("damaged", line.Text);
        Assert.Contains(file, line.Text);
        File.Delete(file);
    }

    private static UnixFileMode ModeOf(string path) => OperatingSystem.IsWindows() ? 0 : File.GetUnixFileMode(path);

    private static async Task DamageHeaderAsync(string file)
    {
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        await stream.WriteAsync(Enumerable.Repeat((byte)0x5A, 100).ToArray());
        foreach (var side in new[] { file + "-wal", file + "-shm" }) File.Delete(side);
    }

    /// <summary>Fails every write the way the database does when its disk is full.</summary>
    private sealed class FullDisk : DbCommandInterceptor
    {
        public volatile bool IsFull;

        private void ThrowWhenFull(DbCommand command)
        {
            if (!IsFull) return;
            var sql = command.CommandText.TrimStart();
            if (!(sql.StartsWith("INSERT", StringComparison.OrdinalIgnoreCase) || sql.StartsWith("UPDATE", StringComparison.OrdinalIgnoreCase)
                  || sql.StartsWith("DELETE", StringComparison.OrdinalIgnoreCase) || sql.Contains("INSERT INTO", StringComparison.OrdinalIgnoreCase))) return;
            if (command is SqliteCommand) throw new SqliteException("database or disk is full", 13);
            throw new PostgresException("could not extend file: No space left on device", "ERROR", "ERROR", "53100");
        }

        public override ValueTask<InterceptionResult<DbDataReader>> ReaderExecutingAsync(DbCommand command, CommandEventData eventData,
            InterceptionResult<DbDataReader> result, CancellationToken cancellationToken = default)
        {
            ThrowWhenFull(command);
            return base.ReaderExecutingAsync(command, eventData, result, cancellationToken);
        }

        public override ValueTask<InterceptionResult<int>> NonQueryExecutingAsync(DbCommand command, CommandEventData eventData,
            InterceptionResult<int> result, CancellationToken cancellationToken = default)
        {
            ThrowWhenFull(command);
            return base.NonQueryExecutingAsync(command, eventData, result, cancellationToken);
        }
    }

    private sealed class ListLogger : ILogger
    {
        public List<(LogLevel Level, string Text)> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add((logLevel, formatter(state, exception)));
    }
}
