using RummyNine.Game.Match;
using RummyNine.Game.Online;

namespace RummyNine.Game.Tests.Match;

/// <summary>
/// A client coming back holds what arrives until the master's table is in; then it runs exactly the held
/// messages the table does not include: none lost, none run twice.
/// </summary>
public sealed class CatchUpLedgerTests
{
    private const int Master = 1, Marked = 2, DroppedBeforeMark = 4, CameBackLater = 5;

    private static ReceivedMessage Call(int sender, int sequence) => new(sender, sequence, 2, "AddCard", null, 0, null);

    [Fact]
    public void Only_the_held_messages_the_table_does_not_include_run_in_the_order_they_arrived()
    {
        var ledger = new CatchUpLedger();
        var arrived = new[]
        {
            Call(Marked, 10),            // before its mark: in the table
            Call(Master, 20),            // before the table: in it
            Call(Marked, 12),            // the first after the mark, which the master counted
            Call(DroppedBeforeMark, 7),  // its sender dropped before marking: the master had all of it
            Call(Marked, 13),            // after the mark and beyond the master's count
            Call(CameBackLater, 3),      // a sender the master did not count
            Call(Master, 26),            // after the table
        };
        foreach (var m in arrived.Take(3)) ledger.Hold(m);
        ledger.Table(Master, 25, [Marked, 1, DroppedBeforeMark, -1]);
        Assert.False(ledger.Ready);
        ledger.Mark(Marked, 11);
        Assert.True(ledger.Ready);
        foreach (var m in arrived.Skip(3)) ledger.Hold(m);

        var run = ledger.TakeNotInTable();
        Assert.Equal([Call(Marked, 13), Call(CameBackLater, 3), Call(Master, 26)], run);
        Assert.Equal(0, ledger.HeldCount);
    }

    [Fact]
    public void A_new_round_keeps_what_is_held_and_forgets_the_marks_and_the_table_of_the_old_one()
    {
        var ledger = new CatchUpLedger();
        ledger.Hold(Call(Marked, 5));
        ledger.Mark(Marked, 4);
        ledger.Table(Master, 9, [Marked, 0]);
        Assert.True(ledger.Ready);

        // The master changed: the new one's table counts from a new mark.
        ledger.NewRound();
        Assert.False(ledger.Ready);
        ledger.Hold(Call(Marked, 6));
        ledger.Table(3, 40, [Marked, 1]);
        Assert.False(ledger.Ready);
        ledger.Mark(Marked, 7);
        ledger.Hold(Call(Marked, 8));
        ledger.Hold(Call(Marked, 9));
        Assert.Equal([Call(Marked, 9)], ledger.TakeNotInTable());
    }
}
