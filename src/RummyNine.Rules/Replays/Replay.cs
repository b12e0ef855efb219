using RummyNine.Rules.Moves;

namespace RummyNine.Rules.Replays;

/// <summary>
/// One hand as a file: the table as the hand began, the seats as they were shown, every move the table took in
/// order and the result they gave. The random decisions (the first cutter, the cut, the order of the decks, every
/// renewal of the stock, a computer's discard) travel in the moves themselves, so replaying the moves on the
/// start table gives the hand again exactly. Written and read by <see cref="ReplayFile"/>.
/// </summary>
public sealed record Replay
{
    /// <summary>The version of the file format this build writes and reads.</summary>
    public const int CurrentVersion = 1;

    public int Version { get; init; } = CurrentVersion;

    /// <summary>The table's settings (the start table carries the same).</summary>
    public required TableSettings Settings { get; init; }

    public required ReplaySeat[] Seats { get; init; }

    /// <summary>Where the hand came from (practice, online, simulation): a word for tools and lists, not checked.</summary>
    public string Source { get; init; } = "";

    /// <summary>The table just before the hand's first move (its hand number, scores and seats already out).</summary>
    public required TableSnapshot Start { get; init; }

    public required Move[] Moves { get; init; }

    public required ReplayResult Result { get; init; }
}

/// <summary>A seat of the hand: its name as the table showed it, and whether a computer played it.</summary>
public sealed record ReplaySeat(string Name, bool Computer);

/// <summary>
/// What the moves gave: the hand's winner, points and stalled reason, the scores after it, the match's winner
/// (-1 while the match goes on) and the final table's fingerprint (hex), which a reader checks against its own.
/// </summary>
public sealed record ReplayResult(int HandNumber, int Winner, int[] Points, int[] Scores, StalledReason Stalled, int MatchWinner, string Fingerprint)
{
    /// <summary>The result of a table whose hand has just ended.</summary>
    public static ReplayResult Of(Table table) => new(
        table.HandNumber, table.HandWinner,
        table.Seats.Select(s => s.LastHandPoints).ToArray(),
        table.Seats.Select(s => s.Score).ToArray(),
        table.Stalled, table.MatchWinner,
        TableFingerprint.Of(table).ToString("x16"));

    /// <summary>Same values (records compare arrays by reference).</summary>
    public bool SameAs(ReplayResult other) =>
        HandNumber == other.HandNumber && Winner == other.Winner && Points.SequenceEqual(other.Points) && Scores.SequenceEqual(other.Scores)
        && Stalled == other.Stalled && MatchWinner == other.MatchWinner && string.Equals(Fingerprint, other.Fingerprint, StringComparison.OrdinalIgnoreCase);
}
