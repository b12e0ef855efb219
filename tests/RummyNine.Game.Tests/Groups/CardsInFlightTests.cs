using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Match;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Groups;

/// <summary>The count of cards in flight between a hand and the table, which the catch-up and the card total read.</summary>
public sealed class CardsInFlightTests
{
    private static MatchTestTable MyTurn()
    {
        var t = new MatchTestTable(2, jokers: true);
        t.StartAndDeal();
        t.GiveTurnToMe();
        return t;
    }

    private static CardsGroupHandler Lay(MatchTestTable t, string cards)
    {
        var result = t.Match.Rules.TryMeld(t.Cards(cards));
        Assert.True(result.IsMeld, $"{cards} is no meld");
        var index = t.Groups.GetCurrentIndex(CardsGroupHandler.Type.Sequence);
        t.Groups.AddNewGroup(CardsGroupHandler.Type.Sequence, result.Cards.Select(c => c.Clone()).ToList(), null, index);
        t.Groups.SetGroupIndex(CardsGroupHandler.Type.Sequence, index + 1);
        return t.Groups.GetGroup(index)!;
    }

    /// <summary>Offers the cards to the group and lets the addition fly, as a computer player's addition does.</summary>
    private static void AddFlying(MatchTestTable t, CardsGroupHandler group, string cards)
    {
        var list = t.Cards(cards);
        t.Match.Rules.EvaluateValues(list);
        MatchManager.MeldSuccess = null;
        Assert.True(group.AddCards(list, true, false));
        MatchManager.MeldSuccess!(true, t.Me);
        MatchManager.MeldSuccess = null;
    }

    private static string Cells(CardsGroupHandler g) =>
        string.Join(" ", g.SimpleCards.Select(c => CardNotation.FormatOnTable(c, MeldKind.Sequence)));

    [Theory]
    // The laid card takes the cell of the joker standing for it, and the joker slides on (at either end).
    [InlineData("AD 2D 3D JK", "4D", "AD 2D 3D 4D JK=5D")]
    [InlineData("JK JS QS KS AS", "10S", "JK=9S 10S JS QS KS AS")]
    // No joker moves: every flying card left the hand.
    [InlineData("5H 6H 7H", "8H 9H", "5H 6H 7H 8H 9H")]
    public void An_addition_counts_in_flight_only_the_cards_that_left_the_hand_and_none_once_it_landed(string group, string added, string after)
    {
        using var t = MyTurn();
        var g = Lay(t, group);
        var before = t.Match.CountCardsInPlay();
        var laid = t.Cards(added).Count;

        AddFlying(t, g, added);
        // In the air: the joker that slides on is still on the table, not in flight a second time.
        Assert.Equal(laid, t.Match.CardsInTransit);
        Assert.Equal(before + laid, t.Match.CountCardsInPlay());

        var flights = (TimedCardFlights)t.Match.Flights;
        t.TickUntil(() => flights.InFlight == 0, 10, "the addition to land");
        Assert.Equal(0, t.Match.CardsInTransit);
        Assert.Equal(before + laid, t.Match.CountCardsInPlay());
        Assert.Equal(after, Cells(g));
    }

    [Fact]
    public void A_flight_that_never_lands_is_no_longer_waited_on_after_the_leak_bound()
    {
        using var t = MyTurn();
        var g = Lay(t, "5H 6H 7H");
        AddFlying(t, g, "8H");
        var flights = (TimedCardFlights)t.Match.Flights;
        Assert.Equal(1, flights.InFlight);

        // Its routine stopped, the flight is out of the air, but its landing never takes the card off the count.
        flights.StopAllRoutines();
        Assert.Equal(0, flights.InFlight);
        Assert.Equal(1, t.Match.CardsInTransit);

        t.AdvanceSeconds(t.Match.transitLeakSeconds - 1);
        Assert.Equal(1, t.Match.CardsInTransit);
        t.AdvanceSeconds(2);
        Assert.Equal(0, t.Match.CardsInTransit);
        Assert.Contains(((RecordingLogSink)t.Services.Log).Lines, l => l.Level == LogLevel.Error && l.Message.Contains("counted in flight", StringComparison.Ordinal));
    }
}
