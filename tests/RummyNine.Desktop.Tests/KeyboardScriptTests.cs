namespace RummyNine.Desktop.Tests;

/// <summary>The game run with the keyboard script: the cut and two turns played by keys alone. A class of its own, so that it runs beside the other game runs.</summary>
public class KeyboardScriptTests
{
    [RequiresGlFact]
    public async Task The_keyboard_script_cuts_and_plays_two_turns_without_the_mouse()
    {
        var dir = Directory.CreateTempSubdirectory("rn-keys-");
        try
        {
            // The script checks each state itself; it fails when a key does not do what it should.
            var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "keyboard-turns.txt");
            var output = await ScreenshotTests.RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--seats", "2", "--seed", "3", "--script", script);
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"), "*.png").Order().ToArray();
            Assert.True(shots.Length == 3, $"{shots.Length} screenshots\n{output}");
            foreach (var png in shots) ScreenshotTests.AssertPicture(png);
            foreach (var picture in shots.Select(Picture.Load))
            {
                picture.AssertRegion("the felt", 420, 400, 60, 20, Looks.Green);
                picture.AssertRegion("the stock's back", 615, 280, 20, 20, Looks.Blue);
                picture.AssertRegion("the discard pile's top card", 605, 440, 10, 10, Looks.White);
            }
            // Kept for a person to look at: RN_KEYS_SHOTS=folder copies them there.
            if (Environment.GetEnvironmentVariable("RN_KEYS_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var png in shots) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
