using RummyNine.Game.Bots.Simulation;
using RummyNine.Rules.Replays;

namespace RummyNine.Desktop.Tests;

/// <summary>The game run with the replay viewer script. A class of its own, so that it runs beside the other game runs.</summary>
public class ReplayViewerScriptTests
{
    [RequiresGlFact]
    public async Task The_viewer_opens_a_kept_hand_from_the_main_menu_steps_and_plays_it_with_every_hand_face_up_and_refuses_a_damaged_file()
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
            Assert.True(shots.Length == 6, $"{shots.Length} screenshots\n{output}");
            foreach (var png in shots) ScreenshotTests.AssertPicture(png);

            Picture.Load(shots[0]).AssertRegion("the kept hand's button", 380, 176, 60, 16, Looks.Blue);
            var dealt = Picture.Load(shots[1]);
            // Every seat's row holds its nine cards face up (white), the dealt row lit as the turn's.
            for (var seat = 0; seat < 4; seat++) dealt.AssertRegion($"seat {seat + 1}'s first card", 214, 160 + seat * 80, 4, 12, Looks.White);
            dealt.AssertRegion("a seat's ninth card", 611, 160, 4, 12, Looks.White);
            // Playing moves the table on; the end and one move back differ.
            Assert.False(File.ReadAllBytes(shots[2]).AsSpan().SequenceEqual(File.ReadAllBytes(shots[1])), "playing changed nothing");
            Assert.False(File.ReadAllBytes(shots[4]).AsSpan().SequenceEqual(File.ReadAllBytes(shots[3])), "a step back changed nothing");
            // The damaged file leaves the list up (its panel) with the reason under it (light red text).
            Picture.Load(shots[5]).AssertRegion("the list's panel", 600, 400, 60, 30, Looks.DarkGrey);
            if (Environment.GetEnvironmentVariable("RN_REPLAY_SHOTS") is { Length: > 0 } keep)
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
