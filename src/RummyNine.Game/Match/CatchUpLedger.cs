using RummyNine.Game.Online;

namespace RummyNine.Game.Match;

/// <summary>
/// What a client coming back holds while its table is on the way, and which of those messages the table
/// already includes. The room numbers every message and every member receives them in that order, so one
/// number cuts every sender's stream: the master's table holds the others' messages up to the last one the
/// master had received, and the master's own up to the table itself.
/// </summary>
public sealed class CatchUpLedger
{
    private readonly List<ReceivedMessage> held = new();

    /// <summary>The table's sender (the master), the table's own number and the number of the last message the master had received.</summary>
    private (int Master, long Table, long Seen)? table;

    public int HeldCount => held.Count;

    /// <summary>Starts a new attempt: a table of an earlier attempt no longer counts; held messages stay.</summary>
    public void NewRound() => table = null;

    public void Clear()
    {
        held.Clear();
        NewRound();
    }

    public void Hold(ReceivedMessage message) => held.Add(message);

    /// <summary>The table arrived from the master as the room's message <paramref name="sequence"/>, holding the others' messages up to <paramref name="seen"/>.</summary>
    public void Table(int master, long sequence, long seen) => table = (master, sequence, seen);

    /// <summary>The table is in.</summary>
    public bool Ready => table is not null;

    /// <summary>Whether the table already holds the effect of a held message.</summary>
    public bool InTable(ReceivedMessage m) => table is { } t && (m.Sender == t.Master ? m.Sequence < t.Table : m.Sequence <= t.Seen);

    /// <summary>Once <see cref="Ready"/>: the held messages the table does not hold, in the order they arrived; the ledger is emptied.</summary>
    public List<ReceivedMessage> TakeNotInTable()
    {
        var run = held.Where(m => !InTable(m)).ToList();
        Clear();
        return run;
    }
}
