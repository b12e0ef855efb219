using RummyNine.Engine;

namespace RummyNine.Desktop.Hosting;

/// <summary>
/// The window's size between runs, kept in the settings store. A stored size is used only when it is at least the
/// smallest usable window and fits the screen; anything else falls back to the design size.
/// </summary>
public static class WindowSizeMemory
{
    public const string WidthKey = "WINDOW_WIDTH", HeightKey = "WINDOW_HEIGHT";
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>The size to open with: the stored one when usable on a screen of <paramref name="screenWidth"/> by <paramref name="screenHeight"/>.</summary>
    public static (int Width, int Height) Restore(ISettingsStore settings, int screenWidth, int screenHeight, int defaultWidth, int defaultHeight)
    {
        var w = settings.GetInt(WidthKey, 0);
        var h = settings.GetInt(HeightKey, 0);
        var fits = screenWidth <= 0 || screenHeight <= 0 || (w <= screenWidth && h <= screenHeight);
        return w >= MinWidth && h >= MinHeight && fits ? (w, h) : (defaultWidth, defaultHeight);
    }

    /// <summary>Keeps a window size; sizes below the smallest usable window are not kept.</summary>
    public static void Remember(ISettingsStore settings, int width, int height)
    {
        if (width < MinWidth || height < MinHeight) return;
        if (settings.GetInt(WidthKey, 0) == width && settings.GetInt(HeightKey, 0) == height) return;
        settings.SetInt(WidthKey, width);
        settings.SetInt(HeightKey, height);
    }
}
