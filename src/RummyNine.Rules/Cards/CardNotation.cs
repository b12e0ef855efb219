using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace RummyNine.Rules.Cards;

/// <summary>
/// The short text form of cards used by tools and tests: a rank (A, 2-10, J, Q, K) and a suit
/// (C, S, D, H or the signs ♣ ♠ ♦ ♥), or JK for a joker. On the table a joker that stands for a
/// card is written JK= and that card (JK=4C).
/// </summary>
public static class CardNotation
{
    /// <summary>Reads one card; the value comes from <paramref name="honorCards"/> for the honor ranks and the joker.</summary>
    public static bool TryParse(string? token, HonorCards honorCards, [NotNullWhen(true)] out Card? card)
    {
        card = null;
        if (string.IsNullOrWhiteSpace(token)) return false;
        // Suit signs typed on some keyboards carry an emoji variation selector.
        var text = token.Trim().Replace("\uFE0F", "", StringComparison.Ordinal).Replace("\uFE0E", "", StringComparison.Ordinal);
        if (text.Equals("JK", StringComparison.OrdinalIgnoreCase))
        {
            card = new Card(CardNames.Joker, Card.Suites.JOKER, honorCards.GetCardValue(CardNames.Joker));
            return true;
        }
        if (text.Length < 2) return false;

        Card.Suites suit;
        switch (char.ToUpperInvariant(text[^1]))
        {
            case 'C' or '♣': suit = Card.Suites.Clubs; break;
            case 'S' or '♠': suit = Card.Suites.Spades; break;
            case 'D' or '♦': suit = Card.Suites.Diamonds; break;
            case 'H' or '♥': suit = Card.Suites.Hearts; break;
            default: return false;
        }

        var rank = text[..^1].ToUpperInvariant();
        string name;
        switch (rank)
        {
            case "A": name = CardNames.Ace; break;
            case "J": name = CardNames.Jack; break;
            case "Q": name = CardNames.Queen; break;
            case "K": name = CardNames.King; break;
            default:
                if (!int.TryParse(rank, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ||
                    number < 2 || number > 10 || rank.StartsWith('0'))
                    return false;
                card = new Card(number.ToString(CultureInfo.InvariantCulture), suit, number);
                return true;
        }
        card = new Card(name, suit, honorCards.GetCardValue(name));
        return true;
    }

    /// <summary>Reads cards separated by blanks; throws <see cref="FormatException"/> naming the first unreadable one.</summary>
    public static List<Card> ParseMany(string text, HonorCards? honorCards = null)
    {
        honorCards ??= new HonorCards();
        var cards = new List<Card>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryParse(token, honorCards, out var card)) throw new FormatException($"Cannot read the card '{token}'.");
            cards.Add(card);
        }
        return cards;
    }

    /// <summary>"7C", "10H", "QS", "AD" or "JK".</summary>
    public static string Format(Card card)
    {
        if (card.IsJoker) return "JK";
        var suit = card.suit switch
        {
            Card.Suites.Clubs => "C",
            Card.Suites.Spades => "S",
            Card.Suites.Diamonds => "D",
            Card.Suites.Hearts => "H",
            _ => "?",
        };
        return card.ShortName + suit;
    }

    /// <summary>A card as it lies in a group of <paramref name="kind"/>: a joker of a sequence with the card it stands for.</summary>
    public static string FormatOnTable(Card card, MeldKind kind) =>
        kind == MeldKind.Sequence && card.IsJoker && card.jokerInfo is not null
            ? "JK=" + Format(card.jokerInfo)
            : Format(card);

    /// <summary>"sequence 3C JK=4C 5C", "set 7C 7D 7H columns 0 1 2", or "none" and the cards as given.</summary>
    public static string Describe(MeldResult result)
    {
        var line = new StringBuilder(KindName(result.Kind));
        foreach (var card in result.Cards) line.Append(' ').Append(FormatOnTable(card, result.Kind));
        if (result.Kind == MeldKind.Set)
        {
            line.Append(" columns");
            foreach (var column in result.Columns) line.Append(' ').Append(column.ToString(CultureInfo.InvariantCulture));
        }
        return line.ToString();
    }

    public static string KindName(MeldKind kind) => kind switch
    {
        MeldKind.Sequence => "sequence",
        MeldKind.Set => "set",
        _ => "none",
    };
}
