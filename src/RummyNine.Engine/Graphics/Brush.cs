using System.Numerics;

namespace RummyNine.Engine.Graphics;

public enum BrushKind { Solid, Linear, Radial }

/// <summary>How a shape is coloured: one colour, or a linear or radial gradient between two colours.</summary>
public readonly record struct Brush(BrushKind Kind, Color From, Color To, Vector2 Start, Vector2 End, float Radius)
{
    public static Brush Solid(Color c) => new(BrushKind.Solid, c, c, default, default, 0);

    /// <summary>From <paramref name="from"/> at <paramref name="start"/> to <paramref name="to"/> at <paramref name="end"/> (pixels).</summary>
    public static Brush Linear(Vector2 start, Vector2 end, Color from, Color to) => new(BrushKind.Linear, from, to, start, end, 0);

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/> pixels.</summary>
    public static Brush Radial(Vector2 centre, float radius, Color inner, Color outer) => new(BrushKind.Radial, inner, outer, centre, centre, radius);

    public static implicit operator Brush(Color c) => Solid(c);

    public Color At(Vector2 p)
    {
        switch (Kind)
        {
            case BrushKind.Linear:
            {
                var d = End - Start;
                var len2 = d.LengthSquared();
                var t = len2 <= 0 ? 0 : Vector2.Dot(p - Start, d) / len2;
                return Color.Lerp(From, To, t);
            }
            case BrushKind.Radial:
                return Color.Lerp(From, To, Radius <= 0 ? 1 : Vector2.Distance(p, Start) / Radius);
            default:
                return From;
        }
    }
}
