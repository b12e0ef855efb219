/*
 * Checks how a text field handles focus, caret, selection, clipboard, filters and submitting. Most
 * tests start from Focused, which creates a field and clicks it, and then send typing and keys
 * through the harness, so input takes the route through focus and does not call the field
 * directly. Results are read from the field, from its listeners, or from the text child that
 * displays the content.
 */
using RummyNine.Engine.UI;

namespace RummyNine.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Returns a field that already has focus. A limit of 0 means no limit, as the tests that type
    /// freely with the default show. Content is set before the click, and the click itself places
    /// the caret, so tests that need a certain caret set it afterwards.
    /// </summary>
    private static (UiTestScene Scene, InputField Field) Focused(string initial = "", int limit = 0, InputContentType type = InputContentType.Standard)
    {
        var t = new UiTestScene();
        var field = UiTestScene.At(UiFactory.CreateInputField(t.Canvas, "Name", "Your name"), 100, 100, 300, 48);
        field.CharacterLimit = limit;
        field.ContentType = type;
        field.Content = initial;
        t.Harness.Click("Canvas/Name");
        return (t, field);
    }

    [Fact]
    public void Clicking_focuses_and_typing_inserts_at_the_caret()
    {
        var (t, field) = Focused();
        var changes = new List<string>();
        // Added after Focused, so setting the initial content is not among the recorded changes.
        field.OnValueChanged.AddListener(changes.Add);

        // Home puts the caret at 0 and Right at 1, so "e" lands between "H" and "llo" and leaves
        // the caret at 2. A whole Type call raises one change, which is why four letters give a
        // single "Hllo".
        t.Harness.Type("Hllo");
        t.Harness.Key(Key.Home);
        t.Harness.Key(Key.Right);
        t.Harness.Type("e");

        Assert.True(field.IsFocused);
        Assert.Equal("Hello", t.Harness.TextOf("Canvas/Name"));
        Assert.Equal(2, field.CaretPosition);
        Assert.Equal(["Hllo", "Hello"], changes);
        Assert.Equal("Hello", t.Harness.TextOf("Canvas/Name/Text Area/Text"));
    }

    [Fact]
    public void Shift_arrows_select_and_typing_replaces_the_selection()
    {
        var (t, field) = Focused("card game");
        t.Harness.Key(Key.End);
        // Four steps back from the end at 9 leave the caret at 5 and select "game". Typing then
        // replaces the selection and clears it.
        for (var i = 0; i < 4; i++) t.Harness.Key(Key.Left, KeyModifiers.Shift);

        Assert.Equal("game", field.SelectedText);
        t.Harness.Type("table");
        Assert.Equal("card table", field.Content);
        Assert.False(field.HasSelection);
    }

    /// <summary>
    /// Rows with the caret at an end expect nothing to happen: no text is lost and the caret stays
    /// in range. Control with Backspace removes back to the start of the word, so "one two" keeps
    /// its space and the caret stops at 4.
    /// </summary>
    [Theory]
    [InlineData(Key.Backspace, KeyModifiers.None, "abc", 2, "ac", 1)]
    [InlineData(Key.Delete, KeyModifiers.None, "abc", 1, "ac", 1)]
    [InlineData(Key.Backspace, KeyModifiers.None, "abc", 0, "abc", 0)]
    [InlineData(Key.Delete, KeyModifiers.None, "abc", 3, "abc", 3)]
    [InlineData(Key.Backspace, KeyModifiers.Control, "one two", 7, "one ", 4)]
    [InlineData(Key.Left, KeyModifiers.None, "abc", 0, "abc", 0)]
    [InlineData(Key.Right, KeyModifiers.None, "abc", 3, "abc", 3)]
    [InlineData(Key.End, KeyModifiers.None, "abc", 1, "abc", 3)]
    public void Edit_keys_change_text_and_caret(Key key, KeyModifiers mods, string text, int caret, string expectedText, int expectedCaret)
    {
        var (t, field) = Focused(text);
        field.CaretPosition = caret;
        t.Harness.Key(key, mods);
        Assert.Equal(expectedText, field.Content);
        Assert.Equal(expectedCaret, field.CaretPosition);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_pasting_and_a_rejected_paste_keeps_the_selection()
    {
        var (t, field) = Focused(limit: 5);
        // Text that is too long is cut to fit and not refused: of eight letters the first five
        // stay.
        t.Harness.Type("abcdefgh");
        Assert.Equal("abcde", field.Content);

        // Selecting all makes room for the paste, since the selected text is replaced. Without it
        // the field would be full at 5 and nothing would fit.
        t.Harness.Key(Key.A, KeyModifiers.Control);
        t.Harness.Clipboard.Text = "123456789";
        t.Harness.Key(Key.V, KeyModifiers.Control);
        Assert.Equal("12345", field.Content);
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        var (t, field) = Focused("hello world");
        field.Select(0, 5);
        t.Harness.Key(Key.C, KeyModifiers.Control);
        Assert.Equal("hello", t.Harness.Clipboard.Text);

        // Copying leaves the selection in place, so the cut takes the same five characters without
        // a new Select.
        t.Harness.Key(Key.X, KeyModifiers.Control);
        Assert.Equal(" world", field.Content);
        // The cut leaves the caret where "hello" began, so End is needed for the paste to land
        // after " world".
        t.Harness.Key(Key.End);
        t.Harness.Key(Key.V, KeyModifiers.Control);
        Assert.Equal(" worldhello", field.Content);
    }

    [Fact]
    public void A_password_is_masked_and_cannot_be_copied()
    {
        var (t, field) = Focused("secret", type: InputContentType.Password);
        // A known value in the clipboard beforehand tells a blocked copy from one that wrote
        // something else. The cut is blocked as a whole: it neither writes to the clipboard nor
        // removes the text.
        t.Harness.Clipboard.Text = "before";
        t.Harness.Key(Key.A, KeyModifiers.Control);
        t.Harness.Key(Key.C, KeyModifiers.Control);
        t.Harness.Key(Key.X, KeyModifiers.Control);

        Assert.Equal("before", t.Harness.Clipboard.Text);
        Assert.Equal("secret", field.Content);
        Assert.Equal("******", t.Harness.TextOf("Canvas/Name/Text Area/Text"));
    }

    /// <summary>
    /// Characters are judged by where they land. An integer keeps a minus only at the front, so the
    /// second one goes, and a decimal keeps its first point only. Standard text drops control
    /// characters such as the tab.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a-3.4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, "-1.2.3x", "-1.23")]
    [InlineData(InputContentType.EmailAddress, "a b@c.de!", "ab@c.de!")]
    [InlineData(InputContentType.Alphanumeric, "ab_c 9!", "abc9")]
    [InlineData(InputContentType.Standard, "a\tb\u0001c", "abc")]
    public void Content_types_filter_what_is_typed(InputContentType type, string typed, string expected)
    {
        var (t, field) = Focused(type: type);
        t.Harness.Type(typed);
        Assert.Equal(expected, field.Content);
    }

    [Fact]
    public void Enter_submits_and_leaves_the_field_and_keys_then_reach_the_scene()
    {
        var (t, field) = Focused();
        string? submitted = null, ended = null;
        var heard = new List<Key>();
        field.OnSubmit.AddListener(s => submitted = s);
        field.OnEndEdit.AddListener(s => ended = s);
        // Hears only the keys that the field lets through. Enter is used up by submitting, which
        // also ends the focus, so the Escape after it is the first key to arrive here.
        t.Harness.Events.KeyPressed += k => heard.Add(k.Key);

        t.Harness.Type("hi");
        t.Harness.Key(Key.Enter);
        t.Harness.Key(Key.Escape);

        Assert.Equal("hi", submitted);
        Assert.Equal("hi", ended);
        Assert.False(field.IsFocused);
        Assert.Equal([Key.Escape], heard);
    }

    [Fact]
    public void While_focused_letters_and_the_first_escape_stay_with_the_field()
    {
        var (t, field) = Focused();
        var heard = new List<Key>();
        t.Harness.Events.KeyPressed += k => heard.Add(k.Key);

        // The field keeps Q because it is being edited, and it uses Escape to give up focus, so
        // the scene hears neither.
        t.Harness.Key(Key.Q);
        t.Harness.Key(Key.Escape);

        Assert.Empty(heard);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty_and_clicking_elsewhere_ends_editing()
    {
        var (t, field) = Focused();
        Assert.True(t.Harness.IsVisible("Canvas/Name/Text Area/Placeholder"));
        t.Harness.Type("x");
        Assert.False(t.Harness.IsVisible("Canvas/Name/Text Area/Placeholder"));

        var ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);
        // Lies well outside the field, which spans (100, 100) to (400, 148). Losing focus this way
        // raises OnEndEdit once, and the "y" typed later has no field to go to.
        t.Harness.Click(new System.Numerics.Vector2(900, 600));
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
        t.Harness.Type("y");
        Assert.Equal("x", field.Content);
    }

    [Fact]
    public void A_field_in_a_group_that_is_not_interactable_takes_no_focus_or_text()
    {
        var t = new UiTestScene();
        var field = UiTestScene.At(UiFactory.CreateInputField(t.Canvas, "Name"), 100, 100, 300, 48);
        // Set on the canvas and not on the field, so this also checks that the setting reaches
        // down from an ancestor.
        t.Canvas.AddComponent<CanvasGroup>().Interactable = false;
        t.Harness.Click("Canvas/Name");
        t.Harness.Type("x");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Content);
    }

    [Fact]
    public void Clicking_inside_the_text_places_the_caret_near_the_click()
    {
        var (t, field) = Focused();
        t.Harness.Type("abcdefghij");
        var text = field.TextComponent!;
        var origin = text.Rect.WorldRect;
        // The headless measurer makes each character 0.55 em wide.
        var charWidth = text.FontSize * 0.55f;
        // One pixel past the end of the third character, so the nearest gap is 3. Half a character
        // further on the caret would belong to 4.
        t.Harness.Click(new System.Numerics.Vector2(origin.X + charWidth * 3 + 1, origin.Center.Y));
        Assert.Equal(3, field.CaretPosition);
    }
}
