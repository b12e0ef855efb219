namespace RummyNine.Engine.UI;

/// <summary>Opacity and colour tweens of widgets (scaled time, like every tween).</summary>
public static class UiTweenExtensions
{
    /// <summary>Fades a group's opacity.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        group.Scene.Tweens.Float(group.GameObject, () => group.Alpha, v => group.Alpha = v, to, duration);

    /// <summary>Fades a graphic's colour alpha.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float duration) =>
        graphic.Scene.Tweens.Float(graphic.GameObject, () => graphic.Alpha, v => graphic.Alpha = v, to, duration);

    public static Tween TweenColor(this Graphic graphic, Color to, float duration)
    {
        var from = graphic.Color;
        return graphic.Scene.Tweens.Float(graphic.GameObject, () => { from = graphic.Color; return 0f; }, t => graphic.Color = Color.Lerp(from, to, t), 1f, duration);
    }
}
