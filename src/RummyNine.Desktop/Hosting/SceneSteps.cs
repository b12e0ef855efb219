namespace RummyNine.Desktop.Hosting;

/// <summary>
/// Gives the scene the real time that passed, in the steps it is ticked with. A window that waited while nothing moved
/// hands the waited time over in frame-long steps, so timers, clocks and computer players see the same frames as at 60
/// ticks a second, and the host can draw at once the step in which something starts to move (a flight's first frame is
/// then one frame on, not the whole wait). What the host did not hand over then is owed, and paid back while things
/// move at half a frame per frame at most, so motion does not jump and the scene's clock ends up with real time.
/// </summary>
public sealed class SceneSteps
{
    /// <summary>Most seconds owed; a longer stall (a window dragged, a debugger) is not replayed.</summary>
    public const float MostOwed = 0.25f;

    private float owed;

    /// <summary>Seconds of a frame (1/60 by default).</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Real seconds passed that the scene has not been given yet.</summary>
    public float Owed => owed;

    /// <summary>Real seconds passed since the last tick.</summary>
    public void Add(float elapsed) => owed = Math.Min(owed + Math.Max(0f, elapsed), MostOwed);

    /// <summary>
    /// The next step after a wait with nothing moving: a frame while more than one and a half are owed, else all that
    /// is owed. Call again while <see cref="Owed"/> is above zero and the step drew nothing.
    /// </summary>
    public float NextCatchUp()
    {
        var step = owed > FrameSeconds * 1.5f ? FrameSeconds : owed;
        owed -= step;
        return step;
    }

    /// <summary>The one step of a tick while something moves: the time since the last tick and part of what is owed.</summary>
    public float NextMoving(float elapsed)
    {
        var step = Math.Min(owed, Math.Max(0f, elapsed) + FrameSeconds * 0.5f);
        owed -= step;
        return step;
    }
}
