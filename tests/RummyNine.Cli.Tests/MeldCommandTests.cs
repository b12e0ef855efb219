/*
 * Runs the card commands in-process through Program.Run, with string writers in place of the
 * console, and checks exit code, output and error text. Each run gets its own writers, so the
 * tests share no state. Accepted input exits with 0 and answers on the output; refused input exits
 * with 2, leaves the output empty and explains itself on the error writer.
 */
using System.Text.Json;
using RummyNine.Cli;

namespace RummyNine.Cli.Tests;

public class MeldCommandTests
{
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// In a set, a column number repeats when a suit does: 7C 7D 7H 7C 7D gives 0 1 2 0 1. In a
    /// sequence a joker is printed with the card it stands for, so JK 2D 3D begins with JK=AD,
    /// while a "none" answer keeps the cards in input order. Input order also matters with a joker
    /// in a set: the same five cards fail as 7C 7C 7D 7H JK and pass as 7C 7D 7H 7C JK. The two
    /// card-values rows differ in the first value alone, 7 against 15, which decides whether the
    /// joker is accepted.
    /// </summary>
    [Theory]
    [InlineData("meld --players 4 7C 7C 7D 7H 7D", "set 7C 7D 7H 7C 7D columns 0 1 2 0 1")]
    [InlineData("meld --joker-in-sequence 3C JK 5C", "sequence 3C JK=4C 5C")]
    [InlineData("meld --joker-in-sequence JK 2D 3D", "sequence JK=AD 2D 3D")]
    [InlineData("meld 7H 6H 5H", "sequence 5H 6H 7H")]
    [InlineData("meld KS AS 2S", "none KS AS 2S")]
    [InlineData("meld 3C JK 5C", "none 3C JK 5C")]
    [InlineData("meld --joker-in-set --players 4 7C 7C 7D 7H JK", "none 7C 7C 7D 7H JK")]
    [InlineData("meld --joker-in-set --players 4 7C 7D 7H 7C JK", "set 7C 7D 7H 7C JK columns 0 1 2 0 1")]
    [InlineData("meld --joker-in-set --players 4 --card-values 7|10|10|10|11 7C 7D JK 7H", "none 7C 7D JK 7H")]
    [InlineData("meld --joker-in-set --players 4 --card-values 15|10|10|10|11 7C 7D JK 7H", "set 7C 7D 7H JK columns 0 1 2 0")]
    [InlineData("meld 10♥ J♥ Q♥ K♥ A♥", "sequence 10H JH QH KH AH")]
    [InlineData("meld qs ks as", "sequence QS KS AS")]
    public void Prints_one_line_with_the_answer(string commandLine, string expected)
    {
        // Splits at each single space, so no argument in the rows may contain one.
        var (code, output, error) = Run(commandLine.Split(' '));
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(expected + Environment.NewLine, output);
    }

    [Theory]
    [InlineData("meld --json --players 4 7C 7C 7D 7H 7D", """{"group":"set","cards":["7C","7D","7H","7C","7D"],"columns":[0,1,2,0,1]}""")]
    [InlineData("meld --json --joker-in-sequence 3C JK 5C", """{"group":"sequence","cards":["3C","JK=4C","5C"],"columns":[]}""")]
    [InlineData("meld --json 7C 8D 9H", """{"group":"none","cards":["7C","8D","9H"],"columns":[]}""")]
    public void Prints_a_json_object_with_json(string commandLine, string expected)
    {
        var (code, output, _) = Run(commandLine.Split(' '));
        Assert.Equal(0, code);
        Assert.Equal(expected, output.Trim());
        using var parsed = JsonDocument.Parse(output);
        // A group without columns must still give an empty array, not null or a missing key.
        Assert.Equal(JsonValueKind.Array, parsed.RootElement.GetProperty("columns").ValueKind);
    }

    [Theory]
    [InlineData("7X")]
    [InlineData("11C")]
    [InlineData("1H")]
    [InlineData("Joker")]
    [InlineData("C")]
    public void An_unreadable_card_is_named_and_exits_with_2(string token)
    {
        var (code, output, error) = Run("meld", "7C", token, "9C");
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The token must appear in quotes exactly as typed, so the user can find it among the
        // other cards.
        Assert.Contains($"\"{token}\"", error);
    }

    /// <summary>
    /// The copies allowed depend on the table: without --players a second 7C is refused, with four
    /// players only the third is.
    /// </summary>
    [Theory]
    [InlineData("meld 7C 7C 7D", "\"7C\" is given 2 times")]
    [InlineData("meld --players 4 7C 7C 7C 7D 7H", "\"7C\" is given 3 times")]
    [InlineData("meld --joker-in-set JK JK JK 7C", "\"JK\" is given 3 times")]
    [InlineData("meld --players 7 7C 7D 7H", "2 to 6")]
    [InlineData("meld --card-values 1|2 7C 7D 7H", "\"1|2\"")]
    public void Input_that_no_table_could_hold_is_refused_with_2(string commandLine, string message)
    {
        var (code, output, error) = Run(commandLine.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Three_copies_fit_a_table_of_three_decks()
    {
        // Six players make three copies of 7C legal; all three get column 0, the extra two after
        // the other suits.
        var (code, output, _) = Run("meld", "--players", "6", "7C", "7C", "7C", "7D", "7H");
        Assert.Equal(0, code);
        Assert.Equal("set 7C 7D 7H 7C 7C columns 0 1 2 0 0", output.Trim());
    }

    [Fact]
    public void The_meld_benchmark_prints_a_line_per_selection()
    {
        var (code, output, _) = Run("meld-bench", "--iterations", "10");
        Assert.Equal(0, code);
        // Dropping empty entries keeps the final newline from counting as a ninth line.
        var lines = output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(8, lines.Length);
        Assert.Contains(lines, l => l.EndsWith("sequence 3C JK=4C 5C", StringComparison.Ordinal));
    }
}
