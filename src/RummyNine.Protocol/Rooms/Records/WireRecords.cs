namespace RummyNine.Protocol.Rooms.Records;

// The eight custom records of the match messages as they travel: plain values with no game behaviour,
// so the server can decode and check them without the game. The game maps its own types to and from these.

/// <summary>One card (custom type 3). <see cref="Suit"/> is the face-table offset: 0, 13, 26, 39 or 52 (joker).</summary>
public sealed class CardRecord
{
    public string Name { get; set; } = "";
    public int Suit { get; set; }
    public int Value { get; set; }
    public bool IsGropuMember { get; set; }
    /// <summary>For a joker, the card it stands for.</summary>
    public CardRecord? JokerInfo { get; set; }
    public bool FirstAce { get; set; }
}

/// <summary>An ordered card list (custom type 5).</summary>
public sealed class CardListRecord
{
    public List<CardRecord> Cards { get; set; } = new();
}

/// <summary>One deck (custom type 8): its cards, its suits and its special names.</summary>
public sealed class DeckRecord
{
    public List<CardRecord> Cards { get; set; } = new();
    public int[] Suits { get; set; } = [];
    public string[] SpecialNames { get; set; } = [];
}

/// <summary>One computer player of the waiting room (custom type 2).</summary>
public sealed class BotRecord
{
    public int Index { get; set; }
    public string? Name { get; set; }
    public int AvatarIndex { get; set; }
    public bool ToAdd { get; set; } = true;
    public int Level { get; set; }
}

/// <summary>A rejoin (custom type 4).</summary>
public sealed class RejoinInfoRecord
{
    public int PrevScore { get; set; }
    public int CurrentScore { get; set; }
    public int ChangedScore { get; set; }
    public int MatchNumber { get; set; }
}

/// <summary>The kind of a table group (custom type 6): Set 0, Sequence 1.</summary>
public enum GroupKindRecord
{
    Set = 0,
    Sequence = 1,
}

/// <summary>The last-move record (custom type 7).</summary>
public sealed class LastMoveRecord
{
    public string? PlayerName { get; set; }
    public string? Action { get; set; }
    public List<CardRecord> Cards { get; set; } = new();
    public List<int> NewCards { get; set; } = new();
}

/// <summary>The honor-card values by label (Joker, Jack, Queen, King, Ace), inside the match settings.</summary>
public sealed class HonorCardsRecord
{
    public Dictionary<string, int> CardsValues { get; set; } = new(StringComparer.Ordinal);
    public bool IsChanged { get; set; }
}

/// <summary>The match settings (custom type 1). The room password never travels in it.</summary>
public sealed class MatchDataRecord
{
    public int GameType { get; set; }
    public int GameMode { get; set; }
    public string? RoomName { get; set; }
    public bool IsInviteOnly { get; set; }
    public int CorrectCutScore { get; set; } = 5;
    public int PerfectHandScore { get; set; } = 10;
    public float PingLimit { get; set; } = 300;
    public int PingWarningDelay { get; set; } = 15;
    public int CuttingPlayerIndex { get; set; }
    public int NumberOfPlayer { get; set; }
    public bool UseJokerInSet { get; set; }
    public bool UseJokerInSequence { get; set; }
    public int MatchNumber { get; set; }
    public int LoosingScore { get; set; } = 100;
    public int StartingCardsCount { get; set; } = 9;
    public int FindingOpponentsWait { get; set; }
    public List<BotRecord> Bots { get; set; } = new();
    public int TurnIndex { get; set; }
    public int TurnTime { get; set; }
    /// <summary>Null when the sender wrote no table (the receiver keeps its defaults).</summary>
    public HonorCardsRecord? HonorCards { get; set; }
}
