/*
 * Draws a sprite, or a flat colour when there is none, over the local rectangle of its object.
 * Populate resolves the colour, sprite, matrix and rectangles, then Type picks the shape: nine
 * quads, a partial quad or triangle fan, or one whole quad. Geometry is built in local units with
 * y growing downwards and is placed by the world matrix. Nothing is kept between draws, so a
 * changed property shows the next time the list is populated.
 */
using System.Numerics;
using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or a plain colour when <see cref="Sprite"/> is null) over the rectangle:
/// stretched, nine-sliced by the sprite's border, or partly filled (bars and timer rings).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>
    /// Kept within 0..1 by the FillAmount setter; the fill code multiplies sizes and angles by it
    /// directly. Starts full.
    /// </summary>
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>
    /// Where filling starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; } = 2;

    public bool FillClockwise { get; set; } = true;

    /// <summary>Part shown by a filled image, 0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scales the nine-slice border (pixels to local units).</summary>
    public float SliceScale { get; set; } = 1f;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s) Rect.SizeDelta = new Vector2(s.Width, s.Height);
    }

    protected override void Populate(DrawList list, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.A == 0) return;
        // The tests below look at the property, not this local, so a plain colour is neither
        // sliced nor fitted to an aspect ratio.
        var sprite = Sprite ?? Sprite.White;
        var m = Rect.WorldMatrix;
        var r = Rect.LocalRect;
        var src = new RectF(0, 0, sprite.Width, sprite.Height);
        switch (Type)
        {
            // A missing sprite or a zero border fails this guard and ends in the default case as
            // one stretched quad.
            case ImageType.Sliced when Sprite is { Border.IsZero: false }:
                AddSliced(list, sprite, m, r, color);
                break;
            case ImageType.Filled:
                AddFilled(list, sprite, m, r, src, color);
                break;
            default:
                if (PreserveAspect && Sprite is not null) r = FitAspect(r, sprite);
                list.AddQuad(sprite, m, r, src, color);
                break;
        }
    }

    private static RectF FitAspect(RectF r, Sprite s)
    {
        // A 50x50 sprite in a 200x100 rectangle has aspect 1 against 2, so the height limits it:
        // the width becomes 100 and the quad moves 50 to the right.
        var aspect = s.Width / (float)s.Height;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private void AddSliced(DrawList list, Sprite s, in Matrix3x2 m, RectF r, Color color)
    {
        var b = s.Border;
        // SliceScale changes only the drawn border; the source cuts below stay in sprite pixels.
        // With a scale of 0.5, a 20-pixel border is drawn 10 units wide.
        float l = b.Left * SliceScale, t = b.Top * SliceScale, rr = b.Right * SliceScale, bb = b.Bottom * SliceScale;
        // Borders wider than the rectangle shrink proportionally instead of overlapping.
        var kx = l + rr > r.Width && l + rr > 0 ? r.Width / (l + rr) : 1f;
        // With top and bottom borders of 30 in a height of 40, the factor is 40/60: each shrinks
        // to 20 and the middle row gets no height.
        var ky = t + bb > r.Height && t + bb > 0 ? r.Height / (t + bb) : 1f;
        l *= kx; rr *= kx; t *= ky; bb *= ky;
        // Four cuts per axis bound three cells. Cell i runs from cut i to cut i + 1, and the same
        // index is used for rectangle and sprite, so the two sets must stay in step.
        Span<float> xs = [r.X, r.X + l, r.Right - rr, r.Right];
        Span<float> ys = [r.Y, r.Y + t, r.Bottom - bb, r.Bottom];
        Span<float> us = [0, b.Left, s.Width - b.Right, s.Width];
        Span<float> vs = [0, b.Top, s.Height - b.Bottom, s.Height];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                list.AddQuad(s, m, new RectF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new RectF(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), color);
    }

    private void AddFilled(DrawList list, Sprite s, in Matrix3x2 m, RectF r, RectF src, Color color)
    {
        if (fillAmount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * fillAmount;
                // The sprite is cut by the same fraction as the rectangle, so filling reveals the
                // picture instead of squeezing it. At 0.25, a width of 200 shows 50 units holding
                // a quarter of the sprite.
                var sw = src.Width * fillAmount;
                if (FillOrigin == 1) list.AddQuad(s, m, new RectF(r.Right - w, r.Y, w, r.Height), new RectF(src.Right - sw, src.Y, sw, src.Height), color);
                else list.AddQuad(s, m, new RectF(r.X, r.Y, w, r.Height), new RectF(src.X, src.Y, sw, src.Height), color);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * fillAmount;
                var sh = src.Height * fillAmount;
                // Since y grows downwards, filling from the top starts at r.Y, while filling from
                // the bottom has to start h above r.Bottom.
                if (FillOrigin == 1) list.AddQuad(s, m, new RectF(r.X, r.Y, r.Width, h), new RectF(src.X, src.Y, src.Width, sh), color);
                else list.AddQuad(s, m, new RectF(r.X, r.Bottom - h, r.Width, h), new RectF(src.X, src.Bottom - sh, src.Width, sh), color);
                break;
            }
            default:
                // A full circle covers the whole rectangle, so one quad replaces the fan.
                if (fillAmount >= 1f) list.AddQuad(s, m, r, src, color);
                else AddRadial(list, s, m, r, color);
                break;
        }
    }

    private void AddRadial(DrawList list, Sprite s, in Matrix3x2 m, RectF r, Color color)
    {
        // Angles in degrees measured clockwise on screen from "up". The filled wedge is cut exactly at the
        // rectangle's edges: rays go to the border, with extra rays through any corner inside the sweep.
        var start = FillOrigin switch { 0 => 180f, 1 => 90f, 3 => 270f, _ => 0f };
        var sweep = 360f * fillAmount * (FillClockwise ? 1f : -1f);
        var c = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        // At most six entries are used: the start, four corners and the end.
        Span<float> angles = stackalloc float[8];
        var n = 0;
        angles[n++] = 0;
        Span<Vector2> corners = [new(hw, -hh), new(hw, hh), new(-hw, hh), new(-hw, -hh)];
        foreach (var k in corners)
        {
            // Swapping the arguments and negating y makes 0 point up and angles grow clockwise;
            // the top right corner of a square gives 45.
            var a = MathF.Atan2(k.X, -k.Y) * 180f / MathF.PI;
            // Turns the corner's angle into the distance travelled from the start in the fill
            // direction. Starting at 90 clockwise, a corner at 45 is reached after 315 degrees.
            var rel = Normalize((a - start) * (FillClockwise ? 1f : -1f));
            if (rel > 0 && rel < Math.Abs(sweep)) angles[n++] = rel;
        }
        angles[n++] = Math.Abs(sweep);
        // The corners are listed from the top right, whatever the start, so they must be sorted
        // before neighbours can form triangles.
        angles[..n].Sort();
        var first = list.BeginMesh();
        var centre = Vector2.Transform(c, m);
        var centreUv = new Vector2(0.5f, 0.5f);
        var prev = Edge(angles[0]);
        // Each neighbouring pair forms a triangle with the centre. A square half filled clockwise
        // from the top has angles 0, 45, 135 and 180, giving three triangles.
        for (var i = 1; i < n; i++)
        {
            var next = Edge(angles[i]);
            list.AddVertex(centre, centreUv, color);
            list.AddVertex(Vector2.Transform(prev, m), Uv(prev), color);
            list.AddVertex(Vector2.Transform(next, m), Uv(next), color);
            prev = next;
        }
        list.EndMesh(first, s);

        Vector2 Edge(float rel)
        {
            var a = (start + rel * (FillClockwise ? 1f : -1f)) * MathF.PI / 180f;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // The ray stops at whichever edge it meets first; a component near zero counts as
            // never meeting its edge, which avoids dividing by zero. For half sizes 100 and 50 at
            // 45 degrees, the top edge wins and the point is (50, -50) from the centre.
            var t = MathF.Min(Math.Abs(d.X) > 1e-6f ? hw / Math.Abs(d.X) : float.MaxValue, Math.Abs(d.Y) > 1e-6f ? hh / Math.Abs(d.Y) : float.MaxValue);
            return c + d * t;
        }

        // Mesh vertices take fractions of the rectangle, unlike the quads above, which take a
        // source rectangle in pixels.
        Vector2 Uv(Vector2 p) => new((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        // The remainder keeps the sign of its operand, so 360 is added and the remainder taken
        // again: -45 becomes 315.
        static float Normalize(float a) => ((a % 360f) + 360f) % 360f;
    }
}
