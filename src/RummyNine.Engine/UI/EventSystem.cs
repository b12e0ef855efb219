using System.Numerics;

namespace RummyNine.Engine.UI;

/// <summary>
/// Turns the queued <see cref="InputState"/> into widget events at the start of each tick.
/// <para>Pointer: the target is the top-most raycast-target graphic under the pointer (later siblings and children
/// draw on top); inactive objects, disabled graphics, groups that do not block raycasts and points outside a
/// <see cref="RectMask"/> are skipped. Each event goes to the nearest handler on the hit object or its ancestors.
/// A press is followed by drag events once the pointer moves <see cref="DragThreshold"/> units; if another object
/// handles the drag (a scroll list under a button), the pressed object gets its release at once and no click.
/// A click is sent on release over the same click handler that was pressed.</para>
/// <para>Keyboard: a press on an <see cref="IKeyboardFocusable"/> focuses it, a press elsewhere clears the focus.
/// The focused widget gets typed text and keys first; keys it does not consume go to <see cref="KeyPressed"/>.
/// <see cref="GetKeyDown"/> reports every key pressed this tick regardless.</para>
/// </summary>
public sealed class EventSystem : ISceneSystem
{
    private readonly Scene scene;
    private readonly HashSet<Key> downThisFrame = new(), upThisFrame = new();
    private readonly List<GameObject> hoverChain = new();
    private readonly List<GameObject> scratchChain = new();
    private PointerEventData? press;
    private GameObject? clickTarget, dragTarget;
    private double hoverSince;
    private bool pointerMoved;

    private EventSystem(Scene scene) => this.scene = scene;

    /// <summary>The scene's event system, created and registered on first use.</summary>
    public static EventSystem For(Scene scene)
    {
        var es = scene.GetSystem<EventSystem>();
        if (es is null)
        {
            es = new EventSystem(scene);
            scene.AddSystem(es);
        }
        return es;
    }

    /// <summary>The queue the host writes input into.</summary>
    public InputState Input { get; } = new();

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Distance in design units the pointer must move after a press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 6f;

    /// <summary>Seconds the pointer must rest on a widget before its tooltip shows.</summary>
    public float TooltipDelay { get; set; } = 0.6f;

    public IKeyboardFocusable? Focused { get; private set; }

    /// <summary>The top-most hit under the pointer after the last event.</summary>
    public GameObject? Hovered => hoverChain.Count > 0 ? hoverChain[0] : null;

    /// <summary>The press in progress, if any.</summary>
    public PointerEventData? CurrentPress => press;

    /// <summary>Keys not consumed by the focused widget (Escape as back, Enter, Delete, letters).</summary>
    public event Action<KeyEventData>? KeyPressed;

    public bool GetKey(Key key) => Input.HeldKeys.Contains(key);
    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => upThisFrame.Contains(key);

    /// <summary>
    /// The tooltip to show now (null when none): text, the pointer position and the rectangle of the
    /// widget it explains (the tooltip goes beside that rectangle, never over the widget's own label).
    /// </summary>
    public (string Text, Vector2 Position, RectF Area)? CurrentTooltip
    {
        get
        {
            if (press is not null || hoverChain.Count == 0) return null;
            if (scene.Time.UnscaledTime - hoverSince < TooltipDelay) return null;
            foreach (var o in hoverChain)
                foreach (var c in o.Components)
                    if (c is ITooltipSource { TooltipText: { Length: > 0 } t } && c.IsActiveAndEnabled) return (t, Input.PointerPosition, o.Rect.WorldRect);
            return null;
        }
    }

    /// <summary>Gives the keyboard focus to <paramref name="target"/> (null clears it).</summary>
    public void SetFocus(IKeyboardFocusable? target)
    {
        if (ReferenceEquals(Focused, target)) return;
        var old = Focused;
        Focused = target;
        old?.OnBlur();
        target?.OnFocus();
    }

    /// <summary>The top-most hit at a design-space point, skipping <paramref name="exclude"/> and its children.</summary>
    public GameObject? Raycast(Vector2 point, GameObject? exclude = null) =>
        scene.Root.ActiveSelf ? Hit(scene.Root, point, exclude) : null;

    /// <summary>Every object hit at a point, top-most first.</summary>
    public List<GameObject> RaycastAll(Vector2 point)
    {
        var result = new List<GameObject>();
        if (scene.Root.ActiveSelf) HitAll(scene.Root, point, result);
        return result;
    }

    void ISceneSystem.BeforeUpdate(Scene s)
    {
        downThisFrame.Clear();
        upThisFrame.Clear();
        if (Focused is Behaviour { IsActiveAndEnabled: false } || Focused is Behaviour { GameObject.IsDestroyed: true }) SetFocus(null);
        pointerMoved = false;
        while (Input.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case InputState.Kind.Move: OnMove(e.Position); break;
                case InputState.Kind.Down: OnDown(e.Position); break;
                case InputState.Kind.Up: OnUp(e.Position); break;
                case InputState.Kind.Wheel: OnWheel(e.Position, e.Amount); break;
                case InputState.Kind.Text: Focused?.OnTextInput(e.Text!); break;
                case InputState.Kind.KeyDown: OnKeyDown(e.Key, e.Modifiers); break;
                case InputState.Kind.KeyUp: upThisFrame.Add(e.Key); break;
            }
        }
        // Objects move under a resting pointer too: refresh the hover once per tick.
        if (!pointerMoved) UpdateHover(Input.PointerPosition);
    }

    void ISceneSystem.AfterUpdate(Scene s) { }

    private void OnKeyDown(Key key, KeyModifiers modifiers)
    {
        downThisFrame.Add(key);
        var data = new KeyEventData(key, modifiers);
        if (Focused is not null && Focused.OnKey(data)) return;
        try { KeyPressed?.Invoke(data); }
        catch (Exception ex) { scene.Services.Log.Error($"Key handler failed for {key}: {ex}"); }
    }

    private void OnMove(Vector2 p)
    {
        pointerMoved = true;
        if (press is not null)
        {
            press.Delta = p - press.Position;
            press.Position = p;
            if (!press.Dragging && dragTarget is not null && Vector2.Distance(p, press.PressPosition) >= DragThreshold)
            {
                press.Dragging = true;
                press.PointerDrag = dragTarget;
                if (press.PointerPress is { } pressed && pressed != dragTarget)
                {
                    Send<IPointerUpHandler>(pressed, press, static (h, e) => h.OnPointerUp(e));
                    press.EligibleForClick = false;
                    press.PointerPress = null;
                }
                press.ObjectUnderPointer = Raycast(p, dragTarget);
                Send<IBeginDragHandler>(dragTarget, press, static (h, e) => h.OnBeginDrag(e));
            }
            if (press.Dragging && dragTarget is not null)
            {
                press.ObjectUnderPointer = Raycast(p, dragTarget);
                Send<IDragHandler>(dragTarget, press, static (h, e) => h.OnDrag(e));
            }
            else press.ObjectUnderPointer = Raycast(p);
        }
        UpdateHover(p);
    }

    private void OnDown(Vector2 p)
    {
        if (press is not null) OnUp(p);
        var hit = Raycast(p);
        press = new PointerEventData
        {
            Position = p,
            PressPosition = p,
            PressedObject = hit,
            ObjectUnderPointer = hit,
            EligibleForClick = true,
        };
        var downTarget = FindHandler<IPointerDownHandler>(hit);
        clickTarget = FindHandler<IPointerClickHandler>(hit);
        dragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        press.PointerPress = downTarget ?? clickTarget;

        var focusable = FindComponent<IKeyboardFocusable>(hit);
        // A field that cannot be used (switched off, or in a group that is not interactable) takes no focus.
        if (focusable is Selectable selectable && !selectable.IsInteractable()) focusable = null;
        SetFocus(focusable);
        if (downTarget is not null) Send<IPointerDownHandler>(downTarget, press, static (h, e) => h.OnPointerDown(e));
        UpdateHover(p);
    }

    private void OnUp(Vector2 p)
    {
        var e = press;
        if (e is null) return;
        e.Delta = p - e.Position;
        e.Position = p;
        var hit = e.Dragging ? Raycast(p, dragTarget) : Raycast(p);
        e.ObjectUnderPointer = hit;
        if (e.PointerPress is { } pressed) Send<IPointerUpHandler>(pressed, e, static (h, ev) => h.OnPointerUp(ev));
        if (e.Dragging && dragTarget is not null)
        {
            if (FindHandler<IDropHandler>(hit) is { } drop) Send<IDropHandler>(drop, e, static (h, ev) => h.OnDrop(ev));
            Send<IEndDragHandler>(dragTarget, e, static (h, ev) => h.OnEndDrag(ev));
        }
        var clickNow = FindHandler<IPointerClickHandler>(e.Dragging ? Raycast(p) : hit);
        if (e.EligibleForClick && clickTarget is not null && clickNow == clickTarget)
            Send<IPointerClickHandler>(clickTarget, e, static (h, ev) => h.OnPointerClick(ev));
        press = null;
        clickTarget = dragTarget = null;
        UpdateHover(p);
    }

    private void OnWheel(Vector2 p, float notches)
    {
        var hit = Raycast(p);
        if (FindHandler<IScrollHandler>(hit) is not { } target) return;
        var e = new PointerEventData { Position = p, ObjectUnderPointer = hit, ScrollDelta = new Vector2(0, notches) };
        Send<IScrollHandler>(target, e, static (h, ev) => h.OnScroll(ev));
    }

    private void UpdateHover(Vector2 p)
    {
        var hit = p.X < 0 && p.Y < 0 ? null : Raycast(p);
        scratchChain.Clear();
        for (var o = hit; o is not null; o = o.Parent) scratchChain.Add(o);
        if (scratchChain.Count == hoverChain.Count && (hoverChain.Count == 0 || scratchChain[0] == hoverChain[0])) return;
        var e = new PointerEventData { Position = p, ObjectUnderPointer = hit, PointerPress = press?.PointerPress, Dragging = press?.Dragging ?? false };
        foreach (var old in hoverChain)
            if (!scratchChain.Contains(old) && !old.IsDestroyed) Send<IPointerExitHandler>(old, e, static (h, ev) => h.OnPointerExit(ev));
        for (var i = scratchChain.Count - 1; i >= 0; i--)
            if (!hoverChain.Contains(scratchChain[i])) Send<IPointerEnterHandler>(scratchChain[i], e, static (h, ev) => h.OnPointerEnter(ev));
        hoverChain.Clear();
        hoverChain.AddRange(scratchChain);
        hoverSince = scene.Time.UnscaledTime;
    }

    private GameObject? Hit(GameObject node, Vector2 p, GameObject? exclude)
    {
        if (node == exclude) return null;
        var group = node.GetComponent<CanvasGroup>();
        if (group is { Enabled: true, BlocksRaycasts: false }) return null;
        if (node.GetComponent<RectMask>() is { Enabled: true } && !node.Rect.Contains(p)) return null;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            if (Hit(child, p, exclude) is { } h) return h;
        }
        foreach (var c in node.Components)
            if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && g.HitTest(p) && !g.PassesThrough(p)) return node;
        return null;
    }

    private void HitAll(GameObject node, Vector2 p, List<GameObject> result)
    {
        if (node.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return;
        if (node.GetComponent<RectMask>() is { Enabled: true } && !node.Rect.Contains(p)) return;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (children[i].ActiveSelf) HitAll(children[i], p, result);
        foreach (var c in node.Components)
            if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && g.HitTest(p) && !g.PassesThrough(p)) { result.Add(node); break; }
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    private static T? FindComponent<T>(GameObject? from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    private void Send<T>(GameObject target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                using var _ = scene.Enter();
                call(handler, e);
            }
            catch (Exception ex)
            {
                scene.Services.Log.Error($"{c.GetType().Name} on {target.Path} failed handling {typeof(T).Name}: {ex}");
            }
        }
    }
}
