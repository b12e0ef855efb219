/*
 * Checks the results panel that closes a hand: who is out, who wins, which coins move, and how
 * rejoining, quitting and the next hand follow. Each test builds its own table and disposes it at
 * the end. Most set the scores by hand, open the panel with OnGameConcluded and then read its
 * rows, popups, coins and statistics. In a tournament the panel may offer a rejoin and counts down
 * to the next hand, whereas a single game is settled as the panel opens. Settings such as game
 * type, departures and hooks must be in place before OnGameConcluded, because that call acts on
 * them.
 */
using RummyNine.Game.Account;
using RummyNine.Game.Gameplay.Results;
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
        // The table is started first and its game type and economy are replaced afterwards, so the
        // tests work with these fees and a balance of 1000 coins. No entry fee is taken from that
        // balance: a loser ends with 1000, not 900.
        var table = new MatchTestTable(seats);
        table.Start();
        table.Data.gameType = MatchData.GameType.Tournament;
        var economy = new EconomyManager { PracticeOffline = new MatchEconomy(100, 50) };
        economy.coins.Count = 1000;
        table.Data.Economy = economy;
        var results = table.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
        return (table, results, economy);
    }

    /// <summary>
    /// Leaves a single hand in the history and sets the total on its own, without adding the hand
    /// to it. The caller must keep the two consistent where it matters: (40, 120) means 80 before
    /// the hand and 40 in it.
    /// </summary>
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

    /// <summary>
    /// The third seat has 0 and is never out, so the count is one plus those of the first two at
    /// 100 or less. For 100 and 101 that gives 2, and for 101 twice it gives 1, which is too few to
    /// play on.
    /// </summary>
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

    /// <summary>
    /// The prize is two entry fees and one rejoin, 100 + 100 + 50 = 250, and the remaining computer
    /// seat adds nothing. The penalty covers only what the local player paid. A first argument of 0
    /// puts the rejoin on seat 1, leaving the local loss at 100; 1 puts it on seat 0, raising the
    /// loss to 150.
    /// </summary>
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
        // Seats 0 and 3 are above 100 and so out. Seats 1 and 2 stay in with 60 and 80, which
        // makes 80 the score a rejoining player receives.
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
        // The record splits the old total of 120 into the 80 held before the hand and the 40
        // scored in it, then keeps the new total of 80 as changedScore.
        Assert.Equal((80, 40, 80), (info.prevScore, info.currentScore, info.changedScore));
        Assert.Equal(120, info.prevScore + info.currentScore);
        // A rejoin is good for one use per hand: the button goes dead after the click, so a second
        // click cannot charge again.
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
        // One coin short of the first rejoin fee of 50, so neither the balance nor the total of
        // 110 may change.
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
        // Seat 2, at 140, is marked as having left while its score and its empty rejoin list stay
        // as they were. Seat 1, at 90, is still within the limit and keeps its place.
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
        // Rows follow the last hand, lowest first: 0, 12, 25 gives seats 1, 2, 0. Elimination is
        // judged by the total instead, so seat 0 with 105 is coloured as out.
        Assert.Equal(new[] { table.Seat(1).playerName, table.Seat(2).playerName, table.Seat(0).playerName },
            rows.Take(3).Select(r => r.playerName.text));
        Assert.Equal("Winner", rows[0].label.text);
        Assert.Equal(GameConclusionHandler.WinnerColor, rows[0].rowColor);
        Assert.Equal(GameConclusionHandler.EliminatedColor, rows[2].rowColor);
        Assert.StartsWith("You are out | Rejoins: 0", rows[2].label.text);
        Assert.Equal(GameplayRankingTile.NormalHeight, rows[1].height);
        // The tiles are a fixed set, and those beyond the number of players must be hidden.
        Assert.All(rows.Skip(3), r => Assert.False(r.IsShown));
        Assert.Equal(3, table.Seat(0).rank);
    }

    [Theory]
    // The local player is the last one still in; the other won the stalled last hand and went over 100 with it.
    [InlineData(11, 60, 10, 101, true)]
    // The local player won that hand and went out with it; the other is still in.
    [InlineData(10, 101, 11, 60, false)]
    // Both went out at once: the lowest total wins, not the hand's winner.
    [InlineData(13, 111, 23, 109, false)]
    [InlineData(23, 109, 13, 111, true)]
    public void A_tournament_settled_by_a_stalled_last_hand_goes_to_the_tournament_winner_in_every_place(
        int myPoints, int myTotal, int otherPoints, int otherTotal, bool iWin)
    {
        var (table, results, economy) = Table();
        using var _ = table;
        var other = table.Seat(1);
        Score(table.Me, myPoints, myTotal);
        Score(other, otherPoints, otherTotal);
        // With the third seat gone, only two players can win, and in the four cases at most one of
        // them is still at 100 or less. That settles the tournament as the panel opens.
        table.Seat(2).isPlayerLeft = true;
        var (played, won) = (Stats(table).MatchesPlayed, Stats(table).MatchesWon);
        bool? finishedWon = null;
        // Subscribed before the panel opens, since the event is raised inside OnGameConcluded and
        // a later handler would miss it.
        results.MatchFinished += (w, _) => finishedWon = w;

        results.OnGameConcluded();

        var winner = iWin ? table.Me : other;
        Assert.Same(winner, results.MatchWinner);
        Assert.Equal(iWin, finishedWon);
        Assert.Equal((played + 1, won + (iWin ? 1 : 0)), (Stats(table).MatchesPlayed, Stats(table).MatchesWon));
        // Only the local player is human here, so the pot is one fee of 100 and a win ends at
        // 1100. A loss leaves the 1000 untouched.
        Assert.Equal(iWin ? 1100 : 1000, economy.coins.Count);
        Assert.Equal(L(iWin ? "GameplayMenu.Key28" : "GameplayMenu.Key72") + "!", table.Popups.Last!.Title);
        var winnerRow = results.rankingTiles.Single(t => t.playerName.text == winner.playerName);
        Assert.Equal("Winner", winnerRow.label.text);
        Assert.Equal(GameConclusionHandler.WinnerColor, winnerRow.rowColor);
        // No other row is called the winner; the hand's winner who went out is marked out.
        Assert.Single(results.rankingTiles, t => t.IsShown && t.label.text == "Winner");
        var loser = iWin ? other : table.Me;
        var loserRow = results.rankingTiles.Single(t => t.playerName.text == loser.playerName);
        Assert.Equal(GameConclusionHandler.EliminatedColor, loserRow.rowColor);
        // Other sounds may play around the result, so the list is narrowed to the two match sounds
        // before the last one is compared.
        Assert.Equal(iWin ? GameConclusionHandler.WinningMatch : GameConclusionHandler.LoosingMatch,
            table.Sounds.Played.Last(s => s is GameConclusionHandler.WinningMatch or GameConclusionHandler.LoosingMatch));
    }

    [Fact]
    public void A_single_game_is_settled_when_the_panel_opens_and_a_won_prize_is_credited()
    {
        var (table, results, economy) = Table();
        using var _ = table;
        table.Data.gameType = MatchData.GameType.Single;
        // The lowest score wins, so 0 against 30 and 12 makes the local player the winner. One
        // human's fee forms the pot, which takes the coins from 1000 to 1100.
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

    [Theory]
    // The room's table has this one's winner: the prize it pays (one seat rejoined, so more than this table's pot) is shown.
    [InlineData(400, 1.5f)]
    // The room paid before the panel opened.
    [InlineData(300, 0f)]
    // The room's table had another winner: it pays nothing, and no prize is shown.
    [InlineData(null, 0f)]
    public void An_online_match_won_on_this_table_shows_only_the_prize_the_room_paid(int? paid, float paidAfter)
    {
        var (table, results, economy) = Table();
        using var _ = table;
        table.Data.gameType = MatchData.GameType.Single;
        table.Data.gameMode = MatchData.GameMode.Online;
        table.Data.Economy!.PublicOnline = new MatchEconomy(100, 50);
        Score(table.Seat(0), 0, 0);
        Score(table.Seat(1), 30, 30);
        Score(table.Seat(2), 12, 12);
        var reported = new List<int>();
        results.Hooks.ReportMatchWinner = reported.Add;
        var clock = 0f;
        var taken = 0;
        // Plays the room's part: it answers null until the test's own clock reaches paidAfter,
        // then hands the amount over once. The panel polls this, so a prize taken a second time
        // would be credited twice.
        results.Hooks.TakePaidPrize = () =>
        {
            if (paid is null || clock < paidAfter || taken > 0) return null;
            taken++;
            return paid;
        };

        results.OnGameConcluded();
        // The winner's ID is reported to the room exactly once, as the panel opens and before any
        // prize is known.
        Assert.Equal([table.Me.ID], reported);
        if (paidAfter > 0)
        {
            // Waiting for the room: the progress is shown, no prize yet.
            Assert.Equal(L("ServerCoins.Key3") + "...", table.Popups.Loading);
            Assert.Null(table.Popups.Open);
            // This clock is moved by hand and is separate from the table's time, so the payment
            // becomes available just before the table runs on.
            clock = paidAfter;
        }
        // When nothing is paid, the panel gives up only after paidPrizeWaitSeconds, so the test
        // runs half a second beyond it. When a payment is ready, half a second is enough for the
        // next poll.
        table.AdvanceSeconds(paid is null ? results.paidPrizeWaitSeconds + 0.5f : 0.5f);

        Assert.Null(table.Popups.Loading);
        var shown = table.Popups.Open!;
        Assert.Equal(L("GameplayMenu.Key28") + "!", shown.Title);
        if (paid is { } coins)
        {
            Assert.Contains($"<color=#11FF00>{coins}</color>", shown.Message);
            Assert.Equal(coins, results.Prize);
            // A guest's coins are on the device: credited with what the room paid, not this table's pot of 300.
            Assert.Equal(1000 + coins, economy.coins.Count);
        }
        else
        {
            Assert.Equal(L("ServerCoins.Key2") + ".", shown.Message);
            Assert.Equal(0, results.Prize);
            Assert.Equal(1000, economy.coins.Count);
        }
        // The result popup must appear once, not again when the wait ends or the prize arrives.
        Assert.Equal(1, table.Popups.Shown.Count(p => p.Title == shown.Title));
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
        // Prize is signed: a loss is stored as minus the fee, while the popup shows the plain
        // amount in red.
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
        // The count shows 15 at once and 0 after 15 seconds, which makes 16 values. The hand
        // starts one step after the 0, so at 15.5 seconds nothing has started and at 16.5 it has,
        // exactly once.
        Assert.EndsWith("(15)", results.continueTxt.text);
        table.AdvanceSeconds(15.5f);
        Assert.EndsWith("(0)", results.continueTxt.text);
        Assert.Equal(0, starts);
        table.AdvanceSeconds(1f);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// Looks expected texts up by key, so the tests follow the game's wording instead of repeating
    /// it.
    /// </summary>
    private static string L(string key) => MatchTestTableTexts.L(key);

    /// <summary>
    /// Reads the player data afresh on each call, which lets a test take the counts before an
    /// action and compare them after it.
    /// </summary>
    private static PlayerData Stats(MatchTestTable table) => table.Scene.GetInstance<AccountServiceManager>()!.playerData;

    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void With_a_losing_score_of_100_only_a_total_above_it_is_marked_out_and_offered_the_rejoin(int total, bool isOut)
    {
        var (table, results, _) = Table();
        using var _ = table;
        Assert.Equal(100, table.Data.loosingScore);
        Score(table.Seat(0), 30, total);
        Score(table.Seat(1), 0, 20);
        Score(table.Seat(2), 10, 50);
        results.OnGameConcluded();
        var row = results.rankingTiles.Single(t => t.playerName.text == table.Me.playerName);
        // A player still in who did not win the hand has no row colour at all, hence null and not
        // some neutral colour.
        Assert.Equal(isOut ? GameConclusionHandler.EliminatedColor : null, row.rowColor);
        Assert.Equal(isOut, row.points.text.Contains("color=red", StringComparison.Ordinal));
        Assert.Equal(isOut, results.continueBtn.interactable);
        // The same button serves both cases: its label changes with the key, while the countdown
        // behind it starts at 15 either way.
        Assert.Equal(L(isOut ? "GameplayMenu.Key60" : "GameplayMenu.Key26") + " (15)", results.continueTxt.text);
    }

    [Fact]
    public void The_second_rejoin_costs_twice_the_step_and_both_fees_count_in_the_loss()
    {
        var (table, results, economy) = Table();
        using var _ = table;
        var me = table.Seat(0);
        Score(me, 40, 120);
        Score(table.Seat(1), 0, 60);
        Score(table.Seat(2), 20, 80);
        results.OnGameConcluded();
        Assert.Equal("50", results.rejoinFeeTxt.text);
        results.continueBtn.Click();
        Assert.Equal((950, 80), (economy.coins.Count, me.accumulatedScore));

        // The next hand puts the player out again.
        results.Close();
        // Continues from the rejoined total: 80 + 45 = 125 puts the player out again, while the
        // others reach 60 + 5 = 65 and 80 + 10 = 90. The new rejoin score is therefore 90.
        Score(me, 45, 125);
        Score(table.Seat(1), 5, 65);
        Score(table.Seat(2), 10, 90);
        results.OnGameConcluded();
        Assert.Equal("100", results.rejoinFeeTxt.text);
        results.continueBtn.Click();
        // The second fee is 2 * 50 = 100, so the coins go from 950 to 850.
        Assert.Equal((850, 90), (economy.coins.Count, me.accumulatedScore));
        Assert.Equal(new[] { (80, 40, 80), (80, 45, 90) }, me.rejoinInfos.Select(r => (r.prevScore, r.currentScore, r.changedScore)));
        // One entry fee and both rejoins: 100 + 50 + 100 = 250.
        Assert.Equal(250, results.GetLooserPenalty());
        var row = results.rankingTiles.Single(t => t.playerName.text == me.playerName);
        Assert.EndsWith(L("GameplayMenu.Key82") + ": 2", row.label.text);
    }

    [Fact]
    public void A_match_whose_opponents_all_left_counts_as_won_and_pays_the_pot_to_the_remaining_player()
    {
        var (table, results, economy) = Table();
        using var _ = table;
        table.Data.gameType = MatchData.GameType.Single;
        var other = table.Seat(1);
        // Seat 1 is made human so that its fee counts. It stays in the pot after the player
        // leaves, giving 2 * 100 and a final balance of 1200.
        other.isBot = false;
        other.isPlayerLeft = true;
        Score(table.Seat(0), 30, 30);
        Score(other, 0, 0);
        Score(table.Seat(2), 10, 10);
        // This status makes the panel award the match to the player who remained; by score alone
        // the computer seat with 10 would beat the local 30.
        table.Match.GameStatus = GameConstants.GameStatus.InsufficientPlayers;
        var (played, won) = (Stats(table).MatchesPlayed, Stats(table).MatchesWon);
        results.OnGameConcluded();
        // The computer seat scored less, yet the remaining human wins the pot of both humans.
        Assert.NotSame(table.Me, results.SortedPlayers[0]);
        Assert.Equal((played + 1, won + 1), (Stats(table).MatchesPlayed, Stats(table).MatchesWon));
        Assert.Equal(1200, economy.coins.Count);
        Assert.Equal(L("FOM.Key7") + "!", table.Popups.Last!.Title);
        Assert.Equal(GameConclusionHandler.WinningMatch, table.Sounds.Played.Last(s => s is GameConclusionHandler.WinningMatch or GameConclusionHandler.LoosingMatch));
    }

    [Theory]
    [InlineData(true, GameConstants.GameStatus.Left, 1)]
    [InlineData(false, GameConstants.GameStatus.Completed, 0)]
    public void Quitting_while_the_match_goes_on_counts_it_as_lost_and_after_its_end_counts_nothing_more(
        bool matchGoesOn, GameConstants.GameStatus status, int countedByQuit)
    {
        var (table, results, economy) = Table();
        using var _ = table;
        // A single game has already ended when the panel opens, whereas the tournament, with all
        // totals below 100, would go on. Quitting is a loss only in the second case.
        if (!matchGoesOn) table.Data.gameType = MatchData.GameType.Single;
        Score(table.Seat(0), 0, 10);
        Score(table.Seat(1), 30, 30);
        Score(table.Seat(2), 12, 12);
        var incomplete = new List<bool>();
        table.Match.Hooks.SetGameIncomplete = incomplete.Add;
        var menus = 0;
        results.Hooks.GoToMainMenu = () => menus++;
        results.OnGameConcluded();
        Assert.Equal(matchGoesOn, results.continueBtn.isShown);
        // Taken after the panel has opened, because a single game is counted at that moment. The
        // differences checked below then come from the quit alone; the list is cleared for the
        // same reason.
        var (played, won) = (Stats(table).MatchesPlayed, Stats(table).MatchesWon);
        incomplete.Clear();

        results.OnClickQuitButton();
        Assert.False(results.IsShown);
        Assert.Equal(status, table.Match.GameStatus);
        Assert.Equal((played + countedByQuit, won), (Stats(table).MatchesPlayed, Stats(table).MatchesWon));
        // Quitting clears the incomplete mark once, whether or not the match was over.
        Assert.Equal(new[] { false }, incomplete);
        Assert.Equal(1, menus);
        Assert.Empty(table.Match.InGamePlayers);
    }

    [Fact]
    public void A_failed_leave_shows_the_error_and_changes_nothing_else()
    {
        var (table, results, _) = Table();
        using var _ = table;
        Score(table.Seat(0), 0, 10);
        Score(table.Seat(1), 30, 30);
        Score(table.Seat(2), 12, 12);
        results.OnGameConcluded();
        var played = Stats(table).MatchesPlayed;
        // A message passed to OnGameLeft means that leaving failed: it is shown as the popup's
        // text, and the statistics and the three seats stay as they are.
        results.OnGameLeft("No connection");
        Assert.Equal((L("StartMenu.Key22") + "!", "No connection"), (table.Popups.Open!.Title, table.Popups.Open.Message));
        table.Popups.Answer();
        Assert.Null(table.Popups.Open);
        Assert.Equal(played, Stats(table).MatchesPlayed);
        Assert.Equal(3, table.Match.InGamePlayers.Count);
    }

    [Fact]
    public void The_perfect_hand_and_correct_cut_bonuses_reach_the_rows()
    {
        var table = new MatchTestTable(3);
        using var _ = table;
        table.StartAndDeal();
        // The local hand of nine is exactly the two melds laid below, so the 6C picked up is the
        // one card left. Discarding it ends the hand with nothing unmelded.
        table.FixDeal(new[] { "5H 6H 7H 8H 9H 2C 3C 4C 5C", "2D 3D 4D 5D 6D 8S 9S 10S JD", "2S 3S 4S 5S 6S 8D 9D 10D QD" }, "QD 3H", "6C");
        table.GiveTurnToMe();
        table.Data.gameType = MatchData.GameType.Tournament;
        table.Me.accumulatedScore = 20;
        // A negative adjustment is a bonus. The correct cut is taken off here and the perfect hand
        // when the hand ends; together they lower 20 to the 5 shown in the row, with 0 for the
        // hand itself.
        table.Me.AdjustAccumulatedScore(-table.Data.correctCutScore, GameConstants.AdjustScoreReason.CutCorrectly);
        table.TouchTake(false);
        foreach (var meld in new[] { "5H 6H 7H 8H 9H", "2C 3C 4C 5C" })
        {
            table.Select(meld.Split(' '));
            table.Match.Meld();
        }
        table.Settle();
        table.Select("6C");
        Assert.True(table.Match.Discard(null, true));
        table.Settle();

        var results = table.Scene.GetInstance<ReferenceManager>()!.gameConclusionHandler!;
        Assert.True(results.IsShown);
        var rows = results.rankingTiles;
        Assert.Equal(table.Me.playerName, rows[0].playerName.text);
        Assert.Equal("0 | 5", rows[0].points.text);
        Assert.True(rows[0].perfectHandBadge);
        Assert.False(rows[0].cardsShown);
        Assert.All(rows.Skip(1).Take(2), r =>
        {
            Assert.False(r.perfectHandBadge);
            Assert.True(r.cardsShown);
            Assert.Equal(9, r.cardsCountField.Count);
        });

        // A perfect-hand score that arrives while the results are shown gives that row the badge.
        var second = table.Match.InGamePlayers.Single(p => p.playerName == rows[1].playerName.text);
        second.AdjustAccumulatedScore(-table.Data.perfectHandScore, GameConstants.AdjustScoreReason.PerfectHand);
        Assert.True(rows[1].perfectHandBadge);
        Assert.False(rows[1].cardsShown);
        Assert.False(rows[2].perfectHandBadge);
    }

    [Fact]
    public void The_rankings_order_by_total_then_fewer_rejoins_with_the_seats_that_left_last_in_seat_order()
    {
        var (table, _, economy) = Table(5);
        using var _ = table;
        Score(table.Seat(0), 40, 50);
        table.Seat(0).rejoinInfos.Add(new RejoinInfo(80, 40, 50, 1));
        Score(table.Seat(1), 10, 50);
        Score(table.Seat(2), 0, 10);
        Score(table.Seat(3), 5, 70);
        Score(table.Seat(4), 0, 5);
        table.Seat(2).isPlayerLeft = true;
        table.Seat(4).isPlayerLeft = true;
        // Ranks are set by hand to seat number plus one, so the rank column can be told apart from
        // the row position: the first row is seat 1 and shows 2.
        for (var i = 0; i < 5; i++) table.Seat(i).rank = i + 1;

        // Seats 0 and 1 tie on 50, and seat 1 goes first for having no rejoin; seat 3 follows with
        // 70. Seats 2 and 4 have left, so they come last in seat order although 10 and 5 are the
        // lowest totals.
        Assert.Equal(new[] { 1, 0, 3, 2, 4 }, table.Match.SortPlayers().Select(p => table.Match.InGamePlayers.IndexOf(p)));
        // By last hand the order among those present is 5, 10, 40, which is seats 3, 1, 0. The
        // seats that left stay at the end although both scored 0.
        Assert.Equal(new[] { 3, 1, 0, 2, 4 }, table.Match.SortPlayers_LastMatch().Select(p => table.Match.InGamePlayers.IndexOf(p)));

        var rankings = table.Scene.GetInstance<ReferenceManager>()!.rankingsHandler!;
        rankings.Refresh();
        var rows = rankings.cotainer;
        Assert.Equal(new[] { 1, 0, 3, 2, 4 }.Select(i => table.Seat(i).playerName), rows.Take(5).Select(r => r.playerName.text));
        Assert.Equal(new[] { "2", "1", "4", "3", "5" }, rows.Take(5).Select(r => r.rank.text));
        Assert.Equal(new[] { "50", "50", "70", "10", "5" }, rows.Take(5).Select(r => r.points.text));
        // The margin is the losing score minus the total, for example 100 - 70 = 30 for seat 3.
        Assert.Equal(new[] { "50", "50", "30", "90", "95" }, rows.Take(5).Select(r => r.margin.text));
        Assert.Equal(new[] { "0", "1", "0", "0", "0" }, rows.Take(5).Select(r => r.rejoinsCount.text));
        Assert.Equal("1,000", rankings.coinsTxt.text);
        Assert.All(rows.Take(5), r => Assert.True(r.IsShown));

        // The rankings write numbers as the player's language does.
        var localization = table.Scene.GetInstance<RummyNine.Game.Localization.LocalizationManager>()!;
        localization.SetLanguage("German");
        economy.coins.Count = 12502;
        // The text is formatted during Refresh, so the list must be refreshed after a change of
        // language or coins before it is read.
        rankings.Refresh();
        Assert.Equal("12.502", rankings.coinsTxt.text);
        localization.SetLanguage("Spanish");
        rankings.Refresh();
        Assert.Equal("12.502", rankings.coinsTxt.text);
        localization.SetLanguage("English");
        Assert.All(rows.Skip(5), r => Assert.False(r.IsShown));
    }
}
