using System.Numerics;

namespace RummyNine.Engine.Graphics;

/// <summary>
/// Draws pictures by code into an RGBA buffer: anti-aliased filled and stroked rounded rectangles, circles, rings and
/// arcs, lines, polygons, solid or gradient brushes, and grain for cloth. Coordinates are pixels with (0,0) at the
/// top-left corner of the first pixel; shapes are blended over what is there (straight alpha).
/// Each shape is a signed distance function sampled at pixel centres, so edges get one pixel of smoothing.
/// </summary>
public sealed class PixelCanvas
{
    private readonly byte[] px;

    public PixelCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        px = new byte[width * height * 4];
    }

    /// <summary>Draws into an existing sprite's pixels; call <see cref="Sprite.MarkChanged"/> when done.</summary>
    public PixelCanvas(Sprite target)
    {
        Width = target.Width;
        Height = target.Height;
        px = target.Pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => px;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>A new sprite holding a copy of the pixels.</summary>
    public Sprite ToSprite(string name, SpriteBorder border = default) =>
        new(name, Width, Height, (byte[])px.Clone()) { Border = border };

    /// <summary>Sets every pixel (no blending).</summary>
    public PixelCanvas Clear(Color c)
    {
        for (var i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
        return this;
    }

    public PixelCanvas FillRect(RectF r, Brush brush) => FillRoundedRect(r, 0, brush);

    public PixelCanvas FillRoundedRect(RectF r, float radius, Brush brush)
    {
        var c = r.Center;
        var half = r.Size / 2;
        radius = Math.Clamp(radius, 0, Math.Min(half.X, half.Y));
        return Shape(r, p => RoundBox(p - c, half, radius), brush);
    }

    /// <summary>An outline of <paramref name="width"/> pixels lying inside <paramref name="r"/>.</summary>
    public PixelCanvas StrokeRoundedRect(RectF r, float radius, float width, Brush brush)
    {
        var c = r.Center;
        var half = r.Size / 2 - new Vector2(width / 2);
        var rr = Math.Clamp(radius - width / 2, 0, Math.Min(half.X, half.Y));
        return Shape(r, p => Math.Abs(RoundBox(p - c, half, rr)) - width / 2, brush);
    }

    public PixelCanvas FillCircle(Vector2 centre, float radius, Brush brush) =>
        Shape(Around(centre, radius), p => Vector2.Distance(p, centre) - radius, brush);

    /// <summary>A ring whose centre line has <paramref name="radius"/> and whose thickness is <paramref name="width"/>.</summary>
    public PixelCanvas StrokeCircle(Vector2 centre, float radius, float width, Brush brush) =>
        Shape(Around(centre, radius + width), p => Math.Abs(Vector2.Distance(p, centre) - radius) - width / 2, brush);

    /// <summary>
    /// Part of a ring with round ends: from <paramref name="startDegrees"/> (0 is up, clockwise) over
    /// <paramref name="sweepDegrees"/> (negative: anticlockwise).
    /// </summary>
    public PixelCanvas StrokeArc(Vector2 centre, float radius, float width, float startDegrees, float sweepDegrees, Brush brush)
    {
        if (Math.Abs(sweepDegrees) >= 360f) return StrokeCircle(centre, radius, width, brush);
        if (sweepDegrees < 0) { startDegrees += sweepDegrees; sweepDegrees = -sweepDegrees; }
        var a0 = startDegrees * MathF.PI / 180f;
        var a1 = (startDegrees + sweepDegrees) * MathF.PI / 180f;
        var e0 = centre + new Vector2(MathF.Sin(a0), -MathF.Cos(a0)) * radius;
        var e1 = centre + new Vector2(MathF.Sin(a1), -MathF.Cos(a1)) * radius;
        return Shape(Around(centre, radius + width), p =>
        {
            var d = p - centre;
            var angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI - startDegrees;
            angle = ((angle % 360f) + 360f) % 360f;
            if (angle <= sweepDegrees) return Math.Abs(d.Length() - radius) - width / 2;
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width / 2;
        }, brush);
    }

    /// <summary>A pie slice (timer rings, pie charts), angles as for <see cref="StrokeArc"/>.</summary>
    public PixelCanvas FillPie(Vector2 centre, float radius, float startDegrees, float sweepDegrees, Brush brush)
    {
        if (Math.Abs(sweepDegrees) >= 360f) return FillCircle(centre, radius, brush);
        if (sweepDegrees < 0) { startDegrees += sweepDegrees; sweepDegrees = -sweepDegrees; }
        var a0 = startDegrees * MathF.PI / 180f;
        var a1 = (startDegrees + sweepDegrees) * MathF.PI / 180f;
        var e0 = centre + new Vector2(MathF.Sin(a0), -MathF.Cos(a0)) * radius;
        var e1 = centre + new Vector2(MathF.Sin(a1), -MathF.Cos(a1)) * radius;
        return Shape(Around(centre, radius), p =>
        {
            var d = p - centre;
            var circle = d.Length() - radius;
            var angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI - startDegrees;
            angle = ((angle % 360f) + 360f) % 360f;
            var edge = MathF.Min(SegmentDistance(p, centre, e0), SegmentDistance(p, centre, e1));
            return angle <= sweepDegrees ? MathF.Max(circle, -edge) : MathF.Max(circle, edge);
        }, brush);
    }

    /// <summary>A line with round caps.</summary>
    public PixelCanvas DrawLine(Vector2 a, Vector2 b, float width, Brush brush)
    {
        var bounds = RectF.FromMinMax(Vector2.Min(a, b) - new Vector2(width), Vector2.Max(a, b) + new Vector2(width));
        return Shape(bounds, p => SegmentDistance(p, a, b) - width / 2, brush);
    }

    /// <summary>A filled polygon (any simple or self-crossing outline, even-odd rule).</summary>
    public PixelCanvas FillPolygon(IReadOnlyList<Vector2> points, Brush brush)
    {
        if (points.Count < 3) return this;
        var min = points[0];
        var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var pts = points.ToArray();
        return Shape(RectF.FromMinMax(min - Vector2.One, max + Vector2.One), p => PolygonDistance(p, pts), brush);
    }

    /// <summary>An outline through the points, closed back to the first.</summary>
    public PixelCanvas StrokePolygon(IReadOnlyList<Vector2> points, float width, Brush brush)
    {
        for (var i = 0; i < points.Count; i++) DrawLine(points[i], points[(i + 1) % points.Count], width, brush);
        return this;
    }

    /// <summary>Fills the whole canvas with a brush (a gradient background).</summary>
    public PixelCanvas FillAll(Brush brush) => FillRect(new RectF(0, 0, Width, Height), brush);

    /// <summary>
    /// Grain: shifts each pixel's brightness by up to <paramref name="amount"/> (0..1), from a hash of its position
    /// and <paramref name="seed"/>, so the same seed always gives the same cloth.
    /// </summary>
    public PixelCanvas AddNoise(float amount, int seed = 0)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var h = Hash(x, y, seed);
                var shift = (h / (float)uint.MaxValue * 2f - 1f) * amount * 255f;
                var i = (y * Width + x) * 4;
                px[i] = Clamp(px[i] + shift);
                px[i + 1] = Clamp(px[i + 1] + shift);
                px[i + 2] = Clamp(px[i + 2] + shift);
            }
        return this;
    }

    /// <summary>Blends a sprite (or canvas) scaled into <paramref name="target"/> with bilinear sampling.</summary>
    public PixelCanvas DrawImage(Sprite source, RectF target, float opacity = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(target.X)), y0 = Math.Max(0, (int)MathF.Floor(target.Y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(target.Right)), y1 = Math.Min(Height, (int)MathF.Ceiling(target.Bottom));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var u = (x + 0.5f - target.X) / target.Width * source.Width - 0.5f;
                var v = (y + 0.5f - target.Y) / target.Height * source.Height - 0.5f;
                var c = Sample(source, u, v);
                Blend(x, y, c, opacity);
            }
        return this;
    }

    private static Color Sample(Sprite s, float u, float v)
    {
        int xa = Math.Clamp((int)MathF.Floor(u), 0, s.Width - 1), ya = Math.Clamp((int)MathF.Floor(v), 0, s.Height - 1);
        int xb = Math.Min(xa + 1, s.Width - 1), yb = Math.Min(ya + 1, s.Height - 1);
        float fx = Math.Clamp(u - xa, 0, 1), fy = Math.Clamp(v - ya, 0, 1);
        var top = Color.Lerp(s.GetPixel(xa, ya), s.GetPixel(xb, ya), fx);
        var bottom = Color.Lerp(s.GetPixel(xa, yb), s.GetPixel(xb, yb), fx);
        return Color.Lerp(top, bottom, fy);
    }

    private PixelCanvas Shape(RectF bounds, Func<Vector2, float> distance, Brush brush)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(bounds.Y) - 1);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(bounds.Right) + 1), y1 = Math.Min(Height, (int)MathF.Ceiling(bounds.Bottom) + 1);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, brush.At(p), coverage);
            }
        return this;
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        var sa = c.A / 255f * coverage;
        if (sa <= 0f) return;
        var i = (y * Width + x) * 4;
        var da = px[i + 3] / 255f;
        var oa = sa + da * (1 - sa);
        if (oa <= 0f) return;
        px[i] = Clamp((c.R * sa + px[i] * da * (1 - sa)) / oa);
        px[i + 1] = Clamp((c.G * sa + px[i + 1] * da * (1 - sa)) / oa);
        px[i + 2] = Clamp((c.B * sa + px[i + 2] * da * (1 - sa)) / oa);
        px[i + 3] = Clamp(oa * 255f);
    }

    private static byte Clamp(float v) => (byte)Math.Clamp(v + 0.5f, 0, 255);

    private static RectF Around(Vector2 c, float r) => new(c.X - r, c.Y - r, r * 2, r * 2);

    private static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var len2 = ba.LengthSquared();
        var h = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    private static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }
}
