/*
 * Pins down OnlineCommand.ParseRange: a single number serves as both bounds, and spaces around
 * numbers are ignored.
 */
using RummyNine.Cli.Commands.Online;

namespace RummyNine.Cli.Tests;

public sealed class OnlineDelayOptionTests
{
    [Theory]
    [InlineData("0-200", 0, 200)]
    [InlineData("50", 50, 50)]
    [InlineData(" 10 - 20 ", 10, 20)]
    [InlineData("0-60000", 0, 60000)]
    public void A_delay_range_is_read_as_its_bounds(string text, int min, int max) =>
        Assert.Equal((min, max), OnlineCommand.ParseRange(text));

    /// <summary>
    /// Null marks refusal; 60000 is accepted as an upper bound while 60001 is not.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("200-0")]
    [InlineData("-5-10")]
    [InlineData("a-b")]
    [InlineData("1-2-3")]
    [InlineData("0-60001")]
    public void Anything_else_is_refused(string text) => Assert.Null(OnlineCommand.ParseRange(text));
}
