namespace RummyNine.Rules;

/// <summary>The turn in play: whose it is, what was taken and discarded, and when it began on the table's clock.</summary>
public sealed class TurnState
{
    public const int None = -1;

    /// <summary>The seat whose turn it is.</summary>
    public int Seat { get; set; } = None;

    /// <summary>Takes made this turn (a forced take with an empty stock counts too).</summary>
    public int Taken { get; set; }

    /// <summary>The card taken from the discard pile this turn that must be laid or discarded; none once it has been used.</summary>
    public int MustUse { get; set; } = None;

    public int Discarded { get; set; }

    /// <summary>The table's clock when the turn began.</summary>
    public double StartedAt { get; set; }

    public TurnState Clone() => new() { Seat = Seat, Taken = Taken, MustUse = MustUse, Discarded = Discarded, StartedAt = StartedAt };
}

/// <summary>What the stalled-table rule remembers between turns of a hand.</summary>
public sealed class StallWatch
{
    /// <summary>Cards on the table at the last renewal of the stock (-1: not renewed yet).</summary>
    public int TableCardsAtRenewal { get; set; } = -1;

    public bool RenewedWithoutProgress { get; set; }

    public int TableCardsAtTurnEnd { get; set; }

    public int StockAtTurnEnd { get; set; } = -1;

    public int RenewalsAtTurnEnd { get; set; }

    public int Renewals { get; set; }

    /// <summary>Turns in a row that took a card, none from the stock, and laid nothing.</summary>
    public int TurnsWithoutMove { get; set; }

    public StallWatch Clone() => (StallWatch)MemberwiseClone();
}
