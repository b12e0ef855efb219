using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Screens.Menus;

/// <summary>
/// The keyboard on every screen but the table (which answers its own keys): the open popup first (Enter its main
/// button, Escape its "no"), then the top-most <see cref="FocusScope"/> of the shown screen: Tab and Shift+Tab walk its
/// fields and buttons with a visible frame, Enter presses the focused button or the scope's default one, Escape is the
/// scope's back.
/// </summary>
public sealed class MenuKeyboard : Behaviour
{
    public MenuManager menu = null!;

    /// <summary>The frame drawn around the widget that Tab reached.</summary>
    public Image? focusFrame;

    private Selectable? focused;
    private readonly List<KeyEventData> pressed = new();
    private bool listening;

    /// <summary>A full-screen layer over the screens (the replay viewer) that takes the keys while it answers one.</summary>
    public Func<GameObject?>? overlay;

    /// <summary>The widget Tab reached last (a field has the keyboard focus too).</summary>
    public Selectable? Focused => focused;

    protected override void OnEnable()
    {
        if (listening) return;
        // Keys a focused field did not take (Tab with its Shift, an Escape that was not the field's own).
        EventSystem.For(Scene).KeyPressed += pressed.Add;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) EventSystem.For(Scene).KeyPressed -= pressed.Add;
    }

    protected override void Update()
    {
        try { Keys(); }
        finally { pressed.Clear(); }
    }

    private bool Pressed(Key key, out KeyEventData? data)
    {
        data = pressed.LastOrDefault(k => k.Key == key);
        return data is not null;
    }

    private void Keys()
    {
        var es = EventSystem.For(Scene);
        if (menu.currentState == MenuManager.States.Gameplay && menu.MenuOf(MenuManager.States.Gameplay) is { ActiveSelf: true })
        {
            ClearFocus();
            return;
        }
        if (es.CurrentPress is not null) focused = null;
        if (PopupsManager.HasInstance)
        {
            var popups = PopupsManager.Instance;
            if (popups.Popup.IsOpen)
            {
                AnswerPopup(es, popups.Popup);
                ShowFrame();
                return;
            }
            if (popups.Loading.IsOpen) return;
        }
        var screen = overlay?.Invoke() ?? menu.MenuOf(menu.currentState);
        if (screen is not { ActiveInHierarchy: true }) return;
        var scope = TopScope(screen);
        if (Pressed(Key.Tab, out var tab)) Walk(es, scope is { layer: > 0 } ? scope.GameObject : screen, tab!.Shift);
        else if (es.GetKeyDown(Key.Enter)) Press(scope);
        else if (Pressed(Key.Escape, out _))
        {
            if (CloseExpandedDropdown(screen)) { }
            else Inherited(scope, x => x.back)?.Invoke();
        }
        else if (focused is not null) Adjust(es, focused);
        if (focused is not null && !focused.IsInteractable()) focused = null;
        ShowFrame();
    }

    /// <summary>Arrow keys change the focused list, slider or toggle as a desktop program's do; Space flips a toggle.</summary>
    private static void Adjust(EventSystem es, Selectable widget)
    {
        var step = es.GetKeyDown(Key.Down) || es.GetKeyDown(Key.Right) ? 1 : es.GetKeyDown(Key.Up) || es.GetKeyDown(Key.Left) ? -1 : 0;
        switch (widget)
        {
            case Dropdown d when step != 0 && !d.IsExpanded && d.Options.Count > 0:
                d.Value = Math.Clamp(d.Value + step, 0, d.Options.Count - 1);
                break;
            case Slider s when step != 0 && (es.GetKeyDown(Key.Left) || es.GetKeyDown(Key.Right)):
                s.Value = Math.Clamp(s.Value + step * (s.WholeNumbers ? 1 : (s.MaxValue - s.MinValue) / 10), s.MinValue, s.MaxValue);
                break;
            case Toggle t when es.GetKeyDown(Key.Space):
                t.IsOn = !t.IsOn;
                break;
        }
    }

    private void AnswerPopup(EventSystem es, PopupMenuEventListener popup)
    {
        var question = popup.ShownType == PopupMenuEventListener.Type.Question;
        if (es.GetKeyDown(Key.Enter)) popup.OnClickButton(question ? PopupsManager.Responses.positive : PopupsManager.Responses.neutral);
        else if (Pressed(Key.Escape, out _) && popup.ShownType != PopupMenuEventListener.Type.Fixed)
            popup.OnClickButton(question ? PopupsManager.Responses.negative : PopupsManager.Responses.neutral);
    }

    private void Press(FocusScope? scope)
    {
        switch (focused)
        {
            case Button b when b.IsInteractable():
                b.Press();
                return;
            case Toggle t when t.IsInteractable():
                t.IsOn = !t.IsOn;
                return;
            case Dropdown d when d.IsInteractable():
                if (d.IsExpanded) d.Hide();
                else d.Show();
                return;
        }
        Inherited(scope, x => x.defaultButton)?.Press();
    }

    /// <summary>A scope's own setting, or the nearest enclosing scope's when it has none (a tab page keeps its screen's back).</summary>
    private static T? Inherited<T>(FocusScope? scope, Func<FocusScope, T?> pick) where T : class
    {
        for (var o = scope?.GameObject; o is not null; o = o.Parent)
            if (o.GetComponent<FocusScope>() is { } s && pick(s) is { } value) return value;
        return null;
    }

    /// <summary>The top-most active scope of a screen: the highest layer, the last in the tree among equals.</summary>
    public static FocusScope? TopScope(GameObject screen)
    {
        FocusScope? best = null;
        foreach (var s in screen.GetComponentsInChildren<FocusScope>())
            if (s.IsActiveAndEnabled && (best is null || s.layer >= best.layer)) best = s;
        return best;
    }

    /// <summary>The fields and buttons Tab walks in a part of a screen, in tree order.</summary>
    public static List<Selectable> Walkable(GameObject root) =>
        root.GetComponentsInChildren<Selectable>().Where(s => s.IsInteractable()).ToList();

    private void Walk(EventSystem es, GameObject root, bool backwards)
    {
        var list = Walkable(root);
        if (list.Count == 0) return;
        var current = focused ?? es.Focused as Selectable;
        var at = current is null ? -1 : list.IndexOf(current);
        var next = at < 0 ? (backwards ? list.Count - 1 : 0) : (at + (backwards ? -1 : 1) + list.Count) % list.Count;
        focused = list[next];
        if (focused is IKeyboardFocusable field) es.SetFocus(field);
        else es.SetFocus(null);
    }

    private static bool CloseExpandedDropdown(GameObject screen)
    {
        foreach (var d in screen.GetComponentsInChildren<Dropdown>())
        {
            if (!d.IsExpanded) continue;
            d.Hide();
            return true;
        }
        return false;
    }

    private void ClearFocus()
    {
        focused = null;
        focusFrame?.GameObject.SetActive(false);
    }

    private void ShowFrame()
    {
        if (focusFrame is null) return;
        var target = focused is { IsActiveAndEnabled: true } ? focused : null;
        if (target is null)
        {
            if (focusFrame.GameObject.ActiveSelf) focusFrame.GameObject.SetActive(false);
            return;
        }
        var r = target.Rect.WorldRect;
        var frame = focusFrame.GameObject;
        var parent = frame.Parent!.Rect.WorldRect;
        var at = new Vector2(r.X - parent.X - 5, r.Y - parent.Y - 5);
        var size = new Vector2(r.Width + 10, r.Height + 10);
        // Placed again only when the widget moved, so a still screen stays still.
        if (frame.Rect.AnchoredPosition != at || frame.Rect.SizeDelta != size) frame.Rect.Place(Vector2.Zero, at, size, Vector2.Zero);
        if (!frame.ActiveSelf)
        {
            frame.SetActive(true);
            frame.SetAsLastSibling();
        }
    }
}
