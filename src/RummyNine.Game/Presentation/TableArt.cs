/*
 * Builds pictures in code instead of loading them: each painting method creates a ShapePainter of
 * the requested pixel size, lays shapes on it from back to front and hands the painter back to the
 * caller. Order inside a method matters, because later shapes cover earlier ones; rims, for
 * example, are what remains of a larger shape under a smaller one. The methods share only fixed
 * colours, so they can be called in any order, and the same arguments paint the same picture. Felt
 * takes its grain from Hash, and PaintIcon picks its drawing by the Icon value.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Presentation.Drawing;

namespace RummyNine.Game.Presentation;

/// <summary>The pictures of the table around the cards: felt, panels, frames, rings, badges, buttons and icons.</summary>
public static class TableArt
{
    public static readonly Color FeltCenter = new(38, 128, 72);
    public static readonly Color FeltEdge = new(12, 62, 34);
    public static readonly Color Highlight = new(255, 214, 64);

    /// <summary>Green cloth: a radial gradient with a fine grain and a faint oval line round the play area.</summary>
    public static ShapePainter Felt(int width, int height)
    {
        var p = new ShapePainter(width, height);
        var c = new Vector2(width / 2f, height * 0.46f);
        var extent = new Vector2(width * 0.62f, height * 0.75f);
        // The constant distance of -1 counts every pixel as inside, so the cloth covers the whole
        // rectangle and only the colour function varies.
        p.Fill(new RectF(0, 0, width, height), _ => -1f, q =>
        {
            var d = ((q - c) / extent).Length();
            // Hash minus a half, times 0.06, shifts the blend by at most 0.03 either way. The
            // integer casts give one grain value per whole pixel.
            var grain = (Hash((int)q.X, (int)q.Y) - 0.5f) * 0.06f;
            // Squaring keeps the middle evenly light and darkens towards the rim: halfway out
            // gives 0.25, the left edge at centre height (0.5 / 0.62 = 0.81) about 0.65. The
            // bottom corners reach 1.17, hence the clamp.
            var t = Math.Clamp(d * d + grain, 0f, 1f);
            return Color.Lerp(FeltCenter, FeltEdge, t);
        });
        var oval = new Vector2(width * 0.44f, height * 0.36f);
        p.Fill(new RectF(0, 0, width, height), q =>
        {
            var u = (q - c) / oval;
            var k = u.Length();
            // Scaling by the shorter radius turns the relative distance into rough pixels. The
            // line is 1.6 pixels thick across that radius and thicker across the longer one: at
            // 1280 x 720 the radii are 563 and 259, so about 3.5 pixels at the left and right
            // ends.
            return MathF.Abs(k - 1f) * MathF.Min(oval.X, oval.Y) - 0.8f;
        }, new Color(255, 255, 255, 26));
        return p;
    }

    /// <summary>A rounded panel, meant to be nine-sliced with a border of <paramref name="radius"/>.</summary>
    public static ShapePainter Panel(int size, float radius, Color fill, Color edge, float edgeWidth)
    {
        var p = new ShapePainter(size, size);
        var r = new RectF(0.5f, 0.5f, size - 1, size - 1);
        p.RoundRect(r, radius, edge);
        // The inner radius shrinks by the edge width so that the rim stays equally thick round the
        // corners; Max stops it going negative when the edge is wider than the radius.
        p.RoundRect(new RectF(r.X + edgeWidth, r.Y + edgeWidth, r.Width - 2 * edgeWidth, r.Height - 2 * edgeWidth), Math.Max(0, radius - edgeWidth), fill);
        return p;
    }

    /// <summary>A button face: a vertical gradient with a lighter rim, nine-sliced.</summary>
    public static ShapePainter Button(int width, int height, float radius, Color top, Color bottom)
    {
        var p = new ShapePainter(width, height);
        var r = new RectF(0.5f, 0.5f, width - 1, height - 1);
        p.RoundRect(r, radius, new Color(0, 0, 0, 120));
        // The face sits one pixel inside the dark base, which stays visible as a thin border. The
        // blend is measured over the full height, so a 40 pixel button runs from about 0.04 to
        // 0.96.
        p.RoundRect(new RectF(1.5f, 1.5f, width - 3, height - 3), radius - 1, q => Color.Lerp(top, bottom, q.Y / height));
        p.RoundRectOutline(new RectF(1.5f, 1.5f, width - 3, height - 3), radius - 1, 1.5f, new Color(255, 255, 255, 90));
        return p;
    }

    /// <summary>A glowing outline (highlight frames of cards, piles and groups), nine-sliced.</summary>
    public static ShapePainter Frame(int size, float radius, float width, Color color)
    {
        var p = new ShapePainter(size, size);
        var r = new RectF(0.5f, 0.5f, size - 1, size - 1);
        p.RoundRectOutline(r, radius, width * 2.2f, color.WithAlpha(0.35f));
        // The crisp line goes on after the wide faint one, inset by 0.6 of its width, so the glow
        // does not dull it.
        p.RoundRectOutline(new RectF(r.X + width * 0.6f, r.Y + width * 0.6f, r.Width - width * 1.2f, r.Height - width * 1.2f), radius, width, color);
        return p;
    }

    /// <summary>
    /// Two concentric discs, the smaller on top, leave a rim of edgeWidth: size 48 and width 3 give
    /// radii 23.5 and 20.5.
    /// </summary>
    public static ShapePainter Disc(int size, Color fill, Color edge, float edgeWidth)
    {
        var p = new ShapePainter(size, size);
        var c = new Vector2(size / 2f);
        p.Circle(c, size / 2f - 0.5f, edge);
        p.Circle(c, size / 2f - 0.5f - edgeWidth, fill);
        return p;
    }

    /// <summary>A white ring for the turn clock (drawn radially filled and tinted).</summary>
    public static ShapePainter Ring(int size, float width)
    {
        var p = new ShapePainter(size, size);
        // Taking off half the width keeps a stroke centred on this radius one pixel inside the
        // picture: size 64 and width 6 give radius 28, and 28 + 3 = 31 of 32.
        p.Ring(new Vector2(size / 2f), size / 2f - width / 2 - 1, width, Color.White);
        return p;
    }

    /// <summary>The stock's edge: the sides of many stacked cards.</summary>
    public static ShapePainter StackEdge(int width, int height)
    {
        var p = new ShapePainter(width, height);
        p.RoundRect(new RectF(0.5f, 0.5f, width - 1, height - 1), width * 0.08f, new Color(120, 120, 120));
        p.RoundRect(new RectF(1.2f, 1.2f, width - 2.4f, height - 2.4f), width * 0.08f, new Color(236, 234, 226));
        // One line per four pixels, stopping short of the bottom rim: height 20 gives lines at 4,
        // 8, 12 and 16.
        for (var y = 4; y < height - 2; y += 4) p.Line(new Vector2(3, y), new Vector2(width - 3, y), 0.8f, new Color(180, 178, 170));
        return p;
    }

    /// <summary>
    /// A new value needs its own case in PaintIcon; the switch has no default, so without one the
    /// painter comes back with nothing drawn.
    /// </summary>
    public enum Icon { Leave, Show, Rankings, FastForward, Meld, Discard, Profile, Close, Add, Swap }

    /// <summary>
    /// Coordinates are fractions of the size with y downwards, so a drawing scales with it; size 40
    /// gives strokes 4 pixels wide.
    /// </summary>
    public static ShapePainter PaintIcon(Icon icon, int size, Color color)
    {
        var p = new ShapePainter(size, size);
        // Held as a float so that s / 2 keeps its half: size 25 centres on 12.5, not 12.
        float s = size;
        var lw = s * 0.1f;
        switch (icon)
        {
            case Icon.Leave:
                p.RoundRectOutline(new RectF(s * 0.14f, s * 0.16f, s * 0.44f, s * 0.68f), s * 0.06f, lw, color);
                p.Line(new Vector2(s * 0.42f, s * 0.5f), new Vector2(s * 0.86f, s * 0.5f), lw, color);
                p.Polygon(new[] { new Vector2(s * 0.92f, s * 0.5f), new Vector2(s * 0.7f, s * 0.32f), new Vector2(s * 0.7f, s * 0.68f) }, color);
                break;
            case Icon.Show:
                // The eye is the overlap of two circles of radius 0.6, one centred low and one
                // high: it spans 0.35 to 0.65 in height and about 0.1 to 0.9 in width. The dark
                // iris and the pupil must follow it.
                p.Fill(new RectF(0, 0, s, s), q => Sdf.Intersect(Sdf.Circle(q, new Vector2(s / 2, s * 0.95f), s * 0.6f), Sdf.Circle(q, new Vector2(s / 2, s * 0.05f), s * 0.6f)), color);
                p.Circle(new Vector2(s / 2, s / 2), s * 0.17f, new Color(30, 40, 40));
                p.Circle(new Vector2(s / 2, s / 2), s * 0.08f, color);
                break;
            case Icon.Rankings:
                // The three bars share the baseline 0.86 (0.52 + 0.34, 0.26 + 0.6, 0.62 + 0.24),
                // so a changed top needs a matching height.
                p.RoundRect(new RectF(s * 0.1f, s * 0.52f, s * 0.24f, s * 0.34f), s * 0.03f, color);
                p.RoundRect(new RectF(s * 0.38f, s * 0.26f, s * 0.24f, s * 0.6f), s * 0.03f, color);
                p.RoundRect(new RectF(s * 0.66f, s * 0.62f, s * 0.24f, s * 0.24f), s * 0.03f, color);
                SuitShapes.Paint(p, Card.Suites.JOKER, new Vector2(s / 2, s * 0.13f), s * 0.1f, color);
                break;
            case Icon.FastForward:
                p.Polygon(new[] { new Vector2(s * 0.1f, s * 0.2f), new Vector2(s * 0.5f, s * 0.5f), new Vector2(s * 0.1f, s * 0.8f) }, color);
                p.Polygon(new[] { new Vector2(s * 0.48f, s * 0.2f), new Vector2(s * 0.88f, s * 0.5f), new Vector2(s * 0.48f, s * 0.8f) }, color);
                break;
            case Icon.Meld:
                for (var i = 0; i < 3; i++)
                {
                    var x = s * (0.12f + i * 0.2f);
                    // Cards step by 0.2 but are 0.36 wide, so each covers part of the one before.
                    // The dark card underneath leaves a rim that separates faces of the same
                    // colour; that rim is a fixed 1.5 pixels and does not scale.
                    p.RoundRect(new RectF(x, s * 0.2f, s * 0.36f, s * 0.56f), s * 0.05f, new Color(40, 40, 40));
                    p.RoundRect(new RectF(x + 1.5f, s * 0.2f + 1.5f, s * 0.36f - 3, s * 0.56f - 3), s * 0.04f, color);
                }
                break;
            case Icon.Discard:
                p.RoundRect(new RectF(s * 0.3f, s * 0.42f, s * 0.4f, s * 0.5f), s * 0.05f, color);
                p.Line(new Vector2(s / 2, s * 0.06f), new Vector2(s / 2, s * 0.3f), lw, color);
                p.Polygon(new[] { new Vector2(s / 2, s * 0.4f), new Vector2(s * 0.34f, s * 0.24f), new Vector2(s * 0.66f, s * 0.24f) }, color);
                break;
            case Icon.Profile:
                p.Circle(new Vector2(s / 2, s * 0.34f), s * 0.18f, color);
                // The shoulders are the top of a circle reaching from 0.59 to 1.31, cut off by the
                // picture's bottom edge.
                p.Fill(new RectF(0, s * 0.5f, s, s * 0.5f), q => Sdf.Circle(q, new Vector2(s / 2, s * 0.95f), s * 0.36f), color);
                break;
            case Icon.Close:
                p.Line(new Vector2(s * 0.22f, s * 0.22f), new Vector2(s * 0.78f, s * 0.78f), lw * 1.3f, color);
                p.Line(new Vector2(s * 0.78f, s * 0.22f), new Vector2(s * 0.22f, s * 0.78f), lw * 1.3f, color);
                break;
            case Icon.Add:
                p.Line(new Vector2(s * 0.5f, s * 0.18f), new Vector2(s * 0.5f, s * 0.82f), lw * 1.3f, color);
                p.Line(new Vector2(s * 0.18f, s * 0.5f), new Vector2(s * 0.82f, s * 0.5f), lw * 1.3f, color);
                break;
            case Icon.Swap:
                p.Line(new Vector2(s * 0.15f, s * 0.34f), new Vector2(s * 0.75f, s * 0.34f), lw, color);
                p.Polygon(new[] { new Vector2(s * 0.9f, s * 0.34f), new Vector2(s * 0.7f, s * 0.18f), new Vector2(s * 0.7f, s * 0.5f) }, color);
                // The lower arrow mirrors the upper one; each shaft runs 0.05 into its head so
                // that no gap shows.
                p.Line(new Vector2(s * 0.85f, s * 0.68f), new Vector2(s * 0.25f, s * 0.68f), lw, color);
                p.Polygon(new[] { new Vector2(s * 0.1f, s * 0.68f), new Vector2(s * 0.3f, s * 0.52f), new Vector2(s * 0.3f, s * 0.84f) }, color);
                break;
        }
        return p;
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for a pixel (pictures must not depend on the scene's random draws).</summary>
    public static float Hash(int x, int y)
    {
        unchecked
        {
            // The products soon pass the int range (x = 6 already does), so the wrap-around is
            // part of the hash and must not throw in a checked build.
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            // The low 16 bits over 65535 include both 0 and 1; Hash(0, 0) is exactly 0.
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
