using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;

namespace RummyNine.Game.Presentation.Drawing;

/// <summary>
/// The four suit signs and the joker's star as distance shapes in a unit box (-1..1, y down),
/// so one definition serves the corner index, the pips and the court pictures at any size.
/// </summary>
public static class SuitShapes
{
    private static readonly Vector2[] DiamondPoly = { new(0, -1), new(0.74f, 0), new(0, 1), new(-0.74f, 0) };
    private static readonly Vector2[] HeartTip = { new(-0.96f, -0.22f), new(0.96f, -0.22f), new(0, 0.98f) };
    private static readonly Vector2[] SpadeTip = { new(-0.96f, 0.28f), new(0.96f, 0.28f), new(0, -0.98f) };
    private static readonly Vector2[] SpadeStem = { new(0, 0.2f), new(0.34f, 1f), new(-0.34f, 1f) };
    private static readonly Vector2[] ClubStem = { new(0, -0.1f), new(0.34f, 1f), new(-0.34f, 1f) };
    private static readonly Vector2[] Star = MakeStar(5, 1f, 0.42f);

    /// <summary>Distance in unit space of the sign of <paramref name="suit"/> at unit point <paramref name="p"/>.</summary>
    public static float Distance(Card.Suites suit, Vector2 p) => suit switch
    {
        Card.Suites.Diamonds => Sdf.Polygon(p, DiamondPoly),
        Card.Suites.Hearts => Sdf.Union(Sdf.Union(Sdf.Circle(p, new(-0.47f, -0.42f), 0.52f), Sdf.Circle(p, new(0.47f, -0.42f), 0.52f)), Sdf.Polygon(p, HeartTip)),
        Card.Suites.Spades => Sdf.Union(Sdf.Union(Sdf.Union(Sdf.Circle(p, new(-0.47f, 0.16f), 0.5f), Sdf.Circle(p, new(0.47f, 0.16f), 0.5f)), Sdf.Polygon(p, SpadeTip)), Sdf.Polygon(p, SpadeStem)),
        Card.Suites.Clubs => Sdf.Union(Sdf.Union(Sdf.Union(Sdf.Circle(p, new(0, -0.5f), 0.38f), Sdf.Circle(p, new(-0.5f, 0.1f), 0.38f)), Sdf.Union(Sdf.Circle(p, new(0.5f, 0.1f), 0.38f), Sdf.Circle(p, new(0, -0.02f), 0.2f))), Sdf.Polygon(p, ClubStem)),
        _ => Sdf.Polygon(p, Star),
    };

    /// <summary>Paints a suit sign centred at <paramref name="center"/> with half size <paramref name="half"/> pixels.</summary>
    public static void Paint(ShapePainter painter, Card.Suites suit, Vector2 center, float half, Color color, bool upsideDown = false)
    {
        var bounds = new RectF(center.X - half, center.Y - half, half * 2, half * 2);
        painter.Fill(bounds, p =>
        {
            var u = (p - center) / half;
            if (upsideDown) u = -u;
            return Distance(suit, u) * half;
        }, color);
    }

    public static Vector2[] MakeStar(int points, float outer, float inner)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return v;
    }
}
