/*
 * Presses and releases the mouse on the stock and the discard pile of a test table when no card
 * may be taken. PressAndRelease sends the input and runs a callback between the two halves, so
 * each test can tell which half raised a popup. Afterwards the tests check the notice and that the
 * hand still holds its nine cards.
 */
using RummyNine.Engine.UI;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Tests.Hand;
using RummyNine.Game.Tests.Support;
using static RummyNine.Game.Tests.Support.MatchTestTableTexts;

namespace RummyNine.Game.Tests.Screens;

/// <summary>
/// A refused take through the mouse: the press on the pile stays silent (or shows the last-card
/// notice), the release explains the refusal - the release must reach the pile even when the press
/// started no drag.
/// </summary>
public sealed class PileViewTouchTests
{
    /// <summary>
    /// Each input gets a tick of its own, so press and release are handled in different frames. The
    /// callback runs once the press has been handled and before the release is sent.
    /// </summary>
    private static void PressAndRelease(MatchTestTable t, RummyNine.Engine.GameObject pile, Action? betweenPressAndRelease = null)
    {
        var input = EventSystem.For(t.Scene).Input;
        var at = TableTouch.CenterOf(pile);
        input.MovePointer(at);
        t.Tick();
        input.PressPointer(at);
        t.Tick();
        betweenPressAndRelease?.Invoke();
        input.ReleasePointer(at);
        t.Tick();
    }

    [Fact]
    public void Outside_the_turn_the_press_on_the_stock_is_silent_and_the_release_says_why_nothing_was_taken()
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        t.GiveTurnToMe();
        // The turn is given to the local player and then passed on, which leaves a running match
        // in which it is somebody else's turn.
        t.Match.LoadNextTurn(false);
        var shownBefore = t.Popups.Shown.Count;
        PressAndRelease(t, t.Match.shuffledCards.GameObject, () => Assert.Equal(shownBefore, t.Popups.Shown.Count));
        Assert.Equal(shownBefore + 1, t.Popups.Shown.Count);
        Assert.Equal(L("Common.Key60"), t.Popups.Last!.Title);
        Assert.Equal(t.Turn.GrabFailureReason(), t.Popups.Last.Message);
        Assert.Equal(9, t.Me.GetCardsinHand());
        // A hidden placeholder shows that the refused take left no drag behind in the hand.
        Assert.False(t.Hand.PlaceHolder.ActiveSelf);
    }

    [Fact]
    public void In_the_tutorial_the_release_on_the_discard_pile_shows_the_tutorial_notice()
    {
        using var t = new MatchTestTable(3, tournament: true, jokers: true);
        t.Data.gameMode = MatchData.GameMode.Tutorial;
        t.Start();
        t.DeckCards = 108;
        t.Match.TutorialSettings();
        t.TickUntil(() => t.Match.shuffledCards.Count > 0 && t.Match.shuffledCards.GameObject.ActiveSelf, 60, "the tutorial deal");
        t.Match.InGamePlayers[0].TakeTurn(t.Me.ID);
        // With the turn granted, the refusal must come from the tutorial and not from playing out
        // of turn.
        t.Turn.isMyTurn = true;
        PressAndRelease(t, t.Match.discardedCards.GameObject, () => Assert.Empty(t.Popups.Shown));
        Assert.Equal(L("Common.Key60"), t.Popups.Last!.Title);
        Assert.Equal(L("TutorialMenu.Key90"), t.Popups.Last.Message);
        Assert.Equal(9, t.Me.GetCardsinHand());
    }

    [Fact]
    public void The_last_stock_card_is_refused_with_one_notice_on_the_press_and_none_on_the_release()
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        t.GiveTurnToMe();
        var stock = t.Match.shuffledCards;
        // Leave one card in the stock; the others go out of play for this test.
        stock.Cards.RemoveRange(0, stock.Count - 1);
        stock.ManageCardsPile(false, true);
        // The cards removed above are gone for good, so the table's total is counted again from
        // what is left.
        t.DeckCards = t.Match.CountCardsInPlay();
        Assert.Single(t.Match.discardedCards.Cards);
        var shownBefore = t.Popups.Shown.Count;
        PressAndRelease(t, stock.GameObject, () =>
        {
            Assert.Equal(shownBefore + 1, t.Popups.Shown.Count);
            Assert.Equal(L("StartMenu.Key22") + "!", t.Popups.Last!.Title);
        });
        // The count is still one higher than before, so the release added no second notice to the
        // one from the press.
        Assert.Equal(shownBefore + 1, t.Popups.Shown.Count);
        Assert.Equal(1, stock.Count);
        Assert.Equal(9, t.Me.GetCardsinHand());
        Assert.False(t.Hand.PlaceHolder.ActiveSelf);
    }
}
