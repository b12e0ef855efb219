/*
 * Drives StalledTableRule directly with card counts, without a table. A StallWatch carries the
 * state from call to call: a renewal or a turn's end is noted first, then Decide is asked whether
 * the hand is stalled. The order of the calls therefore matters.
 */
namespace RummyNine.Rules.Tests;

public class StalledTableRuleTests
{
    [Fact]
    public void A_renewal_that_finds_the_table_as_the_renewal_before_it_left_it_ends_the_hand_at_the_end_of_that_turn()
    {
        var watch = new StallWatch();
        StalledTableRule.NoteRenewal(watch, onTable: 6);
        // The first renewal has none before it to compare with, so it cannot end the hand.
        Assert.Equal(StalledReason.None, StalledTableRule.Decide(watch, onTable: 6, stock: 40, seatsIn: 3));

        // A card laid since: the next renewal is progress.
        StalledTableRule.NoteRenewal(watch, onTable: 7);
        Assert.Equal(StalledReason.None, StalledTableRule.Decide(watch, onTable: 7, stock: 30, seatsIn: 3));

        StalledTableRule.NoteRenewal(watch, onTable: 7);
        Assert.Equal(StalledReason.StockWentRound, StalledTableRule.Decide(watch, onTable: 7, stock: 30, seatsIn: 3));
    }

    [Theory]
    // turns that take from the discard pile and lay nothing, players still in, the turn at which the hand ends (0: none within 10)
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    [InlineData(6, 0)]
    public void Two_rounds_without_a_move_end_the_hand(int seatsIn, int endsAt)
    {
        // Set as if a turn had just ended with these counts, so the first turn in the loop already
        // counts as one without a move.
        var watch = new StallWatch { TableCardsAtTurnEnd = 3, StockAtTurnEnd = 20 };
        var ended = 0;
        // The limit is twice the players still in: 2 gives 4 and 3 gives 6, while 6 would need 12
        // turns, beyond the ten played.
        for (var turn = 1; turn <= 10 && ended == 0; turn++)
        {
            StalledTableRule.NoteTurnEnd(watch, onTable: 3, stock: 20, tookCard: true);
            if (StalledTableRule.Decide(watch, onTable: 3, stock: 20, seatsIn) == StalledReason.RoundWithoutMove) ended = turn;
        }
        Assert.Equal(endsAt, ended);
    }

    [Fact]
    public void A_turn_that_takes_from_the_stock_or_lays_a_card_starts_the_count_again()
    {
        var watch = new StallWatch { TableCardsAtTurnEnd = 3, StockAtTurnEnd = 20 };
        StalledTableRule.NoteTurnEnd(watch, 3, 20, tookCard: true);
        StalledTableRule.Decide(watch, 3, 20, 2);
        Assert.Equal(1, watch.TurnsWithoutMove);
        // The stock falls from 20 to 19, so this turn took from it and the count drops from 1 to
        // 0.
        StalledTableRule.NoteTurnEnd(watch, 3, 19, tookCard: true);
        Assert.Equal(0, watch.TurnsWithoutMove);
        StalledTableRule.Decide(watch, 3, 19, 2);
        // Now the stock stays at 19 and the table grows from 3 cards to 4, which also counts as a
        // move.
        StalledTableRule.NoteTurnEnd(watch, 4, 19, tookCard: true);
        Assert.Equal(0, watch.TurnsWithoutMove);
    }
}
