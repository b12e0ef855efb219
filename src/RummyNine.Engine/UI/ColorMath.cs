namespace RummyNine.Engine.UI;

/// <summary>Colour arithmetic used by the widgets.</summary>
public static class ColorMath
{
    /// <summary>Channel-wise product (a tint).</summary>
    public static Color Multiply(Color a, Color b) =>
        b == Color.White ? a : new Color((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>"RRGGBB" hexadecimal form, as rich-text colour tags use it.</summary>
    public static string ToHex(Color c) => $"{c.R:X2}{c.G:X2}{c.B:X2}";
}
