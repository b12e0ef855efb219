using System.Numerics;
using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.UI;

/// <summary>
/// Base of everything drawn in the widget tree. A graphic with <see cref="RaycastTarget"/> set can be hit by the
/// pointer; the event system hands the hit to the nearest handler on the object or its ancestors.
/// </summary>
public abstract class Graphic : Behaviour, IDrawListSource
{
    /// <summary>The graphic's own colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier set by selectables (hover, pressed, disabled tints); white leaves the colour as it is.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Shortcut to the alpha of <see cref="Color"/> in 0..1.</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The colour drawn: colour times tint, faded by the group opacity.</summary>
    protected Color DrawColor(float alpha) => ColorMath.Multiply(Color, Tint).Fade(alpha);

    /// <summary>
    /// Most times a second a change of this graphic needs to be shown (0: every frame). A slowly changing graphic
    /// (a countdown ring) set to a few per second lets a host that redraws only changes skip the frames in between,
    /// unless something else moves.
    /// </summary>
    public float RedrawRate { get; set; }

    /// <summary>Whether a design-space point hits this graphic; by default its rectangle.</summary>
    public virtual bool HitTest(Vector2 designPoint) => Rect.Contains(designPoint);

    /// <summary>
    /// Objects this graphic lets the pointer through to: over one of them (while it is shown) the graphic is not hit,
    /// so a backdrop can cover a screen and still leave one of its controls usable.
    /// </summary>
    public List<GameObject> PassThrough { get; } = new();

    /// <summary>Whether the point lies over one of the shown <see cref="PassThrough"/> objects.</summary>
    public bool PassesThrough(Vector2 designPoint)
    {
        foreach (var o in PassThrough)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Rect.WorldRect.Contains(designPoint)) return true;
        return false;
    }

    bool IDrawListSource.DrawsAfterChildren => false;

    void IDrawListSource.Populate(DrawList list, float alpha)
    {
        if (!IsActiveAndEnabled) return;
        var outer = list.RedrawRate;
        if (RedrawRate > 0) list.RedrawRate = RedrawRate;
        Populate(list, alpha);
        list.RedrawRate = outer;
    }

    /// <summary>Adds the graphic's commands.</summary>
    protected abstract void Populate(DrawList list, float alpha);
}
