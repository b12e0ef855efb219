using RummyNine.Engine;

namespace RummyNine.Game.Effects;

/// <summary>
/// Holds a picture's proportions while layout changes its height: the width follows the height every frame, so a
/// portrait or badge never stretches. Without a ratio given, it keeps the shape it was built with.
/// </summary>
public sealed class AspectKeeper : Behaviour
{
    public float ratio;

    protected override void Awake()
    {
        var size = Rect.Size;
        if (ratio <= 0f) ratio = size.Y > 0 ? size.X / size.Y : 1f;
    }

    protected override void Update()
    {
        var width = Rect.Size.Y * ratio;
        var parentWidth = GameObject.Parent?.Rect.Size.X ?? Scene.DesignSize.X;
        // The stretched part of the width comes from the anchors; only the rest is ours to set.
        var stretched = parentWidth * (Rect.AnchorMax.X - Rect.AnchorMin.X);
        var delta = new System.Numerics.Vector2(width - stretched, Rect.SizeDelta.Y);
        if (Math.Abs(delta.X - Rect.SizeDelta.X) > 0.01f) Rect.SizeDelta = delta;
    }
}
