/*
 * Pins down how player names and email addresses are cleaned and then judged. Names go through
 * Normalize and then Check, which returns one NameProblem; addresses go through NormalizeEmail and
 * then EmailHasHiddenCharacter. The order matters, because the checks look at the text after its
 * ends have been trimmed.
 */
using RummyNine.Protocol.Text;

namespace RummyNine.Protocol.Tests.Text;

/// <summary>Names that look alike are one name, or refused.</summary>
public sealed class NameNormalizerTests
{
    /// <summary>
    /// An "e" followed by the combining accent U+0301 becomes the single character U+00E9, so both
    /// spellings are stored alike. Text already composed stays as it is, and an empty name gives an
    /// empty string, not an error.
    /// </summary>
    [Theory]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("Ann\t", "Ann")]
    [InlineData("Jose\u0301", "Jos\u00E9")]
    [InlineData("\u00C5sa", "\u00C5sa")]
    [InlineData("", "")]
    public void A_name_is_composed_and_trimmed(string typed, string stored) => Assert.Equal(stored, NameNormalizer.Normalize(typed));

    /// <summary>
    /// Latin mixed with Cyrillic or Greek letters is refused because those look alike, while Latin
    /// beside Chinese passes. Normalize runs first, so the refused blanks stand inside the name,
    /// where trimming cannot remove them. A zero-width space is refused even at the start, which
    /// shows that trimming leaves it in place.
    /// </summary>
    [Theory]
    [InlineData("Ann", NameProblem.None)]
    [InlineData("Ann Lee", NameProblem.None)]
    [InlineData("Jos\u00E9 M.", NameProblem.None)]
    [InlineData("\u0418\u0432\u0430\u043D", NameProblem.None)]               // all Cyrillic
    [InlineData("\u039D\u03AF\u03BA\u03B7", NameProblem.None)]               // all Greek
    [InlineData("\u5F20\u4F1F", NameProblem.None)]                           // Chinese
    [InlineData("Ann \u5F20", NameProblem.None)]                             // Latin beside another script
    [InlineData("Ann <b>", NameProblem.None)]                                // markup is shown as typed, not refused
    [InlineData("R\u00E9my_99 \u2665", NameProblem.None)]
    [InlineData("\u0430nn", NameProblem.MixedAlphabets)]                     // Cyrillic a
    [InlineData("Admin\u0456", NameProblem.MixedAlphabets)]                  // Cyrillic i
    [InlineData("B\u03BFb", NameProblem.MixedAlphabets)]                     // Greek omicron
    [InlineData("An\u200Bn", NameProblem.HiddenCharacter)]                   // zero-width space
    [InlineData("\u200BAnn", NameProblem.HiddenCharacter)]
    [InlineData("\u200D\u200D\u200D", NameProblem.HiddenCharacter)]          // zero-width joiners only
    [InlineData("\u202EnnA", NameProblem.HiddenCharacter)]                   // right-to-left override
    [InlineData("Ann\u2066x", NameProblem.HiddenCharacter)]                  // direction isolate
    [InlineData("Ann\u00ADa", NameProblem.HiddenCharacter)]                  // soft hyphen
    [InlineData("\uFEFFAnn", NameProblem.HiddenCharacter)]                   // byte-order mark
    [InlineData("Ann\u00A0Lee", NameProblem.HiddenCharacter)]                // no-break space
    [InlineData("Ann\nLee", NameProblem.HiddenCharacter)]
    [InlineData("Ann\u0007", NameProblem.HiddenCharacter)]
    [InlineData("\u3164\u3164\u3164", NameProblem.HiddenCharacter)]          // Hangul filler
    [InlineData("\u2800\u2800\u2800", NameProblem.HiddenCharacter)]          // blank Braille
    [InlineData("Ann\uE000", NameProblem.HiddenCharacter)]                   // private use
    [InlineData("Ann\uFE0F", NameProblem.HiddenCharacter)]                   // variation selector
    public void A_name_is_checked_for_hidden_characters_and_mixed_alphabets(string name, NameProblem problem) =>
        Assert.Equal(problem, NameNormalizer.Check(NameNormalizer.Normalize(name)));

    /// <summary>
    /// U+D800 is the first half of a surrogate pair with no second half. It is added at run time
    /// because attribute strings are stored as UTF-8, which cannot hold it, and it goes straight to
    /// Check without being normalized.
    /// </summary>
    [Fact]
    public void A_broken_character_is_refused() => Assert.Equal(NameProblem.HiddenCharacter, NameNormalizer.Check("Ann" + (char)0xD800));

    /// <summary>
    /// Addresses are lower-cased as well as trimmed. An inner plain space counts as hidden here,
    /// although "Ann Lee" passes as a name. Hidden characters are kept by the normalizing, so that
    /// the check can still find them.
    /// </summary>
    [Theory]
    [InlineData(" Bob@Example.com ", "bob@example.com", false)]
    [InlineData("bob@example.com\u200B", "bob@example.com\u200B", true)]
    [InlineData("b\u2060ob@example.com", "b\u2060ob@example.com", true)]
    [InlineData("bob @example.com", "bob @example.com", true)]
    [InlineData("jos\u00E9@example.com", "jos\u00E9@example.com", false)]
    public void An_email_address_is_normalized_and_refused_with_hidden_characters(string typed, string stored, bool hidden)
    {
        var normalized = NameNormalizer.NormalizeEmail(typed);
        Assert.Equal(stored, normalized);
        Assert.Equal(hidden, NameNormalizer.EmailHasHiddenCharacter(normalized));
    }
}
