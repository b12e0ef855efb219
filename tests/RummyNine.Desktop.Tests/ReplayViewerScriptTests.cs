using RummyNine.Game.Bots.Simulation;
using RummyNine.Rules.Replays;

namespace RummyNine.Desktop.Tests;

/// <summary>The game run with the replay viewer script. A class of its own, so that it runs beside the other game runs.</summary>
public class ReplayViewerScriptTests
{
    [RequiresGlFact]
    public async Task The_viewer_opens_a_kept_hand_from_the_main_menu_and_shows_it_on_the_table_views_stepped_and_played_with_every_hand_face_up_and_refuses_a_damaged_file()
    {
        var dir = Directory.CreateTempSubdirectory("rn-replays-");
        try
        {
            // A four-seat hand kept where the game keeps them: beside its settings file in the run's config folder.
            var recorder = new ReplayRecorder(Enumerable.Range(1, 4).Select(i => new ReplaySeat($"Seat {i}", true)).ToArray(), "test");
            new TableMatchSimulator(new SimulationOptions { Seats = 4, Seed = 3 }) { Recorder = recorder }.Run();
            var kept = Path.Combine(dir.FullName, "RummyNine", "replays");
            Directory.CreateDirectory(kept);
            File.WriteAllText(Path.Combine(kept, "hand-20270104-120000-000" + ReplayFile.Extension), ReplayFile.Write(recorder.Last!));
            var damaged = Path.Combine(dir.FullName, "damaged" + ReplayFile.Extension);
            File.WriteAllText(damaged, "{\"format\":\"rummynine-replay\",\"version\":1,\"moves\":[");

            var script = Path.Combine(dir.FullName, "replay-viewer.txt");
            File.WriteAllText(script, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "replay-viewer.txt")).Replace("DAMAGED", damaged, StringComparison.Ordinal));
            var output = await ScreenshotTests.RunGame(dir.FullName, TimeSpan.FromSeconds(240), "--menus", "--seed", "7", "--script", script);
            var shots = Directory.GetFiles(Path.Combine(dir.FullName, "SHOTS"), "*.png").Order().ToArray();
            // Kept for a look when asked for, before anything is checked.
            if (Environment.GetEnvironmentVariable("RN_REPLAY_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var png in shots) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
            Assert.True(shots.Length == 6, $"{shots.Length} screenshots\n{output}");
            foreach (var png in shots) ScreenshotTests.AssertPicture(png);

            Picture.Load(shots[0]).AssertRegion("the kept hand's button", 380, 176, 60, 16, Looks.Blue);
            var dealt = Picture.Load(shots[1]);
            // On the table views once the deal has landed: every seat's nine cards face up (white paper) - the local
            // seat's in the hand row, the others' beside their seat widgets - the stock's back (blue) in its place, and
            // the first player's clock ring lit where another seat's is dark.
            dealt.AssertRegion("the local hand's first card", 404, 686, 6, 8, Looks.White);
            dealt.AssertRegion("the local hand's ninth card", 803, 696, 5, 5, Looks.White);
            dealt.AssertRegion("seat 2's first card", 4, 402, 5, 6, Looks.White);
            dealt.AssertRegion("seat 3's first card", 709, 72, 5, 6, Looks.White);
            dealt.AssertRegion("seat 4's first card", 1132, 402, 5, 6, Looks.White);
            dealt.AssertRegion("the stock", 606, 205, 10, 10, Looks.Blue);
            Assert.True(Looks.Brighter(dealt.Average(22, 280, 4, 8), dealt.Average(1164, 280, 4, 8)), "the first player's clock ring is not lit");
            // At the end: the groups laid in their places and the last discard face up on its pile.
            var end = Picture.Load(shots[3]);
            end.AssertRegion("the first sequence's first card", 183, 200, 5, 6, Looks.White);
            end.AssertRegion("the discard pile's top card", 604, 460, 6, 6, Looks.White);
            // Playing moves the table on; the end and one move back differ.
            Assert.False(File.ReadAllBytes(shots[2]).AsSpan().SequenceEqual(File.ReadAllBytes(shots[1])), "playing changed nothing");
            Assert.False(File.ReadAllBytes(shots[4]).AsSpan().SequenceEqual(File.ReadAllBytes(shots[3])), "a step back changed nothing");
            // The damaged file leaves the list up (its panel) with the reason under it (light red text).
            Picture.Load(shots[5]).AssertRegion("the list's panel", 600, 400, 60, 30, Looks.DarkGrey);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
