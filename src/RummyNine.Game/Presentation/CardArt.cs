/*
 * Builds each card picture as a stack of antialiased shapes in a fresh ShapePainter, whose Pixels
 * the caller then reads. PaintFace lays down the card body and the corner index, then hands the
 * middle to one of PaintJoker, PaintCourt or PaintPips, or paints a single large sign; PaintBack
 * works alone. Measures are fractions of the width or height, so one recipe serves both sizes.
 * Later shapes cover earlier ones, which makes the order of calls part of the picture. The
 * painter's Transform is the one piece of state that carries over between steps.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Presentation.Drawing;

namespace RummyNine.Game.Presentation;

/// <summary>
/// Paints card faces and backs. Two styles: the full face for the hand and the piles (corner
/// indices, pip layouts, court pictures), and the table face for cards inside groups, where
/// cards overlap so only a strip of each shows: its index is larger and its picture simpler.
/// </summary>
public static class CardArt
{
    /// <summary>Width over height of every card.</summary>
    public const float Ratio = 0.657f;

    public static readonly Color Red = new(198, 22, 34);
    public static readonly Color Black = new(24, 24, 32);
    public static readonly Color Paper = new(253, 252, 247);
    public static readonly Color Edge = new(150, 150, 150);
    public static readonly Color Gold = new(222, 170, 40);
    public static readonly Color JokerPurple = new(120, 40, 160);

    /// <summary>
    /// SpritesManager writes the style's name into the recipe inputs of each face, so renaming a
    /// member changes those inputs too.
    /// </summary>
    public enum Style { Full, Table }

    public static bool IsRed(Card.Suites suit) => suit is Card.Suites.Hearts or Card.Suites.Diamonds;

    /// <summary>
    /// The joker has to be tested first: IsRed is false for it, so it would otherwise come out
    /// Black.
    /// </summary>
    public static Color SuitColor(Card.Suites suit) => suit == Card.Suites.JOKER ? JokerPurple : IsRed(suit) ? Red : Black;

    /// <summary>The corner text of a rank: "A", "2".."10", "J", "Q", "K".</summary>
    public static string RankText(string name) => name switch
    {
        CardNames.Ace => "A",
        CardNames.Jack => "J",
        CardNames.Queen => "Q",
        CardNames.King => "K",
        _ => name,
    };

    public static ShapePainter PaintFace(string name, Card.Suites suit, int width, int height, Style style)
    {
        var p = new ShapePainter(width, height);
        float w = width, h = height;
        var radius = w * 0.08f;
        // The half-pixel inset puts the border on the centres of the outermost pixels, where the
        // distance is 0 and coverage is one half, giving a soft rim.
        var body = new RectF(0.5f, 0.5f, w - 1, h - 1);
        p.RoundRect(body, radius, Edge);
        // Paper starts 1.1 pixels inside the body, and that uncovered strip is the visible grey
        // edge.
        p.RoundRect(new RectF(1.6f, 1.6f, w - 3.2f, h - 3.2f), radius - 1, Paper);

        // Either the suit or the name is enough to make a joker.
        var joker = suit == Card.Suites.JOKER || name == CardNames.Joker;
        var color = SuitColor(suit);
        var full = style == Style.Full;

        // Corner index: rank over suit sign, repeated upside down in the opposite corner on full faces.
        var rankH = full ? h * 0.135f : h * 0.19f;
        var stroke = full ? h * 0.024f : h * 0.032f;
        var left = full ? w * 0.075f : w * 0.06f;
        var top = full ? h * 0.05f : h * 0.045f;
        var pipHalf = full ? w * 0.075f : w * 0.12f;
        for (var turn = 0; turn < (full ? 2 : 1); turn++)
        {
            // The painter maps sample points, not shapes, so the same corner coordinates land in
            // the opposite corner, turned by 180 degrees. The mapping is its own inverse, as the
            // painter's bounds calculation requires.
            if (turn == 1) p.Transform = q => new Vector2(w - q.X, h - q.Y);
            if (joker) PaintJokerCorner(p, new Vector2(left + pipHalf, top + pipHalf * 1.3f), pipHalf * 1.3f, full ? h * 0.052f : h * 0.088f);
            else
            {
                var rank = RankText(name);
                // Measure ignores the squeeze that StrokeFont.Paint gives to "10": it reports 9.2
                // grid units while about 7.26 are drawn. The factor 0.8 brings that to 7.36.
                var rankW = StrokeFont.Measure(rank, rankH) * (rank.Length > 1 ? 0.8f : 1f);
                // Centres the rank over the suit sign, but never starts left of the margin. On a
                // 170 x 259 face the sign is 25.5 pixels wide and "10" about 43, so "10" starts at
                // the margin itself.
                var rankLeft = left + Math.Max(0, (pipHalf * 2 - rankW) / 2);
                StrokeFont.Paint(p, rank, new Vector2(rankLeft, top), rankH, stroke, color);
                SuitShapes.Paint(p, suit, new Vector2(left + pipHalf, top + rankH + pipHalf * 1.5f), pipHalf, color);
            }
        }
        // Without this reset the middle of a full face would also be painted upside down.
        p.Transform = null;

        if (joker) PaintJoker(p, w, h, full);
        else if (name is CardNames.Jack or CardNames.Queen or CardNames.King) PaintCourt(p, name, suit, w, h, full);
        else if (full) PaintPips(p, name, suit, w, h);
        else SuitShapes.Paint(p, suit, new Vector2(w * 0.62f, h * 0.68f), w * 0.24f, color);
        return p;
    }

    private static void PaintPips(ShapePainter p, string name, Card.Suites suit, float w, float h)
    {
        var color = SuitColor(suit);
        if (name == CardNames.Ace)
        {
            SuitShapes.Paint(p, suit, new Vector2(w / 2, h / 2), w * 0.24f, color);
            return;
        }
        // A name that is not a number leaves the middle empty, as does a number outside 2 to 10,
        // for which PipPlaces returns nothing.
        if (!int.TryParse(name, out var n)) return;
        // This box holds the pip centres, so the outer pips reach half their size beyond it.
        var area = new RectF(w * 0.35f, h * 0.2f, w * 0.3f, h * 0.6f);
        var half = w * (n >= 9 ? 0.074f : 0.084f);
        foreach (var (u, v) in PipPlaces(n))
        {
            var c = new Vector2(area.X + area.Width * u, area.Y + area.Height * v);
            // Testing against 0.55 instead of 0.5 leaves the middle row upright and turns the rows
            // from 2/3 downwards.
            SuitShapes.Paint(p, suit, c, half, color, upsideDown: v > 0.55f);
        }
    }

    /// <summary>The classic pip positions of a number card in a unit box (0..1 across and down).</summary>
    public static IEnumerable<(float U, float V)> PipPlaces(int n)
    {
        // Nine and ten have four rows, a third apart; the centre pips of ten sit midway between
        // rows, at 1/6 and 5/6.
        const float t = 1f / 3f;
        return n switch
        {
            2 => new[] { (0.5f, 0f), (0.5f, 1f) },
            3 => new[] { (0.5f, 0f), (0.5f, 0.5f), (0.5f, 1f) },
            4 => new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) },
            5 => new[] { (0f, 0f), (1f, 0f), (0.5f, 0.5f), (0f, 1f), (1f, 1f) },
            6 => new[] { (0f, 0f), (1f, 0f), (0f, 0.5f), (1f, 0.5f), (0f, 1f), (1f, 1f) },
            7 => new[] { (0f, 0f), (1f, 0f), (0.5f, 0.25f), (0f, 0.5f), (1f, 0.5f), (0f, 1f), (1f, 1f) },
            8 => new[] { (0f, 0f), (1f, 0f), (0.5f, 0.25f), (0f, 0.5f), (1f, 0.5f), (0.5f, 0.75f), (0f, 1f), (1f, 1f) },
            9 => new[] { (0f, 0f), (1f, 0f), (0f, t), (1f, t), (0.5f, 0.5f), (0f, 2 * t), (1f, 2 * t), (0f, 1f), (1f, 1f) },
            10 => new[] { (0f, 0f), (1f, 0f), (0.5f, t / 2), (0f, t), (1f, t), (0f, 2 * t), (1f, 2 * t), (0.5f, 1 - t / 2), (0f, 1f), (1f, 1f) },
            _ => Array.Empty<(float, float)>(),
        };
    }

    private static void PaintCourt(ShapePainter p, string name, Card.Suites suit, float w, float h, bool full)
    {
        var color = SuitColor(suit);
        // The table frame starts at 0.34 of the width, clear of the corner sign, which ends at
        // 0.30.
        var frame = full ? new RectF(w * 0.26f, h * 0.17f, w * 0.48f, h * 0.66f) : new RectF(w * 0.34f, h * 0.3f, w * 0.58f, h * 0.64f);
        var pale = IsRed(suit) ? new Color(252, 228, 214) : new Color(220, 230, 244);
        p.RoundRect(frame, w * 0.04f, pale);
        // The minimum matters at table size: 80 pixels wide would give 1.44, so 1.5 is used; at
        // 170 it is 3.06.
        p.RoundRectOutline(frame, w * 0.04f, Math.Max(1.5f, w * 0.018f), Gold);

        // Headgear tells the three courts apart at a glance: crown, tiara, cap.
        var cx = frame.Center.X;
        var gearTop = frame.Y + frame.Height * 0.08f;
        var gw = frame.Width * 0.7f;
        var gh = frame.Height * 0.2f;
        switch (name)
        {
            case CardNames.King:
                p.Polygon(new[]
                {
                    new Vector2(cx - gw / 2, gearTop + gh), new Vector2(cx - gw / 2, gearTop), new Vector2(cx - gw / 4, gearTop + gh * 0.5f),
                    new Vector2(cx, gearTop - gh * 0.1f), new Vector2(cx + gw / 4, gearTop + gh * 0.5f), new Vector2(cx + gw / 2, gearTop),
                    new Vector2(cx + gw / 2, gearTop + gh),
                }, Gold);
                p.Circle(new Vector2(cx, gearTop + gh * 0.7f), gh * 0.14f, Red);
                break;
            case CardNames.Queen:
                // Cutting a lower circle out of a higher one leaves an arched band. The bounds
                // passed to Fill trim its ends, so they shape the tiara as well as limit the work.
                p.Fill(new RectF(cx - gw / 2, gearTop, gw, gh), q =>
                    Sdf.Subtract(Sdf.Circle(q, new Vector2(cx, gearTop + gh * 1.2f), gw * 0.55f), Sdf.Circle(q, new Vector2(cx, gearTop + gh * 1.6f), gw * 0.5f)), Gold);
                p.Circle(new Vector2(cx, gearTop + gh * 0.25f), gh * 0.2f, Gold);
                p.Circle(new Vector2(cx, gearTop + gh * 0.25f), gh * 0.1f, new Color(60, 140, 220));
                break;
            // PaintFace sends only the three court names here, so this case is the Jack.
            default:
                p.RoundRect(new RectF(cx - gw * 0.42f, gearTop + gh * 0.2f, gw * 0.84f, gh * 0.75f), gh * 0.3f, color);
                p.Line(new Vector2(cx + gw * 0.3f, gearTop + gh * 0.5f), new Vector2(cx + gw * 0.55f, gearTop - gh * 0.2f), Math.Max(1.5f, gh * 0.14f), Gold);
                break;
        }

        var letterH = frame.Height * 0.34f;
        var letter = RankText(name);
        var lw = StrokeFont.Measure(letter, letterH);
        StrokeFont.Paint(p, letter, new Vector2(cx - lw / 2 + letterH * 0.05f, frame.Y + frame.Height * 0.34f), letterH, letterH * 0.13f, color);
        SuitShapes.Paint(p, suit, new Vector2(cx, frame.Bottom - frame.Height * 0.13f), frame.Width * 0.13f, color);
    }

    /// <summary>
    /// The joker's corner: its star emblem where other cards have their rank, and "JOKER" spelled
    /// downwards under it, so a joker half hidden in a table group never reads as a Jack.
    /// </summary>
    private static void PaintJokerCorner(ShapePainter p, Vector2 star, float radius, float letterH)
    {
        // The larger purple star goes first, so that the gold one on top leaves a purple rim.
        SuitShapes.Paint(p, Card.Suites.JOKER, star, radius * 1.1f, JokerPurple);
        SuitShapes.Paint(p, Card.Suites.JOKER, star, radius * 0.82f, Gold);
        p.Circle(star, radius * 0.2f, Red);
        var y = star.Y + radius * 1.2f;
        foreach (var letter in "JOKER")
        {
            var text = letter.ToString();
            var lw = StrokeFont.Measure(text, letterH);
            StrokeFont.Paint(p, text, new Vector2(star.X - lw / 2, y), letterH, letterH * 0.18f, JokerPurple);
            // The step exceeds the letter height to leave a gap. On an 80 x 122 table face the
            // letters are about 10.7 pixels high and the last ends near 100, so a larger step or
            // size can soon run off the card.
            y += letterH * 1.32f;
        }
    }

    private static void PaintJoker(ShapePainter p, float w, float h, bool full)
    {
        var center = full ? new Vector2(w / 2, h * 0.4f) : new Vector2(w * 0.62f, h * 0.62f);
        var r = full ? w * 0.3f : w * 0.3f;
        // A four-colour star: the joker stands for any card.
        SuitShapes.Paint(p, Card.Suites.JOKER, center, r * 1.08f, JokerPurple);
        SuitShapes.Paint(p, Card.Suites.JOKER, center, r * 0.9f, Gold);
        p.Circle(center, r * 0.22f, Red);
        if (!full) return;
        var textH = h * 0.075f;
        var tw = StrokeFont.Measure("JOKER", textH);
        StrokeFont.Paint(p, "JOKER", new Vector2((w - tw) / 2, h * 0.64f), textH, textH * 0.16f, JokerPurple);
    }

    /// <summary>A card back: a lattice on a deep colour inside a white border, with a gold emblem.</summary>
    public static ShapePainter PaintBack(int width, int height, Color baseColor, Color lattice)
    {
        var p = new ShapePainter(width, height);
        float w = width, h = height;
        var radius = w * 0.08f;
        p.RoundRect(new RectF(0.5f, 0.5f, w - 1, h - 1), radius, Edge);
        p.RoundRect(new RectF(1.6f, 1.6f, w - 3.2f, h - 3.2f), radius - 1, Paper);
        // The margin is taken from the width on both axes, which keeps the white border equally
        // thick all round.
        var inner = new RectF(w * 0.07f, w * 0.07f, w * 0.86f, h - w * 0.14f);
        var cell = w * 0.12f;
        p.RoundRect(inner, radius * 0.6f, q =>
        {
            var u = (q.X - inner.X) / cell;
            var v = (q.Y - inner.Y) / cell;
            // A triangle wave along one diagonal: 0 where u + v is odd, rising to 1 where it is
            // even.
            var a = MathF.Abs((u + v) % 2f - 1f);
            // In the lower left u - v is negative and % keeps the sign, so 2 is added before a
            // second %. For u = 0.5 and v = 3.5, -3 becomes -1, then 1, and the wave gives 0, a
            // line; without the step it would give 2 and the line would vanish.
            var b = MathF.Abs(((u - v) % 2f + 2f) % 2f - 1f);
            // Taking the smaller wave joins both diagonals into a lattice; 0.16 is in cell units,
            // about 4.6 pixels of line on a card 170 wide.
            var line = MathF.Min(a, b) < 0.16f;
            return line ? lattice : baseColor;
        });
        p.RoundRectOutline(inner, radius * 0.6f, Math.Max(1.5f, w * 0.02f), Gold);
        var c = new Vector2(w / 2, h / 2);
        p.Circle(c, w * 0.2f, Gold);
        p.Circle(c, w * 0.16f, baseColor);
        var nh = w * 0.2f;
        // A glyph is 4 grid units wide and 6 high, so half its width is about 0.33 of its height;
        // 0.34 therefore all but centres the digit.
        StrokeFont.Paint(p, "9", new Vector2(c.X - nh * 0.34f, c.Y - nh / 2), nh, nh * 0.16f, Gold);
        return p;
    }
}
