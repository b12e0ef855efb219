/*
 * Finds an unused loopback port and waits until a helper process accepts connections on its port.
 */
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

    public static async Task WaitOpenAsync(int port, string what, Func<bool> exited)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            // A refused connection is retried every 50 ms, until 60 seconds have passed or the
            // process has exited; then the second catch reports it.
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) when (clock.Elapsed < TimeSpan.FromSeconds(60) && !exited())
            {
                await Task.Delay(50);
            }
            catch (SocketException)
            {
                throw new InvalidOperationException($"{what} did not open port {port}");
            }
        }
    }
}
