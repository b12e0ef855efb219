/*
 * Draws round avatar portraits from shapes, with no image files: the two tables hold each
 * portrait's colours and headgear, and Paint turns one entry into a picture of the requested size.
 * Measures are fractions of that size, so a portrait keeps its proportions at any scale. Shapes
 * are laid down back to front, from rim and background through clothes, head and face to the
 * headgear, so the order of the calls decides what covers what.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Presentation.Drawing;

namespace RummyNine.Game.Presentation;

/// <summary>
/// Round portraits for players and computer players. Every picture wears the headgear of a court
/// card - a king's crown, a queen's tiara, a jack's cap or a joker's bells - and is named after it
/// ("King...", "Queen...", "Jack...", "Joker..."): the first two letters of the name choose the emoji set.
/// </summary>
public static class AvatarArt
{
    public enum Headgear { King, Queen, Jack, Joker }

    /// <summary>
    /// Gear decides what is drawn while Name decides the emoji set, and nothing here ties the two
    /// together, so a new entry must keep the start of its name in step with its gear.
    /// </summary>
    public sealed record Look(string Name, Headgear Gear, Color Background, Color Skin, Color Clothes, bool Robot);

    /// <summary>The players' avatars, in index order.</summary>
    public static readonly Look[] Players =
    {
        new("King_Gold", Headgear.King, new Color(66, 98, 168), new Color(241, 200, 160), new Color(150, 30, 40), false),
        new("Queen_Rose", Headgear.Queen, new Color(170, 70, 110), new Color(236, 190, 150), new Color(60, 40, 130), false),
        new("Jack_Teal", Headgear.Jack, new Color(30, 130, 130), new Color(200, 150, 110), new Color(200, 120, 30), false),
        new("Joker_Violet", Headgear.Joker, new Color(110, 60, 160), new Color(245, 214, 184), new Color(40, 150, 70), false),
        new("King_Night", Headgear.King, new Color(40, 44, 70), new Color(150, 100, 70), new Color(30, 90, 170), false),
        new("Queen_Mint", Headgear.Queen, new Color(60, 150, 100), new Color(250, 220, 190), new Color(180, 40, 60), false),
        new("Jack_Sunset", Headgear.Jack, new Color(210, 110, 50), new Color(230, 180, 140), new Color(40, 70, 140), false),
        new("Joker_Ruby", Headgear.Joker, new Color(160, 30, 50), new Color(120, 80, 60), new Color(230, 180, 40), false),
    };

    /// <summary>
    /// The computer players' avatars; number 2 is the female one (the name lists follow it). There are
    /// more than the five computer seats of a full table, so every seat can have its own.
    /// </summary>
    public static readonly Look[] Bots =
    {
        new("KingBot", Headgear.King, new Color(70, 80, 100), new Color(180, 190, 200), new Color(200, 60, 50), true),
        new("JackBot", Headgear.Jack, new Color(50, 100, 120), new Color(170, 200, 200), new Color(230, 150, 40), true),
        new("QueenBot", Headgear.Queen, new Color(120, 70, 120), new Color(220, 200, 220), new Color(80, 50, 150), true),
        new("JokerBot", Headgear.Joker, new Color(60, 110, 70), new Color(200, 210, 170), new Color(150, 50, 160), true),
        new("KingBot_Ruby", Headgear.King, new Color(150, 36, 48), new Color(200, 200, 210), new Color(40, 90, 170), true),
        new("JackBot_Gold", Headgear.Jack, new Color(196, 146, 40), new Color(176, 206, 210), new Color(60, 50, 130), true),
        new("JokerBot_Ice", Headgear.Joker, new Color(80, 160, 210), new Color(220, 226, 236), new Color(200, 60, 60), true),
        new("JackBot_Night", Headgear.Jack, new Color(34, 34, 58), new Color(190, 176, 220), new Color(210, 80, 150), true),
    };

    /// <summary>
    /// Y grows downwards. At size 100 the background disc has radius 46 around (50, 50), and the
    /// head is centred at (50, 52) with hr = 20; the numbers in the comments below use this size.
    /// </summary>
    public static ShapePainter Paint(Look look, int size)
    {
        var p = new ShapePainter(size, size);
        float s = size;
        var c = new Vector2(s / 2);
        // The half pixel keeps the rim's edge inside the picture; the background on top leaves a
        // ring 3.5 wide showing.
        p.Circle(c, s / 2 - 0.5f, new Color(250, 246, 230));
        p.Circle(c, s / 2 - s * 0.04f, look.Background);
        // Everything below stays inside the disc.
        var disc = s / 2 - s * 0.04f;
        // Cuts a shape to the background disc by intersecting the two distance functions, for
        // shapes that would otherwise run over the rim.
        void InDisc(RectF bounds, Func<Vector2, float> sdf, Color color) =>
            p.Fill(bounds, q => Sdf.Intersect(sdf(q), Sdf.Circle(q, c, disc)), color);

        // Shoulders are the top of a large circle centred below the picture at y = 108 with radius
        // 42, so they begin at y = 66 and the disc trims the rest.
        InDisc(new RectF(0, s * 0.6f, s, s * 0.4f), q => Sdf.Circle(q, new Vector2(s / 2, s * 1.08f), s * 0.42f), look.Clothes);
        var head = new Vector2(s / 2, s * 0.52f);
        var hr = s * 0.2f;
        if (look.Robot)
        {
            p.Line(new Vector2(s * 0.5f, s * 0.3f), new Vector2(s * 0.5f, s * 0.22f), s * 0.025f, look.Skin);
            p.RoundRect(new RectF(head.X - hr, head.Y - hr, hr * 2, hr * 2), hr * 0.35f, look.Skin);
            // The dark visor goes on before the eyes, which would be hidden under it otherwise.
            p.RoundRect(new RectF(head.X - hr * 0.75f, head.Y - hr * 0.35f, hr * 1.5f, hr * 0.5f), hr * 0.2f, new Color(30, 36, 48));
            p.Circle(new Vector2(head.X - hr * 0.38f, head.Y - hr * 0.1f), hr * 0.14f, new Color(90, 230, 255));
            p.Circle(new Vector2(head.X + hr * 0.38f, head.Y - hr * 0.1f), hr * 0.14f, new Color(90, 230, 255));
            p.RoundRect(new RectF(head.X - hr * 0.4f, head.Y + hr * 0.42f, hr * 0.8f, hr * 0.16f), hr * 0.08f, new Color(60, 66, 80));
        }
        else
        {
            p.Circle(head, hr, look.Skin);
            p.Circle(new Vector2(head.X - hr * 0.38f, head.Y - hr * 0.05f), hr * 0.12f, new Color(40, 30, 30));
            p.Circle(new Vector2(head.X + hr * 0.38f, head.Y - hr * 0.05f), hr * 0.12f, new Color(40, 30, 30));
            // The mouth is a ring of radius 10 around (50, 54), made by taking the absolute
            // distance to a circle and subtracting half the line's thickness. The second term is
            // negative only below y = 58, which leaves the lower arc as a smile.
            p.Fill(new RectF(head.X - hr, head.Y, hr * 2, hr), q =>
                Sdf.Intersect(MathF.Abs(Sdf.Circle(q, new Vector2(head.X, head.Y + hr * 0.1f), hr * 0.5f)) - hr * 0.06f, head.Y + hr * 0.3f - q.Y), new Color(150, 50, 50));
        }
        // Painted last so that it overlaps the top of the head.
        PaintHeadgear(p, look.Gear, head, hr, s);
        return p;
    }

    /// <summary>
    /// Takes its measures from the head, so moving or resizing the head carries the headgear along.
    /// No clipping is done here, so the shapes themselves must fit in the disc.
    /// </summary>
    private static void PaintHeadgear(ShapePainter p, Headgear gear, Vector2 head, float hr, float s)
    {
        var gold = CardArt.Gold;
        // The headgear's base line, y = 35, lies a little below the head's top at y = 32, so no
        // gap shows between them.
        var top = head.Y - hr * 0.85f;
        switch (gear)
        {
            case Headgear.King:
                // Outline from the lower left over three points to the lower right; the middle
                // point reaches y = 15 and the outer two y = 18.
                p.Polygon(new[]
                {
                    new Vector2(head.X - hr * 0.95f, top), new Vector2(head.X - hr * 1.0f, top - hr * 0.85f), new Vector2(head.X - hr * 0.5f, top - hr * 0.4f),
                    new Vector2(head.X, top - hr * 1.0f), new Vector2(head.X + hr * 0.5f, top - hr * 0.4f), new Vector2(head.X + hr * 1.0f, top - hr * 0.85f),
                    new Vector2(head.X + hr * 0.95f, top),
                }, gold);
                p.Circle(new Vector2(head.X, top - hr * 0.3f), hr * 0.12f, CardArt.Red);
                break;
            case Headgear.Queen:
                // The tiara is an arc cut from a ring of radius 25 around (50, 53), keeping only
                // what lies above y = 36. The bounds must enclose the kept part.
                p.Fill(new RectF(head.X - hr * 1.2f, top - hr, hr * 2.4f, hr * 1.2f), q =>
                    Sdf.Intersect(MathF.Abs(Sdf.Circle(q, new Vector2(head.X, top + hr * 0.9f), hr * 1.25f)) - hr * 0.12f, q.Y - (top + hr * 0.05f)), gold);
                p.Circle(new Vector2(head.X, top - hr * 0.4f), hr * 0.2f, gold);
                p.Circle(new Vector2(head.X, top - hr * 0.4f), hr * 0.1f, new Color(80, 170, 240));
                break;
            case Headgear.Jack:
                // The cap's dome is the part of a circle above y = 39; the band drawn next spans y
                // = 36 to 42 and covers the straight cut.
                p.Fill(new RectF(head.X - hr * 1.3f, top - hr * 0.8f, hr * 2.6f, hr * 1.1f), q =>
                    Sdf.Intersect(Sdf.Circle(q, new Vector2(head.X, top + hr * 0.25f), hr * 1.05f), q.Y - (top + hr * 0.2f)), new Color(40, 90, 170));
                p.RoundRect(new RectF(head.X - hr * 1.25f, top + hr * 0.05f, hr * 2.5f, hr * 0.3f), hr * 0.15f, new Color(30, 60, 120));
                p.Line(new Vector2(head.X + hr * 0.4f, top - hr * 0.3f), new Vector2(head.X + hr * 1.1f, top - hr * 1.1f), hr * 0.14f, new Color(220, 60, 60));
                break;
            default:
                // The tips serve both polygons and the bells, so the three stay aligned. The
                // middle tip is at y = 9 and its bell reaches y = 5.4, just inside the disc's top
                // edge at y = 4.
                var tips = new[] { new Vector2(head.X - hr * 1.5f, top - hr * 0.3f), new Vector2(head.X, top - hr * 1.3f), new Vector2(head.X + hr * 1.5f, top - hr * 0.3f) };
                p.Polygon(new[] { new Vector2(head.X - hr, top + hr * 0.2f), tips[0], new Vector2(head.X - hr * 0.3f, top - hr * 0.1f), tips[1], new Vector2(head.X + hr * 0.3f, top - hr * 0.1f), tips[2], new Vector2(head.X + hr, top + hr * 0.2f) }, new Color(200, 40, 60));
                // Repaints the middle horn in green over the red shape, so it has to come second.
                p.Polygon(new[] { new Vector2(head.X - hr * 0.3f, top - hr * 0.1f), tips[1], new Vector2(head.X + hr * 0.3f, top - hr * 0.1f), new Vector2(head.X, top + hr * 0.2f) }, new Color(60, 160, 80));
                foreach (var t in tips) p.Circle(t, hr * 0.18f, gold);
                break;
        }
    }
}
