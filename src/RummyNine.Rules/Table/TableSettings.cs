using RummyNine.Rules.Cards;

namespace RummyNine.Rules;

/// <summary>
/// What a table is played with, fixed for the whole match: its size, the kind of match, the joker switches,
/// the turn time, the limits and bonuses, the honor-card values, and the number of group places of each kind
/// that the table offers.
/// </summary>
public sealed record TableSettings : IMeldSettings
{
    public int Seats { get; init; } = 4;

    public bool Tournament { get; init; }

    public bool JokerInSequence { get; init; }

    public bool JokerInSet { get; init; }

    /// <summary>Seconds per turn.</summary>
    public int TurnTime { get; init; } = 50;

    public int StartingCards { get; init; } = 9;

    /// <summary>A total above this is out of a tournament.</summary>
    public int LosingScore { get; init; } = 100;

    public int PerfectHandBonus { get; init; } = 10;

    public int CorrectCutBonus { get; init; } = 5;

    /// <summary>Points of the Joker, Jack, Queen, King and Ace, in that order.</summary>
    public IReadOnlyList<int> HonorValues { get; init; } = new[] { 11, 10, 10, 10, 11 };

    /// <summary>Places for sequences on the table; a new sequence beyond them is refused.</summary>
    public int SequencePlaces { get; init; } = 8;

    /// <summary>Places for sets on the table.</summary>
    public int SetPlaces { get; init; } = 8;

    public bool JokerInGame => JokerInSequence || JokerInSet;

    /// <summary>Cards in one deck at this table.</summary>
    public int CardsPerDeck => JokerInGame ? 54 : 52;

    int IMeldSettings.Players => Seats;

    public int HonorValue(string cardName) => cardName switch
    {
        CardNames.Joker => HonorValues[0],
        CardNames.Jack => HonorValues[1],
        CardNames.Queen => HonorValues[2],
        CardNames.King => HonorValues[3],
        CardNames.Ace => HonorValues[4],
        _ => throw new ArgumentOutOfRangeException(nameof(cardName), cardName, "not an honor card"),
    };

    /// <summary>The honor table the decks are built with.</summary>
    public HonorCards ToHonorCards()
    {
        var honor = new HonorCards();
        for (var i = 0; i < HonorCards.Count; i++) honor.cardsValues[honor.cardLabels[i]] = HonorValues[i];
        return honor;
    }
}
