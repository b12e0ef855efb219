using System.Numerics;
using RummyNine.Engine;

namespace RummyNine.Game.Effects;

/// <summary>Scales its rectangle with its parent's width, so it keeps the share of the parent it was built with.</summary>
public sealed class SizeKeeper : Behaviour
{
    private float builtParentWidth;
    private Vector2 builtScale;
    private float lastParentWidth;

    protected override void Awake()
    {
        builtParentWidth = ParentWidth;
        lastParentWidth = builtParentWidth;
        builtScale = Rect.LocalScale;
    }

    protected override void LateUpdate()
    {
        var w = ParentWidth;
        if (Math.Abs(w - lastParentWidth) < 0.01f || builtParentWidth <= 0f) return;
        lastParentWidth = w;
        Rect.LocalScale = builtScale * (w / builtParentWidth);
    }

    private float ParentWidth => GameObject.Parent?.Rect.Size.X ?? Scene.DesignSize.X;
}
