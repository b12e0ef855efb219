namespace RummyNine.Rules.Cards;

/// <summary>
/// The answer of <see cref="MeldRules.TryMeld"/>: the kind of group, the cards in the order they
/// would lie on the table (the same card objects as the selection, with jokers and aces resolved
/// for a sequence) and, for a set, the column of each card. The cards are live objects: read the
/// resolved values before running other rules over the same cards.
/// </summary>
public sealed class MeldResult
{
    private static readonly int[] NoColumns = Array.Empty<int>();

    private MeldResult(MeldKind kind, IReadOnlyList<Card> cards, int[] columns, bool reversed)
    {
        Kind = kind;
        Cards = cards;
        Columns = columns;
        Reversed = reversed;
    }

    public MeldKind Kind { get; }

    public bool IsMeld => Kind != MeldKind.None;

    /// <summary>Sequence: ascending. Set: the arranged order (base row first). None: the selection order.</summary>
    public IReadOnlyList<Card> Cards { get; }

    /// <summary>For a set, the column (0 to 2) of each card of <see cref="Cards"/>; empty otherwise.</summary>
    public IReadOnlyList<int> Columns { get; }

    /// <summary>The sequence was found in the reverse of the selection order.</summary>
    public bool Reversed { get; }

    internal static MeldResult None(IReadOnlyList<Card> selection) => new(MeldKind.None, selection.ToArray(), NoColumns, false);

    internal static MeldResult Sequence(List<Card> cards, bool reversed) => new(MeldKind.Sequence, cards, NoColumns, reversed);

    internal static MeldResult Set(List<Card> cards, int[] columns) => new(MeldKind.Set, cards, columns, false);

    /// <summary>The one-line form: "sequence 3C JK=4C 5C", "set 7C 7D 7H columns 0 1 2" or "none 7C 8D".</summary>
    public override string ToString() => CardNotation.Describe(this);
}
