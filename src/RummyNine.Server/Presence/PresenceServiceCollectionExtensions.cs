using Microsoft.AspNetCore.Authentication;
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
        services.TryAddSingleton<IRoomHostLookup, RoomHostLookup>();
        return services;
    }

    public static WebApplication MapPresence(this WebApplication app)
    {
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapHub<PresenceHub>("/" + PresenceRoutes.HubPath);
        return app;
    }
}
