/*
 * Checks how BatchOrder rearranges the commands of a DrawList. Commands that do not overlap may be
 * regrouped by kind to save batches, while overlapping ones keep their paint order and clip
 * commands are not crossed. Order holds indexes into the list's Commands, so the tests compare
 * indexes and not the commands themselves.
 */
using System.Numerics;
using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.Tests.UI;

public class BatchOrderTests
{
    private static readonly Sprite Panel = new("panel", 4, 4);

    private static void Quad(DrawList l, float x, float y, float w = 40, float h = 20) =>
        l.AddQuad(Panel, Matrix3x2.Identity, new RectF(x, y, w, h), new RectF(0, 0, 4, 4), Color.White);

    private static void Label(DrawList l, float x, float y) => l.AddText("12", Matrix3x2.Identity, new Vector2(x, y), 20, 12, false, Color.White);

    [Fact]
    public void Widgets_side_by_side_draw_as_one_batch_of_panels_then_one_of_labels()
    {
        var list = new DrawList();
        // Panels are 40 wide at a spacing of 50, so neighbours never touch and all 50 labels can
        // move behind all 50 panels: 100 alternating commands become two batches.
        for (var i = 0; i < 50; i++)
        {
            Quad(list, i * 50, 100);
            Label(list, i * 50 + 5, 102);
        }
        var order = new BatchOrder();
        order.Compute(list, new Vector2(1280, 720));

        Assert.Equal(2, order.Batches);
        Assert.All(order.Order[..50].ToArray(), i => Assert.Equal(DrawKind.Quad, list.Commands[i].Kind));
    }

    [Fact]
    public void Overlapping_commands_keep_their_order_and_clips_are_barriers()
    {
        var list = new DrawList();
        Quad(list, 0, 0);        // 0
        Label(list, 5, 2);       // 1 on the panel
        Quad(list, 10, 0);       // 2 covers the label: must stay after it
        list.PushClip(new RectF(0, 0, 100, 100)); // 3
        Quad(list, 500, 500);    // 4
        list.PopClip();          // 5
        Quad(list, 600, 600);    // 6 not mergeable across the clip

        var order = new BatchOrder();
        order.Compute(list, new Vector2(1280, 720));

        // Quad 2 could join quad 0 only by jumping ahead of label 1, which it overlaps from x = 10
        // on. Quads 4 and 6 are held in place by the clip pair, so the order stays as it was
        // given.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], order.Order.ToArray());
    }
}
