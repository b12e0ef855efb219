using System.Net;
using System.Net.Sockets;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>Free loopback ports for the helper processes, which cannot be handed port 0.</summary>
internal static class LocalPorts
{
    public static int Free()
    {
        // Port 0 lets the system choose; disposing the listener on return releases the number for
        // the helper to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>How long a helper process may take to open its port: generous, since the machine may be busy with
    /// several builds and test runs; one that ends or never opens fails at once or at this bound.</summary>
    public static readonly TimeSpan OpenBound = TimeSpan.FromMinutes(3);

    public static async Task WaitOpenAsync(int port, string what, Func<bool> exited)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) when (clock.Elapsed < OpenBound && !exited())
            {
                await Task.Delay(50);
            }
            catch (SocketException)
            {
                throw new InvalidOperationException(exited()
                    ? $"{what} ended before it opened port {port}"
                    : $"{what} did not open port {port} within {OpenBound.TotalSeconds:F0} s");
            }
        }
    }
}
