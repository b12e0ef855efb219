using RummyNine.Game.Cards;

namespace RummyNine.Game.Bots;

/// <summary>
/// One suit of a computer player's sorted view of its hand: a column per rank (Ace 0, 2 to 10 at 1 to 9,
/// Jack 10, Queen 11, King 12). Aces are held only in the low position.
/// </summary>
public sealed class SortedSuit
{
    public const int ColumnCount = 13;

    public CardsList[] columns;

    /// <summary>The suit's name, written when the first card of the suit arrives.</summary>
    public string? name;

    /// <summary>Single cards of this suit ever added to table sequences by this player (never reset).</summary>
    public int meldCount;

    public bool isLogsActive = true;

    public SortedSuit()
    {
        columns = new CardsList[ColumnCount];
        for (var i = 0; i < ColumnCount; i++) columns[i] = new CardsList();
    }

    /// <summary>Rank column of a card that is not a joker: its rank order minus one.</summary>
    public static int ColumnOf(Card card) => card.Order - 1;

    public void Add(Card card, int column)
    {
        name ??= card.suit.ToString();
        columns[column].rows.Add(card);
        held++;
    }

    /// <summary>
    /// Removes <paramref name="card"/> itself when the column holds that very object, otherwise the first card
    /// of the column; false when the column is empty.
    /// </summary>
    public bool Remove(int column, Card? card = null)
    {
        var rows = columns[column].rows;
        if (rows.Count == 0) return false;
        rows.RemoveAt(IndexOf(rows, card));
        held--;
        return true;
    }

    /// <summary>Where <paramref name="card"/> itself sits in the list; 0 (the first) when it is not there.</summary>
    internal static int IndexOf(List<Card> rows, Card? card)
    {
        if (card is null) return 0;
        for (var i = 0; i < rows.Count; i++)
            if (ReferenceEquals(rows[i], card)) return i;
        return 0;
    }

    public bool Has(int column) => column >= 0 && column < ColumnCount && columns[column].rows.Count > 0;

    public Card? First(int column) => columns[column].First;

    // Kept as cards come and go: the planners ask at every suit of every turn.
    private int held;

    public int CardCount => held;

    public void Clear()
    {
        foreach (var c in columns) c.rows.Clear();
        held = 0;
    }
}
