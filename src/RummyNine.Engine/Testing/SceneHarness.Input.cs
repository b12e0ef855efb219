using System.Numerics;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;

namespace RummyNine.Engine.Testing;

// Pointer, keyboard and reading helpers. Every input step queues the event and ticks one frame, as a host would
// deliver it at the start of the next frame.
public partial class SceneHarness
{
    /// <summary>The scene's event system (created on first use).</summary>
    public EventSystem Events => EventSystem.For(Scene);

    public InputState Input => Events.Input;

    /// <summary>The clipboard text fields copy to and paste from.</summary>
    public MemoryClipboard Clipboard => Events.Clipboard as MemoryClipboard ?? (MemoryClipboard)(Events.Clipboard = new MemoryClipboard());

    /// <summary>The centre of an object's rectangle in design space.</summary>
    public Vector2 CenterOf(string path) => PointIn(Find(path));

    public void MovePointer(Vector2 point)
    {
        Input.MovePointer(point);
        Tick();
    }

    public void Press(Vector2 point)
    {
        Input.PressPointer(point);
        Tick();
    }

    public void Press(string path) => Press(CenterOf(path));

    public void Release(Vector2 point)
    {
        Input.ReleasePointer(point);
        Tick();
    }

    public void Release() => Release(Input.PointerPosition);

    public void Release(string path) => Release(CenterOf(path));

    /// <summary>Presses and releases at a point (two frames).</summary>
    public void Click(Vector2 point)
    {
        Press(point);
        Release(point);
    }

    /// <summary>Clicks the centre of the object at <paramref name="path"/>; fails when it is not active.</summary>
    public void Click(string path)
    {
        var o = Find(path);
        if (!o.ActiveInHierarchy) throw new InvalidOperationException($"'{path}' is not active.");
        Click(PointIn(o));
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++) MovePointer(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    public void Drag(string fromPath, Vector2 to, int steps = 10) => Drag(CenterOf(fromPath), to, steps);

    public void Drag(string fromPath, string toPath, int steps = 10) => Drag(CenterOf(fromPath), CenterOf(toPath), steps);

    /// <summary>Turns the wheel over a point (positive: up).</summary>
    public void Scroll(Vector2 point, float notches)
    {
        Input.MovePointer(point);
        Input.Wheel(notches);
        Tick();
    }

    /// <summary>Types text into the focused widget.</summary>
    public void Type(string text)
    {
        Input.TypeText(text);
        Tick();
    }

    /// <summary>Presses and releases a key (with modifiers) in one frame.</summary>
    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Input.KeyDown(key, modifiers);
        Input.KeyUp(key);
        Tick();
    }

    /// <summary>Opens the drop-down at <paramref name="path"/> and clicks its option <paramref name="index"/>.</summary>
    public void ChooseOption(string path, int index)
    {
        var dropdown = Get<Dropdown>(path);
        if (!dropdown.IsExpanded) Click(path);
        var item = Find($"{Dropdown.ListName}/List/Viewport/Content/Item {index}");
        Get<ScrollList>($"{Dropdown.ListName}/List").ScrollIntoView(item.Rect);
        Click(PointIn(item));
    }

    /// <summary>The plain text (tags removed) of the Text at <paramref name="path"/> or of its first Text child;
    /// for an input field, its content.</summary>
    public string TextOf(string path)
    {
        var o = Find(path);
        if (o.GetComponent<InputField>() is { } field) return field.Content;
        var text = o.GetComponent<Text>() ?? o.GetComponentInChildren<Text>(includeInactive: true)
                   ?? throw new InvalidOperationException($"No Text at or under '{path}'.");
        return text.PlainText;
    }

    /// <summary>
    /// True when the object is active, not faded out by a group, its own graphic (if any) is enabled and not fully
    /// transparent, and its rectangle is at least partly on screen and inside every clipping ancestor.
    /// </summary>
    public bool IsVisible(string path)
    {
        var o = TryFind(path);
        if (o is null || !o.ActiveInHierarchy) return false;
        if (CanvasGroup.EffectiveAlpha(o) <= 0.001f) return false;
        if (o.GetComponent<Graphic>() is { } g && (!g.IsActiveAndEnabled || g.Color.A == 0)) return false;
        var r = o.Rect.WorldRect;
        var screen = new RectF(0, 0, Scene.DesignSize.X, Scene.DesignSize.Y);
        if (!r.Overlaps(screen) && !(r.Width == 0 && screen.Contains(r.Min))) return false;
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<RectMask>() is { Enabled: true } && !p.Rect.WorldRect.Overlaps(r)) return false;
        return true;
    }

    /// <summary>Builds this frame's draw list (for tests of drawing and for benchmarks).</summary>
    public DrawList BuildDrawList(DrawList? reuse = null)
    {
        var list = reuse ?? new DrawList();
        DrawListBuilder.Build(Scene, list);
        return list;
    }
}
