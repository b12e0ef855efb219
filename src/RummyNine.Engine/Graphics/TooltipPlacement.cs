using System.Numerics;

namespace RummyNine.Engine.Graphics;

/// <summary>
/// Where a tooltip goes: beside the widget it explains, never over the widget's own label, and over no other button
/// where there is room for that - below it first, then above, then to its right and to its left. A tooltip over the
/// next button would stand in the way of the pointer going there. With no clear side it takes the side covering least.
/// </summary>
public static class TooltipPlacement
{
    /// <summary>The gap between the widget and its tooltip.</summary>
    public const float Gap = 6f;

    /// <summary>The top-left corner of a tooltip of <paramref name="size"/> for the widget at <paramref name="area"/>.</summary>
    /// <param name="size">The tooltip's size.</param>
    /// <param name="pointer">Where the pointer rests: a tooltip below or above the widget is centred on it.</param>
    /// <param name="area">The widget's rectangle.</param>
    /// <param name="screen">The screen's size; the tooltip stays inside it.</param>
    /// <param name="buttons">Every button drawn (the widget's own among them), in design space.</param>
    public static Vector2 Place(Vector2 size, Vector2 pointer, RectF area, Vector2 screen, IReadOnlyList<RectF> buttons)
    {
        var x = Math.Clamp(pointer.X - size.X / 2, 0, Math.Max(0, screen.X - size.X));
        var middle = Math.Clamp(area.Center.Y - size.Y / 2, 0, Math.Max(0, screen.Y - size.Y));
        Span<Vector2> sides =
        [
            new(x, area.Bottom + Gap),
            new(x, area.Y - size.Y - Gap),
            new(area.Right + Gap, middle),
            new(area.X - size.X - Gap, middle),
        ];
        var best = -1;
        var bestCovered = float.MaxValue;
        for (var i = 0; i < sides.Length; i++)
        {
            var r = new RectF(sides[i].X, sides[i].Y, size.X, size.Y);
            if (r.X < 0 || r.Y < 0 || r.Right > screen.X || r.Bottom > screen.Y) continue;
            var covered = 0f;
            foreach (var b in buttons)
                if (b != area && r.Overlaps(b))
                {
                    var o = r.Intersect(b);
                    covered += o.Width * o.Height;
                }
            if (covered == 0) return sides[i];
            if (covered < bestCovered)
            {
                best = i;
                bestCovered = covered;
            }
        }
        if (best >= 0) return sides[best];
        // No side fits on the screen whole: below the widget, else as low as the screen lets it be.
        return new Vector2(x, Math.Clamp(area.Bottom + Gap, 0, Math.Max(0, screen.Y - size.Y)));
    }
}
