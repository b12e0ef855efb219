using RummyNine.Engine.UI;

namespace RummyNine.Desktop.Services;

/// <summary>The system clipboard through SDL, with an in-memory copy when SDL has none (offscreen runs).</summary>
public sealed class SdlClipboard : IClipboard
{
    private string fallback = "";

    public string GetText() => SdlNative.GetClipboardText() is { Length: > 0 } t ? t : fallback;

    public void SetText(string text)
    {
        fallback = text ?? "";
        SdlNative.SetClipboardText(fallback);
    }
}
