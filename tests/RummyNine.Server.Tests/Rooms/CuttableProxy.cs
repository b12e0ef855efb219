using System.Net;
using System.Net.Sockets;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A TCP relay on 127.0.0.1 in front of the test server, so a test can cut a client's connection under it
/// (the sockets reset, no leave and no close handshake) the way a lost network does. New connections
/// after a cut pass again.
/// </summary>
public sealed class CuttableProxy : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Uri target;
    private readonly List<Socket> open = new();
    private readonly CancellationTokenSource stop = new();
    private readonly int? receiveBuffer;
    private volatile TaskCompletionSource? stalled;

    /// <param name="receiveBuffer">The socket buffer toward the server, when it should be small (a stall then fills the server's side sooner).</param>
    public CuttableProxy(Uri target, int? receiveBuffer = null)
    {
        this.target = target;
        this.receiveBuffer = receiveBuffer;
        listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        _ = AcceptAsync();
    }

    public Uri Address { get; }

    /// <summary>Stops passing what the server sends, as a client that stops reading; what the client sends still passes.</summary>
    public void Stall() => stalled ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Passes what the server sends again.</summary>
    public void Resume()
    {
        var gate = stalled;
        stalled = null;
        gate?.TrySetResult();
    }

    /// <summary>Resets every relayed connection at once.</summary>
    public void Cut()
    {
        lock (open)
        {
            foreach (var s in open)
            {
                try
                {
                    // Lingering for zero seconds makes the close send a reset instead of an
                    // orderly end.
                    s.LingerState = new LingerOption(true, 0);
                    s.Close();
                }
                catch (ObjectDisposedException) { }
                catch (SocketException) { }
            }
            open.Clear();
        }
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket inbound;
            try { inbound = await listener.AcceptSocketAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            var outbound = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            if (receiveBuffer is { } size) outbound.ReceiveBufferSize = size;
            try { await outbound.ConnectAsync(IPAddress.Loopback, target.Port, stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                inbound.Close();
                continue;
            }
            lock (open) open.AddRange([inbound, outbound]);
            _ = PumpAsync(inbound, outbound, () => null);
            _ = PumpAsync(outbound, inbound, () => stalled);
        }
    }

    private static async Task PumpAsync(Socket from, Socket to, Func<TaskCompletionSource?> gate)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                if (gate() is { } closed) await closed.Task;
                var n = await from.ReceiveAsync(buffer, SocketFlags.None);
                if (n == 0) break;
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None);
            }
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            try { to.Close(); } catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        // Accepting stops before the last cut resets the remaining connections.
        stop.Cancel();
        listener.Stop();
        Cut();
    }
}
