using System.Text.RegularExpressions;
using RummyNine.Cli.Commands.Online;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// The <c>online</c> tool's table runner against the real hub: a room is stuck when it stops making progress,
/// not when its match runs long. Its clock is the test's, moved on by every frame of the match.
/// </summary>
[Collection(RoomsCollection.Name)]
public sealed class OnlineRunnerTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private readonly RoomTestServer server = fixture.Server;

    /// <summary>Steps the runner to its end, the test's clock moving <paramref name="perFrame"/> with every frame of play.</summary>
    private static async Task Play(OnlineTableRunner runner, ManualTimeProvider clock, TimeSpan perFrame, double stageTimeout, double stuckSeconds)
    {
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        while (!runner.Finished)
        {
            runner.Step(stageTimeout, stuckSeconds);
            if (runner.IsPlaying) clock.Advance(perFrame);
            await Task.Delay(1, bound.Token);
        }
    }

    [Fact]
    public async Task A_match_that_runs_longer_than_the_stage_timeout_but_keeps_making_progress_finishes()
    {
        var clock = new ManualTimeProvider();
        using var runner = OnlineTableRunner.Create([server.BaseAddress], "runner-long", humans: 2, bots: 0, tournament: false, turnTime: 10, seed: 5, clock);
        // A quarter of a second a frame: the whole match takes far longer than the 20 s of a stage, a turn far less than 60.
        await Play(runner, clock, TimeSpan.FromSeconds(0.25), stageTimeout: 20, stuckSeconds: 60);

        Assert.Null(runner.Failure);
        Assert.False(runner.Stuck);
        Assert.Equal(1, runner.HandsPlayed);
        Assert.True(runner.TablesEqual);
        Assert.InRange(runner.LongestQuietSeconds, 0, 60);
    }

    [Fact]
    public async Task A_room_without_progress_is_reported_stuck_apart_from_unequal_with_every_clients_view()
    {
        var clock = new ManualTimeProvider();
        using var runner = OnlineTableRunner.Create([server.BaseAddress], "runner-stuck", humans: 2, bots: 0, tournament: true, turnTime: 10, seed: 6, clock);
        // Every frame of play is a minute without a turn: the first one finds the room stuck.
        await Play(runner, clock, TimeSpan.FromMinutes(1), stageTimeout: 20, stuckSeconds: 30);

        Assert.Null(runner.Failure);
        Assert.True(runner.Stuck);
        Assert.True(runner.TablesEqual);
        Assert.Equal(0, runner.FirstDifferingHand);
        Assert.Equal(2, runner.StuckViews.Count);
        foreach (var (view, i) in runner.StuckViews.Select((v, i) => (v, i)))
            Assert.Matches(new Regex($@"^client {i + 1} \(player \d+\): \w+, hand 1, turn of player \S+, stock \d+, discard \d+, cards in hand (\d+:\d+ ?)+, scores (\d+:-?\d+ ?)+$"), view);
    }
}
