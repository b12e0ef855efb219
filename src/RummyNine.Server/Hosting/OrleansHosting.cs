using System.Net;
using System.Net.Sockets;
using Orleans.Configuration;

namespace RummyNine.Server.Hosting;

/// <summary>
/// The Orleans silo inside the server process. Embedded default: localhost clustering on free ports, so
/// several servers (tests, one player hosting for others) never collide. A cluster of several processes
/// configures its own clustering instead; the grains are the same.
/// </summary>
public static class OrleansHosting
{
    /// <summary>Silo port; 0 (the default) picks a free one.</summary>
    public const string SiloPortKey = "Orleans:SiloPort";

    /// <summary>Gateway port for outside clients; 0 (the default) picks a free one.</summary>
    public const string GatewayPortKey = "Orleans:GatewayPort";

    public const string ClusterIdKey = "Orleans:ClusterId";

    /// <summary>In a cluster, the address the other silos reach this one at; empty: the host name's address.</summary>
    public const string AdvertisedAddressKey = "Orleans:AdvertisedAddress";

    /// <summary>Failure detection of a cluster (Orleans' <see cref="ClusterMembershipOptions"/>: ProbeTimeout, NumMissedProbesLimit...).</summary>
    public const string MembershipSection = "Orleans:Membership";

    public const string ServiceId = "rummynine";

    public static string ClusterIdOf(IConfiguration config) =>
        string.IsNullOrWhiteSpace(config[ClusterIdKey]) ? "rummynine" : config[ClusterIdKey]!;

    public static WebApplicationBuilder AddOrleansSilo(this WebApplicationBuilder builder)
    {
        var config = builder.Configuration;
        var siloPort = Port(config[SiloPortKey]);
        var gatewayPort = Port(config[GatewayPortKey]);
        var clusterId = ClusterIdOf(config);
        var redis = Cluster.ClusterSettings.RedisOf(config);
        builder.UseOrleans(silo =>
        {
            if (redis is null)
            {
                silo.UseLocalhostClustering(siloPort, gatewayPort, serviceId: ServiceId, clusterId: clusterId);
                return;
            }
            // Several processes: the membership table lives in Redis, beside the SignalR backplane.
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = clusterId;
                o.ServiceId = ServiceId;
            });
            silo.UseRedisClustering(o => o.ConfigurationOptions = Cluster.ClusterSettings.Options(redis));
            if (IPAddress.TryParse(config[AdvertisedAddressKey], out var advertised))
                silo.ConfigureEndpoints(advertised, siloPort, gatewayPort);
            else
                silo.ConfigureEndpoints(siloPort, gatewayPort);
            silo.Services.Configure<ClusterMembershipOptions>(config.GetSection(MembershipSection));
            // The in-cluster directory ends every activation whose entry lived on a silo that died, so a room or the
            // presence directory on a surviving process would lose its members with the other process. Kept in Redis,
            // the entries outlive any one process.
            silo.UseRedisGrainDirectoryAsDefault(o => o.ConfigurationOptions = Cluster.ClusterSettings.Options(redis));
        });
        // A silo's own lines at Information are start-up chatter; warnings and errors still show.
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        // Orleans places each new grain through a retry pipeline that writes two lines per placement at Information:
        // thousands of lines while players open rooms, each one time taken from the hub.
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        return builder;
    }

    private static int Port(string? configured) =>
        int.TryParse(configured, out var port) && port > 0 ? port : FreePort();

    // The silo binds its ports only when it starts, so a free port is chosen now and bound later. A port the
    // system hands out for port 0 lies in the ephemeral range, where every other listener on port 0 and every
    // outgoing connection in between can take it; a random port below that range is far less likely to be taken.
    private const int FirstPrivatePort = 20000, EphemeralStart = 32768;

    private static int FreePort()
    {
        for (var attempt = 0; attempt < 64; attempt++)
        {
            var port = Random.Shared.Next(FirstPrivatePort, EphemeralStart);
            try
            {
                using var probe = new TcpListener(IPAddress.Loopback, port);
                probe.Start();
                return port;
            }
            catch (SocketException)
            {
                // taken: try another
            }
        }
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
