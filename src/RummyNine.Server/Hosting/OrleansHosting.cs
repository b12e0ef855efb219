using System.Net;
using System.Net.Sockets;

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

    public static WebApplicationBuilder AddOrleansSilo(this WebApplicationBuilder builder)
    {
        var config = builder.Configuration;
        var siloPort = Port(config[SiloPortKey]);
        var gatewayPort = Port(config[GatewayPortKey]);
        var clusterId = string.IsNullOrWhiteSpace(config[ClusterIdKey]) ? "rummynine" : config[ClusterIdKey]!;
        builder.UseOrleans(silo =>
        {
            silo.UseLocalhostClustering(siloPort, gatewayPort, serviceId: "rummynine", clusterId: clusterId);
        });
        // A silo's own lines at Information are start-up chatter; warnings and errors still show.
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        return builder;
    }

    private static int Port(string? configured) =>
        int.TryParse(configured, out var port) && port > 0 ? port : FreePort();

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
