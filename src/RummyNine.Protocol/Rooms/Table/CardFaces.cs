using RummyNine.Protocol.Rooms.Records;
using RummyNine.Rules.Cards;

namespace RummyNine.Protocol.Rooms.Table;

/// <summary>
/// A card's face as one number (suit offset + rank - 1; the joker 52), the key by which the room's messages, which carry
/// cards by name and suit, meet the table's cards, which have ids. Copies of a face from several decks share it.
/// </summary>
internal static class CardFaces
{
    public const int Joker = 52;
    public const int None = -1;

    public static int Of(CardRecord? card) => card is null ? None : Of(card.Name, card.Suit);

    public static int Of(Card card) => Of(card.name, (int)card.suit);

    public static int Of(string? name, int suit)
    {
        if (name == CardNames.Joker) return Joker;
        var rank = name switch
        {
            CardNames.Ace => 1,
            CardNames.Jack => 11,
            CardNames.Queen => 12,
            CardNames.King => 13,
            _ => int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 2 and <= 10 ? n : 0,
        };
        if (rank == 0 || suit is not (0 or 13 or 26 or 39)) return None;
        return suit + rank - 1;
    }

    public static string Name(int face) => face switch
    {
        None => "?",
        Joker => "Joker",
        _ => (face % 13) switch { 0 => "A", 10 => "J", 11 => "Q", 12 => "K", var r => (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) } + "CSDH"[face / 13],
    };
}
