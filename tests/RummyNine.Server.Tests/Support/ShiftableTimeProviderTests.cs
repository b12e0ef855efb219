/*
 * Runs real timers on the shiftable clock with due times of minutes, so that within the seconds a
 * test takes only Skip can make them due. Callbacks arrive on another thread, so each test skips,
 * then awaits a signal the callback sets.
 */
namespace RummyNine.Server.Tests.Support;

/// <summary>The clock the room test servers run on: a skip brings its timers forward, and only those due by then.</summary>
public sealed class ShiftableTimeProviderTests
{
    /// <summary>
    /// Real time, which Skip does not shorten: the longest a test waits for a callback before it
    /// fails.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_skip_fires_the_timers_due_within_it_at_once_and_leaves_the_later_ones_waiting()
    {
        var clock = new ShiftableTimeProvider();
        var soon = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var late = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var first = clock.CreateTimer(_ => soon.TrySetResult(), null, TimeSpan.FromMinutes(10), Timeout.InfiniteTimeSpan);
        using var second = clock.CreateTimer(_ => late.TrySetResult(), null, TimeSpan.FromMinutes(30), Timeout.InfiniteTimeSpan);

        // The clock stands at 11 minutes: the 10-minute timer is overdue and rearmed with zero,
        // the other still has 19 to go.
        clock.Skip(TimeSpan.FromMinutes(11));

        await soon.Task.WaitAsync(Bound);
        Assert.False(late.Task.IsCompleted);
        clock.Skip(TimeSpan.FromMinutes(20));
        await late.Task.WaitAsync(Bound);
    }

    [Fact]
    public async Task A_periodic_timer_keeps_its_period_after_a_skip_and_a_disposed_or_stopped_one_never_fires()
    {
        var clock = new ShiftableTimeProvider();
        var ticks = 0;
        var ticked = new SemaphoreSlim(0);
        using var periodic = clock.CreateTimer(_ => { Interlocked.Increment(ref ticks); ticked.Release(); }, null, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1));
        var fired = false;
        var disposed = clock.CreateTimer(_ => fired = true, null, TimeSpan.FromMinutes(1), Timeout.InfiniteTimeSpan);
        disposed.Dispose();
        using var stopped = clock.CreateTimer(_ => fired = true, null, TimeSpan.FromMinutes(1), Timeout.InfiniteTimeSpan);
        // Disposing takes a timer off the clock's list; this one stays listed, so Skip still
        // rearms it, with no due time.
        stopped.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

        clock.Skip(TimeSpan.FromSeconds(61));
        // Wait before skipping again: the next due time is counted from the firing, so two skips
        // in a row could merge into one tick.
        Assert.True(await ticked.WaitAsync(Bound));
        clock.Skip(TimeSpan.FromSeconds(61));
        Assert.True(await ticked.WaitAsync(Bound));

        Assert.Equal(2, Volatile.Read(ref ticks));
        Assert.False(fired);
    }
}
