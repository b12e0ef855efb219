using RummyNine.Rules.Cards;

namespace RummyNine.Rules.Moves;

/// <summary>Why a move was refused. The table is unchanged by a refused move.</summary>
public enum Refusal
{
    None = 0,
    WrongPhase,
    NoSuchSeat,
    NotYourTurn,
    SeatHasLeft,
    AlreadyTaken,
    PileEmpty,
    LastStockCard,
    RenewalDue,
    NoRenewalDue,
    BadOrder,
    NotTakenYet,
    AlreadyDiscarded,
    MustUseTakenCard,
    CardNotInHand,
    TooFewCards,
    NotAMeld,
    NoFreePlace,
    NoSuchGroup,
    GroupRefuses,
    NoFreeJoker,
    NotTheCutter,
    BadCount,
    TimeNotUp,
    NotEliminated,
    MatchIsOver,
}

/// <summary>The answer of <see cref="TableRules.Apply"/>: the events the move caused, or the reason it was refused.</summary>
public sealed class MoveResult
{
    private static readonly TableEvent[] NoEvents = Array.Empty<TableEvent>();

    private MoveResult(Refusal refusal, MeldRefusal.Reason meldReason, IReadOnlyList<TableEvent> events)
    {
        Refused = refusal;
        MeldReason = meldReason;
        Events = events;
    }

    public Refusal Refused { get; }

    /// <summary>For <see cref="Refusal.NotAMeld"/>, the plain reason the cards show, if any.</summary>
    public MeldRefusal.Reason MeldReason { get; }

    public IReadOnlyList<TableEvent> Events { get; }

    public bool Accepted => Refused == Refusal.None;

    // A refusal carries nothing but its reason: one answer per reason serves every move (most offers are refused).
    private static readonly MoveResult[] Refusals = Enum.GetValues<Refusal>().Select(r => new MoveResult(r, MeldRefusal.Reason.None, NoEvents)).ToArray();

    public static MoveResult Refuse(Refusal refusal, MeldRefusal.Reason meldReason = MeldRefusal.Reason.None) =>
        meldReason == MeldRefusal.Reason.None && (int)refusal < Refusals.Length ? Refusals[(int)refusal] : new(refusal, meldReason, NoEvents);

    public static MoveResult Done(IReadOnlyList<TableEvent> events) => new(Refusal.None, MeldRefusal.Reason.None, events);

    public override string ToString() => Accepted ? string.Join(", ", Events) : $"refused: {Refused}" + (MeldReason == MeldRefusal.Reason.None ? "" : $" ({MeldReason})");
}
