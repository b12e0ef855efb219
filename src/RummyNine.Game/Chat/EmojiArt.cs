/*
 * Paints one emoji face from circles, lines and polygons, in layers: rim and skin, eyes, angry
 * brows, then mouth, each over the last. The set picks only the skin colour, while the face picks
 * the features. It keeps no state between calls, and the caller reads the pixels from the returned
 * painter.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Presentation.Drawing;

namespace RummyNine.Game.Chat;

/// <summary>
/// The four emoji sets, one per court-card headgear of the avatars (kings, queens, jacks, jokers): the same eight faces
/// (happy, laughing, winking, surprised, sad, angry, cool, love) on the colour of their set.
/// </summary>
public static class EmojiArt
{
    /// <summary>
    /// Indexed by the set number that EmojiManager.SetOf gives, so "Ja" (2) takes the third colour.
    /// </summary>
    public static readonly Color[] SetColors = { new(250, 200, 40), new(245, 150, 190), new(120, 200, 230), new(170, 130, 230) };

    /// <summary>
    /// The order is shared data: a sticker tag or emoji message with index 3 means Surprised.
    /// Reordering would change the face shown for an index.
    /// </summary>
    public enum Face { Happy, Laughing, Winking, Surprised, Sad, Angry, Cool, Love }

    public static ShapePainter Paint(int set, Face face, int size)
    {
        var p = new ShapePainter(size, size);
        p.Clear(Color.Clear);
        // Coordinates below are on a 64-unit grid with y growing downwards. At size 96 the scale
        // is 1.5, so an eye at (23, 26) is painted at (34.5, 39).
        var s = size / 64f;
        var c = new Vector2(size / 2f);
        // Angry is the same red in each set; for other faces a set past the last colour wraps, so
        // 5 uses colour 1.
        var skin = face == Face.Angry ? new Color(235, 90, 60) : SetColors[set % SetColors.Length];
        p.Circle(c, 30 * s, new Color(60, 40, 20));
        // The smaller disc leaves a 2-unit dark rim, 3 pixels at size 96.
        p.Circle(c, 28 * s, skin);
        var ink = new Color(50, 30, 20);
        Vector2 At(float x, float y) => new(x * s, y * s);
        switch (face)
        {
            case Face.Winking:
                p.Circle(At(23, 26), 4 * s, ink);
                p.Line(At(37, 26), At(45, 26), 3 * s, ink);
                break;
            case Face.Cool:
                p.RoundRect(new RectF(14 * s, 20 * s, 16 * s, 10 * s), 3 * s, ink);
                p.RoundRect(new RectF(34 * s, 20 * s, 16 * s, 10 * s), 3 * s, ink);
                p.Line(At(28, 24), At(36, 24), 2 * s, ink);
                break;
            case Face.Love:
                // Each eye is a heart, two circles over a downward triangle, centred at the same x
                // as the plain eyes.
                foreach (var x in new[] { 23f, 41f })
                {
                    p.Circle(At(x - 3, 24), 4 * s, new Color(220, 30, 60));
                    p.Circle(At(x + 3, 24), 4 * s, new Color(220, 30, 60));
                    p.Polygon(new[] { At(x - 7, 25), At(x + 7, 25), At(x, 33) }, new Color(220, 30, 60));
                }
                break;
            case Face.Laughing:
                p.Line(At(18, 27), At(24, 23), 3 * s, ink);
                p.Line(At(24, 23), At(29, 27), 3 * s, ink);
                p.Line(At(35, 27), At(40, 23), 3 * s, ink);
                p.Line(At(40, 23), At(46, 27), 3 * s, ink);
                break;
            default:
                p.Circle(At(23, 26), 4 * s, ink);
                p.Circle(At(41, 26), 4 * s, ink);
                break;
        }
        // The brows' inner ends sit lower (22 against 17), which makes the frown; the eyes beneath
        // are the default dots.
        if (face == Face.Angry)
        {
            p.Line(At(16, 17), At(28, 22), 3 * s, ink);
            p.Line(At(48, 17), At(36, 22), 3 * s, ink);
        }
        switch (face)
        {
            case Face.Surprised:
                p.Circle(At(32, 44), 7 * s, ink);
                break;
            case Face.Sad:
            case Face.Angry:
                p.Line(At(22, 48), At(32, 42), 3 * s, ink);
                p.Line(At(32, 42), At(42, 48), 3 * s, ink);
                break;
            case Face.Laughing:
                p.Polygon(new[] { At(18, 38), At(46, 38), At(32, 52) }, ink);
                break;
            // Happy, Winking, Cool and Love share this smile: its middle (47) is below its ends
            // (40), the reverse of the sad mouth.
            default:
                p.Line(At(20, 40), At(32, 47), 3 * s, ink);
                p.Line(At(32, 47), At(44, 40), 3 * s, ink);
                break;
        }
        return p;
    }
}
