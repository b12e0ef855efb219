using System.Collections;
using System.Numerics;

namespace RummyNine.Engine.UI.Animation;

/// <summary>Moves its object, in its parent's space (<see cref="space"/> 0) or in design space (1).</summary>
public sealed class PositionTweenHandler : Behaviour
{
    public float duration = 0.35f;
    public Ease ease = Ease.OutCubic;

    /// <summary>0: the anchored position in the parent; 1: the position in design space.</summary>
    public int space;

    private Routine? running;
    private Tween? tween;

    /// <summary>The position this handler moves (local or design space).</summary>
    public Vector2 Position
    {
        get => space == 0 ? Rect.AnchoredPosition : Rect.WorldPosition;
        set
        {
            if (space == 0) Rect.AnchoredPosition = value;
            else Rect.WorldPosition = value;
        }
    }

    /// <summary>
    /// Moves to <paramref name="to"/>, first jumping to <paramref name="from"/> when given. An inactive object jumps
    /// to the end at once. The wait lasts the delay and the animation.
    /// </summary>
    public RoutineWait Animate(Vector2 to, Vector2? from = null, Action? onComplete = null, float delay = 0, bool disableOnComplete = false)
    {
        Stop();
        if (from is { } f) Position = f;
        if (!GameObject.ActiveInHierarchy)
        {
            Position = to;
            return new WaitForSeconds(0);
        }
        running = StartRoutine(Move(to, onComplete, delay, disableOnComplete));
        return new WaitForSeconds(delay + duration);
    }

    private IEnumerator Move(Vector2 to, Action? onComplete, float delay, bool disableOnComplete)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        tween = space == 0 ? Rect.TweenAnchoredPosition(to, duration) : Rect.TweenWorldPosition(to, duration);
        tween.SetEase(ease);
        yield return new WaitForSeconds(duration);
        Position = to;
        running = null;
        onComplete?.Invoke();
        if (disableOnComplete) GameObject.SetActive(false);
    }

    /// <summary>Stops a running move where it is.</summary>
    public void Stop()
    {
        running?.Stop();
        running = null;
        tween?.Kill();
        tween = null;
    }
}
