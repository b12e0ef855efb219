/*
 * Checks on a headless scene, against the wall clock, that a message bubble opens at once, hides
 * itself after about a second and lets the scene go on ticking meanwhile.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Tests.Effects;

public sealed class SpeechBubbleTests
{
    [Fact]
    public async Task The_speech_bubble_shows_its_message_for_a_second_without_stopping_the_frames()
    {
        var scene = GameSceneBuilder.Build(SceneServices.Recording(), new GameSceneOptions { Headless = true });
        scene.Tick(1 / 60f);
        var popups = scene.GetInstance<PopupsManager>()!;
        var bubble = popups.Bubble_message;
        using (scene.Enter()) popups.Show_text_message("Saved");
        Assert.True(bubble.ActiveSelf);
        Assert.Equal("Saved", bubble.Children[0].Children[0].Children[0].GetComponent<Text>()!.Content);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        // The ten-second limit ends the loop if the bubble never hides, so the test fails on the
        // assertion below rather than hanging; the delay lets real time pass between ticks.
        while (bubble.ActiveSelf && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            scene.Tick(1 / 60f);
            frames++;
            await Task.Delay(10);
        }
        Assert.False(bubble.ActiveSelf);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 10);
        Assert.True(frames > 2, "the scene went on ticking while the bubble showed");
    }
}
