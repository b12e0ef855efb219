using System.Numerics;

namespace RummyNine.Engine.UI;

/// <summary>
/// What the host (or a test) feeds the event system: pointer moves, presses and releases in design-space
/// coordinates, wheel notches, typed text and key presses. Events are queued in arrival order and handled at
/// the start of the next tick, so a press and a release within one host frame still make a click.
/// Call only from the scene's thread.
/// </summary>
public sealed class InputState
{
    internal enum Kind { Move, Down, Up, Wheel, Text, KeyDown, KeyUp }

    internal readonly record struct Event(Kind Kind, Vector2 Position, float Amount, string? Text, Key Key, KeyModifiers Modifiers);

    private readonly Queue<Event> events = new();
    private readonly HashSet<Key> held = new();

    /// <summary>The last pointer position given (design space).</summary>
    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    public bool PointerIsDown { get; private set; }

    /// <summary>Keys currently held down.</summary>
    public IReadOnlyCollection<Key> HeldKeys => held;

    internal int Pending => events.Count;

    public void MovePointer(Vector2 position)
    {
        if (position == PointerPosition) return;
        PointerPosition = position;
        events.Enqueue(new Event(Kind.Move, position, 0, null, Key.None, 0));
    }

    /// <summary>The primary button (or a touch) goes down at <paramref name="position"/>.</summary>
    public void PressPointer(Vector2 position)
    {
        MovePointer(position);
        if (PointerIsDown) return;
        PointerIsDown = true;
        events.Enqueue(new Event(Kind.Down, position, 0, null, Key.None, 0));
    }

    public void ReleasePointer(Vector2 position)
    {
        MovePointer(position);
        ReleasePointer();
    }

    public void ReleasePointer()
    {
        if (!PointerIsDown) return;
        PointerIsDown = false;
        events.Enqueue(new Event(Kind.Up, PointerPosition, 0, null, Key.None, 0));
    }

    /// <summary>Wheel movement in notches; positive scrolls up (content moves down).</summary>
    public void Wheel(float notches)
    {
        if (notches != 0) events.Enqueue(new Event(Kind.Wheel, PointerPosition, notches, null, Key.None, 0));
    }

    /// <summary>Typed characters (control characters are ignored by text fields; edit keys come as keys).</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text)) events.Enqueue(new Event(Kind.Text, PointerPosition, 0, text, Key.None, 0));
    }

    /// <summary>A key goes down. Modifiers are taken from held modifier keys unless given.</summary>
    public void KeyDown(Key key, KeyModifiers? modifiers = null)
    {
        held.Add(key);
        events.Enqueue(new Event(Kind.KeyDown, PointerPosition, 0, null, key, modifiers ?? CurrentModifiers()));
    }

    public void KeyUp(Key key)
    {
        held.Remove(key);
        events.Enqueue(new Event(Kind.KeyUp, PointerPosition, 0, null, key, CurrentModifiers()));
    }

    /// <summary>Modifiers from the modifier keys held now.</summary>
    public KeyModifiers CurrentModifiers()
    {
        var m = KeyModifiers.None;
        if (held.Contains(Key.LeftShift) || held.Contains(Key.RightShift)) m |= KeyModifiers.Shift;
        if (held.Contains(Key.LeftControl) || held.Contains(Key.RightControl)) m |= KeyModifiers.Control;
        if (held.Contains(Key.LeftAlt) || held.Contains(Key.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }

    internal bool TryDequeue(out Event e) => events.TryDequeue(out e);
}
