using StbImageSharp;

namespace RummyNine.Desktop.Tests;

/// <summary>A screenshot's pixels, to check what a region shows: its average colour and what that colour is.</summary>
internal sealed class Picture
{
    private readonly ImageResult image;

    private Picture(ImageResult image, string name)
    {
        this.image = image;
        Name = name;
    }

    public string Name { get; }

    public static Picture Load(string png) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue), Path.GetFileName(png));

    /// <summary>The average colour of the rectangle (screen pixels of the 1280x720 frame).</summary>
    public (int R, int G, int B) Average(int x, int y, int width, int height)
    {
        long r = 0, g = 0, b = 0;
        for (var row = y; row < y + height; row++)
            for (var col = x; col < x + width; col++)
            {
                var at = (row * image.Width + col) * 3;
                r += image.Data[at];
                g += image.Data[at + 1];
                b += image.Data[at + 2];
            }
        var n = (long)width * height;
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>Asserts the region's colour is of a kind (<see cref="Looks"/>).</summary>
    public void AssertRegion(string what, int x, int y, int width, int height, Func<(int R, int G, int B), bool> kind)
    {
        var c = Average(x, y, width, height);
        Assert.True(kind(c), $"{Name}: {what} at ({x},{y} {width}x{height}) is rgb({c.R},{c.G},{c.B})");
    }
}

/// <summary>Kinds of colour the screens are drawn in, wide enough for any anti-aliasing and shading.</summary>
internal static class Looks
{
    public static bool Green((int R, int G, int B) c) => c.G > c.R + 20 && c.G > c.B + 15;
    public static bool Red((int R, int G, int B) c) => c.R > c.G + 60 && c.R > c.B + 60;
    public static bool Blue((int R, int G, int B) c) => c.B > c.R + 40 && c.B > c.G + 10;
    public static bool White((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;
    /// <summary>Nearly grey and dark: the popup panels.</summary>
    public static bool DarkGrey((int R, int G, int B) c) => Math.Max(c.R, Math.Max(c.G, c.B)) < 70 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 20;
    public static bool Brighter((int R, int G, int B) a, (int R, int G, int B) b) => a.R + a.G + a.B > b.R + b.G + b.B + 30;
}
