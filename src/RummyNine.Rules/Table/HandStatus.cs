namespace RummyNine.Rules;

/// <summary>Where a table is in its match.</summary>
public enum HandStatus
{
    /// <summary>No hand has started yet.</summary>
    NotStarted = 0,

    /// <summary>Tournament: the cutter cuts the deck.</summary>
    Cutting = 1,

    /// <summary>The deck is ready to be dealt.</summary>
    Dealing = 2,

    /// <summary>Turns are being played.</summary>
    InProgress = 3,

    /// <summary>The hand is over and counted; the next hand may start.</summary>
    Completed = 4,

    /// <summary>The match is over.</summary>
    MatchOver = 5,
}

/// <summary>Why a hand ended without an empty hand.</summary>
public enum StalledReason
{
    None = 0,

    /// <summary>A renewal of the stock found no more cards on the table than the renewal before it.</summary>
    StockWentRound = 1,

    /// <summary>Two rounds of turns took the top of the discard pile back and laid nothing.</summary>
    RoundWithoutMove = 2,

    /// <summary>Fewer than two players are left in the hand.</summary>
    InsufficientPlayers = 3,
}
