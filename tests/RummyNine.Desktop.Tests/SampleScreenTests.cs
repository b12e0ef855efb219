/*
 * Steps the sample scene by hand in ticks of a sixtieth of a second, inside the test process. One
 * test takes two frames from scene to draw list to damage tracker and checks how much the second
 * must redraw; the other sends pointer events to the scene's input and checks where the card comes
 * to rest.
 */
using System.Numerics;
using RummyNine.Desktop.Sample;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;

namespace RummyNine.Desktop.Tests;

public class SampleScreenTests
{
    [Fact]
    public void Between_frames_only_the_running_timer_needs_redrawing()
    {
        var scene = SampleScreen.Create(SceneServices.Recording());
        var list = new DrawList();
        var damage = new DamageTracker();
        var size = new Vector2(1280, 720);
        scene.Tick(1f / 60);
        DrawListBuilder.Build(scene, list);
        // This first frame only gives the tracker something to compare with; the assertions look
        // at the second update.
        damage.Update(list, size);

        scene.Tick(1f / 60);
        DrawListBuilder.Build(scene, list);
        damage.Update(list, size);

        Assert.False(damage.FullRedraw);
        var region = Assert.Single(damage.Regions);
        var timer = scene.Root.Find("Canvas/Timer")!.Rect.WorldRect;
        Assert.True(region.Width <= timer.Width + 8 && region.Height <= timer.Height + 8, region.ToString());
    }

    [Fact]
    public void Dragging_a_card_onto_the_pile_leaves_it_there()
    {
        var scene = SampleScreen.Create(SceneServices.Recording());
        var input = EventSystem.For(scene).Input;
        var card = scene.Root.Find("Canvas/Hand/Card2")!;
        var pile = scene.Root.Find("Canvas/Pile")!;
        var from = card.Rect.WorldPosition;
        var to = pile.Rect.WorldPosition;
        input.PressPointer(from);
        scene.Tick(1f / 60);
        // A tick follows each tenth of the way, so the scene sees a moving pointer and not one
        // jump.
        for (var i = 1; i <= 10; i++)
        {
            input.MovePointer(Vector2.Lerp(from, to, i / 10f));
            scene.Tick(1f / 60);
        }
        input.ReleasePointer(to);
        // Half a second of ticks gives the card time to settle after the release.
        for (var i = 0; i < 30; i++) scene.Tick(1f / 60);

        Assert.True(Vector2.Distance(card.Rect.WorldPosition, to) < 1f, card.Rect.WorldPosition.ToString());
    }
}
