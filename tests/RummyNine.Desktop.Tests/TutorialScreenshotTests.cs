using static RummyNine.Desktop.Tests.ScreenshotTests;

namespace RummyNine.Desktop.Tests;

/// <summary>The guided tutorial played by the mouse in the real window without a display, pictured at six of its steps.</summary>
public class TutorialScreenshotTests
{
    [RequiresGlFact]
    public async Task The_tutorial_script_plays_the_whole_tutorial_and_saves_the_rules_and_six_of_its_steps()
    {
        var dir = Directory.CreateTempSubdirectory("rn-tutorial-");
        try
        {
            var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "tutorial.txt");
            var output = await RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--menus", "--seed", "7", "--script", script);
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"), "*.png").Select(Path.GetFileName).Order().ToArray();
            Assert.True(shots.SequenceEqual(new[]
            {
                "01-how-to-play.png", "02-welcome.png", "03-your-hand.png", "04-take-a-card.png",
                "05-move-the-joker.png", "06-meld.png", "07-well-done.png",
            }), string.Join(", ", shots) + "\n" + output);
            var files = shots.Select(s => Path.Combine(dir.FullName, "SHOTS", s!)).ToArray();
            foreach (var png in files) AssertPicture(png);
            for (var i = 1; i < files.Length; i++)
                Assert.False(File.ReadAllBytes(files[i]).AsSpan().SequenceEqual(File.ReadAllBytes(files[i - 1])), $"{shots[i]} equals the screenshot before it");
            // Kept for a person to look at: RN_TUTORIAL_SHOTS=folder copies them there.
            if (Environment.GetEnvironmentVariable("RN_TUTORIAL_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var png in files) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
