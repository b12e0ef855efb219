/*
 * Checks the tutorial in two ways. One test runs the whole game with a script and examines the
 * pictures it leaves in a temporary folder; the other builds a headless scene and puts each
 * tutorial message into the popup body, language by language, to read the font size it is shrunk
 * to. The first needs OpenGL and may take minutes, while the second needs only the font files.
 */
using RummyNine.Desktop.Rendering;
using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tutorial;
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
            // The names are compared in sorted order, which the two-digit prefixes make the order
            // of the steps. A missing or extra picture fails too, and the message then carries the
            // game's output.
            Assert.True(shots.SequenceEqual(new[]
            {
                "01-how-to-play.png", "02-welcome.png", "03-your-hand.png", "04-take-a-card.png",
                "05-move-the-joker.png", "06-meld.png", "07-well-done.png",
            }), string.Join(", ", shots) + "\n" + output);
            var files = shots.Select(s => Path.Combine(dir.FullName, "SHOTS", s!)).ToArray();
            foreach (var png in files) AssertPicture(png);
            // Two equal neighbours would mean that the tutorial did not visibly advance between
            // those steps.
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
            // Runs on failure as well, so pictures worth keeping must be copied out before this
            // point.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Every_tutorial_message_fits_the_popup_at_a_readable_size_in_every_language_with_the_real_fonts()
    {
        using var fonts = new GameFonts(GameFonts.DefaultFolder);
        var services = new SceneServices { Text = new FontTextMeasurer(fonts) };
        var scene = GameSceneBuilder.Build(services, new GameSceneOptions { Seed = 5, Headless = true, Menus = true });
        using var _ = scene.Enter();
        scene.Tick(1 / 60f);
        var body = scene.GetInstance<PopupsManager>()!.Popup.body;
        var tutorial = scene.GetInstance<TutorialManager>()!;
        var faults = new List<string>();
        // Starts at the largest float, so the range check at the end also fails if no message was
        // measured.
        var smallest = float.MaxValue;
        foreach (var language in LocalizationTable.Languages)
        {
            scene.GetInstance<LocalizationManager>()!.SetLanguage(language);
            for (var i = 0; i < tutorial.messages.Length; i++)
            {
                // The message is read from the manager after SetLanguage, and setting it on the
                // real popup body makes ResolvedFontSize answer for that box. A size of exactly 18
                // passes.
                body.Content = tutorial.messages[i];
                smallest = Math.Min(smallest, body.ResolvedFontSize);
                if (body.ResolvedFontSize < 18) faults.Add($"{language} message {i}: {body.ResolvedFontSize}px");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The longest ones are shrunk to fit: the measure is the fonts', not a fixed guess.
        Assert.InRange(smallest, 18f, 23f);
    }
}
