namespace RummyNine.Rules.Cards;

/// <summary>
/// The table settings the meld rules obey, read live at every call: the joker switches, the table size
/// (which decides the decks, and so how many copies a set column may hold), the starting hand and the
/// points of the honor cards.
/// </summary>
public interface IMeldSettings
{
    bool JokerInSequence { get; }

    bool JokerInSet { get; }

    /// <summary>Seats at the table (2 to 6).</summary>
    int Players { get; }

    /// <summary>Cards dealt to each seat.</summary>
    int StartingCards { get; }

    /// <summary>Points of a Joker, Jack, Queen, King or Ace left in a hand.</summary>
    int HonorValue(string cardName);
}
