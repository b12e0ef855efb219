/*
 * Checks how a refused selection is explained: every row's cards are parsed and passed to
 * MeldRefusal.Explain, and the reason, the card it points at and the presence of a text key are
 * compared with the row.
 */
using RummyNine.Game.Cards;

namespace RummyNine.Game.Tests.Cards;

/// <summary>The plain reason a refused selection is neither a sequence nor a set.</summary>
public class MeldRefusalTests
{
    [Theory]
    [InlineData("KD KC KC", true, "SetSuitRepeated", "KC")]
    [InlineData("7C 7C 7D 7D", true, "SetSuitRepeated", "7C")]
    [InlineData("KS KS KS", true, "SetSuitRepeated", "KS")]
    [InlineData("7C 7D 7H 7S", true, "SetFourthSuit", null)]
    [InlineData("7C 7D JK", false, "SetJokersNotAllowed", null)]
    [InlineData("5H JK 7H", false, "SequenceJokersNotAllowed", null)]
    [InlineData("5H 6H 6H 7H", true, "SequenceRankRepeated", "6H")]
    [InlineData("KH AH 2H", true, "SequenceAroundTheAce", null)]
    [InlineData("5H 6H 9H", true, "SequenceGap", null)]
    [InlineData("5H JK 9H", true, "SequenceGap", null)]
    [InlineData("5H JK JK 8H", true, "SequenceAdjacentJokers", null)]
    [InlineData("5H 6H 9D", true, "MixedSuitsAndRanks", null)]
    // Cards whose fault is not plain from them alone get no reason.
    [InlineData("7C 7D JK 7C JK", true, "None", null)]
    [InlineData("7H 5H 6H 8H", true, "None", null)]
    public void A_refused_selection_names_its_reason_when_the_cards_show_it(string cards, bool jokers, string reason, string? card)
    {
        // One flag feeds both joker switches, so no row covers a table that allows jokers in one
        // kind of meld but not in the other.
        var (found, about) = MeldRefusal.Explain(CardNotation.ParseMany(cards), jokers, jokers);
        Assert.Equal(reason, found.ToString());
        Assert.Equal(card, about is null ? null : CardNotation.Format(about));
        // A text key must exist for exactly the reasons other than None, so a reason added without
        // a text fails here once a row covers it.
        Assert.Equal(reason != "None", MeldRefusal.TextKey(found) is not null);
    }
}
