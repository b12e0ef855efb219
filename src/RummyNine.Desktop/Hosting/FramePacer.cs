using System.Diagnostics;
using System.Numerics;
using RummyNine.Engine.Graphics;

namespace RummyNine.Desktop.Hosting;

/// <summary>
/// Decides tick by tick whether the window's frame is drawn and presented, and keeps the ticks to the frame rate
/// without spinning. A frame is drawn when something on screen changed, the window needs its picture again (shown,
/// uncovered, resized), or it names pictures still being made (the draw then waits for them). Slow changes alone
/// (commands with a redraw rate, such as a turn clock) are drawn at their own rate; any other change is drawn at
/// once, so flights and drags get every frame. A frame with no change draws and presents nothing.
/// </summary>
public sealed class FramePacer
{
    private readonly DamageTracker damage = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan nextFrame;
    private float sinceDrawn;

    /// <summary>What changed between the frame last drawn and this one (updated by <see cref="NeedsDraw"/> and
    /// <see cref="BeginDraw"/>).</summary>
    public DamageTracker Damage => damage;

    /// <summary>Seconds between ticks (1/60 by default).</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>True when the last frame checked had a change that must be shown at once (motion).</summary>
    public bool Moving { get; private set; }

    /// <summary>
    /// After the tick: whether this frame must be drawn. <paramref name="elapsed"/> is the tick's time,
    /// <paramref name="mustPresent"/> says the window needs a picture whatever changed.
    /// </summary>
    public bool NeedsDraw(DrawList list, Vector2 designSize, float elapsed, bool mustPresent)
    {
        sinceDrawn += elapsed;
        damage.Update(list, designSize, commit: false);
        Moving = damage.HasChanges && !damage.OnlySlowChanges;
        if (mustPresent || Moving || list.PendingSprites.Count > 0) return true;
        if (!damage.HasChanges) return false;
        // Only slow changes: drawn once their interval has passed (half a tick early rather than a tick late).
        return sinceDrawn + elapsed * 0.5f >= 1f / damage.SlowRedrawRate;
    }

    /// <summary>The frame is drawn: compares it with the frame last drawn, which it then becomes.</summary>
    public void BeginDraw(DrawList list, Vector2 designSize)
    {
        damage.Update(list, designSize, commit: true);
        sinceDrawn = 0;
    }

    /// <summary>Forgets the frame last drawn (the window lost it): the next frame is drawn whole.</summary>
    public void Invalidate() => damage.Invalidate();

    /// <summary>Sleeps until the next tick is due (no busy wait); a tick that ran late starts the count again.</summary>
    public void WaitForNextFrame()
    {
        var step = TimeSpan.FromSeconds(FrameSeconds);
        var now = clock.Elapsed;
        if (nextFrame == TimeSpan.Zero || now - nextFrame > step) nextFrame = now;
        nextFrame += step;
        var wait = nextFrame - now;
        if (wait > TimeSpan.FromMilliseconds(0.5)) Thread.Sleep(wait);
    }
}
