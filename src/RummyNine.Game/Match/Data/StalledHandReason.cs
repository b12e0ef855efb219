namespace RummyNine.Game.Match.Data;

/// <summary>Why a hand ended without an empty hand (the stalled-table rule); travels as its number.</summary>
public enum StalledHandReason
{
    /// <summary>The hand ended with an empty hand, or has not ended.</summary>
    None = 0,

    /// <summary>The stock was renewed twice with no card laid on the table in between.</summary>
    StockWentRound = 1,

    /// <summary>A whole round of turns passed with no card laid and none taken from the stock.</summary>
    RoundWithoutMove = 2,
}
