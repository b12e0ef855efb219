/*
 * Checks how recorded hands are kept, saved and read back on disk, first through the library alone
 * and then through the component that records a match. Each test works in its own temporary
 * folder, which Dispose removes. Hands supplies recorded hands from a simulated tournament, and
 * PlayThrough feeds one of them into a fresh recorder so that the component sees a hand finish as
 * it would in a match.
 */
using RummyNine.Engine;
using RummyNine.Game.Bots.Simulation;
using RummyNine.Game.Replays;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Tests.Replays;

public sealed class ReplayLibraryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "r9-library-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// Time stands still for the library, so hands kept one after another share one instant and
    /// their listed order cannot come from differing clock times.
    /// </summary>
    private static readonly TimeProvider Clock = new FixedClock(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));

    /// <summary>The hands of a four-seat computer tournament (several hands).</summary>
    private static List<Replay> Hands()
    {
        var recorder = new ReplayRecorder(Enumerable.Range(0, 4).Select(i => new ReplaySeat($"Bot {i}", true)).ToArray(), "test");
        var hands = new List<Replay>();
        // Hands arrive by event while the match runs, so the handler has to be attached before
        // Run.
        recorder.HandRecorded += hands.Add;
        new TableMatchSimulator(new SimulationOptions { Seats = 4, Tournament = true, Seed = 3 }) { Recorder = recorder }.Run();
        Assert.True(hands.Count > 2);
        return hands;
    }

    [Fact]
    public void The_last_twenty_hands_are_kept_and_older_ones_go()
    {
        var library = new ReplayLibrary(folder, Clock);
        var hands = Hands();
        var kept = new List<string>();
        // The index wraps round when the match gave fewer hands than needed. Keeping the same hand
        // twice must still give two paths.
        for (var i = 0; i < ReplayLibrary.Kept + 5; i++) kept.Add(library.Keep(hands[i % hands.Count])!);

        var listed = library.List();
        Assert.Equal(ReplayLibrary.Kept, listed.Count);
        // The paths were gathered oldest first and the list is newest first, so the first five are
        // dropped and the rest reversed.
        Assert.Equal(kept.Skip(5).Reverse(), listed);
        Assert.All(listed, path => Assert.True(ReplayLibrary.Open(path).ResultMatches));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_hand_saved_as_a_file_reads_back_and_a_missing_file_is_refused_with_its_reason()
    {
        var hand = Hands()[1];
        var path = Path.Combine(folder, "mine", "good hand");
        // Null means success. Neither the "mine" folder nor the extension is there beforehand; the
        // save supplies both.
        Assert.Null(ReplayLibrary.SaveAs(hand, path));
        var reading = ReplayLibrary.Open(path + ReplayFile.Extension);
        Assert.True(reading.ResultMatches);
        // Comparing the written forms covers all stored content without needing equality between
        // Replay objects.
        Assert.Equal(ReplayFile.Write(hand), ReplayFile.Write(reading.Replay!));

        var missing = ReplayLibrary.Open(Path.Combine(folder, "none" + ReplayFile.Extension));
        Assert.Equal(ReplayProblem.Damaged, missing.Problem);
        Assert.NotEmpty(missing.Detail);
    }

    [Fact]
    public void A_practice_hand_is_kept_and_can_be_saved_for_good_and_a_tutorial_hand_is_not_kept()
    {
        var scene = new Scene(SceneServices.Recording());
        HandReplays replays;
        using (scene.Enter())
        {
            replays = new GameObject("Managers", scene.Root).AddComponent<HandReplays>();
            replays.Library = new ReplayLibrary(folder, Clock);
        }
        var hand = Hands()[0];
        using (scene.Enter())
        {
            var tutorial = replays.StartRecording(hand.Seats, "tutorial", tutorial: true);
            PlayThrough(tutorial, hand);
            Assert.Null(replays.Last);
            Assert.Empty(replays.Library.List());

            var practice = replays.StartRecording(hand.Seats, "practice", tutorial: false);
            PlayThrough(practice, hand);
            Assert.NotNull(replays.Last);
            Assert.Single(replays.Library.List());

            var saved = replays.SaveLast(out var problem);
            Assert.Null(problem);
            Assert.True(ReplayLibrary.Open(saved!).ResultMatches);
            // Kept hands are thinned out; a saved one stays where it is.
            for (var i = 0; i < ReplayLibrary.Kept + 1; i++) replays.Library.Keep(hand);
            Assert.True(File.Exists(saved));

            // The next hand's start clears the last one, so it can no longer be saved.
            replays.HandStarted();
            Assert.Null(replays.Last);
        }
    }

    /// <summary>Plays a recorded hand again through a recorder, as a match would.</summary>
    private static void PlayThrough(ReplayRecorder recorder, Replay hand)
    {
        // The moves change this one table in place, so they must be applied in their recorded
        // order.
        var table = hand.Start.ToTable();
        foreach (var move in hand.Moves) Assert.True(recorder.Apply(table, move).Accepted);
    }
}
