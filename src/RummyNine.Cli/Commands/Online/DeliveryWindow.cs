namespace RummyNine.Cli.Commands.Online;

/// <summary>
/// The saturating sender's window: a connection may have at most <c>size</c> messages that have not yet reached every
/// member of its room. A slot comes back when the room's last copy of a message arrives, not the sender's own: a
/// cluster hands the sender its copy at once, so pacing on that would let the other processes' deliveries fall behind
/// without bound and count messages as relayed that nobody else has received yet.
/// </summary>
public sealed class DeliveryWindow
{
    private readonly SemaphoreSlim slots;
    private readonly int receivers;
    private long delivered;

    /// <param name="size">Messages in flight at most.</param>
    /// <param name="receivers">The copies of each message: every member of the room, the sender included.</param>
    public DeliveryWindow(int size, int receivers)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(receivers, 1);
        slots = new SemaphoreSlim(size);
        this.receivers = receivers;
    }

    /// <summary>Waits for a free slot; false when none came within the time.</summary>
    public Task<bool> EnterAsync(TimeSpan timeout, CancellationToken cancel) => slots.WaitAsync(timeout, cancel);

    /// <summary>One copy of one of this sender's messages arrived. Copies are counted together: every
    /// <c>receivers</c>-th frees a slot, so the slots in use never fall short of the copies still on their way.</summary>
    public void Delivered()
    {
        if (Interlocked.Increment(ref delivered) % receivers == 0) slots.Release();
    }

    /// <summary>The server refused one of this sender's messages: none of its copies will come.</summary>
    public void Refused() => slots.Release();
}
