/*
 * Holds a colour as four bytes and converts it to and from floats, text and a packed integer.
 * Float results have 0.5 added before the byte cast, which would otherwise cut the fraction off,
 * and are kept within 0 to 255. Values are immutable, so an operation such as Lerp returns a new
 * colour.
 */
namespace RummyNine.Engine;

/// <summary>An 8-bit RGBA colour (straight alpha).</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(220, 30, 40);
    public static readonly Color Green = new(40, 170, 70);
    public static readonly Color Yellow = new(250, 210, 40);
    public static readonly Color Gray = new(128, 128, 128);

    /// <summary>Creates a colour from floats in 0..1.</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a few colour names; null when unreadable.</summary>
    public static Color? Parse(string text)
    {
        var s = text.Trim().Trim('"').ToLowerInvariant();
        switch (s)
        {
            case "white": return White;
            case "black": return Black;
            // Text names do not reuse the constants: "red" gives 255, 0, 0 while Red is 220, 30,
            // 40.
            case "red": return new Color(255, 0, 0);
            case "green": return new Color(0, 128, 0);
            case "blue": return new Color(0, 0, 255);
            case "yellow": return new Color(255, 235, 4);
            case "orange": return new Color(255, 165, 0);
            case "grey":
            case "gray": return Gray;
        }
        if (!s.StartsWith('#')) return null;
        s = s[1..];
        if (s.Length is not (6 or 8)) return null;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return null;
        // Six digits carry no alpha, so they move up one byte and an opaque alpha fills the gap:
        // "#FF8000" becomes FF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Color WithAlpha(float a) => this with { A = ToByte(a) };

    /// <summary>Multiplies the alpha by a group opacity.</summary>
    public Color Fade(float opacity) => this with { A = (byte)Math.Clamp(A * opacity + 0.5f, 0, 255) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between the two inputs, so the casts below cannot leave the byte range.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
        static byte L(byte x, byte y, float t) => (byte)(x + (y - x) * t + 0.5f);
    }

    /// <summary>
    /// Uses the byte order Parse reads, red highest and alpha lowest: Red gives DC1E28FF.
    /// </summary>
    public uint ToRgba() => ((uint)R << 24) | ((uint)G << 16) | ((uint)B << 8) | A;

    /// <summary>
    /// Out-of-range input saturates; 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp(f * 255f + 0.5f, 0, 255);
}
