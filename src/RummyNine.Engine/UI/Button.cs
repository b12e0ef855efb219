namespace RummyNine.Engine.UI;

/// <summary>A clickable widget: <see cref="OnClick"/> runs on a click while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ITooltipSource
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Help text shown while the pointer rests on the button (none when empty).</summary>
    public string? TooltipText { get; set; }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code (as a keyboard shortcut would).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
