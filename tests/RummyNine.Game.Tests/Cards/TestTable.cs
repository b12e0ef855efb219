using RummyNine.Game.Cards;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Tests.Cards;

/// <summary>A table's settings and its rules, plus cards written as "7C 10H JK".</summary>
internal sealed class TestTable
{
    public TestTable(int players = 2, bool jokerInSequence = false, bool jokerInSet = false, string? honorValues = null)
    {
        Data = new MatchData { numberOfPlayer = players, useJokerInSequence = jokerInSequence, useJokerInSet = jokerInSet };
        if (honorValues is not null) Data.honorCards.SetFromString(honorValues);
        Rules = new MeldRules(Data);
    }

    public MatchData Data { get; }

    public MeldRules Rules { get; }

    public List<Card> Cards(string text) => CardNotation.ParseMany(text, Data.honorCards);

    public Card Card(string text) => Cards(text).Single();

    public string Meld(string selection) => Rules.TryMeld(Cards(selection)).ToString();

    /// <summary>A card as it lies in a sequence: "4C", or "JK=4C" for a resolved joker, with "(low)" for a low ace.</summary>
    public static string Describe(Card card)
    {
        var text = CardNotation.FormatOnTable(card, MeldKind.Sequence);
        var ace = card.IsJoker ? card.jokerInfo : card;
        return ace is { IsAce: true, FirstAce: true } ? text + "(low)" : text;
    }

    public static string Describe(IEnumerable<Card> cards) => string.Join(" ", cards.Select(Describe));
}
