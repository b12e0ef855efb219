namespace RummyNine.Desktop.Tests;

/// <summary>The game run with the menus script: from the start screen into a practice hand. A class of its own, so that it runs beside the other game runs.</summary>
public class MenusScriptTests
{
    [RequiresGlFact]
    public async Task The_menus_script_walks_from_the_start_screen_into_a_practice_hand_and_saves_its_nine_screenshots()
    {
        var dir = Directory.CreateTempSubdirectory("rn-menus-");
        try
        {
            var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "menus-to-practice.txt");
            var output = await ScreenshotTests.RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--menus", "--seed", "7", "--script", script);
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"), "*.png").Order().ToArray();
            Assert.True(shots.Length == 9, $"{shots.Length} screenshots\n{output}");
            foreach (var png in shots) ScreenshotTests.AssertPicture(png);
            // Each screen looks different from the one before it.
            for (var i = 1; i < shots.Length; i++)
                Assert.False(File.ReadAllBytes(shots[i]).AsSpan().SequenceEqual(File.ReadAllBytes(shots[i - 1])), $"{Path.GetFileName(shots[i])} equals the screenshot before it");

            // The guest page's button goes straight to the main menu (the page has said what a guest keeps): no
            // question over it, the felt undimmed, the play and log-out buttons.
            var menu = Picture.Load(shots[2]);
            menu.AssertRegion("the felt where a popup would be", 400, 285, 60, 30, Looks.Green);
            menu.AssertRegion("the play button", 500, 185, 60, 30, Looks.Green);
            menu.AssertRegion("the log-out button", 915, 425, 40, 20, Looks.Red);
            // The card values panel is a popup over the practice screen; the table shows the felt, the stock's back and the hand's faces.
            Picture.Load(shots[5]).AssertRegion("the card values panel", 300, 600, 60, 20, Looks.DarkGrey);
            var table = Picture.Load(shots[7]);
            table.AssertRegion("the felt", 250, 530, 100, 20, Looks.Green);
            table.AssertRegion("the stock's back", 615, 280, 20, 20, Looks.Blue);
            table.AssertRegion("the first card of the hand", 405, 640, 15, 15, Looks.White);
            table.AssertRegion("the discard button", 1060, 685, 60, 15, Looks.Blue);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
