using System.Numerics;
using RummyNine.Desktop.Hosting;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.Testing;
using RummyNine.Engine.UI;

namespace RummyNine.Desktop.Tests;

/// <summary>
/// Ticks after a wait in the window's loop: the scene's components see frame-long steps as at 60 ticks a second, and
/// the step in which something starts to move is drawn at once.
/// </summary>
public class WindowTickerTests
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 Design = new(1280, 720);

    /// <summary>Records every frame time and, from <see cref="MoveFrom"/> on (scene seconds), slides the card right.</summary>
    private sealed class Mover : Behaviour
    {
        public readonly List<float> Steps = new();
        public float MoveFrom = float.MaxValue, RecolourAt = float.MaxValue;
        public Image? Card;
        private double moving;

        protected override void Update()
        {
            Steps.Add(Time.DeltaTime);
            if (Time.Time >= RecolourAt) Card!.Color = new Color(200, 10, 10);
            if (Time.Time < MoveFrom) return;
            moving += Time.DeltaTime;
            Card!.Rect.AnchoredPosition = new Vector2(100 + (float)moving * 600, 100);
        }
    }

    private sealed class Window
    {
        public readonly SceneHarness Harness = new();
        public readonly FramePacer Pacer = new();
        public readonly WindowTicker Ticker;
        public readonly Mover Mover;
        public readonly Image Card;

        public Window()
        {
            var canvas = new GameObject("Canvas", Harness.Scene.Root);
            canvas.Rect.Stretch();
            Card = UiFactory.CreateImage(canvas, "Card", Color.White);
            Card.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(120, 170), Vector2.Zero);
            Mover = canvas.AddComponent<Mover>();
            Mover.Card = Card;
            Ticker = new WindowTicker(Harness.Scene, new DrawList(), Pacer, Design);
            Draw(Ticker.Tick(Frame, mustPresent: true)); // the first frame
            for (var i = 0; i < 5; i++) Draw(Ticker.Tick(Frame, false));
            Mover.Steps.Clear();
        }

        /// <summary>The host draws the frame the ticker asked for.</summary>
        public bool Draw(bool drawing)
        {
            if (drawing) Pacer.BeginDraw(Harness.BuildDrawList(), Design);
            return drawing;
        }
    }

    [Fact]
    public void After_a_wait_with_nothing_on_screen_changing_the_components_see_frame_long_steps_and_nothing_is_drawn()
    {
        var w = new Window();
        for (var i = 0; i < 10; i++) Assert.False(w.Draw(w.Ticker.Tick(0.1f, false)));
        Assert.Equal(60, w.Mover.Steps.Count);
        Assert.All(w.Mover.Steps, s => Assert.Equal(Frame, s, 1e-4));
        Assert.Equal(0, w.Ticker.Steps.Owed, 1e-5);
    }

    [Fact]
    public void Motion_that_starts_during_a_wait_is_drawn_from_its_first_step_and_catches_up_without_a_jump()
    {
        var w = new Window();
        w.Mover.MoveFrom = (float)w.Harness.Scene.Time.Time + 0.04f; // on the third step of the wait
        Assert.True(w.Draw(w.Ticker.Tick(0.1f, false)));
        Assert.Equal(3, w.Mover.Steps.Count);
        Assert.Equal(100 + Frame * 600, w.Card.Rect.AnchoredPosition.X, 0.01); // one step of motion shown
        Assert.True(w.Pacer.Moving);
        var owed = w.Ticker.Steps.Owed;
        Assert.Equal(0.05, owed, 1e-3);

        // The flight's frames: each draws, none moves more than one and a half frames, and the owed time is paid.
        var x = w.Card.Rect.AnchoredPosition.X;
        for (var i = 0; i < 10; i++)
        {
            Assert.True(w.Draw(w.Ticker.Tick(Frame, false)));
            var moved = w.Card.Rect.AnchoredPosition.X - x;
            x = w.Card.Rect.AnchoredPosition.X;
            Assert.InRange(moved, Frame * 600 - 0.01, Frame * 1.5 * 600 + 0.01);
        }
        Assert.Equal(0, w.Ticker.Steps.Owed, 1e-5);
        Assert.Equal(0.1 + 10 * Frame, w.Mover.Steps.Sum(s => (double)s), 1e-4);
    }

    [Fact]
    public void A_change_that_does_not_move_anything_is_drawn_at_the_end_of_the_wait()
    {
        var w = new Window();
        w.Mover.RecolourAt = (float)w.Harness.Scene.Time.Time + 0.02f;
        Assert.True(w.Draw(w.Ticker.Tick(0.1f, false)));
        Assert.Equal(6, w.Mover.Steps.Count);
        Assert.Equal(0, w.Ticker.Steps.Owed, 1e-5);
        Assert.False(w.Draw(w.Ticker.Tick(0.1f, false)));
    }
}
