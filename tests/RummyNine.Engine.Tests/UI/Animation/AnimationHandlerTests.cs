/*
 * Exercises the components that animate interface objects: scale, opacity and position tweens, the
 * page switcher with its pagination dots, the counting text and the object pool. Each test builds
 * the few objects it needs in a harness, starts one action and then advances time to look at the
 * state at once, midway and after the end. Besides the final values, the tests check the active
 * state, because several of these components show or hide their object as part of the animation.
 */
using System.Numerics;
using RummyNine.Engine.Testing;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;

namespace RummyNine.Engine.Tests.UI.Animation;

/// <summary>The small animation and paging components the screens share.</summary>
public sealed class AnimationHandlerTests
{
    [Fact]
    public void Opening_an_inactive_object_activates_it_and_closing_to_the_natural_value_deactivates_it_at_the_end()
    {
        using var h = new SceneHarness();
        var o = new GameObject("Panel", h.Scene.Root);
        var scale = o.AddComponent<ScaleTweenHandler>();
        o.SetActive(false);
        scale.Animate(true);
        Assert.True(o.ActiveSelf);
        // Read before any tick: Animate has put the object at its starting scale, so it does not
        // flash at full size for a frame.
        Assert.Equal(0f, o.Rect.LocalScale.X);
        // The extra 0.05 s, three frames at 60 ticks a second, keeps rounding in the summed steps
        // from leaving the tween just short of its end.
        h.AdvanceSeconds(scale.duration + 0.05f);
        Assert.Equal(1f, o.Rect.LocalScale.X, 3);

        scale.Animate(false);
        h.Tick();
        Assert.True(o.ActiveSelf, "still shown while it shrinks");
        h.AdvanceSeconds(scale.duration + 0.05f);
        Assert.False(o.ActiveSelf);
        Assert.False(scale.IsOpen);

        // Closing to a scale other than 0 leaves the object shown.
        scale.NoAnimation(true);
        scale.Animate(false, 1f, 0.7f);
        h.AdvanceSeconds(scale.duration + 0.05f);
        Assert.True(o.ActiveSelf);
        Assert.Equal(0.7f, o.Rect.LocalScale.X, 3);
    }

    [Fact]
    public void A_fade_reaches_its_end_exactly_and_can_hide_the_object()
    {
        using var h = new SceneHarness();
        var o = new GameObject("Dim", h.Scene.Root);
        var image = o.AddComponent<Image>();
        var fade = o.AddComponent<OpacityTweenHandler>();
        fade.speed = 2f;
        fade.Fade(0.5f, 0f);
        h.AdvanceSeconds(0.1f);
        // Taken early in the fade: strictly between both ends, so a fade that jumps straight to
        // its target fails here.
        Assert.InRange(image.Alpha, 0.01f, 0.49f);
        h.AdvanceSeconds(0.6f);
        Assert.Equal(0.5f, image.Alpha, 2);
        // The third argument asks for the object to be deactivated once the fade has ended, which
        // the last line checks.
        fade.Fade(0f, -1, true);
        h.AdvanceSeconds(0.7f);
        Assert.Equal(0f, image.Alpha);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void A_move_of_an_inactive_object_jumps_to_its_end()
    {
        using var h = new SceneHarness();
        var o = new GameObject("Page", h.Scene.Root);
        var move = o.AddComponent<PositionTweenHandler>();
        o.SetActive(false);
        move.Animate(new Vector2(50, 0), new Vector2(-100, 0));
        // Checked without a tick: the object is inactive, so the move goes straight to its first
        // argument, the end position, and ignores the start.
        Assert.Equal(new Vector2(50, 0), o.Rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(0, 2, -1)]
    [InlineData(2, 0, 1)]
    public void A_higher_page_comes_in_from_the_right_and_a_lower_one_from_the_left(int from, int to, int side)
    {
        using var h = new SceneHarness();
        var root = new GameObject("Pages", h.Scene.Root);
        root.Rect.Stretch();
        var pager = root.AddComponent<PageHandler>();
        for (var i = 0; i < 3; i++)
        {
            var page = new GameObject("Page" + i, root);
            page.Rect.Stretch();
            page.SetActive(i == from);
            pager.pages.Add(page.AddComponent<PositionTweenHandler>());
        }
        pager.currentPage = from;
        var dots = new GameObject("Dots", h.Scene.Root).AddComponent<PaginationHandler>();
        // Each dot sits in a slot of its own. The pagination shows or hides the slot, which is why
        // the checks below read the dot's parent.
        for (var i = 0; i < 4; i++) dots.pageBtns.Add(new GameObject("Dot" + i, new GameObject("Slot" + i, dots.GameObject)).AddComponent<ScaleTweenHandler>());
        pager.pagination = dots;
        // -1 is no page index, so a later 1 can only come from the event.
        var shown = -1;
        dots.onStateChange += p => shown = p;

        pager.SelectPage(to);
        h.Tick(3);
        // From page 0 to page 2 side is -1: the new page must have a positive X, so it is on the
        // right, and the old one a negative X. From 2 to 0 both signs turn round. Three ticks
        // leave the slide under way, as X would be 0 at its end.
        Assert.True(side * pager.pages[to].Rect.AnchoredPosition.X < 0, "the new page starts on its side");
        Assert.True(side * pager.pages[from].Rect.AnchoredPosition.X > 0, "the old page leaves to the other side");
        h.AdvanceSeconds(0.5f);
        Assert.False(pager.pages[from].GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, pager.pages[to].Rect.AnchoredPosition);
        // The new page has no pages of its own: the pagination shows none.
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(dots.pageBtns[i].GameObject.Parent!.ActiveSelf));

        // Three pages with page 1 selected: slots 0 to 2 are shown, slot 3 is hidden, and the
        // event reports 1.
        dots.SetPagesCount(3, 1);
        Assert.Equal(1, shown);
        Assert.True(dots.pageBtns[2].GameObject.Parent!.ActiveSelf);
        Assert.False(dots.pageBtns[3].GameObject.Parent!.ActiveSelf);
    }

    [Fact]
    public void A_count_shows_whole_numbers_ends_on_its_target_and_shows_zero_as_nothing()
    {
        using var h = new SceneHarness();
        var text = new GameObject("Coins", h.Scene.Root).AddComponent<Text>();
        var helper = new GameObject("Helper", h.Scene.Root).AddComponent<TweenHelper>();
        var done = 0;
        helper.CountTo(text, 0, 250, 2f, () => done++);
        // The count starts at 0, and 0 is written as an empty text.
        Assert.Equal("", text.Content);
        h.AdvanceSeconds(0.25f);
        // int.Parse throws on a fraction or an empty text, so this line also proves that a whole
        // number is shown midway.
        Assert.InRange(int.Parse(text.Content), 1, 249);
        h.AdvanceSeconds(0.5f);
        Assert.Equal("250", text.Content);
        Assert.Equal(1, done);
        helper.CountTo(text, 250, 0, 4f);
        h.AdvanceSeconds(0.5f);
        Assert.Equal("", text.Content);
    }

    [Fact]
    public void A_pool_makes_its_first_items_when_first_used_names_them_in_order_and_takes_back_what_it_gave()
    {
        using var h = new SceneHarness();
        var used = new GameObject("Used", h.Scene.Root);
        var pool = new GameObject("Pool", h.Scene.Root).AddComponent<PoolController>();
        pool.newObjectsCount = 2;
        pool.newObjectName = "Tile";
        pool.usedContainer = used;
        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get();
        // The first Get makes two items, Tile0 and Tile1, and gives the last one first. The third
        // Get finds the pool empty and makes Tile2; a second batch of two, given from its end,
        // would have produced Tile3.
        Assert.Equal(new[] { "Tile1", "Tile0", "Tile2" }, new[] { a.Name, b.Name, c.Name });
        // Items are handed out inactive and already moved to usedContainer, so the caller has to
        // activate them.
        Assert.All(new[] { a, b, c }, t => { Assert.False(t.ActiveSelf); Assert.Same(used, t.Parent); });
        pool.Restore(b);
        Assert.Same(pool.GameObject, b.Parent);
        // A restored item goes back under the pool and is given out again before a new one is
        // made.
        Assert.Same(b, pool.Get());
    }
}
