using RummyNine.Rules.Cards;

namespace RummyNine.Rules;

/// <summary>The two kinds of group on the table; the numbers are those of the wire and the views.</summary>
public enum GroupKind
{
    Set = 0,
    Sequence = 1,
}

/// <summary>
/// One group on the table. A sequence has a cell per rank position (0 the low ace, 13 the high ace); a set
/// has three rows of three columns, cell = column + 3 * row. A cell holds a card id or -1. For a set,
/// <see cref="Rows"/> counts the cards per column and <see cref="RowsJoker"/> marks the rows holding a joker.
/// </summary>
public sealed class TableGroup : IGroupCells
{
    public const int Empty = -1;

    public GroupKind Kind { get; init; }

    /// <summary>The group's place on the table: sequences from 0, sets from the number of sequence places.</summary>
    public int Place { get; init; }

    public int[] Cells { get; init; } = Array.Empty<int>();

    public int[] Rows { get; init; } = new int[3];

    public bool[] RowsJoker { get; init; } = new bool[3];

    /// <summary>The table's cards, which the cells name by id.</summary>
    internal Card[] Source { get; set; } = Array.Empty<Card>();

    public static TableGroup Create(GroupKind kind, int place, Card[] source)
    {
        var cells = new int[kind == GroupKind.Sequence ? 14 : 9];
        Array.Fill(cells, Empty);
        return new TableGroup { Kind = kind, Place = place, Cells = cells, Source = source };
    }

    public int CellCount => Cells.Length;

    public Card? CardIn(int cell)
    {
        var id = Cells[cell];
        return id == Empty ? null : Source[id];
    }

    public void Lay(int cell, Card? card) => Cells[cell] = card?.Id ?? Empty;

    /// <summary>The cards of the occupied cells in cell order.</summary>
    public List<int> CardIds()
    {
        var list = new List<int>(Cells.Length);
        foreach (var id in Cells)
            if (id != Empty) list.Add(id);
        return list;
    }

    public int CardCount
    {
        get
        {
            var n = 0;
            foreach (var id in Cells)
                if (id != Empty) n++;
            return n;
        }
    }

    /// <summary>A copy naming the cards of <paramref name="source"/> (the copied table's).</summary>
    public TableGroup Clone(Card[] source) => new()
    {
        Source = source,
        Kind = Kind,
        Place = Place,
        Cells = (int[])Cells.Clone(),
        Rows = (int[])Rows.Clone(),
        RowsJoker = (bool[])RowsJoker.Clone(),
    };
}
