/*
 * Covers what the server settles at start-up and its sign-in limit. The first two tests only
 * configure a WebApplicationBuilder and read the result back, without running a server. The schema
 * test takes one SQLite file through three contexts in turn, and the limit test sends requests to
 * a running AccountTestServer.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using RummyNine.Protocol.Account;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Hosting;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Accounts;

/// <summary>Start-up settings, the schema version and the per-address limit.</summary>
public sealed class ServerSetupTests
{
    /// <summary>
    /// With no arguments the default address must be set; with --urls the given one must survive
    /// AddServerDefaults, which runs after CreateBuilder has already read the same arguments.
    /// </summary>
    [Theory]
    [InlineData(new string[0], ServerDefaults.LocalAddress)]
    [InlineData(new[] { "--urls", "http://127.0.0.1:6123" }, "http://127.0.0.1:6123")]
    public void The_server_listens_on_the_documented_address_unless_urls_says_otherwise(string[] args, string expected)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.AddServerDefaults(args);
        Assert.Equal(expected, builder.WebHost.GetSetting(WebHostDefaults.ServerUrlsKey));
    }

    [Fact]
    public void Data_dir_switch_chooses_the_data_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rn-account-tests", Guid.NewGuid().ToString("N"));
        string[] args = ["--data-dir", folder];
        var builder = WebApplication.CreateBuilder(args);
        builder.AddServerDefaults(args);
        var directory = ServerDataDirectory.From(builder.Configuration);
        Assert.Equal(Path.GetFullPath(folder), directory.FullPath);
        // The test only makes up the path, so the folder can exist only if the calls above created
        // it.
        Assert.True(Directory.Exists(folder));
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_refused_and_an_existing_one_is_kept()
    {
        var file = Path.Combine(Path.GetTempPath(), $"rn-schema-{Guid.NewGuid():N}.db");
        // Pooling is off so that disposing a context really closes the file; each later context
        // then opens it afresh, and the delete at the end is not blocked.
        var options = new DbContextOptionsBuilder<AccountDbContext>().UseSqlite($"Data Source={file};Pooling=False").Options;
        await using (var db = new AccountDbContext(options))
        {
            await AccountDatabaseInitializer.InitializeAsync(db, NullLogger.Instance, default);
            db.Accounts.Add(new Account { Id = "0123456789ABCDEF", Email = "keep@example.com", Username = "keep", NormalizedUsername = "KEEP", DisplayName = "keep", PasswordHash = "x" });
            await db.SaveChangesAsync();
        }
        await using (var db = new AccountDbContext(options))
        {
            // A second run on a current schema must leave the rows alone, so the account is
            // counted before the stored version is raised to one above what this server knows.
            await AccountDatabaseInitializer.InitializeAsync(db, NullLogger.Instance, default);
            Assert.Equal(1, await db.Accounts.CountAsync());
            (await db.SchemaInfo.SingleAsync()).Version = AccountDatabaseInitializer.CurrentSchemaVersion + 1;
            await db.SaveChangesAsync();
        }
        await using (var db = new AccountDbContext(options))
        {
            await Assert.ThrowsAsync<InvalidOperationException>(() => AccountDatabaseInitializer.InitializeAsync(db, NullLogger.Instance, default));
        }
        File.Delete(file);
    }

    [Fact]
    public async Task One_address_gets_a_limited_number_of_sign_in_attempts_per_minute()
    {
        // With a limit of 3, the first three logins reach the credential check and get 401, and
        // the fourth is turned away with 429. Each login uses another email, so only the shared
        // client address can be what is counted.
        await using var server = await AccountTestServer.StartAsync(new Dictionary<string, string?> { ["Accounts:AuthRequestsPerMinutePerAddress"] = "3" });
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
            statuses.Add((await server.Http.PostAsJsonAsync(AccountRoutes.Login, new LoginRequest($"user{i}@example.com", "whatever"))).StatusCode);
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests], statuses);
        // The address has used up its sign-in attempts by now, yet the health check must still
        // answer it.
        var health = await server.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }
}
