using RummyNine.Rules.Moves;

namespace RummyNine.Rules.Replays;

/// <summary>Why a replay file could not be read.</summary>
public enum ReplayProblem
{
    None = 0,

    /// <summary>Not a replay at all, or damaged or cut short: the text does not parse as one.</summary>
    Damaged,

    /// <summary>Written by another version of the format (<see cref="ReplayReading.FoundVersion"/>).</summary>
    OtherVersion,

    /// <summary>It parses, but its parts do not fit together (seats, settings, start table).</summary>
    Inconsistent,

    /// <summary>The rules refuse one of its moves (<see cref="ReplayReading.MoveIndex"/>, <see cref="ReplayReading.Refusal"/>).</summary>
    MoveRefused,
}

/// <summary>
/// The answer of <see cref="ReplayFile.Read(string)"/>: the replay and its playback, or the problem that stopped
/// it. A refused move names its index (from 0) and the move; the table is played up to it.
/// </summary>
public sealed class ReplayReading
{
    public ReplayProblem Problem { get; init; }

    public Replay? Replay { get; init; }

    /// <summary>The tables the moves gave: all of them, or up to the refused move.</summary>
    public ReplayPlayback? Playback { get; init; }

    /// <summary>For <see cref="ReplayProblem.OtherVersion"/>: the version the file says it is.</summary>
    public int FoundVersion { get; init; }

    /// <summary>For <see cref="ReplayProblem.MoveRefused"/>: the index of the refused move, from 0.</summary>
    public int MoveIndex { get; init; } = -1;

    public Move? Move { get; init; }

    public Refusal Refusal { get; init; }

    /// <summary>A short, untranslated detail for logs (the parser's message, what did not fit).</summary>
    public string Detail { get; init; } = "";

    public bool Ok => Problem == ReplayProblem.None;

    /// <summary>The moves gave the result the file stores (false when they gave another).</summary>
    public bool ResultMatches => Ok && Playback!.Result.SameAs(Replay!.Result);
}
