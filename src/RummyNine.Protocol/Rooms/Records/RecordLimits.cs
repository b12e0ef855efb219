namespace RummyNine.Protocol.Rooms.Records;

/// <summary>
/// The ranges a record must keep to be accepted: what a table of this game can hold. Decoding refuses
/// anything outside them as malformed, so no receiver ever works with a seat, rank or list it cannot have.
/// </summary>
public static class RecordLimits
{
    /// <summary>Most bytes one record may have; a payload beyond it is refused unread.</summary>
    public const int MaxRecordBytes = 64 * 1024;

    /// <summary>Deepest nesting accepted (a joker's card inside a card inside a list inside a record is 4).</summary>
    public const int MaxDepth = 8;

    public const int MinSeats = 2;
    public const int MaxSeats = 6;

    /// <summary>Three decks of 54 cards: the most cards any list of a table can hold.</summary>
    public const int MaxCards = 3 * 54;

    /// <summary>Cards of one deck (52 and two jokers).</summary>
    public const int MaxDeckCards = 54;

    public const int MaxSuits = 5;
    public const int MaxSpecialNames = 8;
    public const int MaxBots = MaxSeats - 1;
    public const int MaxTextLength = 256;

    /// <summary>Points one card may cost (the honor-card table's bound).</summary>
    public const int MaxCardValue = 100;

    /// <summary>Scores, counts and times are kept within this, far beyond any real match.</summary>
    public const int MaxCounter = 1_000_000;

    /// <summary>The five honor-card labels, in the order of the table.</summary>
    public static readonly IReadOnlyList<string> HonorLabels = ["Joker", "Jack", "Queen", "King", "Ace"];

    /// <summary>The rank names a card may carry.</summary>
    public static readonly IReadOnlySet<string> RankNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "Ace", "2", "3", "4", "5", "6", "7", "8", "9", "10", "Jack", "Queen", "King", "Joker",
    };

    /// <summary>The suit values a card may carry.</summary>
    public static readonly IReadOnlySet<int> Suits = new HashSet<int> { 0, 13, 26, 39, 52 };
}
