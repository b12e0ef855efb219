using RummyNine.Engine;
using RummyNine.Game.Screens.Menus;

namespace RummyNine.Game.Screens.ComingSoon;

/// <summary>Stands in for a screen that is not built yet: its name, a notice that it is coming, and the way back.</summary>
public sealed class ComingSoonMenuEventListener : Behaviour
{
    /// <summary>The screen this one stands in for.</summary>
    public MenuManager.States state;

    /// <summary>Where back leads.</summary>
    public MenuManager.States backState = MenuManager.States.Main;

    public void OnClickBackButton() => MenuManager.Instance.ChangeState(backState);
}
