namespace RummyNine.Engine;

/// <summary>The scene's clock: advanced only by <see cref="Scene.Tick"/>.</summary>
public sealed class GameTime
{
    /// <summary>Scaled seconds of the current tick.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current tick.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier applied to scaled time (fast-forward, pause).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the scene started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the scene started.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
