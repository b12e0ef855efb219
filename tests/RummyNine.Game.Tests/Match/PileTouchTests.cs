using RummyNine.Game.Cards;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Match;

/// <summary>Takes through the pointer: a press and a release on the pile's own object in the scene.</summary>
public sealed class PileTouchTests
{
    [Theory]
    [InlineData(false, "KC")]
    [InlineData(true, "8H")]
    public void A_press_and_release_on_a_pile_takes_its_top_card(bool discardPile, string expected)
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        t.FixDeal(new[] { "5H 6H 7H 7C 7D 7S 2C 9D KS", "2D 3D 4D 5D 6D 8S 9S 10S JD" }, "QD 8H", "KC");
        t.GiveTurnToMe();
        var pile = discardPile ? t.Match.discardedCards : t.Match.shuffledCards;
        t.Click(pile.GameObject);
        t.Settle();
        Assert.Equal(10, t.Me.GetCardsinHand());
        Assert.Equal(expected, CardNotation.Format(t.Me.inHandCards![^1]));
        Assert.Same(t.Me.inHandCards![^1], t.Turn.NewestCard);
        Assert.Equal(discardPile, t.Turn.newestFromDiscardPile);

        // A second take in the same turn is refused.
        t.Click(t.Match.shuffledCards.GameObject);
        t.Settle();
        Assert.Equal(10, t.Me.GetCardsinHand());
    }
}
