using RummyNine.Protocol.Rooms.Table;
using RummyNine.Rules;

namespace RummyNine.Protocol.Tests.Rooms.Table;

/// <summary>
/// A follower written down at any message of a played room and taken up again (as a client that comes back takes the
/// master's) follows the rest of the room with the same outcome and hash after every message as the one that never stopped;
/// a state that describes no table is refused, never followed. And the game's own end of a match: fewer than two people
/// left, whatever computer players sit at the table.
/// </summary>
public sealed class RoomTableFollowerStateTests
{
    [Theory]
    [MemberData(nameof(RoomTableFollowerTests.Rooms), MemberType = typeof(RoomTableFollowerTests))]
    public void A_follower_taken_up_from_the_state_written_at_any_message_follows_the_rest_of_the_room_with_the_same_hash_after_every_message(string name)
    {
        var stream = RoomStream.Load(name);
        var whole = stream.Follower();
        var resumed = new List<(long From, RoomTableFollower Follower)>();
        // Some 60 places spread over the room: the deal, takes waiting for their card, renewals, the ends of hands among them.
        var every = Math.Max(1, stream.Messages.Count / 60);
        for (var i = 0; i < stream.Messages.Count; i++)
        {
            var m = stream.Messages[i];
            var expected = whole.Follow(m);
            foreach (var (from, follower) in resumed)
            {
                var r = follower.Follow(m);
                Assert.True(expected.Outcome == r.Outcome && expected.Hash == r.Hash, $"taken up after {from}, at {m}: {r}, the whole room's {expected}");
                Assert.Equal(whole.Hash, follower.Hash);
            }
            if (i % every != 0 || whole.Table is null) continue;
            // Through its text, as it travels.
            var state = RoomTableFollowerState.FromJson(whole.Capture(m.Sequence)!.ToJson());
            var taken = RoomTableFollower.Resume(state);
            Assert.NotNull(taken);
            Assert.Equal(whole.Hash, taken!.Hash);
            Assert.Equal(whole.IsFollowing, taken.IsFollowing);
            resumed.Add((m.Sequence, taken));
        }
        Assert.True(resumed.Count > 20);
        foreach (var (_, follower) in resumed)
        {
            Assert.Equal(HandStatus.MatchOver, follower.Table!.Status);
            Assert.Equal(whole.Describe(), follower.Describe());
            Assert.Equal(whole.Match!.Totals, follower.Match!.Totals);
        }
    }

    [Fact]
    public void A_follower_not_seated_yet_has_no_state()
    {
        Assert.Null(new RoomTableFollower().Capture(5));
        Assert.Null(RoomTableFollower.Resume(null));
        Assert.Null(RoomTableFollowerState.FromJson("not a table"));
        Assert.Null(RoomTableFollowerState.FromJson("{\"Sequence\":3}"));
    }

    public static TheoryData<string> Broken => new() { "seats", "actors", "card", "departed", "take", "renewal" };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_state_that_describes_no_table_of_the_game_is_refused(string broken)
    {
        var stream = RoomStream.Load("room-2-1-t-7.txt.gz");
        var follower = RoomTableFollowerTests.FollowUntil(stream, t => t.HandNumber == 1 && t.Discard.Count >= 2);
        var state = follower.Capture(1)!;
        var bad = broken switch
        {
            "seats" => state with { Table = state.Table with { Seats = state.Table.Seats[1..] } },
            "actors" => state with { SeatActors = [1, 1, 2] },
            "card" => state with { Table = state.Table with { Stock = [.. state.Table.Stock, 10_000] } },
            "departed" => state with { Departed = [-4] },
            "take" => state with { LastTakeSeat = 0, LastTakeCard = 10_000 },
            _ => state with { Renewal = new RoomTableFollowerState.RenewalState([], true, 10_000, [], -1) },
        };
        Assert.NotNull(RoomTableFollower.Resume(state));
        Assert.Null(RoomTableFollower.Resume(RoomTableFollowerState.FromJson(bad.ToJson())));
    }

    public static TheoryData<string> Departures => new() { "mid-hand", "between hands" };

    [Theory]
    [MemberData(nameof(Departures))]
    public void The_match_ends_when_fewer_than_two_people_are_left_even_with_a_computer_player_at_the_table(string when)
    {
        // Two people and a computer player: one person leaving ends the match, as the game ends it.
        var stream = RoomStream.Load("room-2-1-t-7.txt.gz");
        var follower = stream.Follower();
        foreach (var m in stream.Messages)
        {
            if (follower.Table is { HandNumber: 1 } t && (when == "mid-hand" ? t.Status == HandStatus.InProgress && t.Discard.Count >= 3 : t.Status == HandStatus.Completed)) break;
            follower.Follow(m);
        }
        var table = follower.Table!;
        var totals = table.Seats.Select(s => s.Score).ToArray();
        var leaving = follower.SeatActors.First(a => a != follower.Master && !follower.IsComputer(follower.SeatOf(a)));

        var left = follower.PlayerLeft(leaving);

        Assert.Equal(FollowOutcome.Applied, left.Outcome);
        Assert.NotNull(left.MatchEnded);
        Assert.Equal(HandStatus.MatchOver, table.Status);
        Assert.Equal(table.MatchWinner, left.MatchEnded!.WinnerSeat);
        if (when == "mid-hand")
        {
            // The hand under way is counted, every seat charged its cards.
            Assert.NotNull(left.HandEnded);
            Assert.Equal(StalledReason.InsufficientPlayers, table.Stalled);
        }
        else
        {
            Assert.Null(left.HandEnded);
            Assert.Equal(totals, table.Seats.Select(s => s.Score));
        }
        // A later departure changes nothing more.
        Assert.Equal(FollowOutcome.NotAMove, follower.PlayerLeft(follower.Master).Outcome);
        Assert.Equal(HandStatus.MatchOver, table.Status);
    }
}
