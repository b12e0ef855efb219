/*
 * Pins down how MeldRules recognises sequences, at two levels. The first class passes whole
 * selections through TryMeld or IsSequence and looks at the verdict, the laid order and the values
 * left on the cards. The second calls the pairwise helpers directly: ValidNextCard,
 * FindJokerValue, FindAcePosition, SetInfo and EvaluateValues. Checks write to the cards they are
 * given, through jokerInfo and FirstAce, so tests that need a fresh state build new cards. Cards
 * marked isGropuMember already lie on the table, and their jokers keep their meaning unless an
 * update is forced.
 */
using RummyNine.Game.Cards;

namespace RummyNine.Game.Tests.Cards;

/// <summary>Sequences as the meld action tries them, and the values the rules leave on the cards.</summary>
public class SequenceRulesTests
{
    /// <summary>
    /// Thirteen cards with the ace in front. One more card makes 14, the longest run there can be,
    /// and its last place is then the high ace.
    /// </summary>
    private const string AllSpades = "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS";

    [Theory]
    // plain runs, in the selection order or its reverse only
    [InlineData("5H 6H 7H", "sequence 5H 6H 7H")]
    [InlineData("7H 6H 5H", "sequence 5H 6H 7H")]
    [InlineData("5H 6H 7S", "none 5H 6H 7S")]
    [InlineData("4C 2C 3C", "none 4C 2C 3C")]
    [InlineData("5H 6H 8H", "none 5H 6H 8H")]
    [InlineData("9D 10D JD QD KD", "sequence 9D 10D JD QD KD")]
    // the ace: low before 2, high after King, never both, no wrapping
    [InlineData("QS KS AS", "sequence QS KS AS")]
    [InlineData("AS KS QS", "sequence QS KS AS")]
    [InlineData("AS 2S 3S", "sequence AS 2S 3S")]
    [InlineData("3S 2S AS", "sequence AS 2S 3S")]
    [InlineData("KS AS 2S", "none KS AS 2S")]
    [InlineData("2S AS KS", "none 2S AS KS")]
    [InlineData(AllSpades + " AS", "none " + AllSpades + " AS")]
    [InlineData(AllSpades, "sequence " + AllSpades)]
    public void Runs_without_jokers(string selection, string expected)
    {
        // The expected text is the kind followed by the cards as TryMeld leaves them: ascending
        // for a sequence, in the selection order for the refused rows here.
        Assert.Equal(expected, new TestTable().Meld(selection));
    }

    /// <summary>
    /// A joker is read from its neighbours and the run is then judged with that reading. In KH JK
    /// 2H the joker becomes the high ace, which nothing may follow; in reverse it becomes 3H, which
    /// a king cannot follow. AD JK QD fails as selected but passes in reverse, with the joker as
    /// the king.
    /// </summary>
    [Theory]
    [InlineData("3C JK 5C", "sequence 3C JK=4C 5C")]
    [InlineData("5C JK 3C", "sequence 3C JK=4C 5C")]
    [InlineData("JK 2D 3D", "sequence JK=AD 2D 3D")]
    [InlineData("QD KD JK", "sequence QD KD JK=AD")]
    [InlineData("JK KD QD", "sequence QD KD JK=AD")]
    [InlineData("KD AD JK", "none KD AD JK")]
    [InlineData("3C JK JK 6C", "none 3C JK JK 6C")]
    [InlineData("JK JK 3C", "none JK JK 3C")]
    [InlineData("3C JK JK", "none 3C JK JK")]
    [InlineData("AC JK 3C", "sequence AC JK=2C 3C")]
    [InlineData("AD JK QD", "sequence QD JK=KD AD")]
    [InlineData("KH JK 2H", "none KH JK 2H")]
    [InlineData("JK 4S JK 6S", "sequence JK=3S 4S JK=5S 6S")]
    [InlineData("3H JK 5S", "none 3H JK 5S")]
    [InlineData("JK 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS AS", "sequence JK=AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS AS")]
    [InlineData(AllSpades + " JK", "sequence " + AllSpades + " JK=AS")]
    public void Runs_with_jokers_allowed(string selection, string expected)
    {
        Assert.Equal(expected, new TestTable(jokerInSequence: true).Meld(selection));
    }

    [Theory]
    [InlineData("3C JK 5C")]
    [InlineData("JK 2D 3D")]
    [InlineData("QD KD JK")]
    public void Without_jokers_in_sequences_any_joker_spoils_the_run(string selection)
    {
        // Jokers are allowed in sets here, which shows that the set switch does not open sequences
        // to them.
        Assert.StartsWith("none", new TestTable(jokerInSequence: false, jokerInSet: true).Meld(selection));
    }

    [Fact]
    public void Fifteen_cards_are_refused_before_anything_is_resolved()
    {
        // Thirteen spades and two jokers exceed the 14 places from low ace to high ace. The jokers
        // must still be unresolved afterwards, so the length has to be tested before any value is
        // written.
        var table = new TestTable(players: 6, jokerInSequence: true);
        var cards = table.Cards(AllSpades + " JK JK");
        Assert.Equal(15, cards.Count);
        Assert.False(table.Rules.IsSequence(cards));
        Assert.All(cards.Where(c => c.IsJoker), j => Assert.Null(j.jokerInfo));
    }

    [Fact]
    public void Two_cards_already_pass_the_sequence_check_but_never_make_a_new_group()
    {
        var table = new TestTable();
        // IsSequence has no minimum of three, so a caller making a new group cannot rely on it
        // alone; TryMeld refuses the same pair.
        Assert.True(table.Rules.IsSequence(table.Cards("5H 6H")));
        Assert.Equal("none 5H 6H", table.Meld("5H 6H"));
    }

    /// <summary>
    /// Describe appends "(low)" when FirstAce is set, which tells the ace before a two from the ace
    /// after a king, also when a joker stands for it.
    /// </summary>
    [Theory]
    [InlineData("JK 2D 3D", "JK=AD(low) 2D 3D")]
    [InlineData("QD KD JK", "QD KD JK=AD")]
    [InlineData("AS 2S 3S", "AS(low) 2S 3S")]
    [InlineData("QS KS AS", "QS KS AS")]
    [InlineData("AC JK 3C", "AC(low) JK=2C 3C")]
    public void The_represented_cards_and_ace_positions_stay_on_the_cards(string selection, string resolved)
    {
        var table = new TestTable(jokerInSequence: true);
        var cards = table.Cards(selection);
        var result = table.Rules.TryMeld(cards);
        Assert.Equal(MeldKind.Sequence, result.Kind);
        Assert.Equal(resolved, TestTable.Describe(result.Cards));
        // the selection's own card objects carry the values
        Assert.All(result.Cards, c => Assert.Contains(cards, s => ReferenceEquals(s, c)));
    }

    [Fact]
    public void A_joker_for_a_high_ace_or_a_card_takes_the_tables_value()
    {
        // The joker's own value is 15 and the ace's is 10, so a result of 10 shows that the value
        // comes from the represented card and not from the joker.
        var table = new TestTable(jokerInSequence: true, honorValues: "15|10|10|10|10");
        var high = table.Cards("QD KD JK");
        table.Rules.TryMeld(high);
        Assert.Equal(10, high[2].jokerInfo!.value);
        var middle = table.Cards("9D JK JD");
        table.Rules.TryMeld(middle);
        Assert.Equal("10", middle[1].jokerInfo!.name);
        Assert.Equal(10, middle[1].jokerInfo!.value);
    }

    [Fact]
    public void A_sequence_found_only_in_reverse_is_laid_reversed_and_says_so()
    {
        var table = new TestTable();
        var result = table.Rules.TryMeld(table.Cards("7H 6H 5H"));
        // Reversed describes the order of the selection, not of the result: both calls lay 5H 6H
        // 7H.
        Assert.True(result.Reversed);
        Assert.False(table.Rules.TryMeld(table.Cards("5H 6H 7H")).Reversed);
    }

    [Fact]
    public void An_ace_position_left_from_an_earlier_check_does_not_let_a_run_wrap()
    {
        // As a table group check builds it: the hand's K and A (the ace judged high on its own)
        // in front of the group 2 3 4.
        var table = new TestTable();
        var cards = table.Cards("KS AS 2S 3S 4S");
        // False means high, which would let the ace follow the king. The check must overwrite this
        // flag: with the two behind it the ace becomes low, and a king cannot precede a low ace.
        cards[1].FirstAce = false;
        foreach (var card in cards.Skip(2)) card.isGropuMember = true;

        Assert.False(table.Rules.IsSequence(cards));
        Assert.True(cards[1].FirstAce);
    }

    [Fact]
    public void An_ace_left_low_by_an_earlier_check_is_judged_again_after_a_king()
    {
        var table = new TestTable();
        var cards = table.Cards("JS QS KS AS");
        foreach (var card in cards.Take(3)) card.isGropuMember = true;
        // The stale flag says low, which would stop the ace from following the king. IsSequence
        // has to judge it again from its neighbours and leave it high.
        cards[3].FirstAce = true;

        Assert.True(table.Rules.IsSequence(cards));
        Assert.False(cards[3].FirstAce);
    }

    [Fact]
    public void A_group_joker_keeps_what_it_stands_for()
    {
        var table = new TestTable(jokerInSequence: true);
        var group = table.Cards("JK 5C 6C");
        var represented = table.Card("4C");
        // The joker is resolved by hand, as it would be after an earlier meld. The check must
        // accept 4C 5C 6C and keep this very card object, not an equal new one.
        group[0].jokerInfo = represented;
        foreach (var card in group) card.isGropuMember = true;

        Assert.True(table.Rules.IsSequence(group));
        Assert.Same(represented, group[0].jokerInfo);

        var misplaced = table.Cards("3C JK 5C");
        // A fresh joker between 3C and 5C would become 4C and complete the run. This one is marked
        // as a table card, so it stays 9C and the list is refused.
        misplaced[1].jokerInfo = table.Card("9C");
        misplaced[1].isGropuMember = true;
        Assert.False(table.Rules.IsSequence(misplaced));
        Assert.Equal("9", misplaced[1].jokerInfo!.name);
    }

    [Fact]
    public void A_group_joker_standing_for_a_low_ace_cannot_follow_a_king()
    {
        var table = new TestTable(jokerInSequence: true);
        var cards = table.Cards("QS KS JK 2S 3S");
        var lowAce = table.Card("AS");
        // FirstAce is set on the represented card, not on the joker. Were it ignored, the king
        // could take the joker as a high ace.
        lowAce.FirstAce = true;
        cards[2].jokerInfo = lowAce;
        cards[2].isGropuMember = true;

        Assert.False(table.Rules.ValidNextCard(cards[1], cards[2]));
        Assert.False(table.Rules.IsSequence(cards));
    }
}

/// <summary>The pairwise rules: what may follow what, what a joker stands for, where an ace goes.</summary>
public class PairRulesTests
{
    /// <summary>
    /// Two cards are judged in order, the second as successor of the first. Suit is left out, so a
    /// true answer alone does not prove a run.
    /// </summary>
    [Theory]
    [InlineData("5H", "6H", true)]
    [InlineData("5H", "6S", true)] // suits are compared by the whole-list check
    [InlineData("5H", "7H", false)]
    [InlineData("10C", "JC", true)]
    [InlineData("JC", "QC", true)]
    [InlineData("QC", "KC", true)]
    [InlineData("KC", "AC", true)]
    [InlineData("AC", "2C", false)] // a new ace is high
    public void What_may_follow_a_card(string first, string second, bool valid)
    {
        var table = new TestTable();
        Assert.Equal(valid, table.Rules.ValidNextCard(table.Card(first), table.Card(second)));
    }

    [Fact]
    public void A_king_takes_a_high_ace_only_and_a_low_ace_takes_a_two()
    {
        var table = new TestTable();
        var king = table.Card("KC");
        var ace = table.Card("AC");
        Assert.True(table.Rules.ValidNextCard(king, ace));
        // The same ace object gives opposite answers before and after this line: FirstAce alone
        // decides whether it ranks below the two or above the king.
        ace.FirstAce = true;
        Assert.False(table.Rules.ValidNextCard(king, ace));
        Assert.True(table.Rules.ValidNextCard(ace, table.Card("2C")));
    }

    [Fact]
    public void Nothing_follows_a_high_ace_not_even_a_joker()
    {
        var table = new TestTable(jokerInSequence: true);
        var joker = table.Card("JK");
        Assert.False(table.Rules.ValidNextCard(table.Card("AH"), joker));
        // The joker is resolved before the verdict, so even a false answer leaves a value on it.
        // Callers cannot take a set jokerInfo as proof that the pair fits.
        Assert.Equal("2H", CardNotation.Format(joker.jokerInfo!));
    }

    [Fact]
    public void A_joker_after_a_card_is_resolved_as_its_successor_unless_it_lies_on_the_table()
    {
        var table = new TestTable(jokerInSequence: true);
        var joker = table.Card("JK");
        Assert.True(table.Rules.ValidNextCard(table.Card("9H"), joker));
        Assert.Equal("10H", CardNotation.Format(joker.jokerInfo!));

        // Off the table, the joker would be resolved again as 4H and fit after 3H. As a table card
        // it keeps 10H, so the pair is refused.
        joker.isGropuMember = true;
        Assert.False(table.Rules.ValidNextCard(table.Card("3H"), joker));
        Assert.Equal("10H", CardNotation.Format(joker.jokerInfo!));
    }

    [Fact]
    public void Two_jokers_never_follow_each_other_and_jokers_need_the_switch()
    {
        var on = new TestTable(jokerInSequence: true);
        var first = on.Card("JK");
        // The first joker needs a meaning before anything can be compared with it; as 4C it
        // accepts 5C but still refuses another joker.
        first.jokerInfo = on.Card("4C");
        Assert.False(on.Rules.ValidNextCard(first, on.Card("JK")));
        Assert.True(on.Rules.ValidNextCard(first, on.Card("5C")));

        var off = new TestTable(jokerInSequence: false);
        Assert.False(off.Rules.ValidNextCard(off.Card("4C"), off.Card("JK")));
        // The switch also applies to a joker in front, even one already resolved as 4C.
        Assert.False(off.Rules.ValidNextCard(first, off.Card("5C")));
    }

    /// <summary>
    /// The arguments are the card before and the card after, null at an end of the list. The answer
    /// takes its suit and rank from one neighbour and does not test the other: between 5C and 9D it
    /// is still 6C, and the pair check has to refuse the nine.
    /// </summary>
    [Theory]
    // joker in front of a card
    [InlineData(null, "2D", "AD(low)")]
    [InlineData(null, "5C", "4C")]
    [InlineData(null, "10C", "9C")]
    [InlineData(null, "JS", "10S")]
    [InlineData(null, "QS", "JS")]
    [InlineData(null, "KS", "QS")]
    [InlineData(null, "AS", "2S")]
    // joker after a card
    [InlineData("AH", null, "2H")]
    [InlineData("9H", null, "10H")]
    [InlineData("10H", null, "JH")]
    [InlineData("JH", null, "QH")]
    [InlineData("QH", null, "KH")]
    [InlineData("KH", null, "AH")]
    // between two cards the card before decides, but an ace before a queen makes a king
    [InlineData("5C", "7C", "6C")]
    [InlineData("5C", "9D", "6C")]
    [InlineData("AH", "QH", "KH")]
    [InlineData("AH", "3H", "2H")]
    public void What_a_joker_stands_for(string? prev, string? next, string expected)
    {
        var table = new TestTable(jokerInSequence: true);
        var result = table.Rules.FindJokerValue(prev is null ? null : table.Card(prev), next is null ? null : table.Card(next));
        Assert.Equal(expected, TestTable.Describe(result!));
    }

    [Fact]
    public void A_joker_next_to_a_joker_follows_the_other_jokers_card_and_each_answer_is_a_new_card()
    {
        var table = new TestTable(jokerInSequence: true);
        var other = table.Card("JK");
        // The neighbouring joker counts as the 4C it stands for, giving 5C behind it and 3C in
        // front of it.
        other.jokerInfo = table.Card("4C");
        Assert.Equal("5C", CardNotation.Format(table.Rules.FindJokerValue(other, null)!));
        Assert.Equal("3C", CardNotation.Format(table.Rules.FindJokerValue(null, other)!));
        // Two calls must not share a card, because FirstAce is later written on represented cards
        // and would change both jokers at once.
        Assert.NotSame(table.Rules.FindJokerValue(table.Card("3C"), null), table.Rules.FindJokerValue(table.Card("3C"), null));
        Assert.Null(table.Rules.FindJokerValue(null, null));
    }

    [Fact]
    public void The_value_of_a_represented_card_comes_from_the_table()
    {
        // The values are listed as joker, jack, queen, king, ace. The joker after QH is a king
        // worth 7, the one before 2H an ace worth 1, and the one before QH a jack worth 5. A nine
        // keeps its face value.
        var table = new TestTable(jokerInSequence: true, honorValues: "20|5|6|7|1");
        Assert.Equal(7, table.Rules.FindJokerValue(table.Card("QH"), null)!.value);
        Assert.Equal(1, table.Rules.FindJokerValue(null, table.Card("2H"))!.value);
        Assert.Equal(5, table.Rules.FindJokerValue(null, table.Card("QH"))!.value);
        Assert.Equal(9, table.Rules.FindJokerValue(table.Card("8H"), null)!.value);
    }

    [Fact]
    public void Where_an_ace_goes()
    {
        var table = new TestTable(jokerInSequence: true);
        var rules = table.Rules;
        // True means low. A king before the ace makes it high, a two after it makes it low, and
        // with neither it stays high.
        Assert.False(rules.FindAcePosition(table.Card("KS"), null));
        Assert.True(rules.FindAcePosition(null, table.Card("2S")));
        Assert.False(rules.FindAcePosition(null, table.Card("3S")));
        Assert.True(rules.FindAcePosition(table.Card("5D"), table.Card("2S")));

        // With a table king before the ace and a two after it, the king decides and the ace is
        // high.
        var groupCard = table.Card("KS");
        groupCard.isGropuMember = true;
        Assert.False(rules.FindAcePosition(groupCard, table.Card("2S")));
    }

    [Fact]
    public void An_ace_before_a_joker_is_low_exactly_when_the_joker_stands_for_a_two()
    {
        var table = new TestTable(jokerInSequence: true);
        var ace = table.Card("AS");

        var joker = table.Card("JK");
        // The tuple holds the joker's own neighbours, so the joker can be resolved first: between
        // the ace and 3S it becomes 2S, and the ace is low. With QS behind it, it becomes KS and
        // the ace is high.
        Assert.True(table.Rules.FindAcePosition(null, joker, (ace, table.Card("3S"))));
        Assert.Equal("2S", CardNotation.Format(joker.jokerInfo!));

        joker = table.Card("JK");
        Assert.False(table.Rules.FindAcePosition(null, joker, (ace, table.Card("QS"))));
        Assert.Equal("KS", CardNotation.Format(joker.jokerInfo!));

        var tableJoker = table.Card("JK");
        tableJoker.isGropuMember = true;
        // The queen in the next call would turn a fresh joker into a king. This one stays 2S
        // because it lies on the table, so the ace is low.
        tableJoker.jokerInfo = table.Card("2S");
        Assert.True(table.Rules.FindAcePosition(null, tableJoker, (ace, table.Card("QS"))));
        Assert.Equal("2S", CardNotation.Format(tableJoker.jokerInfo!));
    }

    [Fact]
    public void SetInfo_leaves_table_cards_alone_unless_forced_and_needs_a_neighbour()
    {
        var table = new TestTable(jokerInSequence: true);
        var cards = table.Cards("3C JK 5C");
        var joker = cards[1];
        joker.isGropuMember = true;
        // The two numbers are the index of the next card, then of the previous one. An index
        // outside the list, such as 1 and -1 for a single card, means there is no neighbour on
        // that side.
        table.Rules.SetInfo(joker, cards, 2, 0, forceUpdate: false);
        Assert.Null(joker.jokerInfo);
        table.Rules.SetInfo(joker, cards, 2, 0, forceUpdate: true);
        Assert.Equal("4C", CardNotation.Format(joker.jokerInfo!));

        var alone = table.Cards("JK");
        table.Rules.SetInfo(alone[0], alone, 1, -1, forceUpdate: true);
        Assert.Null(alone[0].jokerInfo);

        var ace = table.Cards("AC 2C");
        // The ace is not a table card, so it is updated without force; the two at index 1 makes it
        // low.
        ace[0].SetInfo(ace, 1, -1, forceUpdate: false, table.Rules);
        Assert.True(ace[0].FirstAce);
    }

    [Fact]
    public void EvaluateValues_resolves_every_joker_and_ace_and_ignores_a_single_card()
    {
        var table = new TestTable(jokerInSequence: true);
        // The list is no run as a whole. EvaluateValues gives no verdict and only fills in values
        // from neighbours: the joker before 2D is a low ace, the ace after KD a high one.
        var cards = table.Cards("JK 2D 3D KD AD");
        foreach (var card in cards) card.isGropuMember = true; // forced: table cards too
        table.Rules.EvaluateValues(cards);
        Assert.Equal("JK=AD(low) 2D 3D KD AD", TestTable.Describe(cards));

        var single = table.Cards("JK");
        table.Rules.EvaluateValues(single);
        Assert.Null(single[0].jokerInfo);
    }

    [Fact]
    public void The_rules_write_their_diagnostic_lines_only_when_logging_is_on()
    {
        var table = new TestTable(jokerInSequence: true);
        var lines = new List<string>();
        var on = true;
        table.Rules.Log = lines.Add;
        // The lambda captures the variable, so setting it to false later switches logging off
        // without assigning LogEnabled again.
        table.Rules.LogEnabled = () => on;

        table.Rules.TryMeld(table.Cards("3C JK 5C"));
        Assert.Contains("--------------- Checking for Sequence -------------------", lines);
        Assert.Contains("IsSequence: True", lines);

        lines.Clear();
        on = false;
        table.Rules.TryMeld(table.Cards("3C JK 5C"));
        Assert.Empty(lines);
    }
}
