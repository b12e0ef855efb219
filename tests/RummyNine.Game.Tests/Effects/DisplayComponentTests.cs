/*
 * Checks four small display components, each on a plain node in an otherwise empty scene: a
 * blinker, a spinner and two that follow size changes. A test builds nodes with Node, adds the
 * component inside scene.Enter, which makes the scene current for that call, and then lets Tick
 * run frames of 0.1 second. The expected values follow from speed times elapsed time or from the
 * ratio of sizes.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Effects;

namespace RummyNine.Game.Tests.Effects;

public sealed class DisplayComponentTests
{
    private readonly Scene scene = new(SceneServices.Recording());

    private void Tick(int frames, float dt = 0.1f)
    {
        for (var i = 0; i < frames; i++) scene.Tick(dt);
    }

    /// <summary>
    /// Enters the scene itself, so callers need not. Without a parent the node goes directly under
    /// the root.
    /// </summary>
    private GameObject Node(string name, Vector2 size, GameObject? parent = null)
    {
        using var _ = scene.Enter();
        var o = new GameObject(name, parent ?? scene.Root);
        o.Rect.Place(Vector2.Zero, Vector2.Zero, size);
        return o;
    }

    [Fact]
    public void A_blink_alternates_fifty_fades_each_ending_on_its_target_then_switches_the_object_off_when_asked()
    {
        var o = Node("Badge", new Vector2(10, 10));
        Blinker b;
        using (scene.Enter()) b = o.AddComponent<Blinker>();
        b.speed = 5f; // a fade every two frames of 0.1 s
        var seen = new List<float>();
        using (scene.Enter()) b.BlinkerOpacity(0.25f, 1f, diableOnComplete: true);
        var group = o.GetComponent<CanvasGroup>()!;
        // Fifty fades of two frames need about 100 frames. The cap of 200 keeps the loop from
        // running forever if the object is not switched off.
        for (var i = 0; i < 200 && o.ActiveSelf; i++)
        {
            Tick(1);
            seen.Add(group.Alpha);
        }
        Assert.False(o.ActiveSelf);
        Assert.Equal(1f, group.Alpha); // the 50th fade goes back from "to" to "from"
        // The exact float comparison works because a fade finishes on its target value itself and
        // not merely near it.
        var ends = seen.Where(a => a is 0.25f or 1f).Count();
        Assert.True(ends >= Blinker.Fades, $"{ends} fade ends");
        Assert.All(seen, a => Assert.InRange(a, 0.25f, 1f));
    }

    [Fact]
    public void A_blink_from_minus_one_starts_at_the_current_opacity_and_stops_where_it_is()
    {
        var o = Node("Badge", new Vector2(10, 10));
        Blinker b;
        using (scene.Enter())
        {
            // The group must have its opacity before the blink starts, as that is where the first
            // fade begins; the test sets only the end value.
            o.AddComponent<CanvasGroup>().Alpha = 0.6f;
            b = o.AddComponent<Blinker>();
        }
        b.speed = 1f;
        b.to = 0f;
        using (scene.Enter()) b.StartBlinker();
        Tick(5); // half of the first fade: from 0.6 towards 0
        var group = o.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.3f, group.Alpha, 2);
        using (scene.Enter()) b.StopBlinker();
        // A second more would have changed the opacity if the blink were still running. Stopping
        // neither restores 0.6 nor hides the object.
        Tick(10);
        Assert.Equal(0.3f, group.Alpha, 2);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void A_spinner_turns_100_degrees_a_second_about_the_vertical_axis()
    {
        var o = Node("Coin", new Vector2(40, 40));
        Spinner s;
        using (scene.Enter()) s = o.AddComponent<Spinner>();
        // Nine frames of 0.1 second at 100 degrees a second. The turn is shown as a horizontal
        // scale equal to the cosine of the angle: 0 at 90 degrees and -1 at 180, with the height
        // untouched.
        Tick(9); // 90 degrees: edge-on
        Assert.Equal(90f, s.angle, 2);
        Assert.Equal(0f, o.Rect.LocalScale.X, 2);
        Tick(9); // 180 degrees: the back, mirrored
        Assert.Equal(-1f, o.Rect.LocalScale.X, 2);
        Assert.Equal(1f, o.Rect.LocalScale.Y);
    }

    [Fact]
    public void An_aspect_keeper_keeps_the_width_at_the_height_times_the_built_ratio()
    {
        var parent = Node("Row", new Vector2(400, 100));
        var o = Node("Avatar", new Vector2(80, 40), parent);
        using (scene.Enter())
        {
            // Added while the node still measures 80 by 40, which fixes the ratio at 2. After the
            // stretch below, the size would give another ratio.
            o.AddComponent<AspectKeeper>();
            // Stretched over the parent's height, which then changes.
            o.Rect.AnchorMin = new Vector2(0, 0);
            o.Rect.AnchorMax = new Vector2(0, 1);
            o.Rect.SizeDelta = new Vector2(80, 0);
        }
        Tick(1);
        // The height follows the parent and the width follows the height: 100 x 2 = 200, and later
        // 30 x 2 = 60. The parent's width of 400 does not matter.
        Assert.Equal(new Vector2(200, 100), o.Rect.Size);
        parent.Rect.SizeDelta = new Vector2(400, 30);
        Tick(1);
        Assert.Equal(new Vector2(60, 30), o.Rect.Size);
    }

    [Fact]
    public void A_size_keeper_rescales_when_the_parent_width_changes()
    {
        var parent = Node("Panel", new Vector2(400, 100));
        var o = Node("Title", new Vector2(100, 20), parent);
        using (scene.Enter()) o.AddComponent<SizeKeeper>();
        Tick(1);
        Assert.Equal(Vector2.One, o.Rect.LocalScale);
        // The width halves from 400 to 200, so the scale becomes 0.5 on both axes, which keeps the
        // node's proportions.
        parent.Rect.SizeDelta = new Vector2(200, 100);
        Tick(1);
        Assert.Equal(new Vector2(0.5f, 0.5f), o.Rect.LocalScale);
        // Only the height changes this time, and the scale must stay at 0.5.
        parent.Rect.SizeDelta = new Vector2(200, 300);
        Tick(1);
        Assert.Equal(new Vector2(0.5f, 0.5f), o.Rect.LocalScale);
    }
}
