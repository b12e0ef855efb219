/*
 * Checks the commands that the UI tree turns into: their order, opacity, clips and the geometry of
 * filled and sliced images. A test lays out boxes in a UiTestScene, ticks it and then reads the
 * list from BuildDrawList by index, so the expected positions depend on the order in which the
 * widgets were created.
 */
using System.Numerics;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;

namespace RummyNine.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Commands_follow_tree_order_with_group_opacity_multiplied_and_clips_paired()
    {
        var t = new UiTestScene();
        var back = t.Box("Back", 0, 0, 100, 100);
        back.Color = new Color(255, 0, 0);
        var panel = t.Box("Panel", 10, 10, 80, 80);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.GameObject.AddComponent<RectMask>();
        var inner = t.Box("Inner", 0, 0, 10, 10, panel.GameObject);
        // Group opacities multiply down the tree: the panel gets 0.5 * 255, rounded to 128, and
        // the inner box 0.5 * 0.5 * 255, rounded to 64.
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiFactory.CreateText(inner.GameObject, "Label", "Hi", 12);
        t.Harness.Tick();

        var list = t.Harness.BuildDrawList();
        var kinds = list.Commands.ToArray().Select(c => c.Kind).ToArray();

        // In order: Back, Panel, the clip, Inner, its label, and the end of the clip. The panel is
        // drawn before its own mask opens, so the mask affects only its children.
        Assert.Equal([DrawKind.Quad, DrawKind.Quad, DrawKind.PushClip, DrawKind.Quad, DrawKind.Text, DrawKind.PopClip], kinds);
        Assert.Equal(255, list.Commands[0].Color.A);
        Assert.Equal(128, list.Commands[1].Color.A);
        Assert.Equal(64, list.Commands[3].Color.A);
        Assert.Equal(new RectF(10, 10, 80, 80), list.Commands[2].Rect);
    }

    /// <summary>
    /// The wedge needs one triangle more than the corners it passes, which lie at 45, 135, 225 and
    /// 315 degrees. A fill of 0.25 ends at 90 degrees and passes one corner, giving 2; 0.8 ends at
    /// 288 and passes three, giving 4.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 3)]
    [InlineData(0.8f, 4)]
    public void A_radial_fill_is_a_wedge_cut_at_the_rectangle_corners(float amount, int triangles)
    {
        var t = new UiTestScene();
        var ring = t.Box("Ring", 0, 0, 100, 100);
        ring.Type = ImageType.Filled;
        ring.FillAmount = amount;
        t.Harness.Tick();

        var list = t.Harness.BuildDrawList();
        var mesh = Assert.Single(list.Commands.ToArray(), c => c.Kind == DrawKind.Mesh);
        Assert.Equal(triangles * 3, mesh.Count);
        // The first edge starts straight up from the centre.
        Assert.Equal(new Vector2(50, 0), list.Vertices[mesh.First + 1].Position);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_at_the_border_size()
    {
        var t = new UiTestScene();
        var panel = t.Box("Panel", 0, 0, 200, 100);
        panel.Sprite = new Sprite("frame", 30, 30) { Border = SpriteBorder.All(10) };
        panel.Type = ImageType.Sliced;
        t.Harness.Tick();

        var quads = t.Harness.BuildDrawList().Commands.ToArray();
        Assert.Equal(9, quads.Length);
        Assert.Equal(new RectF(0, 0, 10, 10), quads[0].Rect);
        // Index 4 is the centre piece. On screen it stretches to 200 - 2 * 10 by 100 - 2 * 10,
        // while in the 30 by 30 sprite it stays the 10 by 10 middle.
        Assert.Equal(new RectF(10, 10, 180, 80), quads[4].Rect);
        Assert.Equal(new RectF(10, 10, 10, 10), quads[4].Source);
    }
}
