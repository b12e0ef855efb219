using System.Runtime.Serialization;
using System.Text.Json.Serialization;

namespace RummyNine.Rules.Cards;

/// <summary>One 52-card deck (54 with two jokers). The end of <see cref="cards"/> is the top.</summary>
public sealed class Deck
{
    /// <summary>The cards not yet drawn; the last one is the top.</summary>
    public List<Card> cards = new();

    /// <summary>Order of building.</summary>
    public Card.Suites[] suits;

    public string[] specialNames;

    public Deck()
    {
        suits = new[] { Card.Suites.Clubs, Card.Suites.Spades, Card.Suites.Diamonds, Card.Suites.Hearts };
        specialNames = new[] { CardNames.Jack, CardNames.Queen, CardNames.King };
    }

    [IgnoreDataMember, JsonIgnore]
    public int Count => cards.Count;

    /// <summary>
    /// Builds a fresh deck: per suit (Clubs, Spades, Diamonds, Hearts) the ace to the king, then two
    /// jokers when <paramref name="withJoker"/>. Honor cards take their value from <paramref name="honorCards"/>
    /// as it is now (the match's table).
    /// </summary>
    public void CreatDeck(bool withJoker, HonorCards honorCards)
    {
        cards = new List<Card>(withJoker ? 54 : 52);
        foreach (var suit in suits)
        {
            for (var rank = 1; rank <= 13; rank++)
            {
                if (rank == 1)
                {
                    cards.Add(new Card(CardNames.Ace, suit, honorCards.GetCardValue(CardNames.Ace)));
                }
                else if (rank <= 10)
                {
                    cards.Add(new Card(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), suit, rank));
                }
                else
                {
                    var special = specialNames[rank - 11];
                    cards.Add(new Card(special, suit, honorCards.GetCardValue(special)));
                }
            }
        }
        if (withJoker)
        {
            for (var i = 0; i < 2; i++)
                cards.Add(new Card(CardNames.Joker, Card.Suites.JOKER, honorCards.GetCardValue(CardNames.Joker)));
        }
    }

    /// <summary>
    /// Shuffles in place: every position i in order is exchanged with a position drawn from the
    /// whole deck. Only names, suits and values move; the card objects stay where they are.
    /// <paramref name="range"/> draws an integer in [min, max), e.g. <c>scene.Random.Range</c>.
    /// </summary>
    public void Shuffle(Func<int, int, int> range)
    {
        var n = cards.Count;
        for (var i = 0; i < n; i++)
        {
            var j = range(0, n);
            var a = cards[i];
            var b = cards[j];
            var (name, suit, value) = (a.name, a.suit, a.value);
            a.Set(b.name, b.suit, b.value);
            b.Set(name, suit, value);
        }
    }

    /// <summary>Removes and returns the card at <paramref name="index"/> (-1: the top); null when there is no such card.</summary>
    public Card? GetCard(int index = -1)
    {
        if (cards.Count == 0) return null;
        if (index == -1) index = cards.Count - 1;
        if (index < 0 || index >= cards.Count) return null;
        var card = cards[index];
        cards.RemoveAt(index);
        return card;
    }
}
