/*
 * Supplies the exact, case-sensitive strings by which cards are built and compared.
 */
namespace RummyNine.Rules.Cards;

/// <summary>The rank names a card can carry.</summary>
public static class CardNames
{
    public const string Ace = "Ace";
    public const string Jack = "Jack";
    public const string Queen = "Queen";
    public const string King = "King";
    public const string Joker = "Joker";
    /// <summary>
    /// Must equal the digit text Deck gives rank 2, or low aces go undetected.
    /// </summary>
    public const string Two = "2";
    public const string Ten = "10";
}
