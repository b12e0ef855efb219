using System.Numerics;

namespace RummyNine.Engine.UI.Animation;

/// <summary>Animates the two edge offsets of its object's rectangle (a stretched page sliding sideways).</summary>
public sealed class OffsetTweenHandler : Behaviour
{
    public float duration = 0.5f;
    public Ease ease = Ease.OutCubic;
    private Tween? min, max;

    /// <summary>Restarts the animation of both offsets; an inactive object only gets the wait.</summary>
    public RoutineWait Begin(Vector2 offsetMin, Vector2 offsetMax)
    {
        if (!GameObject.ActiveInHierarchy) return new WaitForSeconds(duration);
        min?.Kill();
        max?.Kill();
        min = Rect.TweenOffsetMin(offsetMin, duration).SetEase(ease);
        max = Rect.TweenOffsetMax(offsetMax, duration).SetEase(ease);
        return new WaitForSeconds(duration);
    }

    /// <summary>Places both offsets at once.</summary>
    public void Jump(Vector2 offsetMin, Vector2 offsetMax)
    {
        min?.Kill();
        max?.Kill();
        Rect.OffsetMin = offsetMin;
        Rect.OffsetMax = offsetMax;
    }
}
