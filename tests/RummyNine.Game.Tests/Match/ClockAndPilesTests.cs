/*
 * Pins what a turn does when its clock runs out, and how the stock and discard piles behave when
 * the stock is down to its last card. MyTurn builds a two-seat table with known hands and piles
 * and hands the turn to the local player; a test then advances simulated time or touches a pile
 * and reads the hand and pile counts. Cards are only moved between piles and hands, never dropped,
 * so AssertCardTotal can confirm the deck is whole after each rearrangement.
 */
using RummyNine.Game.Cards;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Gameplay.Piles;
using RummyNine.Game.Tests.Support;
using static RummyNine.Game.Tests.Support.MatchTestTableTexts;

namespace RummyNine.Game.Tests.Match;

public sealed class ClockAndPilesTests
{
    /// <summary>
    /// FixDeal replaces cards that were already dealt, so it has to follow StartAndDeal. The
    /// discard text runs from bottom to top: "QD 8H" leaves 8H as the card to take.
    /// </summary>
    private static MatchTestTable MyTurn(string discard = "QD 8H", string stockTop = "KC", int turnTime = 10)
    {
        var t = new MatchTestTable(2, turnTime: turnTime);
        t.StartAndDeal();
        t.FixDeal(new[] { "5H 6H 7H 7C 7D 7S 2C 9D KS", "2D 3D 4D 5D 6D 8S 9S 10S JD" }, discard, stockTop);
        t.GiveTurnToMe();
        return t;
    }

    [Fact]
    public void When_the_clock_runs_out_with_nothing_taken_the_stock_top_is_taken_and_a_hand_card_discarded()
    {
        using var t = MyTurn();
        var before = t.Match.discardedCards.Count;
        // At 9.5 of 10 seconds the turn still stands; the next 0.6 brings it to 10.1 and forces
        // the move.
        t.AdvanceSeconds(9.5f);
        Assert.True(t.Turn.isMyTurn);
        Assert.Contains(MatchSoundNames.TimerTick, t.Sounds.Played);
        t.AdvanceSeconds(0.6f);
        t.Settle();
        Assert.False(t.Turn.isMyTurn);
        Assert.Equal(9, t.Me.GetCardsinHand());
        Assert.Equal(before + 1, t.Match.discardedCards.Count);
        // The forced discard may be the very card just drawn, so KC is accepted either in the hand
        // or on top of the discard pile.
        Assert.Contains(t.Me.inHandCards!, c => CardNotation.Format(c) == "KC" || CardNotation.Format(t.Match.discardedCards.CardOnTop) == "KC");
        Assert.Equal(1, t.Sounds.Played.Count(s => s == MatchSoundNames.TimerTick));
        Assert.Equal(1, t.Data.TurnIndex);
    }

    [Fact]
    public void When_the_clock_runs_out_with_the_discard_pile_card_in_hand_that_card_goes_back()
    {
        using var t = MyTurn();
        // The hand now holds ten cards including 8H, and the forced discard has to be that card
        // rather than any other.
        t.TouchTake(fromDiscardPile: true);
        t.AdvanceSeconds(10.5f);
        t.Settle();
        Assert.Equal("8H", CardNotation.Format(t.Match.discardedCards.CardOnTop));
        Assert.Equal(9, t.Me.GetCardsinHand());
        Assert.False(t.Turn.isMyTurn);
    }

    [Fact]
    public void When_the_clock_runs_out_with_two_cards_selected_the_turn_still_ends()
    {
        using var t = MyTurn();
        t.TouchTake(fromDiscardPile: false);
        // Taking made ten cards; the forced discard must bring the hand back to nine although the
        // selection does not point to a single card.
        t.Select("2C", "9D");
        t.AdvanceSeconds(10.5f);
        t.Settle();
        Assert.False(t.Turn.isMyTurn);
        Assert.Equal(9, t.Me.GetCardsinHand());
    }

    [Fact]
    public void The_timer_tick_plays_once_even_when_the_clock_is_frozen_below_its_mark()
    {
        using var t = MyTurn(turnTime: 10);
        // The clock stops with 4.5 of its 10 seconds left, already below the tick's mark. Three
        // more seconds of frames at that value must not play the sound again.
        t.AdvanceSeconds(5.5f);
        t.Me.stopTimer = true;
        t.AdvanceSeconds(3f);
        Assert.Equal(1, t.Sounds.Played.Count(s => s == MatchSoundNames.TimerTick));
        Assert.True(t.Turn.isMyTurn);
    }

    [Fact]
    public void A_frozen_clock_never_forces_a_move()
    {
        using var t = MyTurn();
        t.Me.stopTimer = true;
        // Fifteen seconds is well past the ten-second turn, so only the frozen clock keeps the
        // turn alive.
        t.AdvanceSeconds(15f);
        Assert.True(t.Turn.isMyTurn);
        Assert.Equal(9, t.Me.GetCardsinHand());
    }

    /// <summary>
    /// Moves cards from the start of the stock list to the start of the discard list. The discard
    /// pile's top is its last card, so it stays the same however many cards slide in beneath it.
    /// </summary>
    private static void LeaveStockCards(MatchTestTable t, int keep)
    {
        var stock = t.Match.shuffledCards;
        while (stock.Count > keep) t.Match.discardedCards.Cards.Insert(0, stock.Cards[0].Also(_ => stock.Cards.RemoveAt(0)));
        t.AssertCardTotal();
    }

    [Fact]
    public void The_last_stock_card_cannot_be_taken_while_the_discard_pile_holds_one_card()
    {
        using var t = MyTurn(discard: "QD");
        LeaveStockCards(t, 1);
        var pile = t.Match.discardedCards;
        // LeaveStockCards has just pushed nearly the whole stock under QD. Everything but the top
        // card goes to the other seat's hand, which leaves one card in each pile with the total
        // unchanged.
        while (pile.Count > 1)
        {
            var c = pile.Cards[0];
            pile.Cards.RemoveAt(0);
            t.Seat(1).AddCardInHand(true, c, false, true, true, t.Seat(1).ID);
        }
        t.AssertCardTotal();
        // Pressing and clicking are separate ways to take a card, so both are tried: the press
        // explains the refusal and starts no drag, and the click takes nothing.
        t.Match.shuffledCards.OnPointerDown();
        Assert.Equal(L("StartMenu.Key22") + "!", t.Popups.Last!.Title);
        Assert.Equal(CardsPileHandler.LastCardMessage, t.Popups.Last.Message);
        Assert.False(t.Match.shuffledCards.isDragging);
        t.Match.shuffledCards.OnClick();
        Assert.Equal(9, t.Me.GetCardsinHand());
        Assert.Equal(1, t.Match.shuffledCards.Count);
    }

    [Fact]
    public void Taking_the_last_stock_card_renews_the_stock_from_the_discard_pile_and_keeps_its_top_card()
    {
        using var t = MyTurn();
        LeaveStockCards(t, 1);
        var top = t.Match.discardedCards.CardOnTop;
        // Copied before the take, because the take empties these cards out of the discard pile.
        var others = t.Match.discardedCards.Cards.Take(t.Match.discardedCards.Count - 1).ToList();
        t.TouchTake(fromDiscardPile: false);
        Assert.Equal(10, t.Me.GetCardsinHand());
        Assert.Single(t.Match.discardedCards.Cards);
        Assert.Same(top, t.Match.discardedCards.CardOnTop);
        Assert.Equal(others.Count, t.Match.shuffledCards.Count);
        // Compared by reference, so these must be the same card objects and not merely equal
        // faces. With the equal count above, none is missing or doubled; the next check shows that
        // their order changed.
        Assert.True(others.ToHashSet(ReferenceEqualityComparer.Instance).SetEquals(t.Match.shuffledCards.Cards));
        Assert.NotEqual(others, t.Match.shuffledCards.Cards);
        t.AssertCardTotal();
    }

    [Fact]
    public void Once_a_hand_ends_the_emptied_stock_shows_neither_its_back_nor_its_stacked_edges()
    {
        using var t = MyTurn();
        var stock = t.Match.shuffledCards;
        Assert.True(stock.cardOnTop!.ActiveSelf);
        Assert.Contains(stock.stackImages, edge => edge.ActiveSelf);
        t.Match.EndGame();
        t.Tick(5);
        Assert.Equal(0, stock.Count);
        // An empty pile is its faint place alone: edges without a back on them read as a pile of blank cards.
        Assert.False(stock.cardOnTop.ActiveSelf);
        Assert.DoesNotContain(stock.stackImages, edge => edge.ActiveSelf);
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Runs the action and hands back the same value, which lets a caller read a card and remove it
    /// from its list in one expression. The value is read before the action changes the list.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
