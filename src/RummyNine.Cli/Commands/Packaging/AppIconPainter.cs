namespace RummyNine.Cli.Commands.Packaging;

/// <summary>
/// The application's icon, drawn from shapes: two playing cards fanned on a green table, the front one with a red
/// heart and the game's 9. Every pixel is computed with 4 x 4 samples, so the edges are smooth at any size.
/// </summary>
public static class AppIconPainter
{
    /// <summary>RGBA pixels, row by row, of a square icon <paramref name="size"/> pixels wide.</summary>
    public static byte[] Paint(int size)
    {
        if (size is < 16 or > 1024) throw new ArgumentOutOfRangeException(nameof(size), "An icon is 16 to 1024 pixels wide.");
        var pixels = new byte[size * size * 4];
        const int samples = 4;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            double r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < samples; sy++)
            for (var sx = 0; sx < samples; sx++)
            {
                var u = (x + (sx + 0.5) / samples) / size;
                var v = (y + (sy + 0.5) / samples) / size;
                var (cr, cg, cb, ca) = ColourAt(u, v);
                // Premultiplied, so a half-covered edge sample does not darken the colour.
                r += cr * ca; g += cg * ca; b += cb * ca; a += ca;
            }
            var at = (y * size + x) * 4;
            var n = samples * samples;
            pixels[at + 3] = (byte)Math.Round(a / n * 255);
            if (a <= 0) continue;
            pixels[at] = (byte)Math.Round(r / a * 255);
            pixels[at + 1] = (byte)Math.Round(g / a * 255);
            pixels[at + 2] = (byte)Math.Round(b / a * 255);
        }
        return pixels;
    }

    /// <summary>The colour at a point of the unit square (0,0 top left), as red, green, blue and cover from 0 to 1.</summary>
    private static (double R, double G, double B, double A) ColourAt(double u, double v)
    {
        (double, double, double, double) colour = (0, 0, 0, 0);
        // The table: a rounded green square.
        if (InRoundedRect(u, v, 0.5, 0.5, 0.47, 0.47, 0.12)) colour = (0.09, 0.42, 0.23, 1);
        // The back card, turned left, blue with a white border.
        var (bu, bv) = Rotate(u, v, 0.42, 0.52, 14);
        if (InRoundedRect(bu, bv, 0.42, 0.52, 0.2, 0.29, 0.04))
            colour = InRoundedRect(bu, bv, 0.42, 0.52, 0.165, 0.255, 0.025) ? (0.16, 0.3, 0.7, 1) : (0.97, 0.97, 0.95, 1);
        // The front card, turned right, white with a thin grey edge.
        var (fu, fv) = Rotate(u, v, 0.58, 0.5, -8);
        if (InRoundedRect(fu, fv, 0.58, 0.5, 0.21, 0.3, 0.04))
        {
            colour = InRoundedRect(fu, fv, 0.58, 0.5, 0.2, 0.29, 0.035) ? (1, 1, 1, 1) : (0.6, 0.6, 0.6, 1);
            if (InHeart(fu, fv, 0.58, 0.55, 0.11) || InNine(fu, fv, 0.46, 0.31, 0.075)) colour = (0.82, 0.1, 0.14, 1);
        }
        return colour;
    }

    private static (double, double) Rotate(double u, double v, double cu, double cv, double degrees)
    {
        var t = degrees * Math.PI / 180;
        var (du, dv) = (u - cu, v - cv);
        return (cu + du * Math.Cos(t) - dv * Math.Sin(t), cv + du * Math.Sin(t) + dv * Math.Cos(t));
    }

    private static bool InRoundedRect(double u, double v, double cu, double cv, double halfW, double halfH, double radius)
    {
        var dx = Math.Max(Math.Abs(u - cu) - (halfW - radius), 0);
        var dy = Math.Max(Math.Abs(v - cv) - (halfH - radius), 0);
        return Math.Abs(u - cu) <= halfW && Math.Abs(v - cv) <= halfH && dx * dx + dy * dy <= radius * radius;
    }

    // The classic heart curve (x² + y² - 1)³ - x² y³ <= 0, scaled and turned point-down.
    private static bool InHeart(double u, double v, double cu, double cv, double scale)
    {
        var x = (u - cu) / scale;
        var y = -(v - cv) / scale + 0.1;
        var q = x * x + y * y - 1;
        return q * q * q - x * x * y * y * y <= 0;
    }

    // A 9 from a ring and a stroke down its right side.
    private static bool InNine(double u, double v, double cu, double cv, double height)
    {
        var ringR = height * 0.45;
        var stroke = height * 0.2;
        var d = Math.Sqrt((u - cu) * (u - cu) + (v - (cv - height * 0.35)) * (v - (cv - height * 0.35)));
        var ring = d <= ringR && d >= ringR - stroke;
        var stem = u >= cu + ringR - stroke && u <= cu + ringR && v >= cv - height * 0.35 && v <= cv + height * 0.75;
        var foot = v >= cv + height * 0.75 - stroke && v <= cv + height * 0.75 && u >= cu - ringR * 0.6 && u <= cu + ringR;
        return ring || stem || foot;
    }
}
