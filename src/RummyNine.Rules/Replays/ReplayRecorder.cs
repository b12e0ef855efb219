using RummyNine.Rules.Moves;

namespace RummyNine.Rules.Replays;

/// <summary>
/// Keeps the replay of every hand a table plays: give it each move the table took (after
/// <see cref="TableRules.Apply"/> accepted it) or let it apply them itself. A hand begins with the table as it
/// stood before its <see cref="NextHand"/> and ends with the move that counted it; <see cref="HandRecorded"/>
/// then hands out its replay.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly List<Move> moves = new();
    private TableSnapshot? start;

    /// <param name="seats">The seats' names as shown and who plays them (one per seat of the table).</param>
    /// <param name="source">A word for where the hands come from (practice, online, simulation).</param>
    public ReplayRecorder(IReadOnlyList<ReplaySeat> seats, string source)
    {
        Seats = seats.ToArray();
        Source = source;
    }

    public ReplaySeat[] Seats { get; set; }

    public string Source { get; }

    /// <summary>A hand was counted: its replay.</summary>
    public event Action<Replay>? HandRecorded;

    /// <summary>A move of a hand being recorded was taken: the table after it, and the move.</summary>
    public event Action<Table, Move>? MoveRecorded;

    /// <summary>The replay of the last hand counted, if any.</summary>
    public Replay? Last { get; private set; }

    /// <summary>Applies the move and records it when the rules take it.</summary>
    public MoveResult Apply(Table table, Move move)
    {
        var before = move is NextHand ? HandStart(table) : null;
        var result = TableRules.Apply(table, move);
        if (result.Accepted) Took(table, move, result, before);
        return result;
    }

    /// <summary>
    /// Records a move the table has already taken. For a <see cref="NextHand"/>, <paramref name="before"/> is the
    /// table as it was before it (see <see cref="HandStart"/>); without it the hand is not recorded.
    /// </summary>
    public void Took(Table table, Move move, MoveResult result, TableSnapshot? before)
    {
        if (move is NextHand)
        {
            moves.Clear();
            start = before;
        }
        if (start is null) return;
        moves.Add(move);
        MoveRecorded?.Invoke(table, move);
        foreach (var e in result.Events)
        {
            if (e is not HandEnded) continue;
            Last = new Replay
            {
                Settings = table.Settings,
                Seats = Seats,
                Source = Source,
                Start = start,
                Moves = moves.ToArray(),
                Result = ReplayResult.Of(table),
            };
            start = null;
            moves.Clear();
            HandRecorded?.Invoke(Last);
            break;
        }
    }

    /// <summary>
    /// The table as a hand starts from, without what the start of a hand clears anyway (the last hand's cards):
    /// the same table for the rules, a much smaller file.
    /// </summary>
    public static TableSnapshot HandStart(Table table)
    {
        var full = TableSnapshot.Of(table);
        return full with
        {
            Seats = full.Seats.Select(s => s with { Hand = Array.Empty<int>() }).ToArray(),
            Stock = Array.Empty<int>(),
            Discard = Array.Empty<int>(),
            Groups = Array.Empty<GroupSnapshot>(),
            TableCards = Array.Empty<TableCardSnapshot>(),
        };
    }
}
