namespace RummyNine.Desktop.Hosting;

/// <summary>Fits the design space into a window, keeping its aspect ratio with bars on two sides.</summary>
public readonly record struct LetterBox(float Scale, float OffsetX, float OffsetY, float DesignWidth, float DesignHeight)
{
    public static LetterBox Fit(int windowWidth, int windowHeight, float designWidth, float designHeight)
    {
        var scale = Math.Min(windowWidth / designWidth, windowHeight / designHeight);
        if (!float.IsFinite(scale) || scale <= 0) scale = 1;
        return new LetterBox(scale, (windowWidth - designWidth * scale) / 2, (windowHeight - designHeight * scale) / 2, designWidth, designHeight);
    }

    /// <summary>A window pixel as a design-space point.</summary>
    public System.Numerics.Vector2 ToDesign(float x, float y) => new((x - OffsetX) / Scale, (y - OffsetY) / Scale);

    /// <summary>The window rectangle the design space is drawn into.</summary>
    public (int X, int Y, int Width, int Height) Destination =>
        ((int)MathF.Round(OffsetX), (int)MathF.Round(OffsetY), (int)MathF.Round(DesignWidth * Scale), (int)MathF.Round(DesignHeight * Scale));
}
