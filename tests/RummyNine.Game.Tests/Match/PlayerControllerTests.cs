/*
 * Checks the bookkeeping a PlayerController does for its seat: the running score, the cards in
 * hand, the count at the end of a hand, the ranking order, the rejoin records and the seat colour.
 * Each test starts its own table, writes the seat's fields or hand directly, calls one operation
 * and compares both the stored value and, where there is one, the shown value. Tests that count
 * cards stop the match's routines right after the start, so that nothing the match runs by itself
 * changes the hand meanwhile.
 */
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Tests.Support;
using static RummyNine.Game.Tests.Support.MatchTestTableTexts;
using RummyNine.Game.Gameplay.Screen;

namespace RummyNine.Game.Tests.Match;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// The first row clamps, as 4 - 10 = -6 becomes 0. The second adds, 20 - 5 = 15. For Rejoined
    /// the change is the new total itself, so 120 becomes 60 and not 180.
    /// </summary>
    [Theory]
    [InlineData(4, -10, GameConstants.AdjustScoreReason.PerfectHand, 0)]
    [InlineData(20, -5, GameConstants.AdjustScoreReason.CutCorrectly, 15)]
    [InlineData(120, 60, GameConstants.AdjustScoreReason.Rejoined, 60)]
    public void Score_adjustments_add_or_replace_and_never_go_below_zero(int start, int change, GameConstants.AdjustScoreReason reason, int expected)
    {
        using var t = new MatchTestTable(2);
        t.Start();
        t.Me.accumulatedScore = start;
        t.Me.AdjustAccumulatedScore(change, reason);
        Assert.Equal(expected, t.Me.accumulatedScore);
        Assert.Equal(reason == GameConstants.AdjustScoreReason.PerfectHand, t.Me.isPerfectHand);
        Assert.Equal(expected.ToString(), t.Me.ShownScore);
    }

    [Fact]
    public void Removing_one_of_two_equal_cards_removes_the_first_and_a_missing_card_changes_nothing()
    {
        using var t = new MatchTestTable(3);
        t.Start();
        t.Match.StopAllRoutines();
        var seat = t.Seat(1);
        var cards = t.Cards("7C 2H 7C");
        // The first argument decides between adding (true) and removing (false), and the last
        // names the seat that the change is meant for.
        foreach (var c in cards) seat.AddCardInHand(true, c, false, false, false, seat.ID);
        seat.AddCardInHand(false, t.Cards("7C")[0], false, false, false, seat.ID);
        // The order shows which 7C went: taking the first leaves 2H 7C, taking the last would
        // leave 7C 2H.
        Assert.Equal(new[] { cards[1], cards[2] }, seat.inHandCards);
        seat.AddCardInHand(false, t.Cards("KD")[0], false, false, false, seat.ID);
        Assert.Equal(2, seat.GetCardsinHand());
        Assert.Equal(2, seat.ShownCardsCount);
    }

    [Fact]
    public void The_end_of_hand_count_adds_the_cards_left_and_an_empty_hand_adds_zero()
    {
        using var t = new MatchTestTable(2);
        t.Start();
        t.Match.StopAllRoutines();
        var seat = t.Seat(1);
        seat.ClearCards();
        seat.accumulatedScore = 7;
        seat.CalculateScore();
        // An empty hand still records a zero, so matchesScore keeps one entry per counted hand, as
        // the list compared below shows.
        Assert.Equal((7, 0), (seat.accumulatedScore, seat.LastMatchScore));
        foreach (var c in t.Cards("KD 5S AC")) seat.AddCardInHand(true, c, false, true, false, seat.ID);
        seat.CalculateScore();
        // KD, 5S and AC count 10 + 5 + 11 = 26, and the running score goes 7 + 0 + 26 = 33.
        Assert.Equal(new[] { 0, 26 }, seat.matchesScore);
        Assert.Equal(33, seat.accumulatedScore);
    }

    [Fact]
    public void Ranking_order_is_by_score_then_by_fewer_rejoins()
    {
        using var t = new MatchTestTable(3);
        t.Start();
        var (a, b, c) = (t.Seat(0), t.Seat(1), t.Seat(2));
        a.accumulatedScore = 30;
        b.accumulatedScore = 30;
        b.rejoinInfos.Add(new RejoinInfo(1, 2, 3, 1));
        c.accumulatedScore = 10;
        var sorted = new[] { a, b, c }.OrderBy(p => p, Comparer<PlayerController>.Default).ToArray();
        // Seat c leads with 10. Seats a and b tie on 30, and the one rejoin of b puts it behind a.
        Assert.Equal(new[] { c, a, b }, sorted);
        Assert.Equal(1, a.CompareTo(null));
    }

    [Fact]
    public void A_practice_rejoin_record_is_kept_at_once_and_the_profile_panel_lists_hands_and_rejoins()
    {
        using var t = new MatchTestTable(2);
        t.Start();
        var me = t.Me;
        me.matchesScore.AddRange(new[] { 40, 70 });
        me.accumulatedScore = 60;
        // The values read as 40 points before the hand, 70 in it, 60 as the new total and hand
        // number 2. The profile tile therefore shows 40 + 70 = 110 as its label and 60 as its
        // value.
        me.AddInRejoinInfo(new RejoinInfo(40, 70, 60, 2), false, me.ID);
        Assert.Single(me.rejoinInfos);

        var profile = new RummyNine.Engine.GameObject("Profile", t.Match.GameObject).AddComponent<PlayerProfileHandler>();
        profile.Set(me, 100);
        Assert.StartsWith(me.playerName + "\n" + L("Common.Key38") + " <color=#FFD300>", profile.info);
        Assert.Contains(L("GameplayMenu.Key9") + " <color=#FFD300>40</color>\n", profile.info);
        Assert.Equal(new[] { L("GameplayMenu.Key12") + " 1", L("GameplayMenu.Key12") + " 2" }, profile.scoreTiles.Select(x => x.Label));
        Assert.Equal(L("GameplayMenu.Key12") + " 2: 40 + 70 = 110", profile.rejoinTiles.Single().Label);
        Assert.Equal("60", profile.rejoinTiles.Single().Value);
    }

    [Fact]
    public void The_seat_colours_follow_left_local_and_other()
    {
        using var t = new MatchTestTable(3);
        t.Start();
        Assert.Equal(PlayerController.MineColor, t.Me.GetColor());
        Assert.Equal(PlayerController.OtherColor, t.Seat(1).GetColor());
        t.Seat(2).isPlayerLeft = true;
        Assert.Equal(PlayerController.LeftColor, t.Seat(2).GetColor());
    }
}
