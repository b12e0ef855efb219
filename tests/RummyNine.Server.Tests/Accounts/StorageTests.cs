/*
 * Checks who may read the server's files, and what the server answers or logs when its storage is
 * full, read-only or damaged. Most failures are simulated: FullDisk sits in EF Core's command
 * pipeline and throws the provider's own exception once a test sets a flag, which happens after
 * the server has started. ReadOnlyFolder and SmallDisk produce real failures through the operating
 * system, and the tests using them return early where that is not possible. Two tests start no
 * server but run AccountDatabaseInitializer on a temporary SQLite file and read its log through
 * ListLogger. Where SQLite and PostgreSQL differ, tests branch on server.UsesPostgres.
 */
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
    /// <summary>
    /// The six permission bits that must all be clear. Mode 0700 masked with this gives 0 and
    /// passes; 0640 leaves GroupRead and fails.
    /// </summary>
    private const UnixFileMode GroupOrOther = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    [Fact]
    public async Task The_data_folder_outbox_databases_and_mails_are_for_the_servers_user_only()
    {
        // Windows has no Unix file modes to check.
        if (OperatingSystem.IsWindows()) return;
        await using var server = await AccountTestServer.StartAsync();
        await server.RegisterAsync("ola", "ola@example.com");
        // Asking for a recovery makes the server write a mail, so that the outbox holds a file to
        // check.
        Assert.Equal(HttpStatusCode.NoContent, (await server.Http.PostAsJsonAsync(AccountRoutes.Recovery, new RecoveryRequest("ola@example.com", "RNINE"))).StatusCode);

        var paths = new List<string> { server.DataDir, server.OutboxFolder };
        paths.AddRange(RecoveryOutbox.Files(server));
        if (!server.UsesPostgres)
        {
            // The trailing star also picks up the -wal and -shm files SQLite keeps beside the
            // database.
            paths.AddRange(Directory.GetFiles(server.DataDir, "accounts.db*"));
            // The push messages' own file, with its -wal/-shm while the server holds them.
            var push = Directory.GetFiles(server.DataDir, "push.db*");
            Assert.Contains(Path.Combine(server.DataDir, "push.db"), push);
            paths.AddRange(push);
        }
        // Keeps the check below from passing on a list that is too short. With PostgreSQL: two
        // folders and at least one mail. With SQLite: also accounts.db, push.db and at least one
        // more file, such as a -wal.
        Assert.True(paths.Count >= (server.UsesPostgres ? 3 : 6), string.Join(", ", paths));
        Assert.All(paths, p => Assert.True((ModeOf(p) & GroupOrOther) == 0, $"{p} is {ModeOf(p)}"));
    }

    [Fact]
    public async Task A_full_disk_answers_that_the_server_could_not_store_the_data()
    {
        var full = new FullDisk();
        await using var server = await AccountTestServer.StartAsync(services: s => s.ConfigureDbContext<AccountDbContext>(o => o.AddInterceptors(full)));
        var a = await server.RegisterAsync("pia", "pia@example.com");
        // Set only now, because starting the server and registering need to write.
        full.IsFull = true;
        var write = await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Coins"] = "1" }));
        Assert.Equal(HttpStatusCode.InsufficientStorage, write.StatusCode);
        Assert.Contains("could not store", (await write.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
        // A second write route, to show that the answer is not special to the data update.
        var statistic = await server.SendAsync(HttpMethod.Put, AccountRoutes.StatisticOf("MatchesWon"), a.SessionToken, new StatisticUpdateRequest(1));
        Assert.Equal(HttpStatusCode.InsufficientStorage, statistic.StatusCode);
        // With room again the same update must succeed, so the failed attempt may leave nothing
        // behind that blocks later writes.
        full.IsFull = false;
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Coins"] = "1" }))).StatusCode);
    }

    [Fact]
    public async Task Health_runs_a_query_and_reports_a_damaged_database_as_unhealthy()
    {
        await using var server = await AccountTestServer.StartAsync();
        await server.RegisterAsync("quin", "quin@example.com");
        // Healthy before the damage, so the later 503 is caused by the damage alone.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/health")).StatusCode);

        if (server.UsesPostgres)
        {
            // There is no database file to overwrite here, so a table is dropped instead. The
            // context is a scoped service and needs a scope of its own; the quotes keep PostgreSQL
            // from folding the table name to lower case.
            using var scope = server.Services.CreateScope();
            await scope.ServiceProvider.GetRequiredService<AccountDbContext>().Database.ExecuteSqlRawAsync("DROP TABLE \"SchemaInfo\"");
        }
        else
        {
            // Closes idle pooled connections, so the next health query opens the file again and
            // meets the damaged header instead of reusing an open connection.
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
        // Without pooling, disposing the context really closes the file, so it can be overwritten
        // and later deleted.
        var options = new DbContextOptionsBuilder<AccountDbContext>().UseSqlite($"Data Source={file};Pooling=False").Options;
        await using (var db = new AccountDbContext(options))
        {
            await AccountDatabaseInitializer.InitializeAsync(db, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, default);
            // The hashes alone take 300 × 80 = 24,000 bytes, so the middle of the file lies at
            // byte 12,000 or later, far from the header, and the 8192 bytes written there stay
            // inside the file. X16 gives each row a distinct 16-digit key, for example
            // 00000000000000FF for 255.
            for (var i = 0; i < 300; i++)
                db.Accounts.Add(new Account { Id = $"{i:X16}", Email = $"a{i}@example.com", Username = $"user{i}", NormalizedUsername = $"USER{i}", DisplayName = $"user{i}", PasswordHash = new string('h', 80) });
            await db.SaveChangesAsync();
            // Moves rows still in the -wal into the main file and empties the log. Otherwise
            // SQLite could read intact copies from there and not meet the damage.
            await db.Database.ExecuteSqlRawAsync("PRAGMA wal_checkpoint(TRUNCATE);");
        }
        // Scribble over the middle of the file, as a failing disk would; the header stays intact.
        await using (var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite))
        {
            stream.Position = stream.Length / 2;
            // At SQLite's default page size of 4096 bytes this covers at least one whole page,
            // wherever in a page it starts.
            await stream.WriteAsync(Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        }
        var log = new ListLogger();
        await using (var db = new AccountDbContext(options))
        {
            // The header still looks valid, so merely opening the file is not enough to notice;
            // the initializer itself has to find the damage and refuse to go on.
            await Assert.ThrowsAsync<InvalidOperationException>(() => AccountDatabaseInitializer.InitializeAsync(db, log, default));
        }
        // Exactly one critical line is allowed, and it has to name the file so that an operator
        // knows which one to look at.
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Critical);
        Assert.Contains("damaged", line.Text);
        Assert.Contains(file, line.Text);
        File.Delete(file);
    }

    [Fact]
    public async Task A_read_only_database_answers_a_sign_up_that_it_could_not_store_not_that_the_name_is_taken()
    {
        var storage = new FullDisk();
        await using var server = await AccountTestServer.StartAsync(services: s => s.ConfigureDbContext<AccountDbContext>(o => o.AddInterceptors(storage)));
        await server.RegisterAsync("rhea", "rhea@example.com");
        storage.IsReadOnly = true;
        var signUp = await server.Http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest("newname", "newname", "new@example.com", "secret1"));
        // The name and address are free, so a Conflict would be a misreport. A read-only database
        // is answered 503, a full disk 507.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, signUp.StatusCode);
        Assert.Contains("could not store", (await signUp.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
        // Must be cleared before the full disk is tried, because FullDisk reports read-only first
        // when both flags are set.
        storage.IsReadOnly = false;
        storage.IsFull = true;
        Assert.Equal(HttpStatusCode.InsufficientStorage,
            (await server.Http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest("newname", "newname", "new@example.com", "secret1"))).StatusCode);
        // With both flags off the insert reaches the real database, which can then report the
        // duplicate.
        storage.IsFull = false;
        // A name that is really taken is still told as such.
        Assert.Equal(HttpStatusCode.Conflict,
            (await server.Http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest("rhea", "rhea", "other@example.com", "secret1"))).StatusCode);
    }

    [Fact]
    public async Task A_full_disk_answers_a_push_message_507_with_a_message()
    {
        var full = new FullDisk();
        // The interceptor is attached to the push messages' context and not to the accounts. The
        // configured key has to match the header sent below, or the request would be refused
        // before anything is stored.
        await using var server = await AccountTestServer.StartAsync(new Dictionary<string, string?> { ["Push:OperatorKey"] = "key" },
            services: s => s.ConfigureDbContext<RummyNine.Server.Push.PushDbContext>(o => o.AddInterceptors(full)));
        full.IsFull = true;
        var request = new HttpRequestMessage(HttpMethod.Post, RummyNine.Protocol.Presence.PresenceRoutes.AdminPush)
        {
            Content = JsonContent.Create(new RummyNine.Protocol.Presence.AdminPushRequest(null, true, "t", "b", 0)),
        };
        request.Headers.Add(RummyNine.Protocol.Presence.PresenceRoutes.OperatorKeyHeader, "key");
        var answer = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.InsufficientStorage, answer.StatusCode);
        Assert.Contains("could not store", (await answer.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
    }

    [Fact]
    public async Task Health_reports_a_database_it_cannot_write_to()
    {
        var storage = new FullDisk();
        await using var server = await AccountTestServer.StartAsync(services: s => s.ConfigureDbContext<AccountDbContext>(o => o.AddInterceptors(storage)));
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/health")).StatusCode);
        // FullDisk lets plain reads through, so health can turn unhealthy here only if it tries a
        // write or asks whether writing is allowed.
        storage.IsReadOnly = true;
        var health = await server.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        // The answer has to name the failing part, here the accounts database.
        Assert.Contains("accounts", await health.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Health_reports_a_data_folder_it_cannot_write_to()
    {
        await using var server = await AccountTestServer.StartAsync();
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/health")).StatusCode);
        using (ReadOnlyFolder.Make(server.DataDir, out var madeReadOnly))
        {
            // Nothing to test where the folder could not be made read-only. Leaving the block
            // still restores it, and does so before the server is disposed.
            if (!madeReadOnly) return;
            var health = await server.Http.GetAsync("/health");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Contains("data-folder", await health.Content.ReadAsStringAsync());
        }
        // Health is evaluated anew: once the folder is writable again it recovers without a
        // restart.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/health")).StatusCode);
    }

    [Fact]
    public async Task On_a_really_full_disk_health_is_unhealthy_and_writes_answer_507()
    {
        // A small file system of its own, filled up; where none can be mounted (no privilege) there is nothing to try.
        using var disk = SmallDisk.TryMount(out var folder);
        if (disk is null) return;
        // Declared after the disk and therefore disposed before it, so the server lets go of its
        // files before the file system is unmounted.
        await using var server = await AccountTestServer.StartAsync(new Dictionary<string, string?> { ["DataDir"] = folder, ["Push:OperatorKey"] = "key" });
        // With PostgreSQL the accounts are not stored on the small disk, so filling it would not
        // touch them.
        if (server.UsesPostgres) return;
        var a = await server.RegisterAsync("faye", "faye@example.com");
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/health")).StatusCode);
        SmallDisk.Fill(folder);
        var health = await server.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.Contains("data-folder", await health.Content.ReadAsStringAsync());
        // At 8000 characters the value is larger than a default SQLite page, so it needs new space
        // and cannot slip into room left in existing pages.
        var write = await server.SendAsync(HttpMethod.Patch, AccountRoutes.Data, a.SessionToken,
            new UpdateDataRequest(new Dictionary<string, string?> { ["Notes"] = new string((char)0x78, 8000) }));
        // Assert.True instead of Assert.Equal, so that a failure shows the answer's text.
        Assert.True(write.StatusCode == HttpStatusCode.InsufficientStorage, await write.Content.ReadAsStringAsync());
        var request = new HttpRequestMessage(HttpMethod.Post, RummyNine.Protocol.Presence.PresenceRoutes.AdminPush)
        {
            Content = JsonContent.Create(new RummyNine.Protocol.Presence.AdminPushRequest(null, true, "t", new string('b', 400), 0)),
        };
        request.Headers.Add(RummyNine.Protocol.Presence.PresenceRoutes.OperatorKeyHeader, "key");
        var push = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.InsufficientStorage, push.StatusCode);
        Assert.NotNull((await push.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
    }

    [Fact]
    public async Task A_read_only_intact_database_is_told_apart_from_a_damaged_one_at_start()
    {
        var file = Path.Combine(Path.GetTempPath(), $"rn-readonly-{Guid.NewGuid():N}.db");
        await using (var db = new AccountDbContext(new DbContextOptionsBuilder<AccountDbContext>().UseSqlite($"Data Source={file};Pooling=False").Options))
        {
            await AccountDatabaseInitializer.InitializeAsync(db, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, default);
            // Puts everything into the main file, so that the read-only connection below finds a
            // complete database there.
            await db.Database.ExecuteSqlRawAsync("PRAGMA wal_checkpoint(TRUNCATE);");
        }
        var log = new ListLogger();
        // SQLite itself refuses writes in this mode. File permissions would not do, as they do not
        // stop the root user.
        var readOnly = new DbContextOptionsBuilder<AccountDbContext>().UseSqlite($"Data Source={file};Mode=ReadOnly;Pooling=False").Options;
        await using (var db = new AccountDbContext(readOnly))
        {
            await Assert.ThrowsAsync<InvalidOperationException>(() => AccountDatabaseInitializer.InitializeAsync(db, log, default));
        }
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Critical);
        // The wording for a damaged file, with its advice to move it away, could lead an operator
        // to discard a good database, so neither may appear here.
        Assert.DoesNotContain("damaged", line.Text);
        Assert.DoesNotContain("move it away", line.Text);
        Assert.Contains("cannot be opened for writing", line.Text);
        Assert.Contains(file, line.Text);
        // The pattern also removes any -wal and -shm files left beside the database.
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + "*")) File.Delete(f);
    }

    /// <summary>
    /// The Windows branch lets the call compile without a platform warning; the one test using this
    /// method has already returned there.
    /// </summary>
    private static UnixFileMode ModeOf(string path) => OperatingSystem.IsWindows() ? 0 : File.GetUnixFileMode(path);

    /// <summary>
    /// Overwrites the first 100 bytes, which is exactly SQLite's file header, so the file is no
    /// longer recognised as a database. Sharing is left open because the server may still have the
    /// file open.
    /// </summary>
    private static async Task DamageHeaderAsync(string file)
    {
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        await stream.WriteAsync(Enumerable.Repeat((byte)0x5A, 100).ToArray());
        // A remaining -wal could supply an intact copy of the first page and hide the damage.
        // File.Delete does nothing if the file does not exist.
        foreach (var side in new[] { file + "-wal", file + "-shm" }) File.Delete(side);
    }

    /// <summary>Fails every write the way the database does when its disk is full, or when it is read-only.</summary>
    private sealed class FullDisk : DbCommandInterceptor
    {
        /// <summary>
        /// Both flags are switched by the test while server threads read them, hence volatile.
        /// </summary>
        public volatile bool IsFull;
        public volatile bool IsReadOnly;

        /// <summary>
        /// Called before a command runs, so a command that throws here does not reach the database.
        /// With both flags off it returns at once; otherwise it throws only for statements that
        /// write or prepare to write.
        /// </summary>
        private void ThrowWhenFull(DbCommand command)
        {
            if (!IsFull && !IsReadOnly) return;
            // Leading white space would defeat the StartsWith tests below.
            var sql = command.CommandText.TrimStart();
            // Contains finds an INSERT INTO that follows other text in a batch. BEGIN IMMEDIATE
            // takes SQLite's write lock, FOR UPDATE locks rows, and transaction_read_only asks
            // PostgreSQL whether writing is allowed, so they fail as well. "SELECT 1" matches none
            // of these and runs normally.
            if (!(sql.StartsWith("INSERT", StringComparison.OrdinalIgnoreCase) || sql.StartsWith("UPDATE", StringComparison.OrdinalIgnoreCase)
                  || sql.StartsWith("DELETE", StringComparison.OrdinalIgnoreCase) || sql.Contains("INSERT INTO", StringComparison.OrdinalIgnoreCase)
                  || sql.StartsWith("BEGIN IMMEDIATE", StringComparison.OrdinalIgnoreCase) || sql.Contains("transaction_read_only", StringComparison.OrdinalIgnoreCase)
                  || sql.Contains("FOR UPDATE", StringComparison.OrdinalIgnoreCase))) return;
            if (IsReadOnly)
            {
                // The command's type tells which provider is in use, so the server gets the
                // exception and code it would see in earnest: SQLite result 8 for read-only and 13
                // for full, PostgreSQL states 25006 and 53100.
                if (command is SqliteCommand) throw new SqliteException("attempt to write a readonly database", 8);
                throw new PostgresException("cannot execute INSERT in a read-only transaction", "ERROR", "ERROR", "25006");
            }
            if (command is SqliteCommand) throw new SqliteException("database or disk is full", 13);
            throw new PostgresException("could not extend file: No space left on device", "ERROR", "ERROR", "53100");
        }

        /// <summary>
        /// The synchronous form is covered too, for statements run without await.
        /// </summary>
        public override InterceptionResult<int> NonQueryExecuting(DbCommand command, CommandEventData eventData, InterceptionResult<int> result)
        {
            ThrowWhenFull(command);
            return base.NonQueryExecuting(command, eventData, result);
        }

        /// <summary>
        /// EF Core also runs inserts and updates through a reader when it reads values or row
        /// counts back, so the non-query hooks alone would let such writes pass.
        /// </summary>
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

    /// <summary>
    /// Keeps each log line with its level, in the order logged, for the tests to search.
    /// </summary>
    private sealed class ListLogger : ILogger
    {
        public List<(LogLevel Level, string Text)> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Stores the finished message, so the tests match what an operator would read. The
        /// exception is passed to the formatter but not kept.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add((logLevel, formatter(state, exception)));
    }
}

/// <summary>Makes a folder refuse new files even to the root user (immutable), or to its owner (mode 0500) otherwise.</summary>
internal static class ReadOnlyFolder
{
    /// <summary>
    /// Returns an object that restores the folder when disposed; it is not null even when nothing
    /// was changed. The out value reports what a trial write showed and not merely that a command
    /// succeeded, so callers must check it before relying on the folder being read-only.
    /// </summary>
    public static IDisposable Make(string folder, out bool madeReadOnly)
    {
        madeReadOnly = false;
        if (OperatingSystem.IsWindows()) return new Undo(() => { });
        // Permission bits do not hold back root, so root needs the immutable flag, which chattr
        // sets on file systems that support it.
        if (Environment.UserName == "root")
        {
            if (Run("chattr", "+i", folder) && !CanWrite(folder))
            {
                madeReadOnly = true;
                return new Undo(() => Run("chattr", "-i", folder));
            }
            // The flag may have been set although the trial write still went through, so it is
            // cleared before giving up.
            Run("chattr", "-i", folder);
            return new Undo(() => { });
        }
        // Read before the change, so that Undo can put back exactly this mode.
        var mode = File.GetUnixFileMode(folder);
        // Read and execute still allow listing and opening existing files; without the write bit
        // no file can be created or removed.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        madeReadOnly = !CanWrite(folder);
        // The analyzer does not carry the Windows check above into the lambda.
        return new Undo(() => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, mode); });
    }

    /// <summary>
    /// Tries it out by creating and deleting a file, whose random name cannot clash with the
    /// server's own.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// True only if the tool ended within ten seconds with exit code 0. A tool that is not
    /// installed raises Win32Exception and counts as a failure.
    /// </summary>
    private static bool Run(string tool, string flag, string path)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, [flag, path])
                { RedirectStandardError = true, RedirectStandardOutput = true });
            if (process is null) return false;
            process.WaitForExit(10_000);
            // HasExited comes first, because reading ExitCode of a process still running throws.
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>A 4 MiB memory file system mounted for one test (needs the right to mount; null without it).</summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string folder;

    private SmallDisk(string folder) => this.folder = folder;

    /// <summary>
    /// Returns null on Windows, for users other than root and when mounting fails. The folder path
    /// is set in each case, but the folder exists only on success.
    /// </summary>
    public static SmallDisk? TryMount(out string folder)
    {
        folder = Path.Combine(Path.GetTempPath(), "rn-small-disk-" + Guid.NewGuid().ToString("N"));
        if (OperatingSystem.IsWindows() || Environment.UserName != "root") return null;
        Directory.CreateDirectory(folder);
        if (Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", folder)) return new SmallDisk(folder);
        // The mount failed, so the empty folder just created is removed again.
        Directory.Delete(folder);
        return null;
    }

    /// <summary>Writes until the file system has no room left.</summary>
    public static void Fill(string folder)
    {
        var chunk = new byte[64 * 1024];
        // With no buffer each Write goes straight to the system, so running out of space shows up
        // inside the try blocks and not later on disposal.
        using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true)
            {
                // At most 64 chunks of 64 KiB fit into 4 MiB, so the loop soon ends with an
                // IOException.
                filler.Write(chunk);
                filler.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // Full.
        }
        // A 64 KiB write can fail while a smaller gap is still free, enough for a small database
        // write to succeed. Writing on in 512-byte steps closes that gap.
        chunk = new byte[512];
        try
        {
            while (true)
            {
                filler.Write(chunk);
                filler.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // Full to the last block.
        }
    }

    public void Dispose()
    {
        // Idle pooled connections may still hold database files open, and a file system in use
        // cannot be unmounted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Tries up to 50 times with 100 ms between attempts, about five seconds of pauses, to give
        // open files time to close.
        for (var i = 0; i < 50 && !Run("umount", folder); i++) Thread.Sleep(100);
        // An IOException while removing the folder is ignored, so cleaning up does not turn a
        // passed test into a failed one.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Success means exit code 0 within ten seconds; a timeout, another code or a tool that cannot
    /// be started gives false, which TryMount turns into null and Dispose into another attempt.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, args)
                { RedirectStandardError = true, RedirectStandardOutput = true });
            if (process is null) return false;
            process.WaitForExit(10_000);
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
