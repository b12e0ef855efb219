using RummyNine.Game.Conclusion;
using RummyNine.Game.Economy;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Conclusion;

public class GameConclusionHandlerTests
{
    /// <summary>A started three-seat practice tournament whose scores the test sets; fees 100, rejoin step 50.</summary>
    private static (MatchTestTable table, GameConclusionHandler results, EconomyManager economy) Table(int seats = 3)
    {
        var table = new MatchTestTable(seats);
        table.Start();
        table.Data.gameType = MatchData.GameType.Tournament;
        var economy = new EconomyManager { PracticeOffline = new MatchEconomy(100, 50) };
        economy.coins.Count = 1000;
        table.Data.Economy = economy;
        var results = table.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
        return (table, results, economy);
    }

    private static void Score(PlayerController seat, int lastHand, int total)
    {
        seat.matchesScore.Clear();
        seat.matchesScore.Add(lastHand);
        seat.accumulatedScore = total;
    }

    [Theory]
    [InlineData(true, 7, 100, "7 | 100")]
    [InlineData(true, 7, 101, "7 | <b><color=red>101</color></b>")]
    [InlineData(false, 7, 101, "7")]
    public void Points_show_the_total_in_red_only_above_the_losing_score(bool tournament, int score, int total, string expected)
    {
        var (table, results, _) = Table();
        using var _ = table;
        table.Data.gameType = tournament ? MatchData.GameType.Tournament : MatchData.GameType.Single;
        Assert.Equal(expected, results.GetPoints(score, total));
    }

    [Theory]
    [InlineData(100, 101, 2)]
    [InlineData(101, 101, 1)]
    [InlineData(100, 100, 3)]
    public void A_player_at_exactly_the_losing_score_stays_in(int first, int second, int stillIn)
    {
        var (table, results, _) = Table();
        using var _ = table;
        Score(table.Seat(0), 10, first);
        Score(table.Seat(1), 10, second);
        Score(table.Seat(2), 0, 0);
        Assert.Equal(stillIn, results.NotEliminatedPlayersCount());
        Assert.Equal(stillIn >= 2, results.HasEnoughActivePlayer());
    }

    [Theory]
    [InlineData(0, 250, 100)]
    [InlineData(1, 250, 150)]
    public void Two_humans_with_fee_100_and_one_rejoin_at_step_50_make_a_prize_of_250(int rejoinedSeat, float prize, float loss)
    {
        var (table, results, _) = Table();
        using var _ = table;
        table.Seat(1).isBot = false;
        var rejoiner = rejoinedSeat == 0 ? table.Seat(1) : table.Seat(0);
        rejoiner.rejoinInfos.Add(new RejoinInfo(80, 40, 80, 1));
        Assert.Equal(prize, results.GetWinnersPrize());
        Assert.Equal(loss, results.GetLooserPenalty());
    }

    [Fact]
    public void A_rejoin_takes_the_highest_score_of_the_players_still_in_and_is_recorded_as_prev_plus_current()
    {
        var (table, results, economy) = Table(4);
        using var _ = table;
        Score(table.Seat(0), 40, 120);
        Score(table.Seat(1), 0, 60);
        Score(table.Seat(2), 20, 80);
        Score(table.Seat(3), 50, 130);
        results.OnGameConcluded();
        Assert.True(results.continueBtn.isShown);
        Assert.True(results.continueBtn.interactable);
        Assert.Equal(80, results.GetLargestNotEleminatingScore());

        results.continueBtn.Click();
        var me = table.Seat(0);
        Assert.Equal(950, economy.coins.Count);
        Assert.Equal(80, me.accumulatedScore);
        var info = Assert.Single(me.rejoinInfos);
        Assert.Equal((80, 40, 80), (info.prevScore, info.currentScore, info.changedScore));
        Assert.Equal(120, info.prevScore + info.currentScore);
        Assert.False(results.continueBtn.interactable);
        var row = results.rankingTiles.Single(t => t.playerName.text == me.playerName);
        Assert.True(row.isBlinking);
        Assert.True(row.rejoinNote.isShown);

        // The second rejoin costs twice the step.
        Assert.Equal("100", (table.Data.GetRejoinFee(me.rejoinInfos.Count + 1)).ToString());
    }

    [Fact]
    public void A_rejoin_when_every_player_still_in_has_0_is_not_applied_and_the_fee_stays_paid()
    {
        var (table, results, economy) = Table();
        using var _ = table;
        Score(table.Seat(0), 110, 110);
        Score(table.Seat(1), 0, 0);
        Score(table.Seat(2), 0, 0);
        results.OnGameConcluded();
        results.OnClickRejoinButton();
        Assert.Equal(950, economy.coins.Count);
        Assert.Equal(110, table.Seat(0).accumulatedScore);
        Assert.Empty(table.Seat(0).rejoinInfos);
    }

    [Fact]
    public void Without_enough_coins_the_rejoin_is_refused_with_a_popup()
    {
        var (table, results, economy) = Table();
        using var _ = table;
        economy.coins.Count = 49;
        Score(table.Seat(0), 110, 110);
        Score(table.Seat(1), 0, 30);
        Score(table.Seat(2), 0, 20);
        results.OnGameConcluded();
        results.OnClickRejoinButton();
        Assert.Equal(49, economy.coins.Count);
        Assert.Equal(110, table.Seat(0).accumulatedScore);
        Assert.Equal("Not enough coins!", table.Popups.Last!.Title);
    }

    [Fact]
    public void Eliminated_computer_players_are_removed_before_the_next_hand_never_rejoined()
    {
        var (table, results, _) = Table(4);
        using var _ = table;
        Score(table.Seat(0), 0, 10);
        Score(table.Seat(1), 30, 90);
        Score(table.Seat(2), 60, 140);
        Score(table.Seat(3), 10, 40);
        results.OnGameConcluded();
        results.RejoinBots();
        Assert.True(table.Seat(2).isPlayerLeft);
        Assert.Equal(140, table.Seat(2).accumulatedScore);
        Assert.Empty(table.Seat(2).rejoinInfos);
        Assert.False(table.Seat(1).isPlayerLeft);
    }

    [Fact]
    public void The_rows_rank_the_last_hand_and_mark_the_winner_and_the_eliminated()
    {
        var (table, results, _) = Table();
        using var _ = table;
        Score(table.Seat(0), 25, 105);
        Score(table.Seat(1), 0, 30);
        Score(table.Seat(2), 12, 40);
        results.OnGameConcluded();
        var rows = results.rankingTiles;
        Assert.Equal(new[] { table.Seat(1).playerName, table.Seat(2).playerName, table.Seat(0).playerName },
            rows.Take(3).Select(r => r.playerName.text));
        Assert.Equal("Winner", rows[0].label.text);
        Assert.Equal(GameConclusionHandler.WinnerColor, rows[0].rowColor);
        Assert.Equal(GameConclusionHandler.EliminatedColor, rows[2].rowColor);
        Assert.StartsWith("You are out | Rejoins: 0", rows[2].label.text);
        Assert.Equal(GameplayRankingTile.NormalHeight, rows[1].height);
        Assert.All(rows.Skip(3), r => Assert.False(r.IsShown));
        Assert.Equal(3, table.Seat(0).rank);
    }

    [Fact]
    public void A_single_game_is_settled_when_the_panel_opens_and_a_won_prize_is_credited()
    {
        var (table, results, economy) = Table();
        using var _ = table;
        table.Data.gameType = MatchData.GameType.Single;
        Score(table.Seat(0), 0, 0);
        Score(table.Seat(1), 30, 30);
        Score(table.Seat(2), 12, 12);
        bool? won = null;
        results.MatchFinished += (w, _) => won = w;
        results.OnGameConcluded();
        Assert.True(won);
        Assert.False(results.continueBtn.isShown);
        Assert.Equal(1100, economy.coins.Count);
        Assert.Equal("Congratulations!", table.Popups.Last!.Title);
    }

    [Fact]
    public void A_lost_single_game_shows_the_loss_and_moves_no_coins()
    {
        var (table, results, economy) = Table();
        using var _ = table;
        table.Data.gameType = MatchData.GameType.Single;
        Score(table.Seat(0), 30, 30);
        Score(table.Seat(1), 0, 0);
        Score(table.Seat(2), 12, 12);
        results.OnGameConcluded();
        Assert.Equal(1000, economy.coins.Count);
        Assert.Equal(-100, results.Prize);
        Assert.Contains("<color=red>100</color>", table.Popups.Last!.Message);
    }

    [Fact]
    public void The_countdown_runs_16_steps_then_the_master_starts_the_next_hand()
    {
        var (table, results, _) = Table();
        using var _ = table;
        Score(table.Seat(0), 0, 10);
        Score(table.Seat(1), 30, 30);
        Score(table.Seat(2), 12, 12);
        var starts = 0;
        results.NextHandStarting += () => starts++;
        results.OnGameConcluded();
        Assert.EndsWith("(15)", results.continueTxt.text);
        table.AdvanceSeconds(15.5f);
        Assert.EndsWith("(0)", results.continueTxt.text);
        Assert.Equal(0, starts);
        table.AdvanceSeconds(1f);
        Assert.Equal(1, starts);
    }
}
