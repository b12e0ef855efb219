using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection.Extensions;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Accounts.Guests;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Rooms;

/// <summary>Composition of the room service: <c>services.AddRooms(config)</c> and <c>app.MapRooms()</c>.</summary>
public static class RoomsServiceCollectionExtensions
{
    /// <summary>The SignalR protocol of the room service (MessagePack's registered name).</summary>
    public const string RoomHubProtocol = "messagepack";

    public static IServiceCollection AddRooms(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<RoomServiceOptions>().Bind(configuration.GetSection(RoomServiceOptions.SectionName));
        services.TryAddSingleton<IGuestSessionBackend, MemoryGuestSessionBackend>();
        services.AddSingleton<GuestSessionStore>();
        services.AddScoped<RoomIdentityResolver>();
        services.AddSingleton<RemoteRoomWatch>();
        services.AddHostedService(sp => sp.GetRequiredService<RemoteRoomWatch>());
        services.TryAddSingleton<IRateLimiterFactory, MemoryRateLimiterFactory>();
        services.AddSingleton<RoomPasswordAttempts>();
        services.AddSingleton<LobbyJoinLimit>();
        services.AddSignalR(o =>
            {
                // A relayed payload is bounded by the protocol; the frame around it needs a little more.
                o.MaximumReceiveMessageSize = RoomLimits.MaxPayloadBytes + 4096;
                o.EnableDetailedErrors = false;
            })
            .AddMessagePackProtocol()
            // The room service speaks MessagePack only; naming it alone also spares a cluster's backplane writing every
            // relayed message in JSON beside it.
            .AddHubOptions<RoomHub>(o =>
            {
                o.SupportedProtocols = [RoomHubProtocol];
                o.AddFilter<UnreachableRoomFilter>();
            });
        return services;
    }

    public static IEndpointRouteBuilder MapRooms(this IEndpointRouteBuilder app)
    {
        app.MapHub<RoomHub>(RoomHubRoutes.Path);
        app.MapGuestSessions();
        return app;
    }
}
