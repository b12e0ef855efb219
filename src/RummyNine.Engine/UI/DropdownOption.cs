using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.UI;

/// <summary>One choice of a drop-down list.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);
