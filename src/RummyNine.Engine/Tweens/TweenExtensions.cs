/*
 * Hands the scene's TweenRunner a getter and a setter for one property, with the GameObject as
 * target, which is how KillTweens finds the tweens again. The start value is read when the tween
 * begins, after any delay, not at the call. A new tween does not stop an earlier one on the same
 * property: both keep writing, and the one added later wins each tick.
 */
using System.Numerics;

namespace RummyNine.Engine;

/// <summary>Tweens of a rectangle's position, scale, edge offsets and rotation.</summary>
public static class TweenExtensions
{
    public static Tween TweenAnchoredPosition(this RectTransform r, Vector2 to, float duration) =>
        r.GameObject.Scene.Tweens.Vector(r.GameObject, () => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration);

    /// <summary>Moves the pivot to a design-space point.</summary>
    public static Tween TweenWorldPosition(this RectTransform r, Vector2 to, float duration) =>
        r.GameObject.Scene.Tweens.Vector(r.GameObject, () => r.WorldPosition, v => r.WorldPosition = v, to, duration);

    /// <summary>
    /// Vector2.Lerp does not clamp, so Ease.OutBack from 0 to 1 is already near 1.09 halfway, then
    /// settles on 1.
    /// </summary>
    public static Tween TweenScale(this RectTransform r, Vector2 to, float duration) =>
        r.GameObject.Scene.Tweens.Vector(r.GameObject, () => r.LocalScale, v => r.LocalScale = v, to, duration);

    public static Tween TweenSize(this RectTransform r, Vector2 to, float duration) =>
        r.GameObject.Scene.Tweens.Vector(r.GameObject, () => r.SizeDelta, v => r.SizeDelta = v, to, duration);

    public static Tween TweenOffsetMin(this RectTransform r, Vector2 to, float duration) =>
        r.GameObject.Scene.Tweens.Vector(r.GameObject, () => r.OffsetMin, v => r.OffsetMin = v, to, duration);

    public static Tween TweenOffsetMax(this RectTransform r, Vector2 to, float duration) =>
        r.GameObject.Scene.Tweens.Vector(r.GameObject, () => r.OffsetMax, v => r.OffsetMax = v, to, duration);

    /// <summary>
    /// Interpolates the plain number without seeking the shorter turn: 350 to 10 runs down through
    /// 180.
    /// </summary>
    public static Tween TweenRotation(this RectTransform r, float toDegrees, float duration) =>
        r.GameObject.Scene.Tweens.Float(r.GameObject, () => r.Rotation, v => r.Rotation = v, toDegrees, duration);

    /// <summary>Stops every tween running on this object.</summary>
    public static void KillTweens(this RectTransform r, bool complete = false) =>
        r.GameObject.Scene.Tweens.KillTarget(r.GameObject, complete);
}
