/*
 * Exercises laying, extending and rearranging groups through the rules engine, including the
 * refusals. Each test deals fixed hands with Dealt, lets seat 0 take and then meld, and inspects
 * the group by its place, its cells and the faces of its cards. The fixture's Apply plays moves
 * meant to succeed, while TableRules.Apply is called directly where the refusal itself is
 * examined. Cards are passed as ids, which Ids and Id look up in a seat's hand from their short
 * notation.
 */
using RummyNine.Rules.Cards;
using RummyNine.Rules.Moves;
using static RummyNine.Rules.Tests.TableFixture;

namespace RummyNine.Rules.Tests;

public class GroupMoveTests
{
    /// <summary>
    /// Allows jokers in both kinds of group; shared by the tests that lay a sequence.
    /// </summary>
    private static readonly TableSettings Jokers = new() { Seats = 2, JokerInSequence = true, JokerInSet = true };

    /// <summary>
    /// Returns a table with the laid cards as a sequence in place 0. Those cards are dealt to seat
    /// 0 together with hand0, so hand0 must name whatever the test will offer next.
    /// </summary>
    private static Table WithSequenceOnTable(string hand0, string laid = "5C 6C 7C")
    {
        var table = Dealt(Jokers, new[] { laid + " " + hand0, "AS 2H 4D 6H 8D 10S QD KC KH" }, "KD", "2S", cutter: 1, computers: true);
        Apply(table, new Take(0, false));
        Apply(table, new Meld(0, Ids(table, 0, laid)));
        return table;
    }

    /// <summary>
    /// "9C 8C" succeeds although the 9 does not fit until the 8 is down, so the offer is judged as
    /// a whole. A lone 9C leaves a gap at 8, and 8H has the wrong suit; both leave the group as it
    /// was.
    /// </summary>
    public static TheoryData<string, string, bool, string> Additions => new()
    {
        // hand cards offered, to the sequence 5C 6C 7C: accepted?, the group afterwards
        { "8C", "8C", true, "5C 6C 7C 8C" },
        { "4C", "4C", true, "4C 5C 6C 7C" },
        { "8C 9C", "8C 9C", true, "5C 6C 7C 8C 9C" },
        { "9C 8C", "9C 8C", true, "5C 6C 7C 8C 9C" },
        { "9C", "9C", false, "5C 6C 7C" },
        { "8H", "8H", false, "5C 6C 7C" },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void A_sequence_takes_cards_at_either_end_in_either_order(string hand, string offered, bool accepted, string after)
    {
        var table = WithSequenceOnTable(hand);
        var result = TableRules.Apply(table, new AddToGroup(0, 0, Ids(table, 0, offered)));
        Assert.Equal(accepted ? Refusal.None : Refusal.GroupRefuses, result.Refused);
        Assert.Equal(after, Faces(table, table.GroupAt(0)!.CardIds()));
        // Checked for accepted and refused offers alike: no card may vanish or be counted twice.
        Assert.Equal(table.Cards.Length, table.CardsInPlay);
    }

    /// <summary>
    /// The joker's position decides its card: before 5C 6C it reads as 4C, after them as 7C.
    /// </summary>
    [Theory]
    [InlineData("JK 5C 6C", "4C")]
    [InlineData("5C 6C JK", "7C")]
    public void A_meld_that_gives_its_cards_reading_lays_the_joker_as_the_card_it_reads(string laid, string standsFor)
    {
        var table = Dealt(Jokers, new[] { "5C 6C JK 2D 4H 8S 10D QH KS", "AS 2H 4D 6H 8D 10S QD KC KH" }, "KD", "2S", cutter: 1, computers: true);
        Apply(table, new Take(0, false));
        var ids = Ids(table, 0, laid);
        var stand = CardNotation.ParseMany(standsFor)[0];
        // Readings match ids by position, so there is one per card. Plain cards get an empty
        // reading, and the joker's carries the name, suit and value it stands for.
        var readings = ids.Select(id => table.Cards[id].name == Cards.CardNames.Joker
            ? new CardReading(JokerName: stand.name, JokerSuit: stand.suit, JokerValue: stand.value)
            : new CardReading()).ToArray();
        Apply(table, new Meld(0, ids, InOrder: true, Resolved: readings));
        var joker = table.GroupAt(0)!.CardIds().Select(id => table.Cards[id]).Single(c => c.name == Cards.CardNames.Joker);
        Assert.Equal(standsFor, CardNotation.Format(joker.jokerInfo!));
        Assert.Equal(laid, Faces(table, table.GroupAt(0)!.CardIds()));
    }

    [Fact]
    public void The_card_a_free_end_joker_stands_for_is_taken_by_moving_the_joker_to_the_other_end_only_when_the_offer_allows_it()
    {
        var table = WithSequenceOnTable("7C", laid: "5C 6C JK");
        var group = table.GroupAt(0)!;
        var seven = Ids(table, 0, "7C");
        // The joker already fills the place of the 7, so the plain offer is refused. The refusal
        // leaves the hand untouched, which lets the same card be offered again below.
        Assert.Equal(Refusal.GroupRefuses, TableRules.Apply(table, new AddToGroup(0, 0, seven)).Refused);

        var events = Apply(table, new AddToGroup(0, 0, seven, MayMoveJoker: true)).Events;
        // The order of events matters: the joker has to leave the cell of the 7 before the card
        // can go in.
        Assert.IsType<JokerMoved>(events[0]);
        Assert.Equal(seven, Assert.IsType<CardsAdded>(events[1]).Cards);
        Assert.Equal("JK 5C 6C 7C", Faces(table, group.CardIds()));
        // A cell holds a card id, or a negative number when empty. In a sequence a rank lies one
        // cell below its number, so the joker as 4 is in cell 3 and the 7 in cell 6.
        Assert.Equal(new[] { 3, 4, 5, 6 }, Enumerable.Range(0, 14).Where(c => group.Cells[c] >= 0));
    }

    [Fact]
    public void Moving_the_free_joker_by_hand_puts_it_at_the_other_end()
    {
        var table = WithSequenceOnTable("9H", laid: "5C 6C JK");
        // CardIds follows the order of the cells, so the last id is the joker at the high end.
        var joker = table.GroupAt(0)!.CardIds()[^1];
        var events = Apply(table, new MoveJoker(0, 0)).Events;
        var moved = Assert.IsType<JokerMoved>(Assert.Single(events));
        Assert.Equal(joker, moved.Joker);
        Assert.Equal(6, moved.FromCell);
        Assert.Equal(3, moved.ToCell);
        Assert.Equal("JK 5C 6C", Faces(table, table.GroupAt(0)!.CardIds()));
        // The move also changes what the joker reads as: from the 7 in cell 6 to the 4 in cell 3.
        Assert.Equal("4", TableRules.GroupCardName(table, joker));
    }

    /// <summary>
    /// A MeldReason comes with NotAMeld; two cards are refused for their number, with reason None.
    /// The others fail on a missing 7, on hearts appearing twice, and on sharing neither suit nor
    /// rank.
    /// </summary>
    public static TheoryData<string, Refusal, MeldRefusal.Reason> RefusedMelds => new()
    {
        { "5C 6C", Refusal.TooFewCards, MeldRefusal.Reason.None },
        { "5C 6C 8C", Refusal.NotAMeld, MeldRefusal.Reason.SequenceGap },
        { "9H 9S 9H", Refusal.NotAMeld, MeldRefusal.Reason.SetSuitRepeated },
        { "5C 6D 9H", Refusal.NotAMeld, MeldRefusal.Reason.MixedSuitsAndRanks },
    };

    [Theory]
    [MemberData(nameof(RefusedMelds))]
    public void A_meld_that_is_no_group_is_refused_with_the_reason_the_cards_show(string cards, Refusal refusal, MeldRefusal.Reason reason)
    {
        var settings = new TableSettings { Seats = 3 };
        var table = Dealt(settings, new[] { cards, "AS", "KD" }, "QD", "2S", cutter: 2, computers: false);
        Apply(table, new Take(0, false));
        var result = TableRules.Apply(table, new Meld(0, Ids(table, 0, cards)));
        Assert.Equal(refusal, result.Refused);
        Assert.Equal(reason, result.MeldReason);
    }

    [Fact]
    public void A_set_laid_as_arranged_keeps_its_columns_and_takes_a_copy_in_its_base_column()
    {
        var settings = new TableSettings { Seats = 3, JokerInSet = true };
        var table = Dealt(settings, new[] { "7C 7S JK 7C 7S", "AS", "KD" }, "QD", "2S", cutter: 2, computers: true);
        Apply(table, new Take(0, false));
        var hand = table.Seats[0].Hand;
        // The ids are copied out before the meld, so the later assertions do not depend on what is
        // then left in the hand.
        var set = new[] { hand[0], hand[1], hand[2], hand[3] };
        // The last array gives a column for each card. Both 7C ask for column 0, so the second
        // goes to the next row, in cell 3.
        Apply(table, new Meld(0, set, new[] { 0, 1, 2, 0 }));
        // Places for sets start after those for sequences, so the first set is found at
        // SequencePlaces.
        var group = table.GroupAt(settings.SequencePlaces)!;
        Assert.Equal(GroupKind.Set, group.Kind);
        Assert.Equal(new[] { hand.Count == 0 ? -1 : set[0], set[1], set[2], set[3] }, new[] { group.Cells[0], group.Cells[1], group.Cells[2], group.Cells[3] });
        // Looked up after the meld, when the first 7S has been laid, so this finds the second one.
        var copy = Id(table, 0, "7S");
        Apply(table, new AddToGroup(0, group.Place, new[] { copy }, MayMoveJoker: true));
        // Rows are three cells wide here: the copy belongs under the 7S in column 1, and 3 + 1 =
        // 4.
        Assert.Equal(copy, group.Cells[4]);
    }
}
