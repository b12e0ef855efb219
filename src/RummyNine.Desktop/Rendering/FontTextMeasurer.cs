using RummyNine.Engine;

namespace RummyNine.Desktop.Rendering;

/// <summary>Measures with the real fonts, so layout, wrapping and caret positions match what is drawn.</summary>
public sealed class FontTextMeasurer(GameFonts fonts) : ITextMeasurer
{
    public System.Numerics.Vector2 Measure(string text, float fontSize, bool bold)
    {
        var font = fonts.Get(fontSize, bold);
        var lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        var size = text.Length == 0 ? default : font.MeasureString(text);
        return new System.Numerics.Vector2(size.X, lines * fontSize * 1.2f);
    }
}
