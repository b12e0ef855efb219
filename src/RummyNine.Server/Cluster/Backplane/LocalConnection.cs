using Microsoft.AspNetCore.SignalR;

namespace RummyNine.Server.Cluster.Backplane;

/// <summary>
/// A hub connection of this process with the bytes handed to it and not yet written. Writes are not waited for by
/// their senders (a slow receiver must not hold up its room), so a receiver that stops reading would collect them
/// without end: past <c>limit</c> bytes it is closed instead, as a lost connection is.
/// </summary>
public sealed class LocalConnection(HubConnectionContext context)
{
    private long waitingBytes;
    private int closing;

    public HubConnectionContext Context { get; } = context;

    public string ConnectionId => Context.ConnectionId;

    /// <summary>Bytes handed to the connection whose write has not finished.</summary>
    public long WaitingBytes => Interlocked.Read(ref waitingBytes);

    /// <summary>
    /// Hands the message to the connection; a write that cannot finish now is counted until it does. Answers false
    /// when this write took the connection past <paramref name="limit"/> and it is being closed (once).
    /// </summary>
    public bool Write(SerializedHubMessage message, int bytes, long limit)
    {
        var writing = Context.WriteAsync(message, CancellationToken.None);
        if (writing.IsCompletedSuccessfully)
        {
            writing.GetAwaiter().GetResult();
            return true;
        }
        var waiting = Interlocked.Add(ref waitingBytes, bytes);
        _ = CountDownAsync(writing, bytes);
        if (waiting <= limit || Interlocked.Exchange(ref closing, 1) == 1) return true;
        Close();
        return false;
    }

    private void Close()
    {
        Context.Abort();
        // The hub's own close waits to write its goodbye behind what the client never read: the socket under it is cut
        // too, so the connection ends now and its room hears of the drop.
        try
        {
            Context.GetHttpContext()?.Abort();
        }
        catch (ObjectDisposedException)
        {
            // That request is over: the connection is going anyway.
        }
    }

    private async Task CountDownAsync(ValueTask writing, int bytes)
    {
        try
        {
            await writing.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The connection is closing; its own close is logged by the hub.
        }
        finally
        {
            Interlocked.Add(ref waitingBytes, -bytes);
        }
    }
}
