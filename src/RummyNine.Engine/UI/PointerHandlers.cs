namespace RummyNine.Engine.UI;

// Components implement these to receive pointer events. The event system looks for the nearest handler on the
// hit object or its ancestors, so a button's label does not swallow the button's click.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Receives a dragged object released over it.</summary>
public interface IDropHandler { void OnDrop(PointerEventData e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A widget that takes keyboard focus when pressed (input fields).</summary>
public interface IKeyboardFocusable
{
    void OnFocus();

    void OnBlur();

    /// <summary>Handles a key; true when the key was consumed.</summary>
    bool OnKey(KeyEventData key);

    void OnTextInput(string text);
}
