namespace RummyNine.Game.Bots.Simulation;

/// <summary>One simulated match: the table and how the headless clock is driven.</summary>
public sealed record SimulationOptions
{
    public int Seats { get; init; } = 4;
    public bool Tournament { get; init; }
    public int Seed { get; init; } = 1;
    public bool JokerInSequence { get; init; }
    public bool JokerInSet { get; init; }

    /// <summary>Seconds per turn. At 10 or less computer players only take and discard, so no hand could end.</summary>
    public int TurnTime { get; init; } = 50;

    /// <summary>Builds the table's views and keeps them up to date (for checking that they change nothing).</summary>
    public bool Views { get; init; }

    /// <summary>Game seconds per frame of the headless scene.</summary>
    public float FrameStep { get; init; } = 1f;

    /// <summary>Game seconds without a turn ending after which the match counts as stuck.</summary>
    public float StallSeconds { get; init; } = 600f;

    /// <summary>Turns in one hand after which the match counts as stuck (the hand goes round in circles).</summary>
    public int MaxTurnsPerHand { get; init; } = 5000;
}
