/*
 * Drives the match's ping display with a round trip the test controls and checks colour, warning
 * and kick against a limit of 300. Online deals a table, switches it to online mode and makes the
 * ping source read a shared Ref, so a test can change the ping between ticks. Most tests set
 * IdlePingTime to the end of the warm-up to skip the thirty white seconds.
 */
using RummyNine.Engine;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Online;

/// <summary>The ping watch with an injected round trip: colours at the thresholds, the warning, and the kick.</summary>
public sealed class PingWatchTests
{
    /// <summary>
    /// The deal is played before the mode becomes online, so no room is needed. Shown collects each
    /// reading with its colour, oldest first.
    /// </summary>
    private static (MatchTestTable Table, List<(int Ping, Color Color)> Shown, Func<int> Set) Online(int limit, Ref<int> ping)
    {
        var t = new MatchTestTable(2);
        t.StartAndDeal();
        var shown = new List<(int, Color)>();
        t.Data.gameMode = MatchData.GameMode.Online;
        t.Data.pingLimit = limit;
        t.Data.pingWarningDelay = 3;
        // The warning lasts as the local connection settings say; three seconds here.
        t.Match.Hooks.PingWarningSeconds = () => 3;
        t.Match.isGameStarted = true;
        t.Match.PingShown += (p, c) => shown.Add((p, c));
        RoomSessionManager.Instance.roundTripSource = () => ping.Value;
        return (t, shown, () => ping.Value);
    }

    /// <summary>
    /// A box that the test and the ping source share; a plain int parameter would be copied and
    /// later changes would not be seen.
    /// </summary>
    private sealed class Ref<T>(T value)
    {
        public T Value { get; set; } = value;
    }

    [Fact]
    public void The_first_thirty_seconds_of_a_hand_show_white_whatever_the_ping()
    {
        var ping = new Ref<int>(5000);
        var (t, shown, _) = Online(300, ping);
        using var _t = t;
        t.AdvanceSeconds(29f);
        Assert.All(shown, s => Assert.Equal(MatchManager.PingWhite, s.Color));
        Assert.False(t.Match.IsPingWarning);
    }

    /// <summary>
    /// Both limits are inclusive: with 300, 150 is still green and 300 still yellow, and only 301
    /// turns red and starts the warning.
    /// </summary>
    [Theory]
    [InlineData(150, 0)]
    [InlineData(151, 1)]
    [InlineData(300, 1)]
    [InlineData(301, 2)]
    public void After_the_warm_up_half_the_limit_is_green_the_limit_yellow_and_one_more_red(int value, int colour)
    {
        var ping = new Ref<int>(value);
        var (t, shown, _) = Online(300, ping);
        using var _t = t;
        t.Match.IdlePingTime = MatchManager.PingWarmUpSeconds;
        t.Tick(2);
        var expected = new[] { MatchManager.PingGreen, MatchManager.PingYellow, MatchManager.PingRed }[colour];
        Assert.Equal((value, expected), shown[^1]);
        Assert.Equal(colour == 2, t.Match.IsPingWarning);
    }

    [Fact]
    public void A_ping_that_stays_high_kicks_the_player_after_the_warning_and_one_good_reading_stops_it()
    {
        var ping = new Ref<int>(900);
        var (t, _, _) = Online(300, ping);
        using var _t = t;
        var pulses = 0;
        t.Match.PingPulsed += () => pulses++;
        t.Match.IdlePingTime = MatchManager.PingWarmUpSeconds;
        t.AdvanceSeconds(1.5f);
        Assert.True(t.Match.IsPingWarning);
        // Exactly the limit counts as a good reading. The 5 seconds after it exceed the 3 second
        // warning, so a countdown still running would have kicked the player.
        ping.Value = 300;
        t.Tick();
        Assert.False(t.Match.IsPingWarning);
        t.AdvanceSeconds(5f);
        Assert.NotEqual(GameConstants.GameStatus.KickedDueToHighPing, t.Match.GameStatus);

        ping.Value = 301;
        // Pulses of the first warning are dropped, so the 3 counted below belong to the second
        // one, one for each of its seconds.
        pulses = 0;
        t.AdvanceSeconds(3.5f);
        Assert.Equal(GameConstants.GameStatus.KickedDueToHighPing, t.Match.GameStatus);
        Assert.Equal(3, pulses);
        Assert.False(t.Match.IsPingWarning);
    }
}
