using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.UI;

/// <summary>A stretch of text with one style, or one inline sprite (then <see cref="Text"/> is empty).</summary>
public readonly record struct TextRun(string Text, Color Color, bool Bold, Sprite? Sprite = null)
{
    public bool IsSprite => Sprite is not null;
}
