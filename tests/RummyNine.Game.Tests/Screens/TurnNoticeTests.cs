/*
 * Checks the sentences of the hint line, which follow the state of the player's turn: before the
 * take, after it, and after a time-out. The scene tests fix the deal, give the turn to the player,
 * act, tick, and then read Content from the TurnNotice found in the scene. The last test calls
 * TimedOutText directly, for combinations of known and missing cards.
 */
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Screens;

/// <summary>The line above the hand: what the local player's turn waits for, and what a time-out played.</summary>
public sealed class TurnNoticeTests
{
    private static TurnNotice Notice(MatchTestTable t) => t.Scene.Root.GetComponentInChildren<TurnNotice>(true)!;

    [Fact]
    public void The_players_turn_says_take_first_then_discard_and_is_silent_in_other_turns()
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        t.FixDeal(new[] { "5H 6H 7H 7C 7D 7S 2C 9D KS", "2D 3D 4D 5D 6D 8S 9S 10S JD" }, "QD 3S", "8H");
        t.GiveTurnToMe();
        // The line is read only after ticks, which give the notice frames in which to follow the
        // new state.
        t.Tick(2);
        Assert.Equal("Your turn: take a card from the stock or the discard pile.", Notice(t).Content);
        t.TouchTake(false);
        t.Tick(2);
        Assert.Equal("Lay down a group or add to one if you can, then discard one card.", Notice(t).Content);
        t.Select("KS");
        Assert.True(t.Match.Discard(null, true));
        t.Settle();
        Assert.False(t.Turn.isMyTurn);
        // Outside the player's turn the content is an empty string, not null.
        Assert.Equal("", Notice(t).Content);
    }

    [Fact]
    public void A_card_taken_from_the_discard_pile_is_named_as_the_card_to_use_or_discard_again()
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        t.FixDeal(new[] { "5H 6H 7H 7C 7D 7S 2C 9D KS", "2D 3D 4D 5D 6D 8S 9S 10S JD" }, "QD 3S", "8H");
        t.GiveTurnToMe();
        t.TouchTake(fromDiscardPile: true);
        t.Tick(2);
        Assert.Equal("Use the card you took from the discard pile in a group, or discard it again.", Notice(t).Content);
    }

    [Fact]
    public void A_turn_that_runs_out_of_time_names_the_card_taken_and_the_card_discarded_for_the_player()
    {
        // The turn lasts 10 and the wait allows 15, so the clock itself has to end the turn. KS is
        // selected but never discarded by hand, and 8H is the next stock card; these are the two
        // cards the sentence must name.
        using var t = new MatchTestTable(2, turnTime: 10);
        t.StartAndDeal();
        t.FixDeal(new[] { "5H 6H 7H 7C 7D 7S 2C 9D KS", "2D 3D 4D 5D 6D 8S 9S 10S JD" }, "QD 3S", "8H");
        t.GiveTurnToMe();
        t.Select("KS");
        t.TickUntil(() => !t.Turn.isMyTurn, 15, "the clock to run out");
        t.Tick(2);
        Assert.Equal("Time ran out: 8♥ was taken from the stock and K♠ was discarded for you.", Notice(t).Content);
        Assert.Equal("KS", CardNotation.Format(t.Match.discardedCards.CardOnTop));
        // The notice stays a few seconds, then the line goes quiet again.
        t.AdvanceSeconds(Notice(t).timedOutSeconds + 0.5f);
        Assert.NotEqual("Time ran out: 8♥ was taken from the stock and K♠ was discarded for you.", Notice(t).Content);
    }

    /// <summary>
    /// Covers both cards, each one alone, and neither. A missing card drops its half of the
    /// sentence, and with both missing a general sentence stands in.
    /// </summary>
    [Theory]
    [InlineData("8H", "KS", "Time ran out: 8♥ was taken from the stock and K♠ was discarded for you.")]
    [InlineData(null, "JK", "Time ran out: Joker was discarded for you.")]
    [InlineData("2C", null, "Time ran out: 2♣ was taken from the stock for you.")]
    [InlineData(null, null, "Time ran out: your turn was played for you.")]
    public void The_time_out_notice_names_what_it_can(string? taken, string? discarded, string expected)
    {
        // Null stays null, meaning the card is unknown; a text such as "8H" is parsed as a list
        // and its first card is used.
        Card? C(string? s) => s is null ? null : CardNotation.ParseMany(s)[0];
        Assert.Equal(expected, TurnNotice.TimedOutText(C(taken), C(discarded)));
    }
}
