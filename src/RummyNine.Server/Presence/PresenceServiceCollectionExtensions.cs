using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection.Extensions;
using RummyNine.Protocol.Presence;

namespace RummyNine.Server.Presence;

/// <summary>Composition of the presence hub: <c>services.AddPresence(config)</c> and <c>app.MapPresence()</c>.</summary>
public static class PresenceServiceCollectionExtensions
{
    public static IServiceCollection AddPresence(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<PresenceOptions>().Bind(configuration.GetSection(PresenceOptions.SectionName));
        services.AddAuthentication().AddScheme<AuthenticationSchemeOptions, PresenceAuthenticationHandler>(PresenceAuthenticationHandler.SchemeName, null);
        services.AddAuthorization();
        services.AddSignalR();
        services.AddScoped<PlayerIdentityReader>();
        services.AddSingleton<PresenceAdmission>();
        services.AddSingleton<HeldPresenceConnections>();
        services.TryAddSingleton<Accounts.Security.IRateLimiterFactory, Accounts.Security.MemoryRateLimiterFactory>();
        services.AddSingleton<InvitationLimit>();
        // In a cluster the directory keeps its copy in the cluster's Redis; a lone server needs none.
        services.TryAddSingleton<IPresenceBackup>(sp => sp.GetService<Cluster.ClusterRedis>() is { } redis
            ? new RedisPresenceBackup(redis, sp.GetRequiredService<ILogger<RedisPresenceBackup>>())
            : new NoPresenceBackup());
        services.AddHostedService<PresenceRestorer>();
        services.TryAddSingleton<IRoomHostLookup, RoomHostLookup>();
        return services;
    }

    public static WebApplication MapPresence(this WebApplication app)
    {
        app.UseAuthentication();
        app.UseAuthorization();
        // As MapHub maps a hub (the hub's attributes, its authorization among them, and its metadata on the endpoint),
        // with the admission to the directory ahead of the hub's handshake.
        var admission = app.Services.GetRequiredService<PresenceAdmission>();
        var endpoint = app.MapConnections("/" + PresenceRoutes.HubPath, new HttpConnectionDispatcherOptions(), connection =>
        {
            connection.Use(next => context => admission.RunAsync(context, next));
            connection.UseHub<PresenceHub>();
        });
        endpoint.Add(e =>
        {
            foreach (var attribute in typeof(PresenceHub).GetCustomAttributes(inherit: true)) e.Metadata.Add(attribute);
            e.Metadata.Add(new HubMetadata(typeof(PresenceHub)));
        });
        return app;
    }
}
