namespace RummyNine.Rules.Cards;

public sealed partial class Card
{
    /// <summary>
    /// The suit of a card. The numbers are the offset of the suit's first face (its ace) in the
    /// face-image table, so a face number is suit + rank - 1; the joker's face is 52.
    /// </summary>
    public enum Suites
    {
        Clubs = 0,
        Spades = 13,
        Diamonds = 26,
        Hearts = 39,
        JOKER = 52,
    }
}
