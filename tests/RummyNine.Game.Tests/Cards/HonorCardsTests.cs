/*
 * Checks the table of points for jokers and honour cards, kept in a fixed label order and saved as
 * text parted by bars. Values can be reached by label or by index, and a change mark records
 * edits: loading valid text clears it, while setting, copying and restoring defaults raise it.
 */
using RummyNine.Game.Cards;

namespace RummyNine.Game.Tests.Cards;

public class HonorCardsTests
{
    [Fact]
    public void A_new_table_and_the_defaults_in_text_form()
    {
        var values = new HonorCards();
        Assert.Equal("11|10|10|10|11", values.ToString());
        Assert.False(values.isChanged);
        // The defaults differ from a new table: the joker goes from 11 to 15 and the ace from 11
        // to 10.
        values.SetDefault();
        Assert.Equal("15|10|10|10|10", values.ToString());
        Assert.True(values.isChanged);
        Assert.Equal([15, 10, 10, 10, 10], values.ToIntArray());
    }

    [Fact]
    public void Loading_the_text_form_sets_each_label_in_order_and_clears_the_change_mark()
    {
        var values = new HonorCards();
        // An edit first raises the change mark, so its clearing by the load can be seen.
        values.SetCardValue("Queen", 12);
        Assert.True(values.SetFromString("20|5|5|5|1"));
        Assert.Equal(20, values.GetCardValue("Joker"));
        Assert.Equal(5, values.GetCardValue("Jack"));
        Assert.Equal(5, values.GetCardValue("Queen"));
        Assert.Equal(5, values.GetCardValue("King"));
        Assert.Equal(1, values.GetCardValue("Ace"));
        Assert.False(values.isChanged);
        Assert.Equal("20|5|5|5|1", values.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("20|5|5|5")]
    [InlineData("20|5|x|5|1")]
    [InlineData("20|5|5.5|5|1")]
    [InlineData(null)]
    public void Damaged_text_leaves_the_table_unchanged(string? text)
    {
        var values = new HonorCards();
        // The joker is set to 30 so that a partial load would show. In 20|5|x|5|1 the first two
        // numbers are valid, yet the 30 must stay, and the change mark with it.
        values.SetCardValue(0, 30);
        Assert.False(values.SetFromString(text));
        Assert.Equal("30|10|10|10|11", values.ToString());
        Assert.True(values.isChanged);
    }

    [Fact]
    public void Indexed_operations_follow_the_label_order()
    {
        var values = new HonorCards();
        // Index 4 is the ace and index 0 the joker, the same order as in the text form.
        values.SetCardValue(4, 1);
        Assert.Equal(1, values.GetCardValue("Ace"));
        Assert.Equal(11, values.GetCardValue(0));
        Assert.Equal(["Joker", "Jack", "Queen", "King", "Ace"], values.cardLabels);
        Assert.Equal(5, HonorCards.Count);
    }

    [Fact]
    public void Copy_takes_every_value_and_marks_the_table_changed()
    {
        var source = new HonorCards();
        source.SetFromString("25|11|12|13|14");
        var target = new HonorCards();
        target.Copy(source);
        Assert.Equal("25|11|12|13|14", target.ToString());
        // The source's own mark was cleared by its load, so the mark on the target comes from the
        // copying itself.
        Assert.True(target.isChanged);
    }

    [Fact]
    public void Setting_a_value_writes_a_diagnostic_line()
    {
        var lines = new List<string>();
        var values = new HonorCards { Log = lines.Add };
        values.SetCardValue("King", 7);
        Assert.Equal(["King -> 7"], lines);
    }
}
