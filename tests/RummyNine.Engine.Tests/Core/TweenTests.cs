/*
 * Checks tweens on an object's rectangle against exact times, and the end points of the easing
 * curves. The tests start a tween, move time on by ticks of a chosen length and read the rectangle
 * back.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Testing;

namespace RummyNine.Engine.Tests.Core;

public class TweenTests
{
    [Fact]
    public void A_tween_follows_scaled_time_and_lands_exactly_on_its_target()
    {
        using var h = new SceneHarness();
        var o = new GameObject("Card", h.Scene.Root);
        o.Rect.Place(Vector2.Zero, Vector2.Zero, new(10, 10));
        var done = false;
        o.Rect.TweenAnchoredPosition(new(100, 50), 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        h.Scene.Time.TimeScale = 2f;
        h.Tick(1, 0.25f);
        // One tick of 0.25 s at time scale 2 is 0.5 s of a 1 s linear tween, so X is half of 100.
        Assert.Equal(50f, o.Rect.AnchoredPosition.X, 3);
        h.Tick(1, 0.25f);
        Assert.True(done);
        // Compared without tolerance: the end value must be the target itself, not a sum of steps
        // near it.
        Assert.Equal(new Vector2(100, 50), o.Rect.AnchoredPosition);
    }

    [Fact]
    public void Killing_with_complete_jumps_to_the_end_and_delay_postpones_the_start()
    {
        using var h = new SceneHarness();
        var o = new GameObject("Card", h.Scene.Root);
        var t = o.Rect.TweenRotation(90, 1f).SetDelay(0.5f);
        h.Tick(1, 0.4f);
        Assert.Equal(0f, o.Rect.Rotation);
        // Only 0.4 s of the 0.5 s delay has passed, so completing must reach the end value even
        // for a tween that has not begun to move.
        o.Rect.KillTweens(complete: true);
        Assert.True(t.IsDone);
        Assert.Equal(90f, o.Rect.Rotation);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 3);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 3);
    }
}
