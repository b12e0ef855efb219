using Microsoft.Extensions.DependencyInjection.Extensions;
using RummyNine.Server.Accounts.Guests;
using RummyNine.Server.Accounts.Security;
using RummyNine.Server.Hosting;
using Microsoft.AspNetCore.SignalR;
using RummyNine.Server.Cluster.Backplane;

namespace RummyNine.Server.Cluster;

/// <summary>
/// Cluster mode, chosen by configuration alone: a backplane through Redis for both hubs (a group's or a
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
        // Both hubs send through the cluster's own backplane: local receivers directly, the rest through one Redis channel.
        builder.Services.AddOptions<BackplaneOptions>().Bind(builder.Configuration.GetSection(BackplaneOptions.SectionName));
        builder.Services.AddSingleton(sp => new ClusterBackplane(redis, clusterId,
            sp.GetRequiredService<Microsoft.Extensions.Options.IOptions<BackplaneOptions>>().Value, sp.GetRequiredService<ILogger<ClusterBackplane>>()));
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ClusterBackplane>());
        builder.Services.RemoveAll(typeof(HubLifetimeManager<>));
        builder.Services.AddSingleton(typeof(HubLifetimeManager<>), typeof(ClusterHubLifetimeManager<>));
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
