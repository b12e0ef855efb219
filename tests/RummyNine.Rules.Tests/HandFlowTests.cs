/*
 * Plays hands move by move through TableRules and checks the events and the table that result: a
 * stalled hand, a tournament cut, a turn that runs out of time, seats that leave, and a snapshot
 * taken mid-hand. Most tables come from TableFixture with chosen cards, so points can be added up
 * by hand. The fixture's Apply fails the test when a move is refused, so an expected refusal goes
 * through TableRules.Apply instead. Moves change the table in place, so a hand, score or
 * fingerprint needed later is taken before the move.
 */
using static RummyNine.Rules.Tests.TableFixture;

namespace RummyNine.Rules.Tests;

public class HandFlowTests
{
    private static readonly TableSettings TwoSeats = new() { Seats = 2 };

    /// <summary>
    /// Seat 1 cuts, so seat 0 has the first turn. Only two hands are listed: with three seats the
    /// third seat's cards are not chosen here, and those tests read the hands from the table.
    /// </summary>
    private static Table Table(bool computers = true, TableSettings? settings = null) => Dealt(settings ?? TwoSeats,
        new[] { "3C 4C 5C 9H 9S 9D JH QS 2D", "AS 2H 4D 6C 8D 10S QD KC KH" }, "KD", "2S", cutter: 1, computers: computers);

    [Fact]
    public void Two_rounds_that_take_the_discard_and_put_it_back_end_the_hand_stalled_and_the_lowest_hand_wins()
    {
        var table = Table();
        var events = new List<TableEvent>();
        // Two seats times two rounds is four turns; the status check leaves the loop sooner if the
        // hand ends early.
        for (var turn = 0; turn < 4 && table.Status == HandStatus.InProgress; turn++)
        {
            var seat = table.Turn.Seat;
            Apply(table, new Take(seat, true));
            // The card just taken is the last of the hand, so discarding Hand[^1] puts it back and
            // both hands stay as dealt. That is why the points below can be added up from the
            // dealt cards.
            events.AddRange(Apply(table, new Moves.Discard(seat, table.Seats[seat].Hand[^1])).Events);
        }
        var ended = Assert.Single(events.OfType<HandEnded>());
        Assert.Equal(StalledReason.RoundWithoutMove, ended.Reason);
        // 3+4+5+9+9+9+10+10+2 = 61 against 11+2+4+6+8+10+10+10+10 = 71.
        Assert.Equal(new[] { 61, 71 }, ended.Points);
        Assert.Equal(0, ended.Winner);
        // Without Tournament one hand is the whole match; with it, the same stalled hand stops at
        // Completed.
        Assert.Equal(HandStatus.MatchOver, table.Status);
    }

    /// <summary>
    /// Two hands of nine and the first discard make 19. A cut of 18 misses by the discard alone,
    /// and 0 is the cut the fixture makes.
    /// </summary>
    public static TheoryData<int, bool> Cuts => new() { { 2 * 9 + 1, true }, { 18, false }, { 0, false } };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_of_exactly_a_hand_per_seat_and_the_first_discard_earns_the_cutter_its_bonus(int count, bool correct)
    {
        // Built by hand because Dealt makes the cut itself and would leave no Cutting phase to
        // test.
        var table = new Table(TwoSeats with { Tournament = true });
        Apply(table, new NextHand(1));
        Assert.Equal(HandStatus.Cutting, table.Status);
        Assert.Equal(Refusal.NotTheCutter, TableRules.Apply(table, new Cut(0, count)).Refused);
        var events = Apply(table, new Cut(1, count)).Events;
        Assert.Equal(new CutMade(1, count, correct), events[0]);
        // The bonus event must be there for 19 and absent for 18 and 0; a wrong count is still an
        // accepted cut and play moves on to Dealing.
        Assert.Equal(correct, events.Contains(new ScoreChanged(1, 0, ScoreReason.CutCorrectly)));
        Assert.Equal(HandStatus.Dealing, table.Status);
    }

    [Fact]
    public void When_the_turn_time_is_up_the_take_and_the_discard_are_made_for_the_player()
    {
        var table = Table(computers: false);
        var jack = Id(table, 0, "JH");
        Assert.Equal(Refusal.TimeNotUp, TableRules.Apply(table, new TimeOut(0, jack)).Refused);
        // A clock reading equal to TurnTime is already enough. The tick only announces that time
        // is up; the cards move when the TimeOut below is applied.
        Assert.Equal(new TableEvent[] { new TurnTimeUp(0) }, Apply(table, new Tick(TwoSeats.TurnTime)).Events);
        var events = Apply(table, new TimeOut(0, jack)).Events;
        Assert.IsType<CardTaken>(events[0]);
        Assert.Equal(new CardDiscarded(0, jack), events[1]);
        Assert.Equal(1, table.Turn.Seat);
        // Nine cards, one taken and one discarded, leave nine.
        Assert.Equal(9, table.Seats[0].Hand.Count);
    }

    [Fact]
    public void A_seat_that_leaves_on_its_turn_passes_it_on_and_its_cards_go_under_the_stock_until_one_seat_is_left()
    {
        // Three seats, so the first departure leaves two and the hand goes on, while the second
        // leaves one and ends it.
        var table = Table(settings: new TableSettings { Seats = 3 });
        var first = table.Turn.Seat;
        // Copied before the move, which takes the cards out of the hand.
        var held = table.Seats[first].Hand.ToList();
        var events = Apply(table, new Leave(first)).Events;
        Assert.Equal(new SeatLeft(first), events[0]);
        // The remainder wraps the turn round the table: after seat 2 comes seat 0.
        Assert.Contains(new TurnStarted((first + 1) % 3), events);
        // The start of Stock is its bottom and the end its top, so the cards of the seat that left
        // are the last to be drawn.
        Assert.Equal(held, table.Stock.Take(held.Count));
        Assert.Equal(table.Cards.Length, table.CardsInPlay);

        var next = table.Turn.Seat;
        events = Apply(table, new Leave(next)).Events;
        var ended = Assert.Single(events.OfType<HandEnded>());
        Assert.Equal(StalledReason.InsufficientPlayers, ended.Reason);
        Assert.Equal(new MatchEnded(ended.Winner), events[^1]);
    }

    public static TheoryData<string> TooFew => new() { "mid-hand", "between hands", "over", "not started" };

    /// <summary>Fewer than two people left, computer players at the table: a hand under way is counted and the match ends.</summary>
    [Theory]
    [MemberData(nameof(TooFew))]
    public void Too_few_players_count_the_hand_under_way_and_end_the_match(string when)
    {
        // Tournament is set in every case, so that a finished hand leaves the match open and
        // "between hands" can exist. The "not started" table has had no move at all.
        var table = when == "not started" ? new Table(TwoSeats with { Tournament = true }) : Table(settings: TwoSeats with { Tournament = true });
        if (when is "between hands" or "over")
        {
            // Taking the discard and putting it back stalls the hand, which brings the table to
            // Completed.
            while (table.Status == HandStatus.InProgress)
            {
                var seat = table.Turn.Seat;
                Apply(table, new Take(seat, true));
                Apply(table, new Moves.Discard(seat, table.Seats[seat].Hand[^1]));
            }
            Assert.Equal(HandStatus.Completed, table.Status);
            // This first TooFewPlayers ends the match; the one applied below is then the repeat
            // that must be refused.
            if (when == "over") Apply(table, new TooFewPlayers());
        }
        // ToArray reads the scores now; a lazy query would read them after the move and the
        // comparison at the end would prove nothing.
        var totals = table.Seats.Select(s => s.Score).ToArray();
        var hash = TableFingerprint.Of(table);

        var result = TableRules.Apply(table, new TooFewPlayers());

        if (when is "over" or "not started")
        {
            Assert.Equal(when == "over" ? Refusal.MatchIsOver : Refusal.WrongPhase, result.Refused);
            Assert.Equal(hash, TableFingerprint.Of(table));
            return;
        }
        Assert.True(result.Accepted);
        Assert.Equal(HandStatus.MatchOver, table.Status);
        Assert.Equal(new MatchEnded(table.MatchWinner), result.Events[^1]);
        // Null when no hand was counted; two HandEnded events would throw here.
        var ended = result.Events.OfType<HandEnded>().SingleOrDefault();
        if (when == "mid-hand")
        {
            // Every seat is charged the cards in its hand, as at any end of a hand.
            Assert.Equal(StalledReason.InsufficientPlayers, ended!.Reason);
            Assert.Equal(new[] { 61, 71 }, ended.Points);
        }
        else
        {
            // The finished hand was already counted, so ending the match must not charge its cards
            // again.
            Assert.Null(ended);
            Assert.Equal(totals, table.Seats.Select(s => s.Score));
        }
    }

    [Fact]
    public void The_cards_of_a_seat_that_left_go_from_under_the_stock_onto_its_top_as_they_are_laid_there_and_nothing_else_does()
    {
        var table = Table(settings: new TableSettings { Seats = 3 });
        // The seat after the one on turn leaves, so the turn stays where it is and that player can
        // still take from the stock at the end.
        var leaving = (table.Turn.Seat + 1) % 3;
        var held = table.Seats[leaving].Hand.ToList();
        Apply(table, new Leave(leaving));
        var hash = TableFingerprint.Of(table);

        // Refused, the table unchanged: a card that is not in the stock, the same card twice, nothing.
        var inHand = table.Seats[table.Turn.Seat].Hand[0];
        foreach (var order in new[] { new[] { inHand }, new[] { held[0], held[0] }, Array.Empty<int>() })
        {
            Assert.Equal(Refusal.BadOrder, TableRules.Apply(table, new RestockLeftCards(order)).Refused);
            Assert.Equal(hash, TableFingerprint.Of(table));
        }

        // Reversed, so that held[0] is laid last and ends on top; the order asked for then differs
        // from the order in which the cards lie under the stock.
        var laid = Enumerable.Reverse(held).ToList();
        var events = Apply(table, new RestockLeftCards(laid)).Events;
        Assert.Equal(laid, Assert.IsType<LeftCardsRestocked>(Assert.Single(events)).Cards);
        Assert.Equal(laid, table.Stock.TakeLast(laid.Count));
        Assert.Equal(table.Cards.Length, table.CardsInPlay);
        // The take is of the last card laid.
        Assert.Equal(held[0], Assert.IsType<CardTaken>(Apply(table, new Take(table.Turn.Seat, false)).Events[0]).Card);
    }

    [Fact]
    public void A_snapshot_gives_back_a_table_on_which_the_same_moves_give_the_same_tables()
    {
        var settings = new TableSettings { Seats = 2, JokerInSequence = true };
        var table = Dealt(settings, new[] { "5C 6C JK 7C 9S 9D JH QS 2D", "AS 2H 4D 6H 8D 10S QD KC KH" }, "KD", "2S", cutter: 1, computers: true);
        Apply(table, new Take(0, false));
        // The joker stands for 7C here, while the real 7C stays in the hand for the addition that
        // follows.
        Apply(table, new Meld(0, Ids(table, 0, "5C 6C JK")));

        var json = TableSnapshot.Of(table).ToJson();
        var copy = TableSnapshot.FromJson(json)!.ToTable();
        Assert.Equal(TableFingerprint.Of(table), TableFingerprint.Of(copy));
        Assert.Equal(json, TableSnapshot.Of(copy).ToJson());

        // 7C is the card the joker stands for: on both tables the joker moves to the front and 7C takes its place.
        Move[] moves = { new AddToGroup(0, 0, Ids(table, 0, "7C"), MayMoveJoker: true), new Moves.Discard(0, Id(table, 0, "JH")), new Take(1, true) };
        foreach (var move in moves)
        {
            // One move object serves both tables, which works only if the copy keeps the same card
            // ids as the first table.
            var a = TableRules.Apply(table, move);
            var b = TableRules.Apply(copy, move);
            Assert.True(a.Accepted, a.ToString());
            Assert.Equal(a.ToString(), b.ToString());
            Assert.Equal(TableFingerprint.Of(table), TableFingerprint.Of(copy));
        }
        Assert.Equal("JK 5C 6C 7C", Faces(copy, copy.GroupAt(0)!.CardIds()));
        // Text that is not JSON gives null, not an exception.
        Assert.Null(TableSnapshot.FromJson("{ not a table"));
    }
}
