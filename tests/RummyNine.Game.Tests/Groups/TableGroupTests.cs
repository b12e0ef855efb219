/*
 * Tests groups laid on a match table: where cards may be added, how jokers move, and how places
 * are used and cleared. Most tests lay a group with Lay, offer cards with Offer and compare the
 * text from Cells. An addition has two steps: AddCards judges the cards and leaves its completion
 * in the static MatchManager.MeldSuccess, and calling that completes the addition. As that field
 * is shared, Offer clears it before each attempt.
 */
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Match;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Groups;

/// <summary>Groups on the table: placement, additions to sequences and sets, and the joker moves.</summary>
public sealed class TableGroupTests
{
    /// <summary>
    /// The seat count decides the decks: the tests use two seats for one deck and three for two.
    /// Jokers are in play in both cases.
    /// </summary>
    private static MatchTestTable Table(int seats = 2) => new(seats, jokers: true);

    /// <summary>Lays a group as a meld does (resolved sequence, or a set with its columns) and returns its place.</summary>
    private static CardsGroupHandler Lay(MatchTestTable t, string cards)
    {
        // The container is set up for the player count before the next place of this kind is read.
        // The group gets clones, so it does not share card objects with the meld result. Only a
        // set passes its columns.
        var list = t.Cards(cards);
        var result = t.Match.Rules.TryMeld(list);
        Assert.True(result.IsMeld, $"{cards} is no meld");
        var type = result.Kind == MeldKind.Sequence ? CardsGroupHandler.Type.Sequence : CardsGroupHandler.Type.Set;
        t.Groups.SetGroupsContainer(t.Data.numberOfPlayer);
        var index = t.Groups.GetCurrentIndex(type);
        t.Groups.AddNewGroup(type, result.Cards.Select(c => c.Clone()).ToList(), type == CardsGroupHandler.Type.Set ? result.Columns.ToArray() : null, index);
        // Moves the next place on; without it a second group of this kind would be laid on the
        // same place.
        t.Groups.SetGroupIndex(type, index + 1);
        return t.Groups.GetGroup(index)!;
    }

    /// <summary>
    /// Writes a joker together with the card it stands for, such as JK=8C, so a comparison also
    /// notices a joker whose meaning changed.
    /// </summary>
    private static string Cells(CardsGroupHandler g) =>
        string.Join(" ", g.SimpleCards.Select(c => CardNotation.FormatOnTable(c, g.type == CardsGroupHandler.Type.Sequence ? MeldKind.Sequence : MeldKind.Set)));

    /// <summary>Offers cards; on acceptance completes the addition without a flight, as a drop does.</summary>
    private static bool Offer(MatchTestTable t, CardsGroupHandler g, string cards, bool switchJoker = false)
    {
        var list = t.Cards(cards);
        // Only sequences have their card values evaluated before the offer.
        if (g.type == CardsGroupHandler.Type.Sequence) t.Match.Rules.EvaluateValues(list);
        // Cleared first so that a completion left by an earlier offer cannot be run for this one.
        // A refused offer returns before anything is called.
        MatchManager.MeldSuccess = null;
        if (!g.AddCards(list, switchJoker, false)) return false;
        MatchManager.MeldSuccess!(false, t.Me);
        return true;
    }

    /// <summary>
    /// 9H is refused after 7H because 8H is missing, and an ace already used low or high does not
    /// join the other end. In JK 5C 6C 7C the joker stands for 4C, so the real 4C needs
    /// switchJoker, which sends the joker to 8C. With an ace at the far end the joker cannot go
    /// there; it slides one further on without the switch, from 4D to 5D.
    /// </summary>
    [Theory]
    [InlineData("5H 6H 7H", "4H", false, "4H 5H 6H 7H")]
    [InlineData("5H 6H 7H", "8H", false, "5H 6H 7H 8H")]
    [InlineData("5H 6H 7H", "9H", false, null)]
    [InlineData("5H 6H 7H", "8H 9H", false, "5H 6H 7H 8H 9H")]
    [InlineData("5H 6H 7H", "4H 3H", false, "3H 4H 5H 6H 7H")]
    [InlineData("AS 2S 3S", "KS", false, null)]
    [InlineData("QS KS AS", "2S", false, null)]
    [InlineData("QS KS AS", "JS", false, "JS QS KS AS")]
    [InlineData("JK 5C 6C 7C", "4C", true, "4C 5C 6C 7C JK=8C")]
    [InlineData("JK 5C 6C 7C", "4C", false, null)]
    [InlineData("AD 2D 3D JK", "4D", false, "AD 2D 3D 4D JK=5D")]
    [InlineData("JK JS QS KS AS", "10S", false, "JK=9S 10S JS QS KS AS")]
    public void Additions_to_a_sequence(string group, string added, bool switchJoker, string? result)
    {
        using var t = Table();
        var g = Lay(t, group);
        var before = Cells(g);
        Assert.Equal(result is not null, Offer(t, g, added, switchJoker));
        // A refusal must leave the cells exactly as they were.
        Assert.Equal(result ?? before, Cells(g));
        Assert.All(g.SimpleCards, c => Assert.True(c.isGropuMember));
    }

    /// <summary>
    /// The expected number is the joker's index in the card list, or -1 for none. Two end jokers,
    /// an ace at the other end, a full run of 14 and a set all give -1.
    /// </summary>
    [Theory]
    [InlineData("JK 5C 6C", 0)]
    [InlineData("5C 6C JK", 2)]
    [InlineData("JK 5C JK", -1)]
    [InlineData("JK QC KC AC", -1)]
    [InlineData("AC 2C 3C 4C 5C 6C 7C 8C 9C 10C JC QC KC JK", -1)]
    [InlineData("7C 7D 7H", -1)]
    public void The_free_joker_is_a_joker_at_exactly_one_end_with_no_ace_at_the_other(string group, int expected)
    {
        using var t = Table();
        var g = Lay(t, group);
        Assert.Equal(expected, g.GetFreeJokerIndex(g.SimpleCards));
    }

    [Fact]
    public void Switching_the_free_joker_moves_it_to_the_other_end_and_frees_its_cell()
    {
        using var t = Table();
        var g = Lay(t, "JK 5C 6C");
        Assert.Equal("JK=4C 5C 6C", Cells(g));
        // The joker goes from index 0 to index 2 of the list, and from standing for 4C to 7C.
        // Sequence cells follow the rank, so 4C is cell 3, which goes dark, and 7C is cell 6,
        // which lights up.
        g.SwitchFreeJoker(0, false);
        Assert.Equal("5C 6C JK=7C", Cells(g));
        Assert.Equal(2, g.lastFreeJokerIndex);
        Assert.False(g.Cells[3].transform.ActiveSelf);
        Assert.True(g.Cells[6].transform.ActiveSelf);
        // With its cell freed, 4C is accepted without asking for a switch.
        Assert.True(Offer(t, g, "4C"));
        Assert.Equal("4C 5C 6C JK=7C", Cells(g));
    }

    [Fact]
    public void A_refused_addition_leaves_a_partly_moved_joker_where_it_was()
    {
        using var t = Table();
        var g = Lay(t, "AD 2D 3D JK");
        // 4D alone would fit and push the joker on to 5D, but 9D does not follow. The whole offer
        // fails and the joker must stand for 4D again.
        Assert.False(Offer(t, g, "4D 9D"));
        Assert.Equal("AD 2D 3D JK=4D", Cells(g));
    }

    [Fact]
    public void With_two_decks_a_set_takes_copies_of_its_base_cards_and_one_joker_per_row()
    {
        using var t = Table(seats: 3);
        var g = Lay(t, "7C 7D 7H");
        var baseRow = g.SimpleCards.Select(CardNotation.Format).ToList();
        Assert.Equal(3, baseRow.Count);
        // 7S has the right rank but is not among the base cards, so a second deck does not help
        // it.
        Assert.False(Offer(t, g, "7S"));
        Assert.True(Offer(t, g, "7C"));
        // The order of the base row is not assumed. The copy belongs under its twin: the first row
        // takes cells 0 to 2, so the second begins at cell 3.
        var column = baseRow.IndexOf("7C");
        Assert.Equal("7C", CardNotation.Format(g.Cells[3 + column].card!));
        // The first joker is taken and the second refused, which leaves 3 base cards, one copy and
        // one joker: 5 in all.
        Assert.True(Offer(t, g, "JK"));
        Assert.False(Offer(t, g, "JK"));
        Assert.Equal(5, g.SimpleCards.Count);
        Assert.Equal(2, g.SimpleCards.Count(c => c.isGropuMember && CardNotation.Format(c) == "7C"));
    }

    /// <summary>
    /// With one deck there is no second copy of a base card to lay, and neither the missing suit
    /// nor a joker is let in.
    /// </summary>
    [Theory]
    [InlineData("7S")]
    [InlineData("JK")]
    public void With_one_deck_no_card_that_exists_can_be_added_to_a_set(string added)
    {
        using var t = Table(seats: 2);
        var g = Lay(t, "7C 7D 7H");
        Assert.False(Offer(t, g, added));
        Assert.Equal(3, g.SimpleCards.Count);
    }

    [Fact]
    public void Offering_cards_to_the_groups_on_the_table_stops_at_the_first_that_accepts_and_validation_changes_nothing()
    {
        using var t = Table();
        var first = Lay(t, "2S 3S 4S");
        var second = Lay(t, "5H 6H 7H");
        // The last argument asks for validation only. 2S 3S 4S refuses 8H, so the search goes on
        // to the second group and returns it, with the completion waiting in MeldSuccess and the
        // cells unchanged.
        var found = t.Groups.MeldInPresentGroupNow(CardsGroupHandler.Type.Sequence, t.Cards("8H"), false, true);
        Assert.Same(second, found);
        Assert.NotNull(MatchManager.MeldSuccess);
        Assert.Equal("5H 6H 7H", Cells(second));
        // KD fits neither group: the result is null, and the completion left by the earlier search
        // must be gone too.
        Assert.Null(t.Groups.MeldInPresentGroupNow(CardsGroupHandler.Type.Sequence, t.Cards("KD"), false, true));
        Assert.Null(MatchManager.MeldSuccess);
        Assert.Equal("2S 3S 4S", Cells(first));
    }

    [Fact]
    public void Cleaning_the_table_empties_the_places_in_use_and_resets_the_next_places()
    {
        using var t = Table();
        var g = Lay(t, "5H 6H 7H");
        // A set is laid as well, so that both counters are above zero before the cleaning.
        Lay(t, "7C 7D 7S");
        t.Groups.CleanData(false);
        Assert.False(g.isActive);
        Assert.Empty(g.SimpleCards);
        Assert.Equal(0, t.Groups.GetSeqCount());
        Assert.Equal(0, t.Groups.GetSetCount());
        Assert.All(g.GameObject.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_full_table_refuses_a_new_group_of_that_kind()
    {
        using var t = Table();
        t.Groups.SetGroupsContainer(2);
        // Sequences use the places below setOffset. Putting their next place there leaves none
        // free, while the sets, which count separately, still have room.
        t.Groups.SetSeqIndex(t.Groups.Current.setOffset);
        Assert.False(t.Groups.HasFreeGroup(CardsGroupHandler.Type.Sequence));
        Assert.True(t.Groups.HasFreeGroup(CardsGroupHandler.Type.Set));
    }
}
