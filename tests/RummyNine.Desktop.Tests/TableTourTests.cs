namespace RummyNine.Desktop.Tests;

/// <summary>The game run with the table-tour scripts: the states of a table, each checked and shot. A class of its own, so that it runs beside the other game runs.</summary>
public class TableTourTests
{
    [RequiresGlFact]
    public async Task The_table_tour_shows_the_cut_result_the_turn_line_a_time_out_and_labelled_results()
    {
        var dir = Directory.CreateTempSubdirectory("rn-tour-");
        try
        {
            // Two seats, seed 3: the player cuts. The script itself checks each state before its screenshot.
            var tour = Path.Combine(AppContext.BaseDirectory, "Scripts", "table-tour.txt");
            var output = await ScreenshotTests.RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--seats", "2", "--seed", "3", "--script", tour);
            var six = Path.Combine(AppContext.BaseDirectory, "Scripts", "six-seat-deal.txt");
            output += await ScreenshotTests.RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--seats", "6", "--seed", "3", "--script", six);
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"), "*.png").Select(Path.GetFileName).Order().ToArray();
            Assert.True(shots.SequenceEqual(new[] { "01-cut-result.png", "02-your-turn.png", "03-timed-out.png", "04-results.png", "05-six-seat-deal.png" }),
                string.Join(", ", shots) + "\n" + output);
            foreach (var png in Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"))) ScreenshotTests.AssertPicture(png);
            // Kept for a person to look at: RN_TOUR_SHOTS=folder copies them there.
            if (Environment.GetEnvironmentVariable("RN_TOUR_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var png in Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"))) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
