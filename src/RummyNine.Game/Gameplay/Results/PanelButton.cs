namespace RummyNine.Game.Gameplay.Results;

/// <summary>A button of a panel as shown: visible, reacting to presses, and its click.</summary>
public sealed class PanelButton
{
    public bool isShown = true;
    public bool interactable = true;

    /// <summary>Bound by the panel that owns the button; presses are ignored while it does not react.</summary>
    public Action? onClick;

    public void Click()
    {
        if (isShown && interactable) onClick?.Invoke();
    }
}
