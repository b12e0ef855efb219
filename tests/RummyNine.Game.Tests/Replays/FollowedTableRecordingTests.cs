using RummyNine.Engine;
using RummyNine.Engine.Testing;
using RummyNine.Game.Bots.Simulation;
using RummyNine.Game.Replays;
using RummyNine.Rules;
using RummyNine.Rules.Moves;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Tests.Replays;

/// <summary>
/// Hands recorded from the moves a followed table takes (as the room's table follower tells them in practice and
/// online): kept, offered on the results panel, the same file on every client, and watched again they give the same
/// table after every move.
/// </summary>
public sealed class FollowedTableRecordingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "r9-followed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private static readonly ReplaySeat[] Seats = { new("Ana", false), new("Bea", false), new("Bot 1", true), new("Bot 2", true) };

    /// <summary>A whole tournament's moves in order, as a table follower takes them, with the start of the match.</summary>
    private static (Table Start, List<Move> Moves) Match()
    {
        var recorder = new ReplayRecorder(Seats, "test");
        var hands = new List<Replay>();
        recorder.HandRecorded += hands.Add;
        new TableMatchSimulator(new SimulationOptions { Seats = 4, Tournament = true, Seed = 21, JokerInSequence = true, JokerInSet = true }) { Recorder = recorder }.Run();
        Assert.True(hands.Count >= 2, "the match had one hand");
        // The hands follow each other: the table after a hand is the next one's start (its dealt cards cleared by the next hand).
        return (hands[0].Start.ToTable(), hands.SelectMany(h => h.Moves).ToList());
    }

    /// <summary>One client: its own table, the moves applied in order, each told to the recording with the table before a hand's start.</summary>
    private sealed class Client : IDisposable
    {
        public readonly SceneHarness Scene = new();
        public readonly HandReplays Replays;
        public readonly FollowedTableRecording Recording;
        public readonly Table Table;
        public readonly List<Replay> Kept = new();
        public readonly List<List<ulong>> Prints = new() { new List<ulong>() };

        public Client(Table start, string library, bool tutorial = false)
        {
            Replays = new GameObject("Managers", Scene.Scene.Root).AddComponent<HandReplays>();
            Replays.Library = new ReplayLibrary(library, TimeProvider.System);
            Recording = Replays.RecordFollowedTable(Seats, "online", tutorial);
            Table = start.Clone();
        }

        public void Take(Move move)
        {
            var before = move is NextHand ? Table.Clone() : null;
            var result = TableRules.Apply(Table, move);
            Assert.True(result.Accepted, $"{move}: {result}");
            Recording.Took(Table, move, result.Events, before);
            if (move is not NextHand) Prints[^1].Add(TableFingerprint.Of(Table));
            if (result.Events.OfType<HandEnded>().Any())
            {
                Kept.Add(Replays.Last!);
                Prints.Add(new List<ulong>());
            }
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Every_hand_recorded_from_the_followed_moves_replays_to_the_same_table_after_every_move_and_the_same_result()
    {
        var (start, moves) = Match();
        using var client = new Client(start, Path.Combine(folder, "one"));
        foreach (var move in moves) client.Take(move);

        Assert.True(client.Kept.Count >= 2);
        for (var h = 0; h < client.Kept.Count; h++)
        {
            var reading = ReplayFile.Read(ReplayFile.WriteBytes(client.Kept[h]));
            Assert.True(reading.Ok, reading.Problem + " " + reading.Detail);
            Assert.True(reading.ResultMatches);
            var playback = reading.Playback!;
            // The hand's start move is not printed: from then on, the table after every move is the followed table's.
            var prints = Enumerable.Range(2, playback.Moves - 1).Select(k => TableFingerprint.Of(playback.TableAfter(k))).ToList();
            Assert.Equal(client.Prints[h].Skip(client.Prints[h].Count - prints.Count), prints);
        }
        // Kept in the library, newest on the results panel.
        Assert.Equal(Math.Min(ReplayLibrary.Kept, client.Kept.Count), client.Replays.Library!.List().Count);
        Assert.Same(client.Kept[^1], client.Replays.Last);
    }

    [Fact]
    public void Two_clients_told_the_same_moves_write_the_same_file_byte_for_byte()
    {
        var (start, moves) = Match();
        using var a = new Client(start, Path.Combine(folder, "a"));
        using var b = new Client(start, Path.Combine(folder, "b"));
        foreach (var move in moves)
        {
            a.Take(move);
            b.Take(move);
        }
        Assert.Equal(a.Kept.Count, b.Kept.Count);
        for (var h = 0; h < a.Kept.Count; h++) Assert.Equal(ReplayFile.WriteBytes(a.Kept[h]), ReplayFile.WriteBytes(b.Kept[h]));
        // The kept files too (their names carry the time of the client that kept them).
        var filesA = a.Replays.Library!.List().Select(File.ReadAllBytes).ToList();
        var filesB = b.Replays.Library!.List().Select(File.ReadAllBytes).ToList();
        Assert.Equal(filesA, filesB);
    }

    [Fact]
    public void A_new_hand_takes_the_last_one_off_the_results_panel_and_a_tutorial_keeps_none()
    {
        var (start, moves) = Match();
        using var client = new Client(start, Path.Combine(folder, "c"));
        var firstEnd = moves.FindIndex(1, m => m is NextHand);
        foreach (var move in moves.Take(firstEnd)) client.Take(move);
        Assert.NotNull(client.Replays.Last);
        client.Take(moves[firstEnd]);
        Assert.Null(client.Replays.Last);

        using var tutorial = new Client(start, Path.Combine(folder, "t"), tutorial: true);
        foreach (var move in moves.Take(firstEnd)) tutorial.Take(move);
        Assert.Null(tutorial.Replays.Last);
        Assert.Empty(tutorial.Replays.Library!.List());
    }
}
