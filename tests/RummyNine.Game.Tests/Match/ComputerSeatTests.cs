/*
 * Follows computer seats through their turns and checks what a match does at its edges: after a
 * won hand, after leaving, and when a seat is down to one card. Each test builds its own table and
 * disposes it. Turns are driven either by ticking the table until the bots have played or by
 * calling the seat's Grab and Discard directly, and the results are read from the seats, the piles
 * and the match data.
 */
using RummyNine.Game.Cards;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Match;

public sealed class ComputerSeatTests
{
    [Fact]
    public void Computer_seats_take_and_discard_through_the_seat_and_the_turn_goes_round_skipping_seats_that_left()
    {
        using var t = new MatchTestTable(4, turnTime: 20);
        t.UseSimpleBots();
        t.StartAndDeal();
        // A departed player's cards go to the stock, as the master does on a departure.
        t.Seat(2).HandToShuffledPile();
        t.Seat(2).SetPlayerLeft(false);
        t.AssertCardTotal();
        var order = new List<int>();
        // Subscribed before the turn is given to the local seat, so the list also picks up turns
        // started by that setup; Clear drops them and leaves only what follows the local discard.
        t.Match.TurnStarted += p => order.Add(p.ID);
        t.GiveTurnToMe();
        order.Clear();
        t.TouchTake(false);
        t.Select(CardNotation.Format(t.Me.inHandCards![0]));
        t.Match.Discard(null, true);
        t.TickUntil(() => order.Count >= 3, 30, "two computer turns");
        t.Settle();
        // Seat 2 has left, so play goes 1, 3 and back to 0.
        Assert.Equal(new[] { 1, 3, 0 }, order.Take(3));
        Assert.All(new[] { t.Seat(1), t.Seat(3) }, p =>
        {
            Assert.Equal(9, p.GetCardsinHand());
            // The bot keeps its own list of cards, which must stay the same size as the seat's
            // hand after a take and a discard.
            Assert.Equal(9, ((SimpleTestBot)p.botController!).Known.Count);
        });
        Assert.Equal(0, t.Seat(2).GetCardsinHand());
        Assert.True(t.Turn.isMyTurn);
        Assert.Equal(L4(), t.Match.lastMove.action);
    }

    private static string L4() => MatchTestTableTexts.L("GameplayMenu.Key4");

    [Fact]
    public void A_computer_seat_discards_a_joker_it_took_from_the_discard_pile()
    {
        using var t = new MatchTestTable(2, jokers: true);
        t.UseSimpleBots();
        t.StartAndDeal();
        t.FixDeal(new[] { "5H 6H 7H 7C 7D 7S 2C 9D KS", "2D 3D 4D 5D 6D 8S 9S 10S JD" }, "QD JK");
        while (!ReferenceEquals(t.Match.CurrentPlayer, t.Seat(1))) t.Match.LoadNextTurn(false);
        var bot = t.Seat(1);
        // False takes from the discard pile, whose last listed card, the joker, is on top.
        bot.Grab(false);
        Assert.True(bot.grabbedCard!.IsJoker);
        // Set by hand because the test drives the seat directly. With the flag on, Discard must
        // give the joker back and then clear the flag, or it would carry over to a later turn.
        bot.botController!.isJokerGrabbedFrom_DP = true;
        var discarded = bot.Discard();
        Assert.True(discarded!.IsJoker);
        Assert.False(bot.botController.isJokerGrabbedFrom_DP);
        Assert.True(t.Match.discardedCards.CardOnTop.IsJoker);
        t.Settle();
    }

    [Fact]
    public void A_turn_that_ends_after_the_hand_was_won_changes_nothing()
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        // Four hearts in hand and 9H on the stock: taking it and melding all five empties the hand
        // and wins it.
        t.FixDeal(new[] { "5H 6H 7H 8H", "2D 3D 4D 5D 6D 8S 9S 10S JD" }, "QD", "9H");
        t.GiveTurnToMe();
        t.Me.accumulatedScore = 30;
        t.TouchTake(false);
        t.Select("5H", "6H", "7H", "8H", "9H");
        t.Match.Meld();
        t.Settle();
        Assert.Equal(GameConstants.GameStatus.Completed, t.Match.GameStatus);
        // ToArray fixes the scores now; a lazy query would be evaluated after the late turn change
        // and compare the scores with themselves.
        var scores = t.Match.InGamePlayers.Select(p => p.accumulatedScore).ToArray();
        // Changes a seat's melded count after the hand is over, then ends a turn late. The totals
        // and the match number must not react to either.
        t.Me.meldedCount = 9;
        t.Match.LoadNextTurn(true);
        Assert.Equal(scores, t.Match.InGamePlayers.Select(p => p.accumulatedScore));
        Assert.Equal(1, t.Data.matchNumber);
    }

    [Fact]
    public void Leaving_a_practice_match_ends_the_turn_and_clears_the_table()
    {
        using var t = new MatchTestTable(3);
        t.StartAndDeal();
        t.GiveTurnToMe();
        t.Match.LeaveGame();
        Assert.False(t.Me.isMyTurn);
        Assert.False(t.Turn.isMyTurn);
        Assert.Empty(t.Match.InGamePlayers);
        Assert.Equal(0, t.Match.shuffledCards.Count);
        Assert.Equal(0, t.Match.discardedCards.Count);
        Assert.Empty(t.Hand.Views);
        Assert.Equal(0, t.Data.matchNumber);
        // The clock must really stand still after leaving, so its value is compared again two
        // seconds later.
        var timer = t.Me.timer;
        t.AdvanceSeconds(2);
        Assert.Equal(timer, t.Me.timer);
    }

    [Fact]
    public void Another_players_discard_to_one_card_shows_the_last_card_notice_once()
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        var other = t.Seat(1);
        other.ClearCards();
        other.AddCardInHand(true, t.Cards("2H")[0], false, false, true, other.ID);
        // The seat's hand was thrown away and replaced by a newly made card, so the expected card
        // total is reset to what is now in play.
        t.DeckCards = t.Match.CountCardsInPlay();
        // The last argument is the number of cards the seat has left: 1 brings up the notice,
        // while the second call with 2 shows nothing.
        t.Match.BroadCastDiscardingAnimation(other.ID, t.Cards("3H")[0], t.Match.discardedCards.Count, 1);
        t.AdvanceSeconds(0.5f);
        Assert.Equal(MatchManager.LastCardText(MatchTestTableTexts.L("GameplayMenu.Key78")), other.ShownMessage);
        Assert.Contains(MatchSoundNames.ChatAlert, t.Sounds.Played);
        t.AdvanceSeconds(4f);
        Assert.Null(other.ShownMessage);
        t.Match.BroadCastDiscardingAnimation(other.ID, t.Cards("3H")[0], t.Match.discardedCards.Count, 2);
        t.AdvanceSeconds(0.5f);
        Assert.Null(other.ShownMessage);
    }

    /// <summary>
    /// Exactly twelve characters stay whole; the thirteenth is cut and replaced by three dots.
    /// </summary>
    [Theory]
    [InlineData("Last card!", "Last card!")]
    [InlineData("123456789012", "123456789012")]
    [InlineData("1234567890123", "123456789012...")]
    public void The_last_card_notice_keeps_twelve_characters(string text, string shown) =>
        Assert.Equal(shown, MatchManager.LastCardText(text));
}
