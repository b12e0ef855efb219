using RummyNine.Rules.Moves;

namespace RummyNine.Rules.Replays;

/// <summary>
/// A replay played through: the table before the first move and after every move, with each move's events, so a
/// viewer can step forward and back without playing the whole hand again. A copy of the table is kept every
/// <see cref="CheckpointEvery"/> moves and the tables between are played from the copy before them, so a long hand
/// does not hold a table per move.
/// </summary>
public sealed class ReplayPlayback
{
    /// <summary>Moves between two kept copies of the table.</summary>
    public const int CheckpointEvery = 16;

    private readonly List<Table> checkpoints;
    private readonly List<IReadOnlyList<TableEvent>> events;
    private readonly IReadOnlyList<Move> moves;
    private Table? lastTable;
    private int lastIndex = -1;

    private ReplayPlayback(List<Table> checkpoints, List<IReadOnlyList<TableEvent>> events, IReadOnlyList<Move> moves, ReplayResult result)
    {
        this.checkpoints = checkpoints;
        this.events = events;
        this.moves = moves;
        Result = result;
    }

    /// <summary>Moves played (the last table is <see cref="TableAfter"/>(Moves)).</summary>
    public int Moves => events.Count;

    /// <summary>
    /// The table after <paramref name="count"/> moves (0: the start table). Read it, do not change it; it stays as
    /// it is only until the next call (a later count may be played on from it).
    /// </summary>
    public Table TableAfter(int count)
    {
        if (count < 0 || count > Moves) throw new ArgumentOutOfRangeException(nameof(count));
        if (count == lastIndex) return lastTable!;
        // Going on from the table asked for last (a viewer stepping forward) is cheaper than from the copy before it.
        Table table;
        int at;
        if (lastTable is not null && count > lastIndex && count / CheckpointEvery == lastIndex / CheckpointEvery)
        {
            table = lastTable;
            at = lastIndex;
        }
        else
        {
            at = count / CheckpointEvery * CheckpointEvery;
            table = checkpoints[count / CheckpointEvery].Clone();
        }
        for (; at < count; at++) TableRules.Apply(table, moves[at]);
        lastTable = table;
        lastIndex = count;
        return table;
    }

    /// <summary>The events of move <paramref name="index"/> (from 0).</summary>
    public IReadOnlyList<TableEvent> EventsOf(int index) => events[index];

    /// <summary>What the moves gave.</summary>
    public ReplayResult Result { get; }

    /// <summary>
    /// Plays <paramref name="moves"/> on a copy of <paramref name="start"/>; stops at the first refused move and
    /// gives its index (else -1) and its refusal.
    /// </summary>
    public static ReplayPlayback Play(Table start, IReadOnlyList<Move> moves, out int refusedAt, out Refusal refusal)
    {
        var table = start.Clone();
        var checkpoints = new List<Table> { table.Clone() };
        var events = new List<IReadOnlyList<TableEvent>>(moves.Count);
        refusedAt = -1;
        refusal = Refusal.None;
        for (var i = 0; i < moves.Count; i++)
        {
            MoveResult result;
            try
            {
                result = TableRules.Apply(table, moves[i]);
            }
            catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
            {
                // A file's move names what it likes: one the rules cannot even look at is refused like any other.
                result = MoveResult.Refuse(Refusal.BadCount);
            }
            if (!result.Accepted)
            {
                refusedAt = i;
                refusal = result.Refused;
                break;
            }
            events.Add(result.Events);
            if (events.Count % CheckpointEvery == 0) checkpoints.Add(table.Clone());
        }
        var taken = refusedAt < 0 ? moves : moves.Take(refusedAt).ToArray();
        return new ReplayPlayback(checkpoints, events, taken, ReplayResult.Of(table));
    }
}
