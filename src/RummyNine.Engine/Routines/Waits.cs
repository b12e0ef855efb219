namespace RummyNine.Engine;

/// <summary>Something a routine can yield to pause until a condition holds.</summary>
public abstract class RoutineWait
{
    /// <summary>Called once when the routine yields this wait.</summary>
    internal virtual void Begin(GameTime time) { }

    /// <summary>True while the routine must stay paused.</summary>
    internal abstract bool KeepWaiting(GameTime time);

    /// <summary>Called when the routine stops while paused on this wait: it will never be resumed.</summary>
    internal virtual void Abandon() { }
}

/// <summary>Pauses for a number of scaled seconds (follows the time scale).</summary>
public sealed class WaitForSeconds(float seconds) : RoutineWait
{
    private double until;
    public float Seconds { get; } = seconds;
    internal override void Begin(GameTime time) => until = time.Time + Seconds;
    internal override bool KeepWaiting(GameTime time) => time.Time < until - 1e-9;
}

/// <summary>Pauses for a number of real seconds (ignores the time scale).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : RoutineWait
{
    private double until;
    public float Seconds { get; } = seconds;
    internal override void Begin(GameTime time) => until = time.UnscaledTime + Seconds;
    internal override bool KeepWaiting(GameTime time) => time.UnscaledTime < until - 1e-9;
}

/// <summary>Pauses until the predicate is true (checked once per tick).</summary>
public sealed class WaitUntil(Func<bool> predicate) : RoutineWait
{
    internal override bool KeepWaiting(GameTime time) => !predicate();
}

/// <summary>Pauses while the predicate is true (checked once per tick).</summary>
public sealed class WaitWhile(Func<bool> predicate) : RoutineWait
{
    internal override bool KeepWaiting(GameTime time) => predicate();
}

/// <summary>
/// Pauses until <see cref="Set"/> is called: a wait that an event ends, for what a routine cannot learn by
/// looking every tick. Whoever will set it hears <see cref="Abandoned"/> when the routine stops first.
/// </summary>
public sealed class WaitForSignal : RoutineWait
{
    public bool IsSet { get; private set; }

    /// <summary>The routine waiting on this signal stopped before the signal came.</summary>
    public event Action? Abandoned;

    public void Set() => IsSet = true;

    internal override bool KeepWaiting(GameTime time) => !IsSet;

    internal override void Abandon() => Abandoned?.Invoke();
}
