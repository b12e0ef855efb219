namespace RummyNine.Rules;

/// <summary>One seat of the table: its hand (card ids in the order received), its scores and its counters for the turn.</summary>
public sealed class TableSeat
{
    public List<int> Hand { get; init; } = new();

    /// <summary>The seat has left the match (or is out of the tournament).</summary>
    public bool Left { get; set; }

    /// <summary>
    /// Played by a computer. Computer players have never been held to the turn's obligations that guide a
    /// person (use the card taken from the discard pile; no last card from the stock while the discard pile
    /// cannot renew it; no discard without a take), and keep that freedom.
    /// </summary>
    public bool Computer { get; set; }

    /// <summary>The accumulated score of the match.</summary>
    public int Score { get; set; }

    /// <summary>The points of every hand counted so far.</summary>
    public List<int> HandPoints { get; init; } = new();

    public int LastHandPoints => HandPoints.Count == 0 ? 0 : HandPoints[^1];

    /// <summary>Turns this seat has begun in the current hand.</summary>
    public int TurnsThisHand { get; set; }

    /// <summary>Cards this seat has laid on the table in its current turn.</summary>
    public int MeldedThisTurn { get; set; }

    /// <summary>Cards this seat received in its current turn (takes, forced takes).</summary>
    public int TakenThisTurn { get; set; }

    /// <summary>Times this seat came back after being out of the tournament.</summary>
    public int Rejoins { get; set; }

    /// <summary>The last change of score was the perfect-hand bonus.</summary>
    public bool PerfectHand { get; set; }

    public TableSeat Clone() => new()
    {
        Hand = new List<int>(Hand),
        Left = Left,
        Computer = Computer,
        Score = Score,
        HandPoints = new List<int>(HandPoints),
        TurnsThisHand = TurnsThisHand,
        MeldedThisTurn = MeldedThisTurn,
        TakenThisTurn = TakenThisTurn,
        Rejoins = Rejoins,
        PerfectHand = PerfectHand,
    };
}
