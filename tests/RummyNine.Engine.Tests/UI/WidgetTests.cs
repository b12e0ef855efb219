/*
 * Checks dropdowns, sliders, toggles, scroll lists, fades, buttons and tooltips by driving a real
 * scene rather than calling widget handlers. A test builds its own UiTestScene, places widgets at
 * fixed design-space coordinates, sends input through the harness, then reads widget state, node
 * visibility or the draw list. Expected numbers follow from those coordinates, so moving or
 * resizing a widget means working them out again. Listeners are attached after the widgets are
 * built, so recorded events come from the simulated input alone.
 */
using System.Numerics;
using RummyNine.Engine.UI;

namespace RummyNine.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void A_drop_down_opens_on_top_and_choosing_an_item_sets_the_value()
    {
        var t = new UiTestScene();
        var dropdown = UiTestScene.At(UiFactory.CreateDropdown(t.Canvas, "Speed", ["Slow", "Normal", "Fast"]), 100, 100, 240, 48);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);

        t.Harness.Click("Canvas/Speed");
        Assert.True(dropdown.IsExpanded);
        // The open list is found from the scene root, not under Canvas, which is why its path has
        // no Canvas prefix. After a choice the object is gone altogether, not merely hidden.
        Assert.True(t.Harness.IsVisible("Dropdown List/List/Viewport/Content/Item 2"));
        t.Harness.Click("Dropdown List/List/Viewport/Content/Item 2");

        Assert.False(dropdown.IsExpanded);
        Assert.Null(t.Harness.TryFind("Dropdown List"));
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Fast", t.Harness.TextOf("Canvas/Speed/Label"));
        // A single entry shows that opening and closing the list raise no change event; only the
        // choice does.
        Assert.Equal([2], chosen);
    }

    [Fact]
    public void Clicking_outside_an_open_drop_down_closes_it_without_a_change_and_the_click_does_not_fall_through()
    {
        var t = new UiTestScene();
        var dropdown = UiTestScene.At(UiFactory.CreateDropdown(t.Canvas, "Speed", ["Slow", "Fast"]), 100, 100, 240, 48);
        // The button spans 600 to 700 across and 400 to 450 down, clear of the dropdown at 100 to
        // 340, so pressing it counts as a click outside the open list.
        var behind = UiTestScene.At(UiFactory.CreateButton(t.Canvas, "Behind", "x"), 600, 400, 100, 50);
        var clicks = 0;
        behind.OnClick.AddListener(() => clicks++);

        t.Harness.Click("Canvas/Speed");
        t.Harness.Click("Canvas/Behind");

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
        // The click that closes the list is used up by closing it, so the button underneath must
        // not count it.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_harness_chooses_an_option_in_a_long_list_that_must_scroll()
    {
        var t = new UiTestScene();
        var dropdown = UiTestScene.At(UiFactory.CreateDropdown(t.Canvas, "Ms", Enumerable.Range(1, 20).Select(i => (i * 50).ToString())), 100, 100, 240, 48);
        // Index 15 is the sixteenth option, and 16 * 50 gives the label 800.
        t.Harness.ChooseOption("Canvas/Ms", 15);
        Assert.Equal(15, dropdown.Value);
        Assert.Equal("800", t.Harness.TextOf("Canvas/Ms/Label"));
    }

    /// <summary>
    /// The value is the fraction of the track times the range, rounded to a whole number: 0.74 * 6
    /// = 4.44 gives 4. The slider starts at 2, which no case expects, so a press that did nothing
    /// would fail in each case.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 3f)]
    [InlineData(0.74f, 4f)]
    [InlineData(1f, 6f)]
    public void A_slider_with_whole_numbers_follows_a_press_along_its_track(float across, float expected)
    {
        var t = new UiTestScene();
        var slider = UiTestScene.At(UiFactory.CreateSlider(t.Canvas, "Time", 0, 6, 2, wholeNumbers: true), 100, 300, 600, 20);
        t.Harness.Tick();
        var track = slider.Rect.WorldRect;
        // The track is 600 wide from x = 100, so a fraction of 0.5 presses at x = 400.
        t.Harness.Click(new Vector2(track.X + track.Width * across, track.Center.Y));
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Dragging_a_slider_reports_each_new_value_and_moves_the_fill()
    {
        var t = new UiTestScene();
        var slider = UiTestScene.At(UiFactory.CreateSlider(t.Canvas, "Volume", 0, 1, 0), 100, 300, 400, 20);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The track runs from x = 100 to 500, so ending at 300 is 200 / 400 = 0.5. The y of 310 is
        // the middle of the 20-high slider.
        t.Harness.Drag(new Vector2(100, 310), new Vector2(300, 310), steps: 4);

        Assert.Equal(0.5f, slider.Value, 3);
        // Equality with a sorted copy means the reported values never go down during a drag to the
        // right.
        Assert.Equal(values.OrderBy(v => v), values);
        // The fill is sized by its right anchor, which equals the normalized value; with a range
        // of 0 to 1 that is the value itself.
        Assert.Equal(0.5f, slider.FillRect!.AnchorMax.X, 3);
        Assert.Equal(300f, t.Harness.CenterOf("Canvas/Volume/Handle").X, 1);

        // Past the end of the track the value stays at the maximum.
        t.Harness.Drag(new Vector2(300, 310), new Vector2(900, 310), steps: 3);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Toggles_in_a_group_switch_each_other_off_and_the_one_on_stays_on()
    {
        var t = new UiTestScene();
        var group = t.Canvas.AddComponent<ToggleGroup>();
        var a = UiTestScene.At(UiFactory.CreateToggle(t.Canvas, "A", "One", isOn: true), 100, 100, 200, 40);
        var b = UiTestScene.At(UiFactory.CreateToggle(t.Canvas, "B", "Two"), 100, 200, 200, 40);
        a.Group = group;
        b.Group = group;
        // One list shared by both toggles keeps the order of events between them, which two
        // separate lists would lose.
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("A" + v));
        b.OnValueChanged.AddListener(v => changes.Add("B" + v));

        // The press lands on the label, a child object, and must still reach the toggle that owns
        // it.
        t.Harness.Click("Canvas/B/Label");
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.False(t.Harness.IsVisible("Canvas/A/Background/Checkmark"));
        // A second click on the toggle that is on must neither switch it off nor raise an event,
        // so the group keeps one toggle on.
        t.Harness.Click("Canvas/B");
        Assert.True(b.IsOn);
        // The toggle going off reports before the one coming on, and the repeated click adds
        // nothing.
        Assert.Equal(["AFalse", "BTrue"], changes);
    }

    [Fact]
    public void A_lone_toggle_flips_on_each_click()
    {
        var t = new UiTestScene();
        var toggle = UiTestScene.At(UiFactory.CreateToggle(t.Canvas, "Sound", "Sound"), 100, 100, 200, 40);
        t.Harness.Click("Canvas/Sound");
        Assert.True(toggle.IsOn);
        Assert.True(t.Harness.IsVisible("Canvas/Sound/Background/Checkmark"));
        t.Harness.Click("Canvas/Sound");
        Assert.False(toggle.IsOn);
    }

    /// <summary>
    /// Builds a 300 by 200 list of 50-high rows, so row i starts at content offset i * 50. The
    /// optional callback gets each button with its index once it is sized; a frame then runs before
    /// the list is returned.
    /// </summary>
    private static ScrollList ListOf(UiTestScene t, int rows, Action<Button, int>? each = null)
    {
        var list = UiTestScene.At(UiFactory.CreateScrollList(t.Canvas, "List"), 100, 100, 300, 200);
        for (var i = 0; i < rows; i++)
        {
            var b = UiFactory.CreateButton(list.Content!.GameObject, "Row " + i, "Row " + i);
            b.Rect.SizeDelta = new Vector2(300, 50);
            each?.Invoke(b, i);
        }
        t.Harness.Tick();
        return list;
    }

    [Fact]
    public void A_scroll_list_clips_its_rows_and_scrolls_by_wheel_within_its_content()
    {
        var t = new UiTestScene();
        var list = ListOf(t, 10);
        // Ten rows of 50 make 500 of content; less the 200-high viewport, 300 is left to scroll.
        // Row 6 starts at 300, below the visible part.
        Assert.Equal(new Vector2(0, 300), list.MaxOffset);
        Assert.True(t.Harness.IsVisible("Canvas/List/Viewport/Content/Row 0"));
        Assert.False(t.Harness.IsVisible("Canvas/List/Viewport/Content/Row 6"));

        t.Harness.Scroll(new Vector2(200, 200), -3);
        // Three wheel steps down move the content 120, or 40 a step. Thirty more would ask for
        // 1200 further, but the offset stops at the limit of 300.
        Assert.Equal(120f, list.Offset.Y);
        t.Harness.Scroll(new Vector2(200, 200), -30);
        Assert.Equal(300f, list.Offset.Y);
        // The normalized position is 0 at the bottom of the content, opposite in sense to the
        // offset, which grows downwards.
        Assert.Equal(0f, list.VerticalNormalizedPosition);
        Assert.True(t.Harness.IsVisible("Canvas/List/Viewport/Content/Row 9"));
        // A row scrolled out of view cannot be hit through the viewport's edge.
        Assert.NotEqual("Row 0", t.Harness.Events.Raycast(new Vector2(200, 110))?.Name);
    }

    [Fact]
    public void Dragging_a_scroll_list_from_a_row_scrolls_without_clicking_the_row()
    {
        var t = new UiTestScene();
        var clicks = 0;
        var list = ListOf(t, 10, (b, _) => b.OnClick.AddListener(() => clicks++));
        // Without inertia the list stays where the drag leaves it, so the offset equals the 100
        // units the pointer moved up.
        list.Inertia = false;

        t.Harness.Drag(new Vector2(200, 280), new Vector2(200, 180), steps: 5);

        Assert.Equal(100f, list.Offset.Y, 1);
        Assert.Equal(0, clicks);
        // With the offset at 100, this point is 110 into the content and hits Row 2. It shows that
        // rows still take clicks after a drag, so the zero above is not due to dead buttons.
        t.Harness.Click(new Vector2(200, 110));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_fades_out_hides_its_widgets()
    {
        var t = new UiTestScene();
        UiTestScene.At(UiFactory.CreateButton(t.Canvas, "Ok", "OK"), 100, 100, 200, 60);
        var group = t.Canvas.AddComponent<CanvasGroup>();
        group.TweenAlpha(0f, 0.5f);
        // Runs past the 0.5 second tween, so the alpha has reached 0. The group sits on the
        // canvas, yet it must hide the button below it and leave nothing to draw.
        t.Harness.AdvanceSeconds(0.6f);
        Assert.False(t.Harness.IsVisible("Canvas/Ok"));
        Assert.Equal(0, t.Harness.BuildDrawList().Count);
    }

    [Fact]
    public void A_button_shows_its_tooltip_after_the_pointer_rests_on_it()
    {
        var t = new UiTestScene();
        var b = UiTestScene.At(UiFactory.CreateButton(t.Canvas, "Help", "?"), 100, 100, 60, 60);
        b.TooltipText = "How to play";
        t.Harness.MovePointer(new Vector2(130, 130));
        // Merely entering the button shows nothing; the tooltip needs the pointer to rest first.
        Assert.Null(t.Harness.Events.CurrentTooltip);
        t.Harness.AdvanceSeconds(1f);
        Assert.Equal("How to play", t.Harness.Events.CurrentTooltip?.Text);
        // The tooltip is drawn under the button, clear of the button's own label.
        Assert.Equal(new RectF(100, 100, 60, 60), t.Harness.Events.CurrentTooltip?.Area);
        var tip = t.Harness.BuildDrawList().Commands.ToArray().Last(c => c.Text == "How to play");
        // The button's bottom edge is 100 + 60 = 160, so the text must start there or lower.
        Assert.True(tip.Rect.Y >= 160, $"tooltip text at {tip.Rect}");
    }

    [Theory]
    // Two buttons stacked at the bottom right, as the table's Meld and Discard: each one's tooltip clears the other.
    [InlineData("Upper")]
    [InlineData("Lower")]
    public void A_tooltip_is_put_beside_its_button_where_it_covers_no_other_button(string hovered)
    {
        var t = new UiTestScene();
        // The buttons cover y 566 to 632 and 642 to 708, with 10 units between them and 12 below.
        // That leaves no room for a tooltip directly above or below the hovered one without
        // covering the other or leaving the screen.
        var upper = UiTestScene.At(UiFactory.CreateButton(t.Canvas, "Upper", "Meld"), 1046, 566, 222, 66);
        var lower = UiTestScene.At(UiFactory.CreateButton(t.Canvas, "Lower", "Discard"), 1046, 642, 222, 66);
        upper.TooltipText = "Lay the selected cards down as a new group (Enter)";
        lower.TooltipText = "Discard the one selected card (Delete)";
        var target = hovered == "Upper" ? upper : lower;
        t.Harness.MovePointer(target.Rect.WorldRect.Center);
        t.Harness.AdvanceSeconds(1f);

        // The tooltip's box is picked out by its background colour, since its text alone would not
        // give the full area it covers.
        var tip = t.Harness.BuildDrawList().Commands.ToArray().Last(c => c.Color == RummyNine.Engine.Graphics.DrawListBuilder.TooltipBackground).Rect;
        Assert.False(tip.Overlaps(upper.Rect.WorldRect), $"tooltip at {tip} over {upper.Rect.WorldRect}");
        Assert.False(tip.Overlaps(lower.Rect.WorldRect), $"tooltip at {tip} over {lower.Rect.WorldRect}");
        Assert.True(tip.X >= 0 && tip.Y >= 0 && tip.Right <= 1280 && tip.Bottom <= 720, $"tooltip at {tip}");
    }
}
