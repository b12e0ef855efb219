using RummyNine.Game.Bots.Simulation;
using RummyNine.Game.Match;
using RummyNine.Protocol.Rooms.Table;
using RummyNine.Rules;

namespace RummyNine.Game.Tests.Match;

/// <summary>
/// A practice match has a table model too: the match's own calls and events, which leave no device, are read by the same
/// follower as a room's messages, and the model ends every hand on the totals the game's seats show and the match on its
/// winner, with no move refused and the thread never lost.
/// </summary>
public sealed class PracticeTableModelTests
{
    [Theory]
    [InlineData(2, false, false, 31)]
    [InlineData(3, true, false, 32)]
    [InlineData(4, true, true, 33)]
    [InlineData(6, false, true, 34)]
    // Computer players' additions that push a joker of the group along the sequence (the joker travels with them).
    [InlineData(4, true, true, 202)]
    [InlineData(6, true, true, 154)]
    public void A_practice_match_is_followed_by_its_table_model_to_the_games_totals(int seats, bool tournament, bool jokers, int seed)
    {
        MatchManager? match = null;
        var results = new List<FollowResult>();
        var simulator = new MatchSimulator(new SimulationOptions { Seats = seats, Tournament = tournament, Seed = seed, JokerInSequence = jokers, JokerInSet = jokers })
        {
            Prepared = m =>
            {
                match = m;
                m.TableModelFollowed += (_, r) => results.Add(r);
            },
        };
        var report = simulator.Run();
        Assert.Null(report.Stuck);

        var model = match!.TableModel;
        Assert.NotNull(model);
        Assert.Empty(results.Where(r => r.Outcome is FollowOutcome.Refused or FollowOutcome.NotFollowing || r.Disagreement is not null).Select(r => r.ToString()));
        var hands = results.Select(r => r.HandEnded).OfType<HandResult>().ToList();
        Assert.Equal(report.Hands.Count, hands.Count);
        for (var h = 0; h < hands.Count; h++) Assert.Equal(report.Hands[h].Accumulated, hands[h].Totals);
        Assert.Equal(HandStatus.MatchOver, model!.Table!.Status);
        Assert.Equal(report.Winner, model.Match!.WinnerSeat);
        Assert.True(results.Sum(r => r.Moves.Count) > 20);
    }
}
