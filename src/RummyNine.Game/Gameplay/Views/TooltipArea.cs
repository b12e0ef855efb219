using RummyNine.Engine;
using RummyNine.Engine.UI;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>Gives a widget that is not a button (the ping box) a help text.</summary>
public sealed class TooltipArea : Behaviour, ITooltipSource
{
    public string? TooltipText { get; set; }
}
