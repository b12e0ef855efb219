/*
 * Registers the account database, account and coin services, rate limits, health check and mail
 * senders, then maps the HTTP routes that use them. AddAccounts must run before the container is
 * built, and MapAccounts runs on the built application, whose handlers resolve those services. The
 * database provider and the mail sender depend on settings, so factories choose them on resolution
 * rather than at registration.
 */
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using RummyNine.Server.Accounts.Coins;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Accounts.Endpoints;
using RummyNine.Server.Accounts.Mail;
using RummyNine.Server.Accounts.Security;
using RummyNine.Server.Hosting;

namespace RummyNine.Server.Accounts;

/// <summary>Composition of the account service: <c>services.AddAccounts(config)</c> and <c>app.MapAccounts()</c>.</summary>
public static class AccountsServiceCollectionExtensions
{
    /// <summary>File name of the embedded SQLite database inside the data folder.</summary>
    public const string SqliteFileName = "accounts.db";

    public static IServiceCollection AddAccounts(this IServiceCollection services, IConfiguration configuration)
    {
        // Bound lazily so settings added by a test host after this call still count.
        services.AddOptions<AccountOptions>().Bind(configuration.GetSection(AccountOptions.SectionName));
        services.TryAddSingletonDataDirectory();
        // A clock the host registered before this call stays in place, and the coin code takes its
        // advert days and practice deadlines from it.
        services.TryAddSingleton(TimeProvider.System);
        services.AddDbContext<AccountDbContext>((sp, db) =>
        {
            var connectionString = sp.GetRequiredService<IConfiguration>().GetConnectionString(AccountOptions.ConnectionStringName);
            // A missing or blank connection string selects the SQLite file in the data folder; any
            // other value is passed to PostgreSQL, so this one setting switches the database.
            if (string.IsNullOrWhiteSpace(connectionString))
            {
                var file = Path.Combine(sp.GetRequiredService<ServerDataDirectory>().FullPath, SqliteFileName);
                db.UseSqlite($"Data Source={file};Pooling=True").AddInterceptors(new SqliteBusyTimeout());
            }
            else
            {
                db.UseNpgsql(connectionString);
            }
        });
        services.AddHostedService<AccountDatabaseInitializer>();
        services.AddScoped<AccountService>();
        services.AddCoins(configuration);
        services.AddSingleton<IPasswordHasher<Account>, PasswordHasher<Account>>();
        services.TryAddSingleton<IRateLimiterFactory, MemoryRateLimiterFactory>();
        services.AddSingleton<AccountRateLimits>();
        services.AddSingleton<SignInGuessesInFlight>();
        services.AddHealthChecks().AddCheck<AccountDatabaseHealthCheck>("accounts");
        services.AddSingleton<OutboxMailSender>();
        services.AddSingleton<SmtpMailSender>();
        // The choice is made once, on first resolution, and kept for the life of the process: a
        // changed SMTP host needs a restart. Only the chosen sender is resolved here.
        services.AddSingleton<IMailSender>(sp => string.IsNullOrWhiteSpace(sp.GetRequiredService<IOptions<AccountOptions>>().Value.Smtp.Host)
            ? sp.GetRequiredService<OutboxMailSender>()
            : sp.GetRequiredService<SmtpMailSender>());
        // SQL text at Information level is noise on every request; warnings and errors still show.
        services.AddLogging(logging => logging.AddFilter("Microsoft.EntityFrameworkCore.Database.Command", LogLevel.Warning));
        return services;
    }

    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder app) => app.MapAccountEndpoints().MapCoinEndpoints();

    private static void TryAddSingletonDataDirectory(this IServiceCollection services)
    {
        // A data directory registered earlier wins; otherwise its path comes from configuration on
        // first use.
        if (services.Any(d => d.ServiceType == typeof(ServerDataDirectory))) return;
        services.AddSingleton(sp => ServerDataDirectory.From(sp.GetRequiredService<IConfiguration>()));
    }
}
