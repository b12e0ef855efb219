/*
 * Listens on a free loopback port, answers just enough SMTP commands for a client to deliver mail,
 * and queues the text of each message for a test to read. The constructor starts the accept loop,
 * which serves one connection at a time until disposal cancels it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RummyNine.Server.Tests.Support;

/// <summary>Just enough of an SMTP server on 127.0.0.1 to accept mail and keep each message's text.</summary>
public sealed class FakeSmtpServer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public FakeSmtpServer()
    {
        // The port is assigned here, so this has to come before the first accept and before anyone
        // reads Port.
        listener.Start();
        loop = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public ConcurrentQueue<string> Messages { get; } = new();

    private async Task AcceptAsync()
    {
        // Cancelling or closing the listener surfaces as one of the exceptions caught below, which
        // lets the loop task finish normally for DisposeAsync to await.
        try
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                await ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Speaks first, as SMTP requires, then answers line by line until QUIT or until the client
    /// closes the connection and the read gives null.
    /// </summary>
    private async Task ServeAsync(TcpClient client)
    {
        using var stream = client.GetStream();
        using var reader = new StreamReader(stream, Encoding.ASCII);
        await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        await writer.WriteLineAsync("220 fake ESMTP");
        while (await reader.ReadLineAsync(stop.Token) is { } line)
        {
            // Only the first word counts: "MAIL FROM:<a@b>" becomes "MAIL", which falls to the
            // default reply of 250.
            var verb = line.Split(' ')[0].ToUpperInvariant();
            switch (verb)
            {
                case "EHLO":
                    await writer.WriteLineAsync("250 fake");
                    break;
                case "DATA":
                    await writer.WriteLineAsync("354 go ahead");
                    // Collects headers and body alike up to the line holding a single dot, which
                    // is not kept.
                    var body = new StringBuilder();
                    while (await reader.ReadLineAsync(stop.Token) is { } dataLine && dataLine != ".") body.AppendLine(dataLine);
                    // Queued before the reply, so a sender that has seen "250 queued" can rely on
                    // the message being in Messages.
                    Messages.Enqueue(body.ToString());
                    await writer.WriteLineAsync("250 queued");
                    break;
                case "QUIT":
                    await writer.WriteLineAsync("221 bye");
                    return;
                default:
                    await writer.WriteLineAsync("250 ok");
                    break;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        // Waits for the loop to end. One that hangs for ten seconds throws a TimeoutException
        // rather than blocking the test run.
        await loop.WaitAsync(TimeSpan.FromSeconds(10));
    }
}
