/*
 * Keeps one string together with a caret and an anchor, and turns pointer and key events into
 * edits of it. The event system moves the focus first, which calls OnFocus and OnBlur, and then
 * sends text, keys and presses to the focused field. Typing and pasting go through Insert,
 * deletions through Remove; both place the caret and hand the new string to SetContent, which
 * limits it, refreshes the display and raises the change event. Moving the caret changes only
 * indexes, so the sideways scroll follows at the next LateUpdate. Populate then draws the
 * highlight or caret from the same measurements that IndexAt uses for the pointer.
 */
using System.Numerics;
using System.Text;
using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.UI;

/// <summary>
/// An editable text box. Pressing it focuses it (see <see cref="EventSystem"/>); while focused it takes typed text and
/// the edit keys: arrows, Home/End (with Shift to select), Backspace/Delete (with Control for a word), Control+A/C/V/X,
/// Enter to submit (a new line when <see cref="MultiLine"/>), Escape to leave the field.
/// <see cref="CharacterLimit"/> caps the length (0: none); <see cref="ContentType"/> filters and masks input.
/// The text is shown by <see cref="TextComponent"/> (scrolled sideways to keep the caret visible) and
/// <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IKeyboardFocusable, IDrawListSource, IBeginDragHandler, IDragHandler
{
    /// <summary>
    /// Accepted in an EmailAddress field besides ASCII letters and digits.
    /// </summary>
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~.@";
    private string content = "";
    /// <summary>
    /// Positions between characters, from 0 to content.Length. The selection is the range between
    /// them, in either order, so code that shortens content must clamp both or the slices throw.
    /// </summary>
    private int caret, anchor;
    /// <summary>
    /// Unscaled time of the last caret change, from which the blink phase is counted.
    /// </summary>
    private double lastCaretMove;
    /// <summary>
    /// Distance the text is shifted to the left. It is kept between refreshes so that the view
    /// moves only when the caret or the line's end requires it.
    /// </summary>
    private float scrollX;

    /// <summary>The text typed so far.</summary>
    public string Content
    {
        get => content;
        // Setting from code also raises OnValueChanged if the text differs. ContentType does not
        // filter here; only Insert checks single characters.
        set => SetContent(value ?? "", notify: true);
    }

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }

    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public bool MultiLine { get; set; }

    /// <summary>Enter submits and the field keeps the keyboard (a chat line: the next letters are the next message).</summary>
    public bool KeepsFocusOnSubmit { get; set; }
    /// <summary>
    /// Blocks typing, deleting, cutting and pasting by the user. Focus, selection, copying and
    /// submitting still work, and code can still set Content.
    /// </summary>
    public bool ReadOnly { get; set; }

    public Color CaretColor { get; set; } = new(30, 30, 30);
    public Color SelectionColor { get; set; } = new(120, 170, 255, 110);
    public float CaretWidth { get; set; } = 2f;

    /// <summary>Seconds of one blink cycle of the caret.</summary>
    public float CaretBlinkRate { get; set; } = 1.0f;

    /// <summary>Called after each change with the new text.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called when the field loses focus (also after a submit).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Called when Enter is pressed in a single-line field.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Called when the field gains focus.</summary>
    public UiEvent<string> OnSelect { get; } = new();

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => caret;
        // Moving the anchor along drops any selection.
        set { caret = Math.Clamp(value, 0, content.Length); anchor = caret; Touch(); }
    }

    /// <summary>The other end of the selection; equal to <see cref="CaretPosition"/> when nothing is selected.</summary>
    public int SelectionAnchor => anchor;

    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public bool HasSelection => caret != anchor;
    /// <summary>
    /// Cut from the real text, not from the mask, so OnKey checks for a password before it copies
    /// or cuts.
    /// </summary>
    public string SelectedText => content[SelectionStart..SelectionEnd];

    /// <summary>The text as shown (masked for passwords).</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string('*', content.Length) : content;

    public void SetTextWithoutNotify(string value) => SetContent(value ?? "", notify: false);

    /// <summary>Selects from <paramref name="anchorIndex"/> to <paramref name="caretIndex"/>.</summary>
    public void Select(int anchorIndex, int caretIndex)
    {
        anchor = Math.Clamp(anchorIndex, 0, content.Length);
        caret = Math.Clamp(caretIndex, 0, content.Length);
        Touch();
    }

    public void SelectAll() => Select(0, content.Length);

    /// <summary>Focuses the field from code with the caret at the end.</summary>
    public void ActivateInputField()
    {
        // The previously focused widget is blurred before this one gets OnFocus. If this field
        // already has the focus, nothing is raised and only the caret moves.
        EventSystem.For(Scene).SetFocus(this);
        CaretPosition = content.Length;
    }

    public void DeactivateInputField()
    {
        var es = EventSystem.For(Scene);
        // Without this check, disabling one field would take the focus from another. Clearing the
        // focus calls OnBlur, which raises OnEndEdit.
        if (ReferenceEquals(es.Focused, this)) es.SetFocus(null);
    }

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        // Caret moves and outside changes to the text box or ContentType do not refresh by
        // themselves; this call brings them to the screen.
        Refresh();
    }

    void IKeyboardFocusable.OnFocus()
    {
        IsFocused = true;
        Touch();
        OnSelect.Invoke(content);
    }

    void IKeyboardFocusable.OnBlur()
    {
        // The flag is cleared before OnEndEdit runs, so a handler already sees the field as left.
        if (!IsFocused) return;
        IsFocused = false;
        anchor = caret;
        OnEndEdit.Invoke(content);
    }

    void IKeyboardFocusable.OnTextInput(string text)
    {
        if (!IsFocused || ReadOnly || !IsInteractable()) return;
        Insert(text);
    }

    /// <summary>
    /// Returns true when the key is used up; on false the event system passes it on to KeyPressed.
    /// </summary>
    bool IKeyboardFocusable.OnKey(KeyEventData e)
    {
        if (!IsFocused) return false;
        var shift = e.Shift;
        var ctrl = e.Control;
        var editable = !ReadOnly && IsInteractable();
        switch (e.Key)
        {
            // Without Shift or Control, an arrow first collapses a selection to its near end: with
            // anchor 2 and caret 5, Left goes to 2, not 4. Move clamps a step past either end.
            case Key.Left: Move(ctrl ? WordLeft(caret) : (!shift && HasSelection ? SelectionStart : caret - 1), shift); return true;
            case Key.Right: Move(ctrl ? WordRight(caret) : (!shift && HasSelection ? SelectionEnd : caret + 1), shift); return true;
            case Key.Home: Move(MultiLine ? LineStart(caret) : 0, shift); return true;
            case Key.End: Move(MultiLine ? LineEnd(caret) : content.Length, shift); return true;
            case Key.Backspace:
                // The key counts as consumed even when nothing may be edited, so the screen does
                // not act on it.
                if (!editable) return true;
                if (HasSelection) DeleteSelection();
                else if (caret > 0) Remove(ctrl ? WordLeft(caret) : caret - 1, caret);
                return true;
            case Key.Delete:
                if (!editable) return true;
                if (HasSelection) DeleteSelection();
                else if (caret < content.Length) Remove(caret, ctrl ? WordRight(caret) : caret + 1);
                return true;
            case Key.A when ctrl: SelectAll(); return true;
            case Key.C when ctrl:
                if (HasSelection && ContentType != InputContentType.Password) EventSystem.For(Scene).Clipboard.SetText(SelectedText);
                return true;
            case Key.X when ctrl:
                if (HasSelection && ContentType != InputContentType.Password && editable)
                {
                    EventSystem.For(Scene).Clipboard.SetText(SelectedText);
                    DeleteSelection();
                }
                return true;
            case Key.V when ctrl:
                if (editable) Insert(EventSystem.For(Scene).Clipboard.GetText());
                return true;
            // Control+Enter skips this case and reaches the next, so it submits from a multi-line
            // field too.
            case Key.Enter when MultiLine && !ctrl:
                if (editable) Insert("\n");
                return true;
            case Key.Enter:
                // Handlers run while the field is still focused. If one clears Content, the
                // OnEndEdit that follows reports the empty text.
                OnSubmit.Invoke(content);
                if (!KeepsFocusOnSubmit) DeactivateInputField();
                return true;
            case Key.Escape:
                // The first Escape only leaves the field, as a phone's back key first closes its keyboard.
                DeactivateInputField();
                return true;
            case Key.Tab or Key.Up or Key.Down or Key.PageUp or Key.PageDown:
                return false;
            // Control combinations not handled above and F1 to F12 return false, which leaves them
            // free as shortcuts.
            default:
                // Printable keys arrive as typed text; screens must not also act on them.
                return !ctrl && e.Key is not (>= Key.F1 and <= Key.F12);
        }
    }

    /// <summary>
    /// The focus is already set when this runs, and OnFocus leaves the caret alone, so the pressed
    /// position is the one that stays.
    /// </summary>
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        var index = IndexAt(e.Position);
        var extend = EventSystem.For(Scene).Input.CurrentModifiers().HasFlag(KeyModifiers.Shift);
        Move(index, extend);
    }

    /// <summary>
    /// The press has already placed the anchor, so there is nothing to prepare.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }

    /// <summary>
    /// Handling the drag here also keeps it from going to an ancestor such as a scroll list.
    /// </summary>
    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable() && IsFocused) Move(IndexAt(e.Position), extend: true);
    }

    private void Move(int index, bool extend)
    {
        caret = Math.Clamp(index, 0, content.Length);
        if (!extend) anchor = caret;
        Touch();
    }

    /// <summary>
    /// Restarting the blink makes the caret visible right after a move. Before the field belongs to
    /// an object there is no clock to read, so the time is 0.
    /// </summary>
    private void Touch() => lastCaretMove = GameObject is null ? 0 : Time.UnscaledTime;

    /// <summary>
    /// Replaces the selection with the accepted characters. With "12345", characters 1 to 3
    /// selected and a limit of 5, kept is 3, so pasting "abc" into a standard field takes two
    /// characters and gives "1ab45" with the caret at 3.
    /// </summary>
    private void Insert(string text)
    {
        var filtered = new StringBuilder();
        var start = SelectionStart;
        var kept = content.Length - (SelectionEnd - start);
        foreach (var ch in text)
        {
            if (CharacterLimit > 0 && kept + filtered.Length >= CharacterLimit) break;
            // Must come before the control-character test, which would drop the line break. A
            // pasted "\r\n" thus becomes a single "\n".
            if (ch == '\n' && MultiLine) { filtered.Append(ch); continue; }
            if (char.IsControl(ch)) continue;
            if (!Accepts(ch, start + filtered.Length, filtered)) continue;
            filtered.Append(ch);
        }
        // Nothing accepted (a letter in a number field, a full field): the selection stays as it is.
        if (filtered.Length == 0) return;
        // Built before the caret and anchor move, because SelectionEnd is computed from them.
        var next = content[..start] + filtered + content[SelectionEnd..];
        caret = anchor = start + filtered.Length;
        SetContent(next, notify: true);
    }

    private bool Accepts(char ch, int position, StringBuilder pending)
    {
        // The text as it would be without the selection, plus what this insert has accepted so
        // far. With ".5" selected in "1.5" it is "1", so a new point is allowed, while a second
        // point in the same paste is refused.
        var existing = content[..SelectionStart] + pending + content[SelectionEnd..];
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && position == 0 && !existing.Contains('-')),
            InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && position == 0 && !existing.Contains('-'))
                                              || (ch == '.' && !existing.Contains('.')),
            InputContentType.EmailAddress => char.IsAsciiLetterOrDigit(ch) || EmailSymbols.Contains(ch),
            InputContentType.Alphanumeric => char.IsLetterOrDigit(ch),
            _ => true,
        };
    }

    private void DeleteSelection() => Remove(SelectionStart, SelectionEnd);

    private void Remove(int from, int to)
    {
        from = Math.Clamp(from, 0, content.Length);
        to = Math.Clamp(to, from, content.Length);
        if (from == to) return;
        var next = content[..from] + content[to..];
        // Set before SetContent, so that the refresh and the change handlers see the final caret.
        caret = anchor = from;
        SetContent(next, notify: true);
    }

    private void SetContent(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (!MultiLine) value = value.Replace("\n", "").Replace("\r", "");
        // Compared after trimming, so a value that ends up the same raises no event.
        var changed = value != content;
        content = value;
        caret = Math.Clamp(caret, 0, content.Length);
        anchor = Math.Clamp(anchor, 0, content.Length);
        Touch();
        // Text set before the field is attached is shown later by Awake.
        if (GameObject is not null) Refresh();
        if (changed && notify) OnValueChanged.Invoke(content);
    }

    /// <summary>
    /// Skips spaces, then the word before them: from the end of "one two " (8) it goes to 7 and
    /// then to 4.
    /// </summary>
    private int WordLeft(int from)
    {
        var i = from;
        while (i > 0 && char.IsWhiteSpace(content[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(content[i - 1])) i--;
        return i;
    }

    /// <summary>
    /// Skips the rest of the word, then the spaces, and so lands on the next word: from 0 in "one
    /// two" it gives 4.
    /// </summary>
    private int WordRight(int from)
    {
        var i = from;
        while (i < content.Length && !char.IsWhiteSpace(content[i])) i++;
        while (i < content.Length && char.IsWhiteSpace(content[i])) i++;
        return i;
    }

    /// <summary>
    /// A search that finds no line break gives -1, which becomes 0. The test for 0 avoids starting
    /// the search at -1.
    /// </summary>
    private int LineStart(int from) => from == 0 ? 0 : content.LastIndexOf('\n', from - 1) + 1;

    /// <summary>
    /// Gives the index of the line break itself, or the text's length on the last line.
    /// </summary>
    private int LineEnd(int from)
    {
        var i = content.IndexOf('\n', from);
        return i < 0 ? content.Length : i;
    }

    private void Refresh()
    {
        if (TextComponent is { } t)
        {
            // Typed tags must appear literally, and wrapping would break the rule that lines end
            // only at "\n", on which the caret arithmetic rests.
            t.RichText = false;
            t.Wrap = false;
            t.Content = DisplayText;
            KeepCaretVisible(t);
        }
        if (Placeholder is not null) Placeholder.Enabled = content.Length == 0;
    }

    private void KeepCaretVisible(Text t)
    {
        var width = t.Rect.Size.X;
        var caretX = XAt(t, caret);
        // With a width of 100, a caret 2 wide and caretX 150, scrollX becomes 52 and the caret
        // sits at 98, just inside the right edge.
        if (caretX - scrollX > width - CaretWidth) scrollX = caretX - width + CaretWidth;
        if (caretX - scrollX < 0) scrollX = caretX;
        var full = XAt(t, LineEnd(caret));
        // After a deletion the line may end before the right edge; scrolling back fills the gap,
        // but never past the line's start.
        if (full - scrollX < width - CaretWidth) scrollX = Math.Max(0, full - width + CaretWidth);
        t.ContentOffset = new Vector2(-scrollX + AlignOffset(t, caret), 0);
    }

    /// <summary>Distance from the line's start to the character at <paramref name="index"/>.</summary>
    private float XAt(Text t, int index)
    {
        // Measures what is shown, so a password is measured as asterisks. The mask has the same
        // length as the text, so indexes fit both.
        var display = DisplayText;
        var start = MultiLine ? LineStart(index) : 0;
        if (index <= start) return 0;
        return Scene.Services.Text.Measure(display[start..index], t.FontSize, t.Bold).X;
    }

    // Single-line fields are laid out from the left; centred or right alignment shifts the whole line.
    private static float AlignOffset(Text t, int index) => 0f;

    /// <summary>The character index nearest to a design-space point.</summary>
    public int IndexAt(Vector2 designPoint)
    {
        if (TextComponent is not { } t) return content.Length;
        // Relative to the corner of the text's rectangle; subtracting the offset undoes the
        // sideways scroll.
        var local = t.Rect.WorldToLocal(designPoint) - t.Rect.LocalRect.Min - t.ContentOffset;
        var lineStart = 0;
        var lineEnd = content.Length;
        if (MultiLine)
        {
            var lineHeight = t.FontSize * t.LineSpacing;
            // A point above the text counts as the first line; for one below it, the loop stops at
            // the last line.
            var lineIndex = Math.Max(0, (int)((local.Y - LinesTop(t)) / lineHeight));
            for (var i = 0; i < lineIndex; i++)
            {
                var nl = content.IndexOf('\n', lineStart);
                if (nl < 0) break;
                lineStart = nl + 1;
            }
            lineEnd = LineEnd(lineStart);
        }
        var best = lineStart;
        var bestDistance = float.MaxValue;
        // Distances shrink and then grow along the line, so the search ends at the first index
        // that is no nearer. With characters 10 wide and X at 14 they are 14, 4 and 6, which gives
        // index 1.
        for (var i = lineStart; i <= lineEnd; i++)
        {
            var d = Math.Abs(XAt(t, i) - local.X);
            if (d < bestDistance) { bestDistance = d; best = i; }
            else break;
        }
        return best;
    }

    /// <summary>
    /// Top of the first line within the box. For a box of 100 and two lines of 20 it is 30 when
    /// centred vertically, 60 at the bottom and otherwise 0.
    /// </summary>
    private float LinesTop(Text t)
    {
        var lines = 1;
        foreach (var ch in content) if (ch == '\n') lines++;
        var lineHeight = t.FontSize * t.LineSpacing;
        var box = t.Rect.Size.Y;
        return t.Alignment switch
        {
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => (box - lines * lineHeight) / 2,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => box - lines * lineHeight,
            _ => 0f,
        };
    }

    /// <summary>
    /// The highlight is also painted over child text, so SelectionColor needs some transparency.
    /// </summary>
    bool IDrawListSource.DrawsAfterChildren => true;

    void IDrawListSource.Populate(DrawList list, float alpha)
    {
        if (!IsFocused || TextComponent is not { } t || !t.IsActiveAndEnabled) return;
        var m = t.Rect.WorldMatrix;
        var r = t.Rect.LocalRect;
        var lineHeight = t.FontSize * t.LineSpacing;
        var top = r.Y + LinesTop(t);
        if (HasSelection)
        {
            // One highlight per line of the selection, clipped to the text's rectangle.
            var from = SelectionStart;
            while (from < SelectionEnd)
            {
                // With "ab\ncd" and 1 to 4 selected, the passes cover 1 to 2 and 3 to 4; adding 1
                // to lineEnd steps over the line break. A single-line field takes one pass.
                var lineEnd = MultiLine ? Math.Min(LineEnd(from), SelectionEnd) : SelectionEnd;
                var x0 = r.X + XAt(t, from) + t.ContentOffset.X;
                var x1 = r.X + XAt(t, lineEnd) + t.ContentOffset.X;
                var y = top + LineOf(from) * lineHeight;
                x0 = Math.Max(x0, r.X);
                x1 = Math.Min(x1, r.Right);
                if (x1 > x0) list.AddRect(m, new RectF(x0, y, x1 - x0, lineHeight), SelectionColor.Fade(alpha));
                from = lineEnd + 1;
            }
            return;
        }
        // The caret shows for the first half of each cycle: at a rate of 1 it is visible 0.2
        // seconds after a move and hidden at 0.7.
        var phase = (Time.UnscaledTime - lastCaretMove) % CaretBlinkRate;
        if (phase > CaretBlinkRate / 2) return;
        var cx = r.X + XAt(t, caret) + t.ContentOffset.X;
        var cy = top + LineOf(caret) * lineHeight;
        list.AddRect(m, new RectF(Math.Min(cx, r.Right - CaretWidth), cy, CaretWidth, lineHeight), CaretColor.Fade(alpha));
    }

    private int LineOf(int index)
    {
        if (!MultiLine) return 0;
        var n = 0;
        for (var i = 0; i < index && i < content.Length; i++) if (content[i] == '\n') n++;
        return n;
    }
}
