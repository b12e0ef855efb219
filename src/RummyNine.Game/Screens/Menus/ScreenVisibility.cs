using RummyNine.Engine;

namespace RummyNine.Game.Screens.Menus;

/// <summary>Runs a screen's own set-up each time its object is shown and its clean-up each time it is hidden.</summary>
public sealed class ScreenVisibility : Behaviour
{
    public Action? Shown;
    public Action? Hidden;

    protected override void OnEnable() => Shown?.Invoke();

    protected override void OnDisable() => Hidden?.Invoke();
}
