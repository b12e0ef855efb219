/*
 * Checks which screen areas DamageTracker reports as changed between one draw list and the next.
 * Drawn builds a small scene and feeds the tracker its first frame. A test then changes a widget,
 * ticks the harness, rebuilds the draw list and calls Update again, so each report is relative to
 * the last committed frame.
 */
using System.Numerics;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;

namespace RummyNine.Engine.Tests.UI;

public class DamageTrackerTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Builds a full-screen back, a card and a clock, and commits them as the frame to compare
    /// with. The first Update has no earlier frame and must ask for a full redraw; asserting it
    /// here shows that later results come from real comparisons.
    /// </summary>
    private static (UiTestScene Scene, DamageTracker Damage, DrawList List) Drawn()
    {
        var t = new UiTestScene();
        t.Box("Back", 0, 0, 1280, 720).Color = new Color(20, 90, 40);
        t.Box("Card", 100, 100, 120, 170);
        // The clock spans (1000, 20) to (1060, 50), so the point (1030, 35) used throughout the
        // tests is its centre.
        UiTestScene.At(UiFactory.CreateText(t.Canvas, "Clock", "10", 20), 1000, 20, 60, 30);
        t.Harness.Tick();
        var damage = new DamageTracker();
        var list = t.Harness.BuildDrawList();
        damage.Update(list, Screen);
        Assert.True(damage.FullRedraw);
        return (t, damage, list);
    }

    [Fact]
    public void An_unchanged_frame_has_nothing_to_redraw()
    {
        var (t, damage, list) = Drawn();
        t.Harness.Tick();
        damage.Update(t.Harness.BuildDrawList(list), Screen);
        Assert.False(damage.HasChanges);
    }

    [Fact]
    public void A_moved_card_dirties_where_it_was_and_where_it_is()
    {
        var (t, damage, list) = Drawn();
        // The card is 120 by 170, so it leaves (100, 100)-(220, 270) and lands on (600, 400)-(720,
        // 570). The two areas lie far apart and must stay two regions, with the clock in neither.
        t.Harness.Find("Canvas/Card").Rect.AnchoredPosition = new Vector2(600, 400);
        t.Harness.Tick();
        damage.Update(t.Harness.BuildDrawList(list), Screen);

        Assert.False(damage.FullRedraw);
        Assert.Equal(2, damage.Regions.Count);
        Assert.Contains(damage.Regions, r => r.Contains(new Vector2(100, 100)) && r.Contains(new Vector2(220, 270)));
        Assert.Contains(damage.Regions, r => r.Contains(new Vector2(600, 400)) && r.Contains(new Vector2(720, 570)));
        Assert.DoesNotContain(damage.Regions, r => r.Contains(new Vector2(1030, 35)));
    }

    [Fact]
    public void Changes_seen_without_committing_are_still_reported_when_the_frame_is_drawn()
    {
        var (t, damage, list) = Drawn();
        t.Harness.Find("Canvas/Clock").GetComponent<Text>()!.Content = "9";
        t.Harness.Tick();
        // Looks at the changes without taking this frame as the new baseline. Had it been stored,
        // the second Update would compare equal lists and the clock's change would never be drawn.
        damage.Update(t.Harness.BuildDrawList(list), Screen, commit: false);
        Assert.True(damage.HasChanges);
        t.Harness.Tick();
        damage.Update(t.Harness.BuildDrawList(list), Screen, commit: true);

        var region = Assert.Single(damage.Regions);
        Assert.True(region.Contains(new Vector2(1030, 35)));
    }

    [Fact]
    public void A_widget_that_appears_or_goes_dirties_only_its_own_area_even_with_other_changes_after_it()
    {
        var (t, damage, list) = Drawn();
        var popup = t.Box("Popup", 400, 300, 200, 100);
        // The insertion shifts the card and the clock one place along the command list. Comparing
        // commands by position alone would mark the card as changed, which the check at (150, 150)
        // rules out.
        popup.GameObject.SetSiblingIndex(1); // between the back and the card, as a flying card is drawn
        t.Harness.Find("Canvas/Clock").GetComponent<Text>()!.Content = "9";
        t.Harness.Tick();
        damage.Update(t.Harness.BuildDrawList(list), Screen);

        Assert.False(damage.FullRedraw);
        Assert.Contains(damage.Regions, r => r.Contains(new Vector2(410, 310)) && r.Contains(new Vector2(590, 390)));
        Assert.Contains(damage.Regions, r => r.Contains(new Vector2(1030, 35)));
        Assert.DoesNotContain(damage.Regions, r => r.Contains(new Vector2(150, 150)));

        // Removal shifts the later commands back again, and the only region must be the one the
        // popup uncovered.
        popup.GameObject.SetActive(false);
        t.Harness.Tick();
        damage.Update(t.Harness.BuildDrawList(list), Screen);
        var gone = Assert.Single(damage.Regions);
        Assert.True(gone.Contains(new Vector2(410, 310)) && gone.Contains(new Vector2(590, 390)));
    }

    [Fact]
    public void A_big_change_asks_for_a_full_redraw()
    {
        var (t, damage, list) = Drawn();
        // The back covers all of 1280 by 720, so recolouring it dirties the entire screen.
        t.Harness.Find("Canvas/Back").GetComponent<Image>()!.Color = Color.Black;
        t.Harness.Tick();
        damage.Update(t.Harness.BuildDrawList(list), Screen);
        Assert.True(damage.FullRedraw);
    }

    [Theory]
    [InlineData("slow changes in place", true)]
    [InlineData("slow graphic appears", false)]
    [InlineData("slow and fast change", false)]
    public void Only_in_place_changes_of_graphics_with_a_redraw_rate_are_slow_changes(string change, bool onlySlow)
    {
        var (t, damage, list) = Drawn();
        var ring = t.Box("Ring", 900, 20, 80, 80);
        ring.RedrawRate = 10;
        t.Harness.Tick();
        // Takes the ring into the baseline, so that the recolouring below counts as a change in
        // place and not as an appearance.
        damage.Update(t.Harness.BuildDrawList(list), Screen);
        Assert.False(damage.OnlySlowChanges); // the ring appearing is shown at once

        switch (change)
        {
            case "slow changes in place": ring.Color = new Color(250, 200, 50); break;
            case "slow graphic appears": t.Box("Second", 700, 20, 80, 80).RedrawRate = 10; break;
            case "slow and fast change":
                ring.Color = new Color(250, 200, 50);
                // No redraw rate is set on the card, so its move must be shown at once, and one
                // such change is enough to clear OnlySlowChanges for the whole frame.
                t.Harness.Find("Canvas/Card").Rect.AnchoredPosition = new Vector2(600, 400);
                break;
        }
        t.Harness.Tick();
        damage.Update(t.Harness.BuildDrawList(list), Screen);
        Assert.True(damage.HasChanges);
        Assert.Equal(onlySlow, damage.OnlySlowChanges);
        if (onlySlow) Assert.Equal(10, damage.SlowRedrawRate);
    }
}
