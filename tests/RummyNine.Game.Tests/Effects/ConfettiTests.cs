/*
 * Runs the confetti in the fully built game scene and checks burst size, piece movement, random
 * looks and the link to the results panel. ConfettiManager takes pieces from a pool, places them
 * in its container and gets them back when their life ends. Tests either start bursts through
 * StartWinConfetti or take one piece with OnePiece to follow it alone. Nothing moves until Tick
 * advances the scene, so expected values are worked out from frame counts.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Effects;
using RummyNine.Game.Managers;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Tests.Effects;

public sealed class ConfettiTests : IDisposable
{
    private readonly Scene scene;

    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own scene. Making it
    /// current here is undone in Dispose.
    /// </summary>
    public ConfettiTests()
    {
        scene = GameSceneBuilder.Build(SceneServices.Recording(), new GameSceneOptions { Headless = true });
        scene.MakeCurrent();
        Tick();
    }

    public void Dispose() => scene.LeaveCurrent();

    private ConfettiManager Confetti => scene.GetInstance<ConfettiManager>()!;

    /// <summary>
    /// One frame is 1/60 second by default, so 30 frames are half a second.
    /// </summary>
    private void Tick(int frames = 1, float dt = 1 / 60f)
    {
        for (var i = 0; i < frames; i++) scene.Tick(dt);
    }

    /// <summary>
    /// Pieces back in the pool are inactive, so only active children count as flying. The query is
    /// lazy and looks at the container anew each time it is enumerated.
    /// </summary>
    private IEnumerable<ConfettiController> Flying => Confetti.container.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<ConfettiController>()!);

    [Fact]
    public void With_room_for_50_pieces_a_second_burst_of_30_adds_only_20_while_the_first_lives()
    {
        var c = Confetti;
        c.maxParticleCount = 50;
        c.brustCount = 30;
        // A life of 60 seconds is far longer than the 200 frames of this test, so no piece dies
        // and makes room. Equal bounds take the chance out of the lifetime.
        c.start.lifeTime = c.end.lifeTime = 60f;
        c.StartWinConfetti(true);
        // A burst waits a frame after every fifth piece: six frames lay 30 pieces.
        Tick(10);
        Assert.Equal(30, c.particleCount);
        Tick(70);
        Assert.Equal(50, c.particleCount);
        Assert.Equal(50, Flying.Count());
        Tick(120);
        Assert.Equal(50, c.particleCount);
    }

    [Fact]
    public void Pieces_start_above_the_area_across_its_width_and_go_back_to_the_pool_when_their_life_ends()
    {
        var c = Confetti;
        c.brustCount = 10;
        // Half a second is 30 frames, so the 40 frames after the stop outlast every piece.
        c.start.lifeTime = c.end.lifeTime = 0.5f;
        c.StartWinConfetti(true);
        Tick();
        var half = c.winConfettiStartPos.Size / 2;
        foreach (var p in Flying)
        {
            Assert.InRange(p.Rect.AnchoredPosition.X, -half.X, half.X);
            // Y grows downwards, and positions are measured from the middle of the area, so a
            // value below -half.Y lies above the top edge.
            Assert.True(p.Rect.AnchoredPosition.Y < -half.Y, "pieces appear above the area");
        }
        // The stop is needed before counting down to zero, as further bursts would bring new
        // pieces.
        c.StartWinConfetti(false);
        Tick(40);
        Assert.Equal(0, c.particleCount);
        Assert.Empty(Flying);
        // Makes the next comparison meaningful: it would also hold for a pool that had never made
        // a piece.
        Assert.True(c.pool.CountAll > 0);
        Assert.Equal(c.pool.CountAll, c.pool.CountInactive);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 20f)]
    public void A_piece_with_acceleration_1_falls_faster_every_frame_whatever_the_frame_rate(float dt)
    {
        var piece = OnePiece(new WinConfettiAppearanceSettings { lifeTime = 10, fallSpeed = 100, fallAcceleration = 1, startScale = 1, endScale = 1, startOpacity = 1 });
        var falls = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            var y = piece.Rect.AnchoredPosition.Y;
            Tick(1, dt);
            falls.Add(piece.Rect.AnchoredPosition.Y - y);
        }
        Assert.All(falls.Zip(falls.Skip(1)), pair => Assert.True(pair.Second > pair.First));
        // One unit of speed more per frame, not per second.
        Assert.Equal(106f, piece.appearanceSettings.fallSpeed, 3);
        // A piece moves first and speeds up afterwards. The speed goes from 100 to 106 in six
        // frames, but the sixth move is still made at 105.
        Assert.Equal(dt * 105f, falls[^1], 3);
    }

    [Fact]
    public void A_piece_grows_and_fades_towards_its_end_values_and_turns()
    {
        var piece = OnePiece(new WinConfettiAppearanceSettings
        {
            color = new Color(255, 0, 0), lifeTime = 10, startScale = 1, endScale = 2, startOpacity = 1, endOpacity = 0,
            scaleSpeed = 0.5f, fadeSpeed = 1f, rotationSpeed = 90,
        });
        Assert.Equal(new Color(255, 0, 0), piece.image.Color);
        // The turn is measured from the angle the piece starts with, which need not be 0.
        var r0 = piece.Rect.Rotation;
        // After half a second: scale 1 + 0.5 x 0.5 = 1.25, opacity 1 - 0.5 = 0.5, and a turn of 90
        // x 0.5 = 45 degrees.
        Tick(30);
        Assert.Equal(1.25f, piece.Rect.LocalScale.X, 2);
        Assert.Equal(0.5f, piece.image.Alpha, 1);
        Assert.Equal(r0 + 45f, piece.Rect.Rotation, 1);
        // At 2.5 seconds in all, the scale would have reached 2.25 and the opacity would be below
        // 0. Both must stop at their end values.
        Tick(120);
        Assert.Equal(2f, piece.Rect.LocalScale.X, 3);
        Assert.Equal(0f, piece.image.Alpha, 3);
    }

    [Fact]
    public void Random_looks_stay_between_the_bounds_and_take_one_of_the_colours()
    {
        var c = Confetti;
        // The looks are random, so many draws are checked against the bounds rather than one
        // against a fixed value.
        for (var i = 0; i < 200; i++)
        {
            c.GenerateRandomAppearance();
            var a = c.appearanceSettings;
            Assert.Contains(a.color, c.colors);
            Assert.InRange(a.lifeTime, c.start.lifeTime, c.end.lifeTime);
            Assert.InRange(a.fallSpeed, c.start.fallSpeed, c.end.fallSpeed);
            Assert.InRange(a.rotationSpeed, c.start.rotationSpeed, c.end.rotationSpeed);
            // The opacity bound in start may be the larger one, and InRange needs the lower value
            // first.
            Assert.InRange(a.endOpacity, Math.Min(c.start.endOpacity, c.end.endOpacity), Math.Max(c.start.endOpacity, c.end.endOpacity));
        }
    }

    [Fact]
    public void The_results_panel_starts_and_stops_the_confetti()
    {
        var results = scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
        results.Hooks.Confetti!(true);
        Tick(10);
        Assert.True(Confetti.particleCount > 0);
        // Above the results panel and every screen.
        var canvas = scene.Root.Find("Canvas")!;
        var layer = Confetti.container.Parent!;
        // Sibling indexes can only be compared under the same parent, so the loop climbs from the
        // panel to its ancestor directly below the canvas.
        var panel = results.GameObject;
        while (panel.Parent != canvas) panel = panel.Parent!;
        Assert.True(layer.SiblingIndex > panel.SiblingIndex, "confetti over the results");
        Assert.True(layer.SiblingIndex > canvas.Find("Menus")!.SiblingIndex, "confetti over the screens");
        results.Hooks.Confetti(false);
        var count = Confetti.particleCount;
        Tick(120);
        // Pieces already in the air may still die in these two seconds, so the count may fall but
        // must not rise.
        Assert.True(Confetti.particleCount <= count, "no new burst after the stop");
    }

    /// <summary>
    /// Takes a piece straight from the pool, past the bursts and the random looks, and starts it at
    /// the origin. It is then the only piece, with exactly the given settings.
    /// </summary>
    private ConfettiController OnePiece(WinConfettiAppearanceSettings look)
    {
        var piece = Confetti.pool.Get(Confetti.container).GetComponent<ConfettiController>()!;
        piece.Rect.AnchoredPosition = Vector2.Zero;
        piece.SetAndStart(look);
        return piece;
    }
}
