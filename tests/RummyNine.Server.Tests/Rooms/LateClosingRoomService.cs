using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A room connection whose end reaches the session late, as on a loaded machine: the requests it had in flight fail at
/// once, but it still reads as connected and its closed notice waits until <see cref="Finish"/>.
/// </summary>
public sealed class LateClosingRoomService(IRoomService inner) : ForwardingRoomService(inner)
{
    private readonly object gate = new();
    private bool started;
    private bool finished;
    private Action? heldClose;

    public override bool IsConnected
    {
        get
        {
            lock (gate) return (started && !finished) || Inner.IsConnected;
        }
    }

    /// <summary>The connection has ended under the session (its notice is held).</summary>
    public bool HasEnded
    {
        get
        {
            lock (gate) return heldClose is not null;
        }
    }

    public override async Task ConnectAsync(Uri server, string sessionToken, IRoomHubClient receiver, Action<Exception?> closed, CancellationToken cancel)
    {
        await Inner.ConnectAsync(server, sessionToken, receiver, e =>
        {
            lock (gate)
            {
                if (!finished)
                {
                    heldClose = () => closed(e);
                    return;
                }
            }
            closed(e);
        }, cancel).ConfigureAwait(false);
        lock (gate) started = true;
    }

    /// <summary>The connection reads as it is, and a held closed notice goes on to the session.</summary>
    public void Finish()
    {
        Action? close;
        lock (gate)
        {
            finished = true;
            close = heldClose;
        }
        close?.Invoke();
    }
}
