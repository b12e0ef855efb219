/*
 * Checks the tutorial's fixed deal, its closed discard pile and its end. The game mode has to be
 * set before Start, which then builds no decks; TutorialSettings starts the deal, and the tests
 * tick until the stock is active and holds cards.
 */
using RummyNine.Game.Cards;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Match;

public sealed class TutorialDealTests
{
    [Fact]
    public void The_tutorial_deals_its_fixed_hands_from_unshuffled_decks()
    {
        using var t = new MatchTestTable(3, tournament: true, jokers: true);
        t.Data.gameMode = MatchData.GameMode.Tutorial;
        t.Start();
        Assert.Empty(t.Match.decks);
        // Two decks of 54 cards, jokers included. The count is set by hand because the match has
        // no decks at this point.
        t.DeckCards = 108;
        t.Match.TutorialSettings();
        t.TickUntil(() => t.Match.shuffledCards.GameObject.ActiveSelf && t.Match.shuffledCards.Count > 0, 60, "the tutorial deal");
        t.Settle();

        // Deck 0 in building order gives seat 0 the positions -1, 51, 47, 26, 20, 19, 16, 15, 4.
        Assert.Equal("JK KH 9H AD 8S 7S 4S 3S 5C", t.HandText());
        Assert.All(t.Match.InGamePlayers, p => Assert.Equal(9, p.GetCardsinHand()));
        Assert.Equal(1, t.Match.discardedCards.Count);
        // Three hands of nine and one card on the discard pile leave 80 in the stock.
        Assert.Equal(108 - 27 - 1, t.Match.shuffledCards.Count);
        Assert.Equal(0, t.Data.TurnIndex);
        Assert.All(t.Hand.Views, v => Assert.False(v.isDragable));
    }

    [Fact]
    public void In_the_tutorial_the_discard_pile_cannot_be_taken_and_its_release_explains_why()
    {
        using var t = new MatchTestTable(3, tournament: true, jokers: true);
        t.Data.gameMode = MatchData.GameMode.Tutorial;
        t.Start();
        t.DeckCards = 108;
        t.Match.TutorialSettings();
        t.TickUntil(() => t.Match.shuffledCards.Count > 0 && t.Match.shuffledCards.GameObject.ActiveSelf, 60, "the tutorial deal");
        // Gives the local seat the turn by hand, so the refusal below comes from the tutorial's
        // own rule and not from the turn check.
        t.Match.InGamePlayers[0].TakeTurn(t.Me.ID);
        t.Turn.isMyTurn = true;
        var pile = t.Match.discardedCards;
        pile.OnPointerDown();
        Assert.False(pile.isDragging);
        Assert.Empty(t.Popups.Shown);
        pile.OnClick();
        Assert.Equal(MatchTestTableTexts.L("Common.Key60"), t.Popups.Last!.Title);
        Assert.Equal(MatchTestTableTexts.L("TutorialMenu.Key90"), t.Popups.Last.Message);
        Assert.Equal(9, t.Me.GetCardsinHand());
        // The refused pile does not use up the take: the stock still gives a card.
        t.TouchTake(fromDiscardPile: false);
        Assert.Equal(10, t.Me.GetCardsinHand());
    }

    [Fact]
    public void Ending_the_tutorial_frees_the_table_and_leaves_the_match()
    {
        using var t = new MatchTestTable(3, tournament: true, jokers: true);
        t.Data.gameMode = MatchData.GameMode.Tutorial;
        t.Start();
        // Set beforehand so that the check below shows EndTutorial resetting it.
        t.Me.stopTimer = true;
        t.Match.EndTutorial();
        Assert.Equal(GameConstants.GameStatus.TutorialCompleted, t.Match.GameStatus);
        Assert.False(t.Me.stopTimer);
        Assert.Empty(t.Match.InGamePlayers);
    }
}
