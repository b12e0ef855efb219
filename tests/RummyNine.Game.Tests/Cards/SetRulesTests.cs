using RummyNine.Game.Cards;

namespace RummyNine.Game.Tests.Cards;

/// <summary>Sets: one rank, a base row of three suits, further copies per deck, jokers in columns.</summary>
public class SetRulesTests
{
    [Theory]
    // one deck (two players): exactly three cards of three suits
    [InlineData(2, false, "7C 7D 7H", "set 7C 7D 7H columns 0 1 2")]
    [InlineData(2, false, "7C 7D 7H 7S", "none 7C 7D 7H 7S")]
    [InlineData(2, false, "7C 7C 7D", "none 7C 7C 7D")]
    [InlineData(2, false, "7C 7D 8H", "none 7C 7D 8H")]
    [InlineData(2, false, "KC KD KH", "set KC KD KH columns 0 1 2")]
    [InlineData(2, false, "7C 7D JK", "none 7C 7D JK")]
    [InlineData(2, true, "7C 7D JK", "set 7C 7D JK columns 0 1 2")]
    [InlineData(2, true, "JK 7C 7D", "set 7C 7D JK columns 0 1 2")]
    [InlineData(2, true, "7C 7D 7H JK", "none 7C 7D 7H JK")]
    [InlineData(2, true, "JK JK 7C", "none JK JK 7C")]
    // two decks (three or four players): up to two cards per column
    [InlineData(4, false, "7C 7C 7D 7H 7D", "set 7C 7D 7H 7C 7D columns 0 1 2 0 1")]
    [InlineData(3, false, "7H 7H 7D 7C 7C 7D", "set 7H 7D 7C 7H 7D 7C columns 0 1 2 0 1 2")]
    [InlineData(4, false, "7C 7C 7D 7D", "none 7C 7C 7D 7D")]
    [InlineData(4, false, "7C 7D 7H 7S", "none 7C 7D 7H 7S")]
    [InlineData(4, true, "7C 7D 7H JK", "set 7C 7D 7H JK columns 0 1 2 0")]
    [InlineData(4, true, "7C 7D 7H 7C JK", "set 7C 7D 7H 7C JK columns 0 1 2 0 1")]
    [InlineData(4, true, "7C 7D JK 7C JK", "none 7C 7D JK 7C JK")]
    [InlineData(4, true, "JK JK 7C", "none JK JK 7C")]
    // three decks (five or six players): up to three per column, one joker per row of three
    [InlineData(6, false, "7C 7C 7C 7D 7H", "set 7C 7D 7H 7C 7C columns 0 1 2 0 0")]
    [InlineData(5, true, "7C 7D 7H JK JK", "none 7C 7D 7H JK JK")]
    [InlineData(6, true, "7C 7D 7H 7C 7D JK JK", "set 7C 7D 7H 7C 7D JK JK columns 0 1 2 0 1 0 1")]
    [InlineData(6, true, "7C 7D 7H 7C JK 7C", "set 7C 7D 7H 7C 7C JK columns 0 1 2 0 0 1")]
    [InlineData(6, true, "JK JK 7C", "none JK JK 7C")]
    public void Sets_at_each_table_size(int players, bool jokerInSet, string selection, string expected)
    {
        Assert.Equal(expected, new TestTable(players, jokerInSequence: true, jokerInSet: jokerInSet).Meld(selection));
    }

    [Theory]
    // A joker worth more than the rank sorts behind the real cards and no arrangement happens, so two
    // copies in the first three places spoil the set while the same cards in another order pass.
    [InlineData("7C 7C 7D 7H JK", "none 7C 7C 7D 7H JK")]
    [InlineData("7C 7D 7H 7C JK", "set 7C 7D 7H 7C JK columns 0 1 2 0 1")]
    [InlineData("7C 7D JK 7C 7D", "none 7C 7D JK 7C 7D")]
    public void A_set_whose_joker_value_differs_keeps_the_sorted_order(string selection, string expected)
    {
        Assert.Equal(expected, new TestTable(players: 4, jokerInSet: true).Meld(selection));
    }

    [Theory]
    // When the joker is worth as much as the rank it is arranged as a suit of its own.
    [InlineData("7C 7D 7H JK", "set 7C 7D 7H JK columns 0 1 2 0")]
    [InlineData("7C 7D JK 7H", "none 7C 7D JK 7H")]
    [InlineData("7C 7C 7D JK", "set 7C 7D JK 7C columns 0 1 2 0")]
    public void A_joker_of_the_same_value_is_arranged_as_its_own_suit(string selection, string expected)
    {
        Assert.Equal(expected, new TestTable(players: 4, jokerInSet: true, honorValues: "7|10|10|10|11").Meld(selection));
    }

    [Fact]
    public void IsSet_reorders_the_list_in_place_and_fills_the_columns()
    {
        var table = new TestTable(players: 4);
        var cards = table.Cards("7C 7C 7D 7H 7D");
        var originals = cards.ToArray();
        int[]? columns = null;

        Assert.True(table.Rules.IsSet(cards, ref columns));
        Assert.Equal("7C 7D 7H 7C 7D", string.Join(" ", cards.Select(CardNotation.Format)));
        Assert.Equal([0, 1, 2, 0, 1], columns!);
        Assert.Same(originals[0], cards[0]);
        Assert.Same(originals[1], cards[3]);
        Assert.Same(originals[4], cards[4]);
    }

    [Fact]
    public void Cards_of_different_values_are_sorted_by_value_keeping_equal_ones_in_order()
    {
        var table = new TestTable(players: 4, jokerInSet: true);
        var cards = table.Cards("JK 7H 7C 7D");
        int[]? columns = null;
        Assert.True(table.Rules.IsSet(cards, ref columns));
        Assert.Equal("7H 7C 7D JK", string.Join(" ", cards.Select(CardNotation.Format)));
        Assert.Equal([0, 1, 2, 0], columns!);
    }

    [Fact]
    public void Fewer_than_three_cards_are_not_a_set()
    {
        var table = new TestTable();
        int[]? columns = null;
        Assert.False(table.Rules.IsSet(table.Cards("7C 7D"), ref columns));
        Assert.Equal(2, columns!.Length);
    }

    [Theory]
    // base 7C 7D 7H; counts per column and joker marks per row as on the table
    [InlineData(4, "7C", new[] { 1, 1, 1 }, null, 0)]
    [InlineData(4, "7H", new[] { 2, 2, 1 }, null, 2)]
    [InlineData(4, "7S", new[] { 1, 1, 1 }, null, -1)]
    [InlineData(4, "JK", new[] { 1, 1, 1 }, null, 0)]
    [InlineData(4, "JK", new[] { 2, 1, 1 }, null, 1)]
    [InlineData(4, "JK", new[] { 2, 2, 2 }, null, -1)]
    [InlineData(2, "JK", new[] { 1, 1, 1 }, null, -1)]
    [InlineData(6, "JK", new[] { 2, 1, 1 }, null, 0)]
    // the row the joker would take already holds one: refused at once, later columns not tried
    [InlineData(4, "JK", new[] { 2, 1, 1 }, new[] { false, true, false }, -1)]
    [InlineData(4, "JK", new[] { 1, 1, 1 }, new[] { false, false, false }, 0)]
    public void The_column_a_card_takes_in_a_set(int players, string card, int[] rows, bool[]? rowsJoker, int column)
    {
        var table = new TestTable(players, jokerInSet: true);
        var baseRow = table.Cards("7C 7D 7H");
        Assert.Equal(column, table.Rules.ValidNextCard(baseRow, table.Card(card), rows, rowsJoker));
    }

    [Fact]
    public void A_joker_never_joins_the_column_of_a_joker_in_the_base_row()
    {
        var table = new TestTable(players: 6, jokerInSet: true);
        var baseRow = table.Cards("JK 7D 7H");
        Assert.Equal(1, table.Rules.ValidNextCard(baseRow, table.Card("JK"), [1, 1, 1]));
        Assert.Equal(-1, table.Rules.ValidNextCard(baseRow, table.Card("7C"), [1, 1, 1]));
    }

    [Fact]
    public void Without_jokers_in_sets_no_joker_finds_a_column()
    {
        var table = new TestTable(players: 6, jokerInSet: false);
        Assert.Equal(-1, table.Rules.ValidNextCard(table.Cards("7C 7D 7H"), table.Card("JK"), [1, 1, 1]));
    }
}
