using RummyNine.Rules;
using RummyNine.Rules.Cards;
using RummyNine.Rules.Moves;

namespace RummyNine.Protocol.Rooms.Table;

/// <summary>What the follower made of one room message.</summary>
public enum FollowOutcome
{
    /// <summary>The message changes no table (chat, the waiting room, a companion of a move already applied, a record of the master's).</summary>
    NotAMove = 0,

    /// <summary>The message was a move (or more than one) and the rules applied it: see <see cref="FollowResult.Moves"/>.</summary>
    Applied = 1,

    /// <summary>The rules refuse the move the message makes; the table is as it was. See <see cref="FollowResult.Refusal"/>.</summary>
    Refused = 2,

    /// <summary>
    /// The follower cannot make sense of the room's messages (no hand seen from its start, a message it does not understand
    /// in the stream): it judges nothing until the next hand starts.
    /// </summary>
    NotFollowing = 3,
}

/// <summary>A move the follower applied to its table, the events it caused and the table's fingerprint after it.</summary>
public sealed record FollowedMove(Move Move, IReadOnlyList<TableEvent> Events, ulong Hash);

/// <summary>The end of a hand as the table counted it: the winner's seat (and actor number, 0 for a computer player), every seat's points of the hand and totals.</summary>
public sealed record HandResult(int HandNumber, int WinnerSeat, int WinnerActor, IReadOnlyList<int> Points, IReadOnlyList<int> Totals, StalledReason Reason);

/// <summary>The end of the match: the winner's seat (-1: none) and actor number (0 for a computer player or none), every seat's total and actor number.</summary>
public sealed record MatchResult(int WinnerSeat, int WinnerActor, IReadOnlyList<int> Totals, IReadOnlyList<int> Actors);

/// <summary>The follower's answer for one room message.</summary>
public sealed class FollowResult
{
    private static readonly FollowedMove[] None = Array.Empty<FollowedMove>();

    private FollowResult(FollowOutcome outcome, IReadOnlyList<FollowedMove> moves, Refusal refusal, MeldRefusal.Reason meldReason, string? reason)
    {
        Outcome = outcome;
        Moves = moves;
        Refusal = refusal;
        MeldReason = meldReason;
        Reason = reason;
    }

    public FollowOutcome Outcome { get; }

    /// <summary>The moves applied for the message, in order, each with the table's hash after it (empty unless <see cref="FollowOutcome.Applied"/>).</summary>
    public IReadOnlyList<FollowedMove> Moves { get; }

    /// <summary>The rules' reason for <see cref="FollowOutcome.Refused"/> (None otherwise).</summary>
    public Refusal Refusal { get; }

    /// <summary>For <see cref="Refusal.NotAMeld"/>, what the cards show.</summary>
    public MeldRefusal.Reason MeldReason { get; }

    /// <summary>A short text for logs: the refused move and why, or why the follower stopped following.</summary>
    public string? Reason { get; }

    /// <summary>
    /// A companion message of a move that does not agree with the table (a card the model did not put there, a pile size
    /// that differs): the table follows the move, and this says what differed. Null when everything agreed.
    /// </summary>
    public string? Disagreement { get; init; }

    /// <summary>The hand this message ended, as counted by the table; null when it ended none.</summary>
    public HandResult? HandEnded { get; init; }

    /// <summary>The match this message ended; null when it ended none.</summary>
    public MatchResult? MatchEnded { get; init; }

    public bool Refused => Outcome == FollowOutcome.Refused;

    /// <summary>The table's hash after the last move applied for this message (0 when none was).</summary>
    public ulong Hash => Moves.Count == 0 ? 0 : Moves[^1].Hash;

    public static readonly FollowResult NotAMove = new(FollowOutcome.NotAMove, None, Refusal.None, MeldRefusal.Reason.None, null);

    public static FollowResult Applied(IReadOnlyList<FollowedMove> moves) => new(FollowOutcome.Applied, moves, Refusal.None, MeldRefusal.Reason.None, null);

    public static FollowResult Refuse(Refusal refusal, string reason, MeldRefusal.Reason meldReason = MeldRefusal.Reason.None) =>
        new(FollowOutcome.Refused, None, refusal, meldReason, reason);

    /// <summary>This answer with a disagreement noted or the ends of a hand and the match added.</summary>
    public FollowResult With(string? disagreement = null, HandResult? hand = null, MatchResult? match = null) =>
        new(Outcome, Moves, Refusal, MeldReason, Reason)
        {
            Disagreement = disagreement ?? Disagreement,
            HandEnded = hand ?? HandEnded,
            MatchEnded = match ?? MatchEnded,
        };

    public static FollowResult Lost(string reason) => new(FollowOutcome.NotFollowing, None, Refusal.None, MeldRefusal.Reason.None, reason);

    public override string ToString() => Outcome switch
    {
        FollowOutcome.Applied => string.Join("; ", Moves.Select(m => m.Move)) + (Disagreement is null ? "" : $" (disagrees: {Disagreement})"),
        FollowOutcome.Refused => $"refused: {Refusal} ({Reason})",
        FollowOutcome.NotFollowing => $"not following: {Reason}",
        _ => "not a move" + (Disagreement is null ? "" : $" (disagrees: {Disagreement})"),
    };
}
