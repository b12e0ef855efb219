using RummyNine.Game.Replays;
using RummyNine.Rules;
using RummyNine.Rules.Replays;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// The hands of an online match, recorded by every client from the room's table model: the same file on every client,
/// byte for byte, and watched again each gives the hand's result.
/// </summary>
[Collection(RoomsCollection.Name)]
public sealed class OnlineReplayTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>, IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "r9-online-rec-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public async Task Every_client_of_a_room_keeps_and_saves_the_same_file_of_each_hand_byte_for_byte()
    {
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 2, bots: 1, tournament: true, room: "Replays", loosingScore: 60);
        var libraries = new Dictionary<OnlineClient, ReplayLibrary>();
        for (var i = 0; i < table.Clients.Count; i++)
        {
            var c = table.Clients[i];
            var library = libraries[c] = new ReplayLibrary(Path.Combine(folder, "client" + i), TimeProvider.System);
            c.Do(s => s.Scene.GetInstance<HandReplays>()!.Library = library);
        }
        table.Start();
        // Two hands: the second goes on from the first one's table.
        await table.Until(() => table.Clients.All(c => libraries[c].List().Count >= 2), "two hands kept on every client", seconds: 120);

        var kept = table.Clients.Select(c => libraries[c].List().Reverse().Take(2).Select(File.ReadAllBytes).ToList()).ToList();
        Assert.Equal(kept[0], kept[1]);
        foreach (var bytes in kept[0])
        {
            var reading = ReplayFile.Read(bytes);
            Assert.True(reading.Ok, reading.Problem + " " + reading.Detail);
            Assert.True(reading.ResultMatches);
            Assert.Equal("online", reading.Replay!.Source);
            Assert.Equal(3, reading.Replay.Seats.Length);
        }

        // The results panel's save of the last hand: the same file on both clients too.
        await table.Until(() => table.All(c => c.Scene.GetInstance<HandReplays>()!.Last is not null), "a finished hand on the results panel", seconds: 120);
        var saved = table.Clients.Select(c => c.Read(x =>
        {
            x.Scene.MakeCurrent();
            return x.Scene.GetInstance<HandReplays>()!.SaveLast(out var problem) ?? problem!;
        })).ToList();
        Assert.All(saved, path => Assert.True(File.Exists(path), path));
        // A client may be a hand further on: each saved file is one the other client keeps, byte for byte.
        for (var i = 0; i < saved.Count; i++)
        {
            var bytes = File.ReadAllBytes(saved[i]);
            var other = table.Clients[1 - i];
            await table.Until(() => libraries[other].List().Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes)), "the saved hand kept by the other client", seconds: 120);
        }
    }
}
