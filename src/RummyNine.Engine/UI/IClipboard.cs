namespace RummyNine.Engine.UI;

/// <summary>The system clipboard as text fields use it for copy, cut and paste.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in memory (tests, machines without one).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
    public string GetText() => Text;
    public void SetText(string text) => Text = text ?? "";
}

/// <summary>A widget that shows a short help text while the pointer rests on it.</summary>
public interface ITooltipSource
{
    string? TooltipText { get; }
}
