
namespace RummyNine.Rules.Moves;

/// <summary>What a move did to the table, in order; the views animate these.</summary>
public abstract record TableEvent;

public sealed record HandStarted(int HandNumber, int Cutter, int Decks) : TableEvent;

public sealed record CutMade(int Seat, int Count, bool Correct) : TableEvent;

/// <summary>The hands, the first discard and the stock are laid; <paramref name="Dealer"/> dealt them.</summary>
public sealed record HandDealt(int Dealer) : TableEvent;

public sealed record TurnStarted(int Seat) : TableEvent;

public sealed record CardTaken(int Seat, int Card, bool FromDiscard) : TableEvent;

/// <summary>The stock ran empty; a <see cref="RenewStock"/> is awaited.</summary>
public sealed record StockRenewalDue(int Cards) : TableEvent;

/// <summary>The discard pile (its top card kept) became the stock.</summary>
public sealed record StockRenewed(int Cards) : TableEvent;

public sealed record GroupOpened(int Seat, int Place, GroupKind Kind, IReadOnlyList<int> Cards) : TableEvent;

public sealed record CardsAdded(int Seat, int Place, IReadOnlyList<int> Cards) : TableEvent;

public sealed record JokerMoved(int Place, int Joker, int FromCell, int ToCell) : TableEvent;

public sealed record CardDiscarded(int Seat, int Card) : TableEvent;

public sealed record TurnEnded(int Seat) : TableEvent;

public enum ScoreReason
{
    CutCorrectly = 0,
    PerfectHand = 1,
    Rejoined = 2,
    HandCounted = 3,
}

public sealed record ScoreChanged(int Seat, int Score, ScoreReason Reason) : TableEvent;

/// <summary>The hand is counted: <paramref name="Points"/> per seat, <paramref name="Reason"/> None for an emptied hand.</summary>
public sealed record HandEnded(int Winner, IReadOnlyList<int> Points, StalledReason Reason) : TableEvent;

public sealed record MatchEnded(int Winner) : TableEvent;

public sealed record SeatLeft(int Seat) : TableEvent;

/// <summary>Cards of a seat that left went from under the stock onto its top (<see cref="RestockLeftCards"/>).</summary>
public sealed record LeftCardsRestocked(IReadOnlyList<int> Cards) : TableEvent;

/// <summary>The turn's time has run out (a <see cref="TimeOut"/> may now be applied).</summary>
public sealed record TurnTimeUp(int Seat) : TableEvent;
