namespace RummyNine.Rules.Cards;

/// <summary>What a list of cards makes on the table. Set and Sequence carry the numbers of the table groups' own type.</summary>
public enum MeldKind
{
    None = -1,
    Set = 0,
    Sequence = 1,
}
