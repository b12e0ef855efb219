using System.Numerics;
using RummyNine.Engine;

namespace RummyNine.Game.Presentation.Drawing;

/// <summary>
/// Paints anti-aliased shapes into an RGBA pixel buffer (straight alpha, row by row from the top).
/// Every shape is a signed distance evaluated only inside its bounds and blended "over" what is
/// already there, so pictures are built up layer by layer like a drawing.
/// </summary>
public sealed class ShapePainter
{
    public ShapePainter(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, straight alpha.</summary>
    public byte[] Pixels { get; }

    /// <summary>An optional transform applied to every sample point before the distance (e.g. a 180-degree turn).</summary>
    public Func<Vector2, Vector2>? Transform { get; set; }

    public void Clear(Color c)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
        }
    }

    /// <summary>Fills the shape whose distance is <paramref name="sdf"/>, inside <paramref name="bounds"/> (pixels).</summary>
    public void Fill(RectF bounds, Func<Vector2, float> sdf, Color color) =>
        Fill(bounds, sdf, _ => color);

    /// <summary>Fills a shape with a colour per pixel (gradients, patterns).</summary>
    public void Fill(RectF bounds, Func<Vector2, float> sdf, Func<Vector2, Color> paint)
    {
        if (Transform is { } t) bounds = TransformBounds(bounds, t);
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.Left) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.Top) - 1);
        var x1 = Math.Min(Width, (int)MathF.Ceiling(bounds.Right) + 1);
        var y1 = Math.Min(Height, (int)MathF.Ceiling(bounds.Bottom) + 1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var q = Transform is { } tr ? tr(p) : p;
                var d = sdf(q);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, paint(q), coverage);
            }
        }
    }

    public void Circle(Vector2 center, float radius, Color color) =>
        Fill(Around(center, radius), p => Sdf.Circle(p, center, radius), color);

    public void Ring(Vector2 center, float radius, float width, Color color) =>
        Fill(Around(center, radius + width), p => MathF.Abs(Sdf.Circle(p, center, radius)) - width / 2, color);

    public void RoundRect(RectF r, float radius, Color color) =>
        Fill(r, p => Sdf.RoundBox(p, r.Center, r.Size / 2, radius), color);

    public void RoundRect(RectF r, float radius, Func<Vector2, Color> paint) =>
        Fill(r, p => Sdf.RoundBox(p, r.Center, r.Size / 2, radius), paint);

    /// <summary>The outline of a rounded rectangle, <paramref name="width"/> pixels thick, inside the rectangle.</summary>
    public void RoundRectOutline(RectF r, float radius, float width, Color color)
    {
        var inner = new RectF(r.X + width / 2, r.Y + width / 2, r.Width - width, r.Height - width);
        Fill(r, p => MathF.Abs(Sdf.RoundBox(p, inner.Center, inner.Size / 2, Math.Max(0, radius - width / 2))) - width / 2, color);
    }

    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var bounds = RectF.FromMinMax(Vector2.Min(a, b) - new Vector2(width), Vector2.Max(a, b) + new Vector2(width));
        Fill(bounds, p => Sdf.Segment(p, a, b, width / 2), color);
    }

    public void Polygon(Vector2[] points, Color color)
    {
        var min = points[0];
        var max = points[0];
        foreach (var v in points) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
        Fill(RectF.FromMinMax(min, max), p => Sdf.Polygon(p, points), color);
    }

    /// <summary>Straight-alpha "over" blend of one pixel.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        var i = (y * Width + x) * 4;
        var sa = c.A / 255f * coverage;
        if (sa <= 0f) return;
        var da = Pixels[i + 3] / 255f;
        var oa = sa + da * (1 - sa);
        if (oa <= 0f) return;
        Pixels[i] = Mix(c.R, Pixels[i], sa, da, oa);
        Pixels[i + 1] = Mix(c.G, Pixels[i + 1], sa, da, oa);
        Pixels[i + 2] = Mix(c.B, Pixels[i + 2], sa, da, oa);
        Pixels[i + 3] = (byte)Math.Clamp(oa * 255f + 0.5f, 0, 255);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    private static byte Mix(byte s, byte d, float sa, float da, float oa) =>
        (byte)Math.Clamp((s * sa + d * da * (1 - sa)) / oa + 0.5f, 0, 255);

    private static RectF Around(Vector2 c, float r) => new(c.X - r - 1, c.Y - r - 1, 2 * r + 2, 2 * r + 2);

    private static RectF TransformBounds(RectF b, Func<Vector2, Vector2> t)
    {
        // The transforms used are their own inverses (turns and mirrors), so mapping the corners is enough.
        var a = t(b.Min);
        var c = t(b.Max);
        var d = t(new Vector2(b.Right, b.Top));
        var e = t(new Vector2(b.Left, b.Bottom));
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, c), Vector2.Min(d, e)), Vector2.Max(Vector2.Max(a, c), Vector2.Max(d, e)));
    }
}
