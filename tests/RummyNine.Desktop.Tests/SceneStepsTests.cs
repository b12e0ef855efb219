using RummyNine.Desktop.Hosting;

namespace RummyNine.Desktop.Tests;

/// <summary>How the real time a window waited reaches the scene: in frame-long steps, nothing lost, nothing doubled.</summary>
public class SceneStepsTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    // Waited (ms) -> the catch-up's steps (ms): frames while more than one and a half are owed, then the rest.
    [InlineData(10.0, new[] { 10.0 })]
    [InlineData(16.7, new[] { 16.7 })]
    [InlineData(40.0, new[] { 16.7, 23.3 })]
    [InlineData(100.0, new[] { 16.7, 16.7, 16.7, 16.7, 16.7, 16.7 })]
    [InlineData(1000.0, new[] { 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 16.7, 16.7 })] // a stall is not replayed past a quarter second
    public void A_wait_is_handed_to_the_scene_frame_by_frame(double waitedMs, double[] stepsMs)
    {
        var steps = new SceneSteps();
        steps.Add((float)(waitedMs / 1000));
        var seen = new List<double>();
        while (steps.Owed > 0) seen.Add(steps.NextCatchUp() * 1000);
        Assert.Equal(stepsMs.Length, seen.Count);
        for (var i = 0; i < seen.Count; i++) Assert.Equal(stepsMs[i], seen[i], 0.05);
    }

    [Fact]
    public void What_a_catch_up_left_owed_is_paid_back_while_things_move_without_doubling_a_frame()
    {
        var steps = new SceneSteps();
        // A wait of 100 ms whose first step starts a flight: the host draws at once and leaves the rest owed.
        steps.Add(0.1f);
        var given = (double)steps.NextCatchUp();
        Assert.Equal(Frame, given, 1e-4);
        var moving = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            steps.Add(Frame);
            moving.Add(steps.NextMoving(Frame));
        }
        // No step of the flight is more than one and a half frames (no jump), and the scene ends up with real time.
        Assert.All(moving, s => Assert.InRange(s, Frame - 1e-4, Frame * 1.5f + 1e-4));
        Assert.Equal(0.1 + 12 * Frame, given + moving.Sum(s => (double)s), 1e-4);
        Assert.Equal(0, steps.Owed, 1e-5);
    }
}
