using System.Numerics;

namespace RummyNine.Engine.UI;

/// <summary>The pointer as handlers see it. One instance lives for the whole press, from down to up.</summary>
public sealed class PointerEventData
{
    /// <summary>Current position in design space.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press (handler of down, or of click when nothing handled down).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged (the handler of drag events), if a drag began.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object hit under the pointer; during a drag the dragged object and its children are skipped,
    /// so this is the drop target candidate.</summary>
    public GameObject? ObjectUnderPointer { get; internal set; }

    /// <summary>The top-most hit when the press began.</summary>
    public GameObject? PressedObject { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Wheel notches of a scroll event (positive: up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>A click ends this press only while true; a drag handled by another object clears it.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
