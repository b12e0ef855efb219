using RummyNine.Game.Bots;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Match;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Bots;

public class BotControllerTests
{
    // Nine cards with no two of one suit within two ranks and no two of one rank: nothing to lay, even with a joker.
    private const string Loose = "2C 7C QC 4S 9S AD 6D JD 5H";

    /// <summary>A dealt two-seat single game whose hands are fixed, with the turn just given to the computer seat.</summary>
    private static MatchTestTable BotTurn(int turnTime, string botHand, string discard, bool jokers = false, int seats = 2)
    {
        var table = new MatchTestTable(seats, jokers: jokers, turnTime: turnTime);
        table.StartAndDeal();
        var others = Enumerable.Repeat("3D 4D 6C 8C JC QS KH AH 4H", seats - 2);
        table.FixDeal(new[] { "3S 8S KS 5C 10C 2H 10D QD 9H", botHand }.Concat(others).ToArray(), discard);
        // A fresh turn, so the fixed deal does not count as cards taken in it.
        while (!ReferenceEquals(table.Match.CurrentPlayer, table.Seat(0))) table.Match.LoadNextTurn(false);
        table.Match.LoadNextTurn(false);
        return table;
    }

    private static string Text(IEnumerable<Card> cards) => string.Join(" ", cards.Select(CardNotation.Format));

    [Fact]
    public void With_a_10_second_turn_a_computer_player_takes_from_the_stock_and_discards_two_seconds_in()
    {
        using var table = BotTurn(10, Loose, "8H");
        var bot = table.Seat(1);
        Assert.IsType<BotController>(bot.botController);
        var stock = table.Match.shuffledCards.Count;
        table.AdvanceSeconds(1.9f);
        Assert.Same(bot, table.Match.CurrentPlayer);
        Assert.Equal(9, bot.GetCardsinHand());
        table.AdvanceSeconds(0.2f);
        Assert.NotSame(bot, table.Match.CurrentPlayer);
        Assert.Equal(9, bot.GetCardsinHand());
        Assert.Equal(stock - 1, table.Match.shuffledCards.Count);
        Assert.Equal(2, table.Match.discardedCards.Count);
        Assert.Equal(0, table.Groups.GetSeqCount() + table.Groups.GetSetCount());
        table.Settle();
    }

    [Fact]
    public void A_joker_on_the_discard_pile_is_always_taken_and_goes_back_when_no_run_with_it_is_laid()
    {
        using var table = BotTurn(50, Loose, "8H JK", jokers: true);
        var bot = table.Seat(1);
        table.AdvanceSeconds(2.5f);
        Assert.Contains(bot.inHandCards!, c => c.IsJoker);
        table.TickUntil(() => !ReferenceEquals(table.Match.CurrentPlayer, bot), 60, "the computer's turn to end");
        Assert.True(table.Match.discardedCards.CardOnTop.IsJoker);
        Assert.Equal(Loose, Text(bot.inHandCards!));
        table.Settle();
    }

    [Fact]
    public void Holding_5H_6H_with_7H_on_the_discard_pile_the_run_is_taken_and_laid()
    {
        using var table = BotTurn(50, "5H 6H 2C 9C 4S JS AD 8D KD", "3D 7H");
        var bot = table.Seat(1);
        table.TickUntil(() => !ReferenceEquals(table.Match.CurrentPlayer, bot), 60, "the computer's turn to end");
        table.Settle();
        var group = table.Groups.GetGroup(0)!;
        Assert.Equal("5H 6H 7H", Text(group.SimpleCards));
        Assert.Equal(6, bot.GetCardsinHand());
        Assert.Equal(3, bot.meldedCount);
    }

    [Fact]
    public void Planning_lays_runs_and_sets_from_the_hand_and_the_turn_closes_at_a_fifth_of_the_turn_time()
    {
        using var table = BotTurn(50, "JH QH KH 7C 7S 7D 2S 9D 4C", "3H");
        var bot = table.Seat(1);
        var start = table.Scene.Time.Time;
        table.TickUntil(() => !ReferenceEquals(table.Match.CurrentPlayer, bot), 60, "the computer's turn to end");
        Assert.InRange(table.Scene.Time.Time - start, 9.9, 10.1);
        table.Settle();
        var laid = table.Groups.Current.groups.Where(g => g.isActive).Select(g => Text(g.SimpleCards)).ToList();
        Assert.Contains("JH QH KH", laid);
        Assert.Contains(laid, g => g.StartsWith("7C 7S 7D", StringComparison.Ordinal));
    }

    [Fact]
    public void A_count_of_cards_in_flight_left_up_by_a_flight_that_never_landed_does_not_hold_up_the_computers_melds()
    {
        using var table = BotTurn(50, "JH QH KH 7C 7S 7D 2S 9D 4C", "3H");
        var bot = table.Seat(1);
        // A group whose flight is stopped in the air: its cards stay counted in flight until the leak bound.
        var lost = table.Cards("4S 5S 6S");
        table.Match.AddCardsAnimationBroadcaster(CardsGroupHandler.Type.Sequence, lost, null, table.Me.ID,
            table.Groups.GetCurrentIndex(CardsGroupHandler.Type.Sequence), true);
        ((TimedCardFlights)table.Match.Flights).StopAllRoutines();
        Assert.Equal(3, table.Match.CardsInTransit);

        // The second group follows the first as soon as the first lies on the table, long before the leaked count is dropped.
        table.TickUntil(() => bot.meldedCount >= 3, 30, "the first group to be laid");
        table.TickUntil(() => bot.meldedCount >= 6, 2, "the second group to be laid");
        table.TickUntil(() => table.Groups.AllTableCards().Count() == 6, 2, "the second group to land");
        var laid = table.Groups.Current.groups.Where(g => g.isActive).Select(g => Text(g.SimpleCards)).ToList();
        Assert.Contains("JH QH KH", laid);
        Assert.Contains(laid, g => g.StartsWith("7C 7S 7D", StringComparison.Ordinal));
    }

    [Fact]
    public void With_two_decks_a_run_taken_with_the_twin_of_a_held_card_leaves_the_held_card_in_the_view()
    {
        // Three seats play with two decks: the bot holds one 7H and the other lies on the discard pile.
        using var table = BotTurn(50, "5H 6H 7H 2C 9C 4S JS AD 8D", "3D 7H", seats: 3);
        var bot = table.Seat(1);
        var wild = table.Match.discardedCards.CardOnTop;
        table.TickUntil(() => bot.meldedCount >= 3, 30, "the run to be laid");
        var view = ((BotController)bot.botController!).View;
        var held = bot.inHandCards!.Single(c => c.name == "7" && c.suit == wild.suit);
        Assert.NotSame(wild, held);
        Assert.Same(held, view.sortedSuits[3].columns[6].rows.Single());
        // Every card of the view is a card of the hand, object for object.
        var inView = view.sortedSuits.SelectMany(su => su.columns).SelectMany(c => c.rows).Concat(view.jokers).ToList();
        Assert.Equal(bot.inHandCards!.Count, inView.Count);
        Assert.All(inView, c => Assert.Contains(bot.inHandCards!, h => ReferenceEquals(h, c)));
        table.Settle();
    }

    /// <summary>
    /// Seconds into the turn when planning starts and when the turn is closed, around the limits of the
    /// timing constants: nothing for two seconds, planning once the timer is below 70, closing once 20% of
    /// the turn has passed and planning is not running. -1 for planning: it never starts; -1 for closing:
    /// right when planning ends.
    /// </summary>
    [Theory]
    [InlineData(10, -1, 2.0)]
    [InlineData(11, 2.0, -1)]
    [InlineData(72, 2.0, 14.4)]
    [InlineData(73, 3.0, 14.6)]
    [InlineData(87, 17.0, -1)]
    [InlineData(88, -1, 17.6)]
    public void Planning_and_closing_follow_the_turn_time(int turnTime, double planningAt, double closedAt)
    {
        using var table = BotTurn(turnTime, Loose, "8H");
        var bot = table.Seat(1);
        var controller = (BotController)bot.botController!;
        var start = table.Scene.Time.Time;
        double planned = -1, planningEnded = -1, closed = -1;
        while (closed < 0)
        {
            table.Tick();
            var now = table.Scene.Time.Time - start;
            if (planned < 0 && controller.grabTime == BotController.PlanningStarted) planned = now;
            if (planned >= 0 && planningEnded < 0 && !controller.isBotThinking) planningEnded = now;
            if (!ReferenceEquals(table.Match.CurrentPlayer, bot)) closed = now;
            Assert.True(now < turnTime, "the turn did not close");
        }
        const double frame = MatchTestTable.Frame * 1.5;
        if (planningAt < 0) Assert.Equal(-1, planned);
        else Assert.InRange(planned, planningAt - frame, planningAt + frame);
        if (closedAt >= 0) Assert.InRange(closed, closedAt - frame, closedAt + frame);
        else Assert.InRange(closed, planningEnded, planningEnded + frame);
        // A turn that closes without planning takes from the stock itself; planning took the one card otherwise.
        Assert.Equal(9, bot.GetCardsinHand());
        table.Settle();
    }
}
