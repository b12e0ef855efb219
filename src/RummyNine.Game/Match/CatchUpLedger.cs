using RummyNine.Game.Online;

namespace RummyNine.Game.Match;

/// <summary>
/// What a client coming back holds while its table is on the way, and which of those messages the table
/// already includes. Each other client's mark cuts that sender's stream: messages up to the mark and the
/// given number after it are in the master's table; the master's own messages are in it up to the table.
/// A sender counted as -1 dropped before its mark, so all of its messages are in it; a sender the master
/// did not count at all (it came back itself later) has none of its held messages in it.
/// </summary>
public sealed class CatchUpLedger
{
    private readonly List<ReceivedMessage> held = new();
    private readonly Dictionary<int, int> marks = new();

    /// <summary>The table's sender, the number of the table in its stream and the master's counts per sender.</summary>
    private (int Sender, int Sequence, Dictionary<int, int> Counts)? table;

    public int HeldCount => held.Count;

    /// <summary>Starts a new attempt: marks and a table of an earlier attempt no longer count; held messages stay.</summary>
    public void NewRound()
    {
        marks.Clear();
        table = null;
    }

    public void Clear()
    {
        held.Clear();
        NewRound();
    }

    public void Hold(ReceivedMessage message) => held.Add(message);

    /// <summary>A sender's mark arrived as its message number <paramref name="sequence"/>.</summary>
    public void Mark(int sender, int sequence) => marks[sender] = sequence;

    /// <summary>
    /// The table arrived from <paramref name="sender"/> as its message number <paramref name="sequence"/>;
    /// <paramref name="applied"/> holds pairs of a sender and how many of its messages after its mark the table includes.
    /// </summary>
    public void Table(int sender, int sequence, IReadOnlyList<int> applied)
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i + 1 < applied.Count; i += 2) counts[applied[i]] = applied[i + 1];
        table = (sender, sequence, counts);
    }

    /// <summary>The table is in and so is the mark of every sender it counted.</summary>
    public bool Ready => table is { } t && t.Counts.All(c => c.Value < 0 || marks.ContainsKey(c.Key));

    /// <summary>Whether the table already holds the effect of a held message.</summary>
    public bool InTable(ReceivedMessage m)
    {
        if (table is not { } t) return false;
        if (m.Sender == t.Sender) return m.Sequence < t.Sequence;
        if (!t.Counts.TryGetValue(m.Sender, out var after)) return false;
        if (after < 0) return true;
        return m.Sequence <= marks[m.Sender] + after;
    }

    /// <summary>Once <see cref="Ready"/>: the held messages the table does not hold, in the order they arrived; the ledger is emptied.</summary>
    public List<ReceivedMessage> TakeNotInTable()
    {
        var run = held.Where(m => !InTable(m)).ToList();
        Clear();
        return run;
    }
}
