/*
 * Plays two scripted games, one with two seats and one with six, and checks the screenshots they
 * leave in a shared SHOTS folder. The set of file names is compared first, then each file is
 * checked as a 1280 by 720 picture, and last the colours at fixed places show that the expected
 * panels, cards and buttons are there. Those places are pixel positions, so a change to the
 * table's layout needs new numbers here.
 */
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
            // Runs in the same folder as the first game, so its shot lands beside the other four;
            // the joined output serves the failure message below.
            output += await ScreenshotTests.RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--seats", "6", "--seed", "3", "--script", six);
            // Kept for a person to look at: RN_TOUR_SHOTS=folder copies them there, before any check.
            if (Environment.GetEnvironmentVariable("RN_TOUR_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                // Files already in that folder under the same names are overwritten.
                foreach (var png in Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"))) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
            // Sorted because the file system promises no order. The comparison is exact, so a
            // missing shot and an extra one both fail.
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"), "*.png").Select(Path.GetFileName).Order().ToArray();
            Assert.True(shots.SequenceEqual(new[] { "01-cut-result.png", "02-your-turn.png", "03-timed-out.png", "04-results.png", "05-six-seat-deal.png" }),
                string.Join(", ", shots) + "\n" + output);
            foreach (var png in Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"))) ScreenshotTests.AssertPicture(png);
            Picture Shot(string name) => Picture.Load(Path.Combine(dir.FullName, "SHOTS", name));
            var cut = Shot("01-cut-result.png");
            cut.AssertRegion("the cut result's popup", 420, 400, 60, 20, Looks.DarkGrey);
            cut.AssertRegion("its Ok button", 580, 460, 30, 10, Looks.Blue);
            // The first region is the one that was dark grey in the cut result, so green there
            // proves the popup has closed.
            foreach (var turn in new[] { Shot("02-your-turn.png"), Shot("03-timed-out.png") })
            {
                turn.AssertRegion("the felt where the popup was", 420, 400, 60, 20, Looks.Green);
                turn.AssertRegion("the stock's back", 615, 280, 20, 20, Looks.Blue);
                turn.AssertRegion("the discard pile's top card", 605, 440, 10, 10, Looks.White);
                turn.AssertRegion("the discard button", 1060, 685, 60, 15, Looks.Blue);
            }
            var results = Shot("04-results.png");
            // The panel alone could be another dialog's; the green and red buttons on one row tell
            // the results apart.
            results.AssertRegion("the results panel", 600, 400, 60, 30, Looks.DarkGrey);
            results.AssertRegion("its start button", 420, 655, 50, 10, Looks.Green);
            results.AssertRegion("its quit button", 740, 655, 50, 10, Looks.Red);
            // The two regions together place this shot inside the deal: the deck is out while the
            // pile's place is still bare felt.
            var sixSeats = Shot("05-six-seat-deal.png");
            sixSeats.AssertRegion("the dealing deck's back, below its dealer", 606, 248, 14, 14, Looks.Blue);
            sixSeats.AssertRegion("the discard pile, empty while the cards are dealt", 610, 400, 20, 20, Looks.Green);
        }
        finally
        {
            // Removes the pictures of both runs even after a failure; only copies made through
            // RN_TOUR_SHOTS remain.
            dir.Delete(recursive: true);
        }
    }
}
