using System.Numerics;
using RummyNine.Engine;

namespace RummyNine.Game.Presentation.Drawing;

/// <summary>
/// A tiny stroke alphabet for the ranks baked into card faces (A, 2-10, J, Q, K and the letters
/// of JOKER): each glyph is a set of polylines on a 4 x 6 grid, drawn as round-ended thick lines.
/// Baking the ranks keeps every card one picture, so a full table draws no text for its cards.
/// </summary>
public static class StrokeFont
{
    private static readonly Dictionary<char, Vector2[][]> Glyphs = new()
    {
        ['A'] = new[] { P(0, 6, 2, 0, 4, 6), P(0.8f, 4, 3.2f, 4) },
        ['2'] = new[] { P(0.1f, 1.4f, 1, 0.2f, 3, 0.2f, 3.9f, 1.2f, 3.9f, 2.4f, 0, 6, 4, 6) },
        ['3'] = new[] { P(0.2f, 0.2f, 3.8f, 0.2f, 1.8f, 2.6f, 3, 2.7f, 4, 3.8f, 4, 5, 3, 6, 1, 6, 0.1f, 5.2f) },
        ['4'] = new[] { P(3, 6, 3, 0, 0, 4.2f, 4, 4.2f) },
        ['5'] = new[] { P(3.8f, 0.2f, 0.4f, 0.2f, 0.2f, 2.8f, 2.6f, 2.5f, 4, 3.6f, 4, 5, 3, 6, 0.9f, 6, 0, 5.2f) },
        ['6'] = new[] { P(3.5f, 0.3f, 2, 0, 0.7f, 1, 0, 3, 0, 4.8f, 1, 6, 3, 6, 4, 5, 4, 3.9f, 3, 3, 1, 3, 0, 3.9f) },
        ['7'] = new[] { P(0, 0.2f, 4, 0.2f, 1.5f, 6) },
        ['8'] = new[] { P(1, 0.1f, 3, 0.1f, 3.7f, 0.8f, 3.7f, 2, 3, 2.8f, 1, 2.8f, 0.3f, 2, 0.3f, 0.8f, 1, 0.1f), P(1, 2.8f, 3, 2.8f, 4, 3.7f, 4, 5.1f, 3.1f, 6, 0.9f, 6, 0, 5.1f, 0, 3.7f, 1, 2.8f) },
        ['9'] = new[] { P(0.5f, 5.7f, 2, 6, 3.3f, 5, 4, 3, 4, 1.2f, 3, 0, 1, 0, 0, 1, 0, 2.1f, 1, 3, 3, 3, 4, 2.1f) },
        ['0'] = new[] { P(1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0) },
        ['1'] = new[] { P(0.6f, 1.3f, 2.2f, 0, 2.2f, 6) },
        ['J'] = new[] { P(1, 0.1f, 4, 0.1f), P(3.1f, 0.1f, 3.1f, 4.7f, 2.1f, 6, 1, 6, 0, 5) },
        ['Q'] = new[] { P(1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0), P(2.4f, 4.3f, 4.2f, 6.3f) },
        ['K'] = new[] { P(0.2f, 0, 0.2f, 6), P(4, 0, 0.2f, 3.7f), P(1.5f, 2.5f, 4, 6) },
        ['O'] = new[] { P(1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0) },
        ['E'] = new[] { P(4, 0.1f, 0.2f, 0.1f, 0.2f, 5.9f, 4, 5.9f), P(0.2f, 3, 3.2f, 3) },
        ['R'] = new[] { P(0.2f, 6, 0.2f, 0.1f, 3, 0.1f, 4, 1, 4, 2.2f, 3, 3.1f, 0.2f, 3.1f), P(2.2f, 3.1f, 4, 6) },
    };

    /// <summary>Width of a glyph cell in grid units, the gap included.</summary>
    public const float Advance = 5.2f;

    /// <summary>Width of the text in pixels for a glyph height <paramref name="height"/> (6 grid units).</summary>
    public static float Measure(string text, float height) => height / 6f * (text.Length * Advance - 1.2f);

    /// <summary>Paints <paramref name="text"/> with its top-left at <paramref name="topLeft"/>; the glyphs are <paramref name="height"/> pixels high.</summary>
    public static void Paint(ShapePainter painter, string text, Vector2 topLeft, float height, float stroke, Color color)
    {
        var unit = height / 6f;
        // Two-digit ranks are squeezed so "10" takes about the width of one wide letter and a half.
        var advance = text.Length > 1 && char.IsDigit(text[0]) ? Advance * 0.78f : Advance;
        for (var i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var strokes)) continue;
            var origin = topLeft + new Vector2(i * advance * unit, 0);
            var scale = unit;
            var squeeze = text.Length > 1 && char.IsDigit(text[0]) ? 0.8f : 1f;
            var bounds = new RectF(origin.X - stroke, origin.Y - stroke, 4 * scale * squeeze + stroke * 2, 6.4f * scale + stroke * 2);
            painter.Fill(bounds, p =>
            {
                var best = float.MaxValue;
                foreach (var line in strokes)
                    for (var k = 1; k < line.Length; k++)
                    {
                        var a = origin + new Vector2(line[k - 1].X * squeeze, line[k - 1].Y) * scale;
                        var b = origin + new Vector2(line[k].X * squeeze, line[k].Y) * scale;
                        best = MathF.Min(best, Sdf.Segment(p, a, b, stroke / 2));
                    }
                return best;
            }, color);
        }
    }

    private static Vector2[] P(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (var i = 0; i < v.Length; i++) v[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        return v;
    }
}
