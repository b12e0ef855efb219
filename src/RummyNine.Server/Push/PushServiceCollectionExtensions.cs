/*
 * Registers what the push route needs and maps it. AddPush binds the options, chooses the
 * database, and adds the table initializer, the store and the rate limit; MapPush then exposes the
 * endpoint, which resolves these services for each request.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection.Extensions;
using RummyNine.Server.Accounts;
using RummyNine.Server.Accounts.Security;
using RummyNine.Server.Hosting;

namespace RummyNine.Server.Push;

/// <summary>Composition of the push-message service: <c>services.AddPush(config)</c> and <c>app.MapPush()</c>.</summary>
public static class PushServiceCollectionExtensions
{
    public static IServiceCollection AddPush(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<PushOptions>().Bind(configuration.GetSection(PushOptions.SectionName));
        services.AddDbContext<PushDbContext>((sp, db) =>
        {
            // The accounts' connection string decides the provider: blank means a separate SQLite
            // file in the data folder, anything else puts the push tables in that PostgreSQL
            // database.
            var connectionString = sp.GetRequiredService<IConfiguration>().GetConnectionString(AccountOptions.ConnectionStringName);
            if (string.IsNullOrWhiteSpace(connectionString))
            {
                var file = Path.Combine(sp.GetRequiredService<ServerDataDirectory>().FullPath, PushOptions.SqliteFileName);
                db.UseSqlite($"Data Source={file};Pooling=True");
            }
            else
            {
                db.UseNpgsql(connectionString);
            }
        });
        services.AddHostedService<PushDatabaseInitializer>();
        services.AddScoped<PushStore>();
        // Keeps a limiter factory that is already registered, for instance by AddPresence, so the
        // order of the two calls does not matter.
        services.TryAddSingleton<IRateLimiterFactory, MemoryRateLimiterFactory>();
        services.AddSingleton<OperatorRouteLimit>();
        return services;
    }

    public static IEndpointRouteBuilder MapPush(this IEndpointRouteBuilder app) => app.MapPushEndpoints();
}
