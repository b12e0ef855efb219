using RummyNine.Game.Cards;

namespace RummyNine.Game.Match;

/// <summary>
/// Numbers for the cards of the local hand, so the selection names cards rather than the views that show them.
/// A card is numbered the first time it is asked for, by the card object (two equal cards of two decks are two
/// cards); the numbers start again with each hand.
/// </summary>
public sealed class HandCardIds
{
    private readonly Dictionary<Card, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly List<Card> cards = new();

    public int IdOf(Card card)
    {
        if (ids.TryGetValue(card, out var id)) return id;
        id = cards.Count;
        cards.Add(card);
        ids.Add(card, id);
        return id;
    }

    /// <summary>The card numbered <paramref name="id"/>, or null for a number not given this hand.</summary>
    public Card? CardOf(int id) => id >= 0 && id < cards.Count ? cards[id] : null;

    public void Clear()
    {
        ids.Clear();
        cards.Clear();
    }
}
