namespace RummyNine.Protocol.Rooms.Records;

/// <summary>
/// The whole table as one client holds it now (custom type 9): what a client that came back to its seat
/// needs to stand where every other table stands. Plain values, so the server can check it as any record.
/// </summary>
public sealed class TableSnapshotRecord
{
    /// <summary>The match's status (the game's status numbers: in progress, cutting, dealing, completed...).</summary>
    public int Status { get; set; }

    /// <summary>Hands played so far in this match (the current hand's number).</summary>
    public int MatchNumber { get; set; }

    /// <summary>Seat-list index of the player whose turn it is.</summary>
    public int TurnIndex { get; set; }

    public int CuttingPlayerIndex { get; set; }

    /// <summary>Seconds left on the clock of the seat whose turn it is.</summary>
    public float TurnSecondsLeft { get; set; }

    /// <summary>Every seat in seat-list order (ascending player ID).</summary>
    public List<SeatSnapshotRecord> Seats { get; set; } = new();

    /// <summary>The stock, bottom to top.</summary>
    public List<CardRecord> Stock { get; set; } = new();

    /// <summary>The discard pile, bottom to top.</summary>
    public List<CardRecord> Discard { get; set; } = new();

    /// <summary>The next free sequence place and set place of the table's layout.</summary>
    public int SequenceIndex { get; set; }

    public int SetIndex { get; set; }

    /// <summary>The groups lying on the table.</summary>
    public List<GroupSnapshotRecord> Groups { get; set; } = new();

    public LastMoveRecord? LastMove { get; set; }

    /// <summary>The cutting panel is open (a cut is under way).</summary>
    public bool CutPanelOpen { get; set; }

    /// <summary>The step the cut has reached: 0 not started, 1 running, 2 stopped with its result, 3 dealt.</summary>
    public int CutStep { get; set; }

    /// <summary>
    /// The room's table model as the sender's follower holds it (its state's JSON), from which the receiver follows the rest
    /// of the match; null from a sender that wrote none, and then the receiver follows nothing until the next match.
    /// </summary>
    public string? Model { get; set; }
}

/// <summary>One seat of a <see cref="TableSnapshotRecord"/>.</summary>
public sealed class SeatSnapshotRecord
{
    public int Id { get; set; }
    public string? Name { get; set; }
    public int AvatarIndex { get; set; }
    public int Level { get; set; }
    public bool IsBot { get; set; }
    public bool Left { get; set; }
    public bool Disconnected { get; set; }

    /// <summary>Turns the master played for the seat since its connection dropped.</summary>
    public int TurnsPlayedForIt { get; set; }

    public int Score { get; set; }
    public List<int> MatchesScore { get; set; } = new();
    public List<RejoinInfoRecord> RejoinInfos { get; set; } = new();

    /// <summary>The hand in the seat's own order.</summary>
    public List<CardRecord> Hand { get; set; } = new();

    public int MeldedCount { get; set; }
    public int TurnsCount { get; set; }
    public bool PerfectHand { get; set; }

    /// <summary>Cards the seat took during its current turn.</summary>
    public int CardsTakenThisTurn { get; set; }
}

/// <summary>One group on the table: its place, kind and occupied cells.</summary>
public sealed class GroupSnapshotRecord
{
    /// <summary>The place's index in the table's layout.</summary>
    public int Slot { get; set; }

    public GroupKindRecord Kind { get; set; }

    /// <summary>The occupied cells, each with the card at the same position of <see cref="Cards"/>.</summary>
    public List<int> Cells { get; set; } = new();

    public List<CardRecord> Cards { get; set; } = new();

    /// <summary>A set's next row per column.</summary>
    public int[] Rows { get; set; } = new int[3];

    /// <summary>A set's rows that hold a joker.</summary>
    public bool[] RowsJoker { get; set; } = new bool[3];

    public int LastFreeJokerIndex { get; set; } = -1;
}
