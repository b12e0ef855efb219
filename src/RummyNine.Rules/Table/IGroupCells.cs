using RummyNine.Rules.Cards;

namespace RummyNine.Rules;

/// <summary>
/// The cells of one group as the group rules read and change them: a sequence's 14 rank positions (0 the low
/// ace, 13 the high ace) or a set's nine places (column + 3 * row), with a set's count per column and its rows
/// that hold a joker.
/// </summary>
public interface IGroupCells
{
    GroupKind Kind { get; }

    /// <summary>The group's place on the table.</summary>
    int Place { get; }

    int CellCount { get; }

    /// <summary>The card in the cell, or null.</summary>
    Card? CardIn(int cell);

    /// <summary>Puts the card in the cell (null empties it).</summary>
    void Lay(int cell, Card? card);

    int[] Rows { get; }

    bool[] RowsJoker { get; }
}
