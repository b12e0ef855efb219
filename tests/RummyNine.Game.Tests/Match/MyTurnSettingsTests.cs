/*
 * Checks the local player's per-turn bookkeeping: the counts of cards taken and discarded, which
 * decide whether a take or discard is allowed and which refusal is shown. InitNewTurn clears them,
 * and a turn cut short by the clock must still satisfy them in order to end.
 */
using RummyNine.Game.Tests.Support;
using static RummyNine.Game.Tests.Support.MatchTestTableTexts;

namespace RummyNine.Game.Tests.Match;

public sealed class MyTurnSettingsTests
{
    /// <summary>
    /// The rules are tried in this order: own turn, discard limit, a card taken, a card selected.
    /// The first row breaks several and still reports only the turn; the last passes all four and
    /// gets the remaining text.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 0, "GameplayMenu.Key47")]
    [InlineData(true, 1, 1, 1, "limit")]
    [InlineData(true, 0, 0, 1, "GameplayMenu.Key49")]
    [InlineData(true, 1, 0, 0, "GameplayMenu.Key50")]
    [InlineData(true, 1, 0, 1, "GameplayMenu.Key51")]
    public void The_discard_refusal_names_the_first_rule_that_fails(bool myTurn, int grabbed, int discarded, int selected, string key)
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        t.GiveTurnToMe();
        var turn = t.Turn;
        turn.isMyTurn = myTurn;
        turn.grabbedCount = grabbed;
        turn.discardedCount = discarded;
        foreach (var v in t.Hand.Views.Take(selected)) v.OnClickCardButton();
        var expected = key == "limit" ? $"{L("GameplayMenu.Key48")} 1 {L("GameplayMenu.Key46")}." : L(key);
        Assert.Equal(expected, turn.DiscardFailureReason());
    }

    [Fact]
    public void A_new_turn_resets_the_counters_and_counts_the_turn()
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        t.GiveTurnToMe();
        var turns = t.Me.turnsCount;
        // Every value is set to something other than its starting state, so a reset that missed
        // one would show.
        t.Turn.grabbedCount = 1;
        t.Turn.discardedCount = 1;
        t.Turn.SetNewest(t.Hand.Views[0].card!, false);
        t.Me.meldedCount = 4;
        t.Turn.InitNewTurn(t.Me);
        Assert.Equal((0, 0, 0, turns + 1), (t.Turn.grabbedCount, t.Turn.discardedCount, t.Me.meldedCount, t.Me.turnsCount));
        Assert.Null(t.Turn.newestGrabbed);
        Assert.True(t.Turn.CanGrab);
        Assert.False(t.Turn.CanDiscard);
    }

    [Fact]
    public void A_forced_take_from_an_empty_stock_still_counts_so_the_turn_can_end()
    {
        using var t = new MatchTestTable(2, turnTime: 10);
        t.StartAndDeal();
        t.GiveTurnToMe();
        // Emptied into the other seat's hand, so the forced take at the end of the clock finds
        // nothing to draw.
        var stock = t.Match.shuffledCards;
        while (stock.Count > 0) t.Seat(1).AddCardInHand(true, stock.Cards[^1].Also(_ => stock.Cards.RemoveAt(stock.Count - 1)), false, true, true, t.Seat(1).ID);
        t.AdvanceSeconds(10.5f);
        t.Settle();
        Assert.False(t.Turn.isMyTurn);
        // Nothing came in and one card was still discarded, so nine becomes eight.
        Assert.Equal(8, t.Me.GetCardsinHand());
    }
}
