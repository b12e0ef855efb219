using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace RummyNine.Cli.Commands.Online;

/// <summary>
/// A TCP relay on 127.0.0.1 in front of a server that holds every byte for a fixed time in each direction, the way a
/// slow network does: what is read is queued with the time it was read, and a sender per direction sends it once the
/// delay has passed. The order of the bytes is kept; only their arrival is late. One proxy per client gives each its own
/// delay.
/// </summary>
public sealed class DelayingProxy : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint target;
    private readonly TimeSpan delay;
    private readonly TimeProvider clock;
    private readonly List<Socket> open = new();
    private readonly CancellationTokenSource stop = new();

    /// <param name="target">The server (a loopback address) the connections go on to.</param>
    /// <param name="delay">How long each byte is held, in each direction.</param>
    public DelayingProxy(Uri target, TimeSpan delay, TimeProvider? clock = null)
    {
        this.target = new IPEndPoint(IPAddress.Parse(target.Host == "localhost" ? "127.0.0.1" : target.Host), target.Port);
        this.delay = delay;
        this.clock = clock ?? TimeProvider.System;
        listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        _ = AcceptAsync();
    }

    /// <summary>Where clients connect instead of the server.</summary>
    public Uri Address { get; }

    public TimeSpan Delay => delay;

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket inbound;
            try { inbound = await listener.AcceptSocketAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            var outbound = new Socket(target.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            inbound.NoDelay = true;
            try { await outbound.ConnectAsync(target, stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                inbound.Close();
                outbound.Dispose();
                continue;
            }
            lock (open) open.AddRange([inbound, outbound]);
            Relay(inbound, outbound);
            Relay(outbound, inbound);
        }
    }

    private void Relay(Socket from, Socket to)
    {
        // An empty chunk stands for the end of the stream, sent on as a shutdown once its time comes.
        var queue = Channel.CreateUnbounded<(long ReadAt, byte[] Bytes)>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
        _ = ReadAsync(from, to, queue.Writer);
        _ = SendAsync(to, queue.Reader);
    }

    private async Task ReadAsync(Socket from, Socket to, ChannelWriter<(long, byte[])> queue)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var n = await from.ReceiveAsync(buffer, SocketFlags.None, stop.Token);
                queue.TryWrite((clock.GetTimestamp(), n == 0 ? Array.Empty<byte>() : buffer.AsSpan(0, n).ToArray()));
                if (n == 0) break;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Close(to);
        }
        finally
        {
            queue.TryComplete();
        }
    }

    private async Task SendAsync(Socket to, ChannelReader<(long ReadAt, byte[] Bytes)> queue)
    {
        try
        {
            await foreach (var (readAt, bytes) in queue.ReadAllAsync(stop.Token))
            {
                // A timer counts whole milliseconds and may wake a little early: held until the delay has truly passed.
                for (var left = delay - clock.GetElapsedTime(readAt); left > TimeSpan.Zero; left = delay - clock.GetElapsedTime(readAt))
                    await Task.Delay(TimeSpan.FromMilliseconds(Math.Ceiling(left.TotalMilliseconds)), clock, stop.Token);
                if (bytes.Length == 0)
                {
                    to.Shutdown(SocketShutdown.Send);
                    return;
                }
                for (var sent = 0; sent < bytes.Length;)
                    sent += await to.SendAsync(bytes.AsMemory(sent), SocketFlags.None, stop.Token);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Close(to);
        }
    }

    private static void Close(Socket s)
    {
        try { s.Close(); } catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (open)
        {
            foreach (var s in open) Close(s);
            open.Clear();
        }
    }
}
