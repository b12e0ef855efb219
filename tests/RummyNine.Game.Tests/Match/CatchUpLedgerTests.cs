using RummyNine.Game.Match;
using RummyNine.Game.Online;

namespace RummyNine.Game.Tests.Match;

/// <summary>
/// A client coming back holds what arrives until the master's table is in; then it runs exactly the held
/// messages the table does not include: none lost, none run twice. The room's numbers cut every stream.
/// </summary>
public sealed class CatchUpLedgerTests
{
    private const int Master = 1, Other = 2, Third = 3;

    private static ReceivedMessage Call(int sender, long sequence) => new(sender, sequence, 2, "AddCard", null, 0, null);

    [Fact]
    public void Only_the_held_messages_the_table_does_not_include_run_in_the_order_they_arrived()
    {
        var ledger = new CatchUpLedger();
        var arrived = new[]
        {
            Call(Other, 10),   // the master had received it: in the table
            Call(Master, 11),  // the master's own, before its table: in it
            Call(Third, 12),   // the last one the master had received
            Call(Other, 13),   // numbered after the master wrote its table down: not in it
            Call(Master, 15),  // the master's own after its table (14)
            Call(Third, 16),
        };
        foreach (var m in arrived.Take(4)) ledger.Hold(m);
        Assert.False(ledger.Ready);
        ledger.Table(Master, sequence: 14, seen: 12);
        Assert.True(ledger.Ready);
        foreach (var m in arrived.Skip(4)) ledger.Hold(m);

        var run = ledger.TakeNotInTable();
        Assert.Equal([Call(Other, 13), Call(Master, 15), Call(Third, 16)], run);
        Assert.Equal(0, ledger.HeldCount);
    }

    [Fact]
    public void A_new_round_keeps_what_is_held_and_forgets_the_table_of_the_old_one()
    {
        var ledger = new CatchUpLedger();
        ledger.Hold(Call(Other, 5));
        ledger.Table(Master, 9, 8);
        Assert.True(ledger.Ready);

        // The master changed: the new one's table counts from what it had received.
        ledger.NewRound();
        Assert.False(ledger.Ready);
        ledger.Hold(Call(Master, 10));  // the old master's, which the new one had received
        ledger.Hold(Call(Other, 11));   // the new master's own, before its table
        ledger.Table(Other, 12, 10);
        ledger.Hold(Call(Third, 13));
        Assert.Equal([Call(Third, 13)], ledger.TakeNotInTable());
    }
}
