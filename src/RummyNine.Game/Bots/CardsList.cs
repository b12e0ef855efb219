using RummyNine.Game.Cards;

namespace RummyNine.Game.Bots;

/// <summary>One rank of one suit in a computer player's sorted view: the copies held (several with several decks).</summary>
public sealed class CardsList
{
    /// <summary>The held cards of this rank and suit, in the order received.</summary>
    public List<Card> rows = new(3);

    public int Count => rows.Count;

    public Card? First => rows.Count > 0 ? rows[0] : null;
}
