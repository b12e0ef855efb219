/*
 * Checks that a routine yielding UntilTable has its condition evaluated once at the start and then
 * only when a pile or a hand changes or a seat leaves, not on every tick. Each test wraps the wait
 * in a small local iterator that notes when it resumes, then alternates idle ticks with table
 * changes.
 */
using System.Collections;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Match;

/// <summary>The match's waits hear the piles and hands change instead of looking at them every frame.</summary>
public sealed class TableWaitTests
{
    [Fact]
    public void A_wait_ends_on_the_change_that_makes_it_hold_and_a_stopped_one_no_longer_listens()
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        var m = t.Match;
        var discarded = m.discardedCards.Count;
        var checks = 0;
        var resumed = new List<string>();
        IEnumerator Waits(string name, Func<bool> holds)
        {
            yield return m.UntilTable(holds);
            resumed.Add(name);
        }
        m.StartRoutine(Waits("discard", () => { checks++; return m.discardedCards.Count > discarded; }));
        var never = m.StartRoutine(Waits("never", () => false));
        t.Tick(10);
        // The one check comes from starting the wait; ten ticks without a change add none.
        Assert.Equal(1, checks);

        // A take from the stock is a change, but not the one waited for.
        var card = m.shuffledCards.GetCard(false, true);
        Assert.Equal(2, checks);
        m.discardedCards.AddCard(card, false, true);
        t.Tick();
        Assert.Equal(["discard"], resumed);

        never.Stop();
        checks = 0;
        m.discardedCards.AddCard(m.shuffledCards.GetCard(false, true), false, true);
        t.Tick(3);
        Assert.Equal(["discard"], resumed);
        // The counter belongs to the discard wait, which has already ended, so zero means that its
        // condition is no longer asked.
        Assert.Equal(0, checks);
    }

    [Fact]
    public void A_seat_that_leaves_during_the_deal_wait_ends_the_wait_for_its_cards()
    {
        using var t = new MatchTestTable(2);
        t.StartAndDeal();
        var seat = t.Match.InGamePlayers[1];
        seat.ClearCards();
        var resumed = false;
        IEnumerator Waits()
        {
            // The hand stays empty here, so only the second half of the condition can end the
            // wait. Leaving must therefore trigger a check although no card moves.
            yield return t.Match.UntilTable(() => seat.GetCardsinHand() > 0 || seat.isPlayerLeft);
            resumed = true;
        }
        t.Match.StartRoutine(Waits());
        t.Tick(5);
        Assert.False(resumed);
        seat.SetPlayerLeft(false);
        t.Tick();
        Assert.True(resumed);
    }
}
