using System.Net;
using System.Net.Sockets;

namespace RummyNine.Server.Hosting;

/// <summary>
/// The co-hosted Orleans silo that holds the server's grains. Embedded default: one silo with localhost
/// clustering on a free loopback port and no gateway (nothing outside the process talks to it).
/// </summary>
public static class OrleansHosting
{
    /// <summary>Silo port setting; 0 (the default) picks a free port at start.</summary>
    public const string SiloPortKey = "Orleans:SiloPort";

    public static WebApplicationBuilder AddOrleansSilo(this WebApplicationBuilder builder)
    {
        var port = builder.Configuration.GetValue(SiloPortKey, 0);
        if (port == 0) port = FreeLoopbackPort();
        builder.UseOrleans(silo =>
        {
            silo.UseLocalhostClustering(siloPort: port, gatewayPort: 0, serviceId: "rummynine", clusterId: "rummynine-" + port);
        });
        return builder;
    }

    private static int FreeLoopbackPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
