/*
 * Covers the path from marked-up text to drawn text: RichText.Parse turns tags into styled runs,
 * and TextLayout.Layout places the runs in a box. The tests also hold Escape and Strip to their
 * contract, that typed text survives being put inside other markup, and check how a Text widget
 * uses all this. Layout is tested with a measurer of fixed character widths, so the line counts
 * can be worked out by hand.
 */
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;

namespace RummyNine.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Sprites are found by position or by name: &lt;sprite=1&gt; is wink, the second entry, and
    /// index 7 matches none.
    /// </summary>
    private static readonly SpriteSet Emoji = new([new Sprite("smile", 4, 4), new Sprite("wink", 4, 4)]);

    /// <summary>
    /// Among the rules these cases fix: an empty colour falls back to the base colour, a sprite
    /// index out of range draws nothing, unknown tags stay as text, stray closing tags vanish, and
    /// a tag left open holds to the end.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // source -> runs written as text[colour hex, b for bold, @sprite]
        { "plain", "plain[FFFFFF]" },
        { "<color=#FFA500>Ann</color> cuts", "Ann[FFA500]| cuts[FFFFFF]" },
        { "{0} <b><color=red>{1}</color></b> {2}", "{0} [FFFFFF]|{1}[FF0000,b]| {2}[FFFFFF]" },
        { "<color=#11FF00AA>x</color>", "x[11FF00]" },
        { "2x <color=>Coins</color>", "2x [FFFFFF]|Coins[FFFFFF]" },
        { "hi <sprite=1> there", "hi [FFFFFF]|@wink| there[FFFFFF]" },
        { "<sprite name=\"smile\">", "@smile" },
        { "<sprite=7>gone", "gone[FFFFFF]" },
        { "a < b and <i>c</i>", "a < b and <i>c</i>[FFFFFF]" },
        { "</color></b>stray", "stray[FFFFFF]" },
        { "<b>open", "open[FFFFFF,b]" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_become_styled_runs(string source, string expected)
    {
        var runs = RichText.Parse(source, Color.White, false, Emoji);
        // Writes each run in the short form used by the cases. A sprite run shows its name only; a
        // text run shows colour and boldness.
        var written = string.Join("|", runs.Select(r => r.Sprite is { } s ? "@" + s.Name
            : $"{r.Text}[{ColorMath.ToHex(r.Color)}{(r.Bold ? ",b" : "")}]"));
        Assert.Equal(expected, written);
    }

    [Fact]
    public void Sprites_only_reads_sprite_tags_and_leaves_every_other_tag_as_typed()
    {
        var runs = RichText.Parse("<b>hi</b> <sprite=1><color=red>x", Color.White, false, Emoji, spritesOnly: true);
        // The sprite is a run of its own with empty text, hence the empty string between the two
        // texts.
        Assert.Equal(["<b>hi</b> ", "", "<color=red>x"], runs.Select(r => r.Text));
        Assert.Equal("wink", runs[1].Sprite?.Name);
        Assert.All(runs, r => Assert.False(r.Bold));
    }

    [Fact]
    public void Plain_text_drops_tags_and_a_text_widget_colours_untagged_runs()
    {
        var t = new UiTestScene();
        var text = UiFactory.CreateText(t.Canvas, "Line", "<b>Ann</b> <color=#FFA500>cuts</color>", 20, new Color(10, 20, 30));
        t.Harness.Tick();
        Assert.Equal("Ann cuts", t.Harness.TextOf("Canvas/Line"));
        // The bold run has no colour tag, so it takes the widget's colour, while the last run
        // keeps its own FFA500, which is (255, 165, 0).
        Assert.Equal(new Color(10, 20, 30), text.Runs[0].Color);
        Assert.True(text.Runs[0].Bold);
        Assert.Equal(new Color(255, 165, 0), text.Runs[^1].Color);
    }

    [Theory]
    [InlineData("one two three four", 80f, true, TextOverflow.Overflow, 2)]
    [InlineData("one\ntwo", 1000f, false, TextOverflow.Overflow, 2)]
    [InlineData("aaaaaaaaaaaaaaaaaaaa", 30f, true, TextOverflow.Overflow, 4)]
    [InlineData("one two three four five six", 100f, true, TextOverflow.Truncate, 1)]
    public void Layout_wraps_at_the_width_and_truncates_to_the_height(string content, float width, bool wrap, TextOverflow overflow, int lines)
    {
        // 10 px font: the headless measurer gives 5.5 px per character and 12 px per line.
        var runs = RichText.Parse(content, Color.White, false);
        var (laid, size) = TextLayout.Layout(runs, new ApproximateTextMeasurer(), 10f, new System.Numerics.Vector2(width, 20f), wrap, TextAlignment.TopLeft, overflow);
        // Lines are counted by distinct Y, as one line may hold several runs. At 80 px, 14
        // characters fit: "one two three" takes 71.5 px and "four" wraps. At 30 px, 5 characters
        // fit, so 20 letters make 4 lines, past the 20 px height because Overflow keeps them.
        // Truncate keeps 1 line, since two would need 24 px.
        Assert.Equal(lines, laid.Select(r => r.Position.Y).Distinct().Count());
        Assert.True(size.X <= width + 0.01f || !wrap);
    }

    [Fact]
    public void Ellipsis_ends_a_text_that_does_not_fit()
    {
        var runs = RichText.Parse("a long player name", Color.White, false);
        // 18 characters need 99 px and the box has 60, so the end must give way to the dots, and
        // the dots must fit in the width too.
        var (laid, size) = TextLayout.Layout(runs, new ApproximateTextMeasurer(), 10f, new System.Numerics.Vector2(60f, 12f), false, TextAlignment.Left, TextOverflow.Ellipsis);
        var text = string.Concat(laid.Select(r => r.Text));
        Assert.EndsWith("...", text);
        Assert.True(size.X <= 60.5f, $"width {size.X}");
    }

    [Theory]
    [InlineData("<b>Ann</b>")]
    [InlineData("<size=70>Ann")]
    [InlineData("<color=red>x</color> <sprite=1> <lt> a<b")]
    [InlineData("plain")]
    public void An_escaped_text_is_drawn_exactly_as_typed_inside_formatting_of_its_own(string typed)
    {
        foreach (var spritesOnly in new[] { false, true })
        {
            var runs = RichText.Parse("<b>" + RichText.Escape(typed) + "</b>!", Color.White, false, null, spritesOnly);
            // The outer <b> is markup only when all tags are read; with spritesOnly it is plain
            // text and stays visible. The typed part must come out unchanged in both modes.
            Assert.Equal(spritesOnly ? "<b>" + typed + "</b>!" : typed + "!", string.Concat(runs.Select(r => r.Text)));
            Assert.DoesNotContain(runs, r => r.Sprite is not null);
        }
        Assert.Equal(typed, RichText.Strip(RichText.Escape(typed)));
    }

    [Fact]
    public void A_text_shown_as_typed_reads_no_tag()
    {
        var text = new Text();
        text.Content = "<b>bold</b>";
        Assert.True(Assert.Single(text.Runs).Bold);
        // Replaces content that was read as markup, so the bold style from before must not carry
        // over either.
        text.ShowAsTyped("<b>Ann</b> <size=70>");
        var run = Assert.Single(text.Runs);
        Assert.Equal("<b>Ann</b> <size=70>", run.Text);
        Assert.False(run.Bold);
        Assert.Equal("<b>Ann</b> <size=70>", text.PlainText);
    }
}
