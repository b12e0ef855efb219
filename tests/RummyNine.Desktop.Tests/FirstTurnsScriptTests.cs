namespace RummyNine.Desktop.Tests;

/// <summary>The game run with the first-turns script: two turns of a practice hand, played with the mouse. A class of its own, so that it runs beside the other game runs.</summary>
public class FirstTurnsScriptTests
{
    [RequiresGlFact]
    public async Task The_first_turns_script_plays_two_turns_and_saves_its_six_screenshots()
    {
        var dir = Directory.CreateTempSubdirectory("rn-script-");
        try
        {
            var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "first-turns.txt");
            var output = await ScreenshotTests.RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--seed", "7", "--script", script);
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"), "*.png").Order().ToArray();
            Assert.True(shots.Length == 6, $"{shots.Length} screenshots\n{output}");
            foreach (var png in shots) ScreenshotTests.AssertPicture(png);
            // Every shot is the table: its felt, the stock's back and the face of the discard pile's top card.
            foreach (var picture in shots.Select(Picture.Load))
            {
                picture.AssertRegion("the felt", 250, 530, 100, 20, Looks.Green);
                picture.AssertRegion("the stock's back", 615, 280, 20, 20, Looks.Blue);
                picture.AssertRegion("the discard pile's top card", 605, 395, 20, 10, Looks.White);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
