using RummyNine.Game.Match.Data;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A client whose connection was cut mid-hand takes the master's table model with the table and follows the rest of the
/// match on it: its hash after every move from its return on is every other client's.
/// </summary>
// A whole match: beside the line, as the other comebacks.
[StartEarly]
public sealed class ComebackModelTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    /// <summary>The table model's hash after each move a client's follower applied, by the room's message that made it.</summary>
    private static Dictionary<long, List<ulong>> WatchModel(OnlineClient c)
    {
        var hashes = new Dictionary<long, List<ulong>>();
        c.Do(s => s.TableFollowed += (sequence, result) =>
        {
            if (result.Outcome != Protocol.Rooms.Table.FollowOutcome.Applied) return;
            if (!hashes.TryGetValue(sequence, out var list)) hashes[sequence] = list = new List<ulong>();
            list.AddRange(result.Moves.Select(m => m.Hash));
        });
        return hashes;
    }

    [Fact]
    public async Task A_client_cut_mid_hand_follows_the_rest_of_the_match_on_the_masters_model_with_everyones_hash_after_every_move()
    {
        using var proxy = new CuttableProxy(fixture.Server.BaseAddress);
        using var table = await OnlineTable.OpenAsync(fixture.Server.BaseAddress, humans: 3, bots: 1, tournament: false,
            room: "BackModel", turnTime: 8, addresses: new Dictionary<int, Uri> { [2] = proxy.Address });
        var cut = table.Of(3);
        var others = table.Clients.Where(c => c != cut).ToList();
        var watched = others.Select(c => (Client: c, Hashes: WatchModel(c))).ToList();
        table.Start();
        await table.Until(() => ComebackTests.Status(table.Master) == GameConstants.GameStatus.Inprogress && table.Master.Read(x => x.Match.CurrentPlayer.ID) == 2
            && table.Master.Read(x => x.Session.TableFollower.IsFollowing), "the play", seconds: 60);
        proxy.Cut();
        table.Drop(cut);
        await table.Until(() => table.All(c => c.Match.GetPlayerByID(3)!.isDisconnected), "every client to show the seat disconnected", seconds: 20);

        await ComebackTests.ComeBack(cut);
        var back = WatchModel(cut);
        table.Clients.Add(cut);
        await table.Until(() => !cut.Match.IsCatchingUp, "the table to come back", seconds: 30);
        Assert.True(cut.Read(x => x.Session.TableFollower.IsFollowing), cut.Read(x => x.Session.TableFollower.NotFollowingReason));

        // The single game is played to its end; every follower holds the same table after it.
        await table.Until(() => table.All(c => c.Session.TableFollower.Table is { Status: Rules.HandStatus.MatchOver }), "the match to end on every model", seconds: 120);
        var final = table.Master.Read(x => x.Session.TableFollower.Hash);
        Assert.True(table.All(c => c.Session.TableFollower.Hash == final), "the models differ at the end");
        var mine = cut.Read(_ => back.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray()));
        Assert.True(mine.Count > 3, $"{mine.Count} moves followed after the return");
        var from = mine.Keys.Min();
        foreach (var (client, hashes) in watched)
        {
            var theirs = client.Read(_ => hashes.Where(kv => kv.Key >= from).ToDictionary(kv => kv.Key, kv => kv.Value.ToArray()));
            // Every move after the return, with the same hash after it.
            Assert.Equal(theirs.Keys.Order(), mine.Keys.Order());
            foreach (var (sequence, after) in theirs) Assert.Equal(after, mine[sequence]);
        }
    }
}
