namespace RummyNine.Server.Tests.Support;

/// <summary>
/// The real clock, which a test can move forward at once: for servers whose timing a test skips ahead (a rate bound
/// refilling) while everything else keeps running on real time. Timers still run on real time.
/// </summary>
public sealed class ShiftableTimeProvider : TimeProvider
{
    private long shiftTicks;

    public TimeSpan Shift => TimeSpan.FromTicks(Interlocked.Read(ref shiftTicks));

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Shift;

    public override long GetTimestamp() => System.GetTimestamp() + (long)(Shift.TotalSeconds * TimestampFrequency);

    public override long TimestampFrequency => System.TimestampFrequency;

    /// <summary>Moves the clock forward, as if that much time had passed.</summary>
    public void Skip(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        Interlocked.Add(ref shiftTicks, by.Ticks);
    }
}
