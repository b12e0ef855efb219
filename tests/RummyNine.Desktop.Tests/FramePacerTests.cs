using System.Numerics;
using RummyNine.Desktop.Hosting;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.Testing;
using RummyNine.Engine.UI;

namespace RummyNine.Desktop.Tests;

/// <summary>Which frames the window draws and presents: none without a change, every one while something moves.</summary>
public class FramePacerTests
{
    private static readonly Vector2 Design = new(1280, 720);

    private sealed class Table
    {
        public readonly SceneHarness Harness = new();
        public readonly FramePacer Pacer = new();
        public readonly Image Card, Clock;
        private DrawList? list;

        public Table()
        {
            var canvas = new GameObject("Canvas", Harness.Scene.Root);
            canvas.Rect.Stretch();
            Place(UiFactory.CreateImage(canvas, "Felt", new Color(20, 90, 40)), 0, 0, 1280, 720);
            Card = Place(UiFactory.CreateImage(canvas, "Card", Color.White), 100, 100, 120, 170);
            Clock = Place(UiFactory.CreateImage(canvas, "Clock", new Color(90, 220, 110)), 1000, 20, 80, 80);
            Clock.RedrawRate = 10;
            Frames(1); // the first frame is always drawn
        }

        private static Image Place(Image image, float x, float y, float w, float h)
        {
            image.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
            return image;
        }

        /// <summary>Runs frames as the window does; <paramref name="change"/> runs before each tick. Returns the frames drawn.</summary>
        public int Frames(int count, Action<int>? change = null, bool mustPresent = false)
        {
            var drawn = 0;
            for (var i = 0; i < count; i++)
            {
                change?.Invoke(i);
                Harness.Tick();
                list = Harness.BuildDrawList(list);
                if (!Pacer.NeedsDraw(list, Design, 1f / 60f, mustPresent)) continue;
                Pacer.BeginDraw(list, Design);
                drawn++;
            }
            return drawn;
        }
    }

    [Fact]
    public void Frames_without_a_change_draw_and_present_nothing()
    {
        var t = new Table();
        Assert.Equal(0, t.Frames(300));
        Assert.False(t.Pacer.Moving);
    }

    [Fact]
    public void A_flight_or_a_drag_draws_every_frame()
    {
        var t = new Table();
        Assert.Equal(60, t.Frames(60, i => t.Card.Rect.AnchoredPosition = new Vector2(107 + i * 7, 103 + i * 3)));
        Assert.True(t.Pacer.Moving);
        Assert.Equal(0, t.Frames(30)); // landed: quiet again
    }

    [Fact]
    public void A_slow_change_alone_is_drawn_at_its_own_rate_and_with_every_frame_of_a_flight()
    {
        var t = new Table();
        void Tick(int i) => t.Clock.Color = new Color((byte)(90 + i), 220, 110);
        Assert.Equal(10, t.Frames(60, Tick)); // ten a second
        Assert.False(t.Pacer.Moving);

        Assert.Equal(30, t.Frames(30, i =>
        {
            Tick(i);
            t.Card.Rect.AnchoredPosition = new Vector2(107 + i * 7, 100);
        }));
    }

    [Fact]
    public void A_window_that_needs_its_picture_again_gets_it_unchanged()
    {
        var t = new Table();
        Assert.Equal(1, t.Frames(1, mustPresent: true));
        Assert.Equal(0, t.Frames(10));
    }

    [Fact]
    public void A_frame_naming_pictures_still_being_made_is_drawn_so_the_host_waits_for_them()
    {
        var t = new Table();
        var loader = PictureLoader.For(t.Harness.Scene);
        // The painting waits for the gate, so a fast worker cannot finish it within the first frame.
        using var gate = new ManualResetEventSlim();
        var face = loader.Add(new PictureRecipe("Face", 2, 2, "", () => { gate.Wait(TimeSpan.FromSeconds(20)); return new byte[16]; }));
        Assert.Equal(1, t.Frames(1, _ => t.Card.Sprite = face));
        gate.Set();
        // Frames must run on this thread (the graphics device is bound to it), so it blocks rather than awaits.
#pragma warning disable xUnit1031
        Assert.True(loader.WhenMade(new[] { face }).Wait(TimeSpan.FromSeconds(20)));
#pragma warning restore xUnit1031
        Assert.Equal(1, t.Frames(1)); // given its pixels at the tick's start: the card shows it
        Assert.False(face.IsPending);
        Assert.Equal(0, t.Frames(5));
    }

    [Theory]
    // Work done at these times (ms, the first call starts the count) -> waits until the next tick (ms).
    [InlineData(new[] { 0.0, 20, 36 }, new[] { 16.7, 13.3, 14.0 })] // on time: ticks stay a frame apart
    [InlineData(new[] { 0.0, 40, 45 }, new[] { 16.7, 0, 5.0 })] // less than a frame late: no wait, then back in step
    [InlineData(new[] { 0.0, 70, 75 }, new[] { 16.7, 0, 11.7 })] // more than a frame late: no wait, the count starts again
    public void A_late_tick_is_followed_at_once_and_an_on_time_tick_waits_for_its_slot(double[] doneAt, double[] waits)
    {
        var pacer = new FramePacer();
        for (var i = 0; i < doneAt.Length; i++)
            Assert.Equal(waits[i], pacer.Schedule(TimeSpan.FromMilliseconds(1000 + doneAt[i])).TotalMilliseconds, 0.1);
    }

    [Fact]
    public void While_nothing_moves_the_next_tick_may_wait_for_an_event_until_a_slow_change_is_due()
    {
        var t = new Table();
        t.Frames(5);
        Assert.Equal(t.Pacer.IdleSeconds, t.Pacer.IdleWait().TotalSeconds, 1e-3);

        // The clock (ten redraws a second) changed and was drawn; a tick later the next redraw is due in five frames,
        // one of them the slot before the wait.
        t.Frames(1, _ => t.Clock.Color = new Color(91, 220, 110));
        var drawn = t.Frames(1, _ => t.Clock.Color = new Color(92, 220, 110));
        Assert.Equal(0, drawn);
        Assert.Equal(0.1 - 2 / 60.0, t.Pacer.IdleWait().TotalSeconds, 1e-3);

        t.Frames(1, _ => t.Card.Rect.AnchoredPosition = new Vector2(140, 100));
        Assert.Equal(TimeSpan.Zero, t.Pacer.IdleWait()); // moving: every frame slot is ticked
    }

    [Fact]
    public void The_event_wait_follows_the_frame_slot_only_while_nothing_moves()
    {
        var t = new Table();
        var waits = new List<int>();
        bool Wait(int ms) { waits.Add(ms); return true; }
        t.Frames(5);
        t.Pacer.WaitForNextFrame(Wait);
        Assert.Equal(new[] { 100 }, waits);
        t.Frames(1, _ => t.Card.Rect.AnchoredPosition = new Vector2(150, 100));
        t.Pacer.WaitForNextFrame(Wait);
        Assert.Single(waits);
    }

    [Fact]
    public void After_a_wait_for_an_event_the_next_frame_slot_counts_from_the_wake()
    {
        var pacer = new FramePacer();
        Assert.Equal(16.7, pacer.Schedule(TimeSpan.FromMilliseconds(1000)).TotalMilliseconds, 0.1);
        pacer.Woke(TimeSpan.FromMilliseconds(1090)); // an event ended the wait 90 ms on; the tick runs at once
        Assert.Equal(15.7, pacer.Schedule(TimeSpan.FromMilliseconds(1091)).TotalMilliseconds, 0.1);
    }
}
