using System.Numerics;

namespace RummyNine.Engine.UI;

public enum LayoutAxis { Horizontal, Vertical }

public enum LayoutAlignment { Start, Center, End }

/// <summary>
/// Places the active children in a row or a column with spacing and padding, every late update (and on
/// <see cref="Rebuild"/>). Children keep their own size unless <see cref="StretchCrossAxis"/> is set;
/// <see cref="FitContent"/> sizes this rectangle along the axis to hold them all (scroll list content).
/// A child with <see cref="LayoutIgnore"/> is left where it is.
/// </summary>
public sealed class LayoutGroup : Behaviour
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Where the children sit along the axis when they take less room than the rectangle.</summary>
    public LayoutAlignment Alignment { get; set; } = LayoutAlignment.Start;

    /// <summary>Where each child sits across the axis.</summary>
    public LayoutAlignment CrossAlignment { get; set; } = LayoutAlignment.Center;

    public bool StretchCrossAxis { get; set; }
    public bool FitContent { get; set; }

    /// <summary>Places the children now.</summary>
    public void Rebuild()
    {
        var children = new List<RectTransform>();
        foreach (var c in GameObject.Children)
            if (c.ActiveSelf && c.GetComponent<LayoutIgnore>() is not { Enabled: true }) children.Add(c.Rect);
        var horizontal = Axis == LayoutAxis.Horizontal;
        var total = 0f;
        foreach (var c in children) total += Main(c.SizeDelta * c.LocalScale);
        total += Math.Max(0, children.Count - 1) * Spacing;
        var padStart = horizontal ? PaddingLeft : PaddingTop;
        var padEnd = horizontal ? PaddingRight : PaddingBottom;
        if (FitContent)
        {
            var want = total + padStart + padEnd;
            var sd = Rect.SizeDelta;
            var parentMain = Main(GameObject.Parent?.Rect.Size ?? Scene.DesignSize) * Main(Rect.AnchorMax - Rect.AnchorMin);
            Rect.SizeDelta = horizontal ? new Vector2(want - parentMain, sd.Y) : new Vector2(sd.X, want - parentMain);
        }
        var size = Rect.Size;
        var room = Main(size) - padStart - padEnd;
        var pos = padStart + Alignment switch
        {
            LayoutAlignment.Center => (room - total) / 2,
            LayoutAlignment.End => room - total,
            _ => 0f,
        };
        var crossStart = horizontal ? PaddingTop : PaddingLeft;
        var crossRoom = Cross(size) - (horizontal ? PaddingTop + PaddingBottom : PaddingLeft + PaddingRight);
        foreach (var c in children)
        {
            // Children are placed by their top-left corner in this rectangle.
            c.AnchorMin = c.AnchorMax = Vector2.Zero;
            if (StretchCrossAxis)
                c.SizeDelta = horizontal ? new Vector2(c.SizeDelta.X, crossRoom / c.LocalScale.Y) : new Vector2(crossRoom / c.LocalScale.X, c.SizeDelta.Y);
            var s = c.SizeDelta * c.LocalScale;
            var cross = crossStart + CrossAlignment switch
            {
                LayoutAlignment.Center => (crossRoom - Cross(s)) / 2,
                LayoutAlignment.End => crossRoom - Cross(s),
                _ => 0f,
            };
            var topLeft = horizontal ? new Vector2(pos, cross) : new Vector2(cross, pos);
            c.AnchoredPosition = topLeft + s * c.Pivot;
            pos += Main(s) + Spacing;
        }

        float Main(Vector2 v) => horizontal ? v.X : v.Y;
        float Cross(Vector2 v) => horizontal ? v.Y : v.X;
    }

    protected internal override void LateUpdate() => Rebuild();
}
