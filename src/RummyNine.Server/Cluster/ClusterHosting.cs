using Microsoft.Extensions.DependencyInjection.Extensions;
using RummyNine.Server.Accounts.Guests;
using RummyNine.Server.Accounts.Security;
using RummyNine.Server.Hosting;
using StackExchange.Redis;

namespace RummyNine.Server.Cluster;

/// <summary>
/// Cluster mode, chosen by configuration alone: SignalR's Redis backplane for both hubs (a group's or a
/// connection's messages reach it on whichever process it is), and guest sessions and request limits kept in
/// Redis so that every process sees the same. Without <see cref="ClusterSettings.RedisKey"/> nothing changes.
/// </summary>
public static class ClusterHosting
{
    public static WebApplicationBuilder AddClusterMode(this WebApplicationBuilder builder)
    {
        if (ClusterSettings.RedisOf(builder.Configuration) is not { } redis) return builder;
        var clusterId = OrleansHosting.ClusterIdOf(builder.Configuration);
        builder.Services.AddSingleton(new ClusterRedis(redis, clusterId));
        builder.Services.Replace(ServiceDescriptor.Singleton<IGuestSessionBackend, RedisGuestSessionBackend>());
        builder.Services.Replace(ServiceDescriptor.Singleton<IRateLimiterFactory, RedisRateLimiterFactory>());
        builder.Services.AddSignalR().AddStackExchangeRedis(o =>
        {
            o.Configuration = ClusterSettings.Options(redis);
            // Two clusters on one Redis (a trial beside the tests) never hear each other's messages.
            o.Configuration.ChannelPrefix = RedisChannel.Literal("rummynine:" + clusterId);
        });
        builder.Services.AddHostedService<ClusterAnnouncement>();
        return builder;
    }

    private sealed class ClusterAnnouncement(IConfiguration configuration, ILogger<ClusterAnnouncement> log) : IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken)
        {
            log.LogInformation("Cluster {ClusterId} through Redis at {Redis}", OrleansHosting.ClusterIdOf(configuration),
                ClusterSettings.Describe(ClusterSettings.RedisOf(configuration)!));
            return Task.CompletedTask;
        }

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
