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

    /// <summary>Longest wait for input or posted work between ticks while nothing moves (ticks then come on events).</summary>
    public float IdleSeconds { get; set; } = 0.1f;

    /// <summary>
    /// After the last tick and its frame slot: how much longer the next tick can wait for input or posted work. None
    /// while something moves; while only slow changes wait, until their next redraw is due; else <see cref="IdleSeconds"/>.
    /// </summary>
    public TimeSpan IdleWait()
    {
        if (Moving) return TimeSpan.Zero;
        var seconds = IdleSeconds;
        if (damage.OnlySlowChanges) seconds = Math.Min(seconds, 1f / damage.SlowRedrawRate - sinceDrawn - FrameSeconds);
        return seconds <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(seconds);
    }

    /// <summary>Sleeps until the next tick is due (no busy wait); a tick that ran late is followed at once.</summary>
    /// <param name="waitForEvent">When given and nothing moves, the tick then waits up to <see cref="IdleWait"/> more
    /// for an event (milliseconds in; true when one came): input and posted work are handled at once, a still table
    /// ticks a few times a second.</param>
    public void WaitForNextFrame(Func<int, bool>? waitForEvent = null)
    {
        var wait = Schedule(clock.Elapsed);
        if (wait > TimeSpan.FromMilliseconds(0.5)) Thread.Sleep(wait);
        if (waitForEvent is null) return;
        var more = (int)IdleWait().TotalMilliseconds;
        if (more < 1) return;
        waitForEvent(more);
        Woke(clock.Elapsed);
    }

    /// <summary>A wait for an event ended at <paramref name="now"/>: the tick after it starts the count, so the frame
    /// after that gets a whole frame rather than an overdue slot.</summary>
    public void Woke(TimeSpan now) => nextFrame = now;

    /// <summary>
    /// The tick's work is done at <paramref name="now"/>: how long to wait for the next one. Ticks are due a frame apart;
    /// a late tick is followed without a wait (it must not cost the next frame its slot too), and one more than a frame
    /// late starts the count again from now rather than rushing frames to catch up.
    /// </summary>
    public TimeSpan Schedule(TimeSpan now)
    {
        var step = TimeSpan.FromSeconds(FrameSeconds);
        if (nextFrame == TimeSpan.Zero) nextFrame = now;
        nextFrame += step;
        if (now < nextFrame) return nextFrame - now;
        if (now - nextFrame > step) nextFrame = now;
        return TimeSpan.Zero;
    }
}
