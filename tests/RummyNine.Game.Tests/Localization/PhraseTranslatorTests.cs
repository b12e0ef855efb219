/*
 * Runs PhraseTranslator over a small table built in memory, so these tests do not depend on the
 * wording of the real files. Make builds one translator per direction from the same rows; both are
 * static and shared by the tests.
 */
using RummyNine.Game.Localization;

namespace RummyNine.Game.Tests.Localization;

public sealed class PhraseTranslatorTests
{
    private static readonly PhraseTranslator ToSpanish = Make("English", "Spanish");
    private static readonly PhraseTranslator ToEnglish = Make("Spanish", "English");

    private static PhraseTranslator Make(string from, string to)
    {
        var table = new LocalizationTable();
        // Columns are key, English, Spanish, German. The rows overlap on purpose: "Match" is also
        // part of "Leave Match", the fourth row swaps its placeholders in Spanish, and "No" is the
        // same in both languages.
        table.AddTsv(string.Join('\n',
            "T.Key1\tPlayer\tJugador\tSpieler",
            "T.Key2\tLeave Match\tAbandonar partida\tSpiel verlassen",
            "T.Key3\tVersion {0}\tVersión {0}\tVersion {0}",
            "T.Key4\t{0} stopped at {1} cards\t{1} cartas: {0} paró\t{0} stoppte bei {1} Karten",
            "T.Key5\tmelded\tcombinó\that ausgelegt",
            "T.Key6\tNo\tNo\tNein",
            "T.Key7\tMatch\tPartida\tSpiel"));
        return new PhraseTranslator(table, from, to);
    }

    [Theory]
    [InlineData("Leave Match", "Abandonar partida")]
    [InlineData("Leave Match!", "Abandonar partida!")]
    [InlineData("Player 3", "Jugador 3")]
    [InlineData("<color=#FFA500>Ana</color> melded", "<color=#FFA500>Ana</color> combinó")]
    [InlineData("Version 1.2.0", "Versión 1.2.0")]
    [InlineData("Ana stopped at 37 cards", "37 cartas: Ana paró")]
    // Whole words only: a name that merely contains a text is left alone.
    [InlineData("Players", "Players")]
    [InlineData("Matchmaker", "Matchmaker")]
    [InlineData("No", "No")]
    [InlineData("", "")]
    public void Texts_made_of_the_tables_texts_are_rewritten_in_the_other_language(string text, string expected) =>
        Assert.Equal(expected, ToSpanish.Translate(text));

    [Fact]
    public void The_longest_text_wins_and_nothing_is_translated_twice()
    {
        // If "Match" were replaced first, the result would start with "Leave Partida". The small p
        // in "partida" shows that the whole phrase was used, the capital one that the single word
        // was.
        Assert.Equal("Abandonar partida, Partida", ToSpanish.Translate("Leave Match, Match"));
        Assert.Equal("Leave Match", ToEnglish.Translate("Abandonar partida"));
    }

    [Fact]
    public void Old_texts_are_found_inside_longer_ones()
    {
        // The out value is the table's text, "Player", without the number that follows it. A text
        // already in Spanish is not reported.
        Assert.True(ToSpanish.ShowsOldText("Player 2", out var found));
        Assert.Equal("Player", found);
        Assert.False(ToSpanish.ShowsOldText("Jugador 2", out _));
    }
}
