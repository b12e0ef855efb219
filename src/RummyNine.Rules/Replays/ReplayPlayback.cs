using RummyNine.Rules.Moves;

namespace RummyNine.Rules.Replays;

/// <summary>
/// A replay played through: the table before the first move and after every move, with each move's events, so a
/// viewer can step forward and back without playing the hand again.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly List<Table> tables;
    private readonly List<IReadOnlyList<TableEvent>> events;

    private ReplayPlayback(List<Table> tables, List<IReadOnlyList<TableEvent>> events, ReplayResult result)
    {
        this.tables = tables;
        this.events = events;
        Result = result;
    }

    /// <summary>Moves played (the last table is <see cref="TableAfter"/>(Moves)).</summary>
    public int Moves => events.Count;

    /// <summary>The table after <paramref name="moves"/> moves (0: the start table). Do not change it.</summary>
    public Table TableAfter(int moves) => tables[moves];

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
        var tables = new List<Table>(moves.Count + 1) { table.Clone() };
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
            tables.Add(table.Clone());
        }
        return new ReplayPlayback(tables, events, ReplayResult.Of(table));
    }
}
