/*
 * Checks the turn rules of a two-seat table by applying moves and comparing refusals, events and
 * the piles they leave. Tables come from Dealt in TableFixture with chosen hands, first discard
 * and stock top, so the outcome of each move is known beforehand. Moves that only advance the game
 * go through the fixture's Apply, while those whose refusal is examined go straight to
 * TableRules.Apply. A table is changed in place, so each test deals its own and the order of moves
 * within a test matters.
 */
using static RummyNine.Rules.Tests.TableFixture;

namespace RummyNine.Rules.Tests;

public class TurnRulesTests
{
    /// <summary>
    /// The winning test takes a copy of this with StartingCards = 3, which leaves the shared
    /// settings as they are.
    /// </summary>
    private static readonly TableSettings TwoSeats = new() { Seats = 2 };

    // Seat 1 deals, so seat 0 plays first.
    private static Table Table(string discard = "KD", string stockTop = "2S", bool computers = false) => Dealt(TwoSeats,
        new[] { "3C 4C 5C 9H 9S 9D JH QS 2D", "AS 2H 4D 6C 8D 10S QD KC KH" }, discard, stockTop, cutter: 1, computers: computers);

    [Fact]
    public void The_deal_gives_every_seat_its_hand_lays_the_first_discard_and_starts_with_the_seat_after_the_dealer()
    {
        var table = Table();
        Assert.Equal(HandStatus.InProgress, table.Status);
        Assert.Equal(0, table.Turn.Seat);
        Assert.All(table.Seats, s => Assert.Equal(9, s.Hand.Count));
        Assert.Equal("KD", Faces(table, table.Discard));
        // Nineteen cards have left the deck of 52: two hands of nine and the first discard.
        Assert.Equal(52 - 19, table.Stock.Count);
        // The end of the list is the top of the stock, the card that the next take from the stock
        // draws.
        Assert.Equal("2S", Faces(table, new[] { table.Stock[^1] }));
        Assert.Equal(52, table.CardsInPlay);
    }

    /// <summary>
    /// The strings are also the keys of the switch in the test below, so a changed string must be
    /// changed in both places. The last row has no arm of its own and is served by the default.
    /// </summary>
    public static TheoryData<string, Refusal> RefusedTakes => new()
    {
        { "seat 1 takes out of turn", Refusal.NotYourTurn },
        { "seat 0 takes twice", Refusal.AlreadyTaken },
        { "seat 0 discards before taking", Refusal.NotTakenYet },
        { "seat 0 discards a card it does not hold", Refusal.CardNotInHand },
        { "seat 0 takes from the discard pile and discards another card", Refusal.MustUseTakenCard },
        { "seat 0 melds without the card it took from the discard pile", Refusal.MustUseTakenCard },
    };

    [Theory]
    [MemberData(nameof(RefusedTakes))]
    public void A_move_against_the_turn_rules_is_refused_with_its_reason_and_changes_nothing(string what, Refusal expected)
    {
        var table = Table();
        // Evaluating an arm that uses Then already plays its opening move, so only the move left
        // in last is under test. In the two discard pile cases seat 0 has taken KD, and neither
        // discarding JH nor melding 3C 4C 5C uses it.
        Move last = what switch
        {
            "seat 1 takes out of turn" => new Take(1, false),
            "seat 0 takes twice" => Then(table, new Take(0, false), new Take(0, true)),
            "seat 0 discards before taking" => new Moves.Discard(0, Id(table, 0, "JH")),
            "seat 0 discards a card it does not hold" => Then(table, new Take(0, false), new Moves.Discard(0, table.Seats[1].Hand[0])),
            "seat 0 takes from the discard pile and discards another card" => Then(table, new Take(0, true), new Moves.Discard(0, Id(table, 0, "JH"))),
            _ => Then(table, new Take(0, true), new Meld(0, Ids(table, 0, "3C 4C 5C"))),
        };
        // Taken after the opening moves, so the comparison covers the refused move alone.
        var before = TableFingerprint.Of(table);
        var result = TableRules.Apply(table, last);
        Assert.Equal(expected, result.Refused);
        Assert.Empty(result.Events);
        Assert.Equal(before, TableFingerprint.Of(table));
    }

    /// <summary>
    /// Applies the first move at once and returns the second unapplied, which lets a switch arm
    /// state a two-step case in one expression.
    /// </summary>
    private static Move Then(Table table, Move first, Move second)
    {
        Apply(table, first);
        return second;
    }

    [Fact]
    public void A_discard_ends_the_turn_and_gives_it_to_the_next_seat()
    {
        var table = Table();
        Apply(table, new Take(0, false));
        var jack = Id(table, 0, "JH");
        var events = Apply(table, new Moves.Discard(0, jack)).Events;
        // The whole array is compared, so an extra event or a different order fails too.
        Assert.Equal(new TableEvent[] { new CardDiscarded(0, jack), new TurnEnded(0), new TurnStarted(1) }, events);
        Assert.Equal(jack, table.Discard[^1]);
        Assert.Equal(1, table.Turn.Seat);
        // Nine cards dealt, ten after the take, nine again after the discard.
        Assert.Equal(9, table.Seats[0].Hand.Count);
    }

    [Fact]
    public void The_card_taken_from_the_discard_pile_may_be_discarded_again_or_laid()
    {
        // The hand holds 3C and 4C but no 5C, so the sequence can be laid only with the card from
        // the discard pile. Using it there frees seat 0 to discard JH.
        var table = Dealt(TwoSeats, new[] { "3C 4C 9H 9S 9D JH QS 2D 7D", "AS 2H 4D 6C 8D 10S QD KC KH" }, "5C", "2S", cutter: 1);
        Apply(table, new Take(0, true));
        var laid = Apply(table, new Meld(0, Ids(table, 0, "3C 4C 5C"))).Events;
        Assert.Contains(laid, e => e is GroupOpened { Kind: GroupKind.Sequence, Place: 0 });
        Apply(table, new Moves.Discard(0, Id(table, 0, "JH")));
    }

    [Fact]
    public void A_person_may_not_take_the_last_stock_card_while_the_discard_pile_cannot_renew_it_but_a_computer_may()
    {
        foreach (var computers in new[] { false, true })
        {
            var table = Table(computers: computers);
            // Leave one card in the stock: move the rest under the discard pile's single card.
            var keep = table.Stock[^1];
            // Of the 33 stock cards the lower 32 leave the table altogether, and only the top one,
            // held in keep, remains. The discard pile still has its single card, so nothing lies
            // under its top to renew the stock from.
            table.Stock.RemoveRange(0, table.Stock.Count - 1);
            var result = TableRules.Apply(table, new Take(0, false));
            Assert.Equal(computers ? Refusal.None : Refusal.LastStockCard, result.Refused);
            if (computers) Assert.Contains(new CardTaken(0, keep, false), result.Events);
        }
    }

    [Fact]
    public void Taking_the_last_stock_card_waits_for_the_renewal_which_keeps_the_top_of_the_discard_pile()
    {
        var table = Table(computers: true);
        var top = table.Discard[^1];
        // A discard pile of three: two under the top.
        var under = table.Stock.Take(2).ToList();
        // ToList has already copied the two cards, so they outlive this removal. Inserted at index
        // 0 they lie under KD, which stays last and therefore on top.
        table.Stock.RemoveRange(0, 2);
        table.Discard.InsertRange(0, under);
        // The stock went from 33 to 31 cards and now goes to one, so the next take empties it.
        table.Stock.RemoveRange(0, table.Stock.Count - 1);

        var taken = Apply(table, new Take(0, false)).Events;
        Assert.Contains(new StockRenewalDue(2), taken);
        // Until the renewal is applied, seat 0 cannot go on with its turn.
        Assert.Equal(Refusal.RenewalDue, TableRules.Apply(table, new Moves.Discard(0, Id(table, 0, "JH"))).Refused);
        // Naming one card twice is not an ordering of the two cards due, and the refusal leaves
        // the renewal still to be done.
        Assert.Equal(Refusal.BadOrder, TableRules.Apply(table, new RenewStock(new[] { under[0], under[0] })).Refused);

        // The order is reversed on purpose: the stock must follow the order given in the move, not
        // the one the cards had in the pile.
        Apply(table, new RenewStock(new[] { under[1], under[0] }));
        Assert.Equal(new[] { under[1], under[0] }, table.Stock);
        Assert.Equal(new[] { top }, table.Discard);
        Apply(table, new Moves.Discard(0, Id(table, 0, "JH")));
    }

    [Fact]
    public void Emptying_the_hand_with_the_discard_wins_the_hand_and_a_single_game_ends_the_match()
    {
        // Seat 0 draws 2S, melds its three dealt cards and discards 2S, which leaves its hand
        // empty.
        var table = Dealt(TwoSeats with { StartingCards = 3 }, new[] { "3C 4C 5C", "KC KH QD" }, "5D", "2S", cutter: 1);
        Apply(table, new Take(0, false));
        Apply(table, new Meld(0, Ids(table, 0, "3C 4C 5C")));
        var events = Apply(table, new Moves.Discard(0, Id(table, 0, "2S"))).Events;
        Assert.Contains(new ScoreChanged(0, 0, ScoreReason.PerfectHand), events);
        var ended = Assert.Single(events.OfType<HandEnded>());
        Assert.Equal(0, ended.Winner);
        // Seat 1 is left with KC, KH and QD, which at ten each make 30; the winner has 0.
        Assert.Equal(new[] { 0, 30 }, ended.Points);
        Assert.Equal(new MatchEnded(0), events[^1]);
        Assert.Equal(HandStatus.MatchOver, table.Status);
        Assert.Equal(Refusal.MatchIsOver, TableRules.Apply(table, new NextHand()).Refused);
    }
}
