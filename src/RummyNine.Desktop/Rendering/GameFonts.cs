using FontStashSharp;

namespace RummyNine.Desktop.Rendering;

/// <summary>The game's two faces (DejaVu Sans and Bold) from the assets folder.</summary>
public sealed class GameFonts : IDisposable
{
    public GameFonts(string fontsFolder)
    {
        Regular = Load(Path.Combine(fontsFolder, "DejaVuSans.ttf"));
        Bold = Load(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"));
    }

    public FontSystem Regular { get; }
    public FontSystem Bold { get; }

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>The font for a size, rounded to half points so auto-sized texts share glyph caches.</summary>
    public SpriteFontBase Get(float size, bool bold) => (bold ? Bold : Regular).GetFont(MathF.Max(1f, MathF.Round(size * 2) / 2));

    private static FontSystem Load(string path)
    {
        var system = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0 });
        system.AddFont(File.ReadAllBytes(path));
        return system;
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
