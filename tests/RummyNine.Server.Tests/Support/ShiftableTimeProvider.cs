using System.Collections.Concurrent;

namespace RummyNine.Server.Tests.Support;

/// <summary>
/// The real clock, which a test can move forward at once: for servers whose timing a test skips ahead (a rate bound
/// refilling, a kept seat running out) while everything else keeps running on real time. Its timers (the grains'
/// among them) run on real time too, and a skip brings them forward: one due within the skipped time fires at once.
/// </summary>
/// <remarks>
/// The server's hub and silo read the same clock, so a skip stays below their own timeouts (30 s): calls on their
/// way would otherwise count as late.
/// </remarks>
public sealed class ShiftableTimeProvider : TimeProvider
{
    private long shiftTicks;
    private readonly ConcurrentDictionary<SkippableTimer, byte> timers = new();

    public TimeSpan Shift => TimeSpan.FromTicks(Interlocked.Read(ref shiftTicks));

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Shift;

    public override long GetTimestamp() => System.GetTimestamp() + (long)(Shift.TotalSeconds * TimestampFrequency);

    public override long TimestampFrequency => System.TimestampFrequency;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new SkippableTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock forward, as if that much time had passed; timers due by then fire.</summary>
    public void Skip(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        Interlocked.Add(ref shiftTicks, by.Ticks);
        foreach (var timer in timers.Keys) timer.Rearm();
    }

    /// <summary>A one-shot real timer armed for the time left on this clock, armed again after every tick and skip.</summary>
    private sealed class SkippableTimer : ITimer
    {
        private readonly Lock gate = new();
        private readonly ShiftableTimeProvider clock;
        private readonly TimerCallback callback;
        private readonly object? state;
        private readonly ITimer inner;
        private long dueAt = NotDue;
        private TimeSpan period = Timeout.InfiniteTimeSpan;
        private bool disposed;

        private const long NotDue = long.MinValue;

        public SkippableTimer(ShiftableTimeProvider clock, TimerCallback callback, object? state)
        {
            this.clock = clock;
            this.callback = callback;
            this.state = state;
            inner = System.CreateTimer(_ => Fire(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            clock.timers.TryAdd(this, 0);
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (gate)
            {
                if (disposed) return false;
                this.period = period;
                dueAt = dueTime == Timeout.InfiniteTimeSpan ? NotDue : clock.GetTimestamp() + Ticks(dueTime);
                Arm();
                return true;
            }
        }

        public void Rearm()
        {
            lock (gate)
            {
                if (!disposed) Arm();
            }
        }

        private void Arm()
        {
            if (dueAt == NotDue)
            {
                inner.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                return;
            }
            var left = TimeSpan.FromSeconds((dueAt - clock.GetTimestamp()) / (double)clock.TimestampFrequency);
            inner.Change(left > TimeSpan.Zero ? left : TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        }

        private void Fire()
        {
            lock (gate)
            {
                if (disposed || dueAt == NotDue) return;
                var now = clock.GetTimestamp();
                if (now < dueAt)
                {
                    Arm();
                    return;
                }
                // A period of zero or none fires once, as for any timer.
                dueAt = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? NotDue : now + Ticks(period);
                Arm();
            }
            callback(state);
        }

        private long Ticks(TimeSpan span) => (long)(span.TotalSeconds * clock.TimestampFrequency);

        public void Dispose()
        {
            lock (gate)
            {
                if (disposed) return;
                disposed = true;
                inner.Dispose();
            }
            clock.timers.TryRemove(this, out _);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
