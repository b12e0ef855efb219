using System.Globalization;
using System.Text;

namespace RummyNine.Protocol.Text;

/// <summary>Why a name was refused, or <see cref="None"/>.</summary>
public enum NameProblem
{
    None,

    /// <summary>A control, invisible formatting or other unseen character (zero-width space, direction override, ...).</summary>
    HiddenCharacter,

    /// <summary>Letters of Latin, Greek and Cyrillic mixed in one name, which lets one look like another.</summary>
    MixedAlphabets,
}

/// <summary>
/// The one reading of names and e-mail addresses for the server and the game alike, so two names that look the same are
/// the same name. A name is put in Unicode NFC and trimmed; it may then hold letters, marks, digits, punctuation,
/// symbols and the ordinary space, and is refused when it holds a control character, an invisible formatting character
/// (zero-width spaces and joiners, direction marks and overrides, soft hyphen, byte-order mark), another kind of space
/// or line break, a private-use, unassigned or broken character, or a letter that shows as nothing (Hangul fillers,
/// the blank Braille pattern). Its letters may come from at most one of the Latin, Greek and Cyrillic alphabets, whose
/// look-alike letters would otherwise pass for one another; any other alphabet may stand beside them.
/// </summary>
public static class NameNormalizer
{
    /// <summary>The text in NFC, trimmed; malformed text (a broken surrogate pair) is left as it is for the check to refuse.</summary>
    public static string Normalize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        string composed;
        try
        {
            composed = text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            composed = text;
        }
        return composed.Trim();
    }

    /// <summary>What is wrong with a name already normalized, or <see cref="NameProblem.None"/>.</summary>
    public static NameProblem Check(string name)
    {
        var alphabets = Alphabet.None;
        for (var i = 0; i < name.Length; i++)
        {
            int rune;
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                rune = char.ConvertToUtf32(name[i], name[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(name[i])) return NameProblem.HiddenCharacter;
            else rune = name[i];
            if (IsHidden(rune)) return NameProblem.HiddenCharacter;
            alphabets |= AlphabetOf(rune);
        }
        return alphabets is Alphabet.None or Alphabet.Latin or Alphabet.Greek or Alphabet.Cyrillic ? NameProblem.None : NameProblem.MixedAlphabets;
    }

    /// <summary>An e-mail address as it is stored and looked up: NFC, trimmed, lower case.</summary>
    public static string NormalizeEmail(string? email) => Normalize(email).ToLowerInvariant();

    /// <summary>Whether an e-mail address (normalized) holds a character no address has: any space or hidden character.</summary>
    public static bool EmailHasHiddenCharacter(string email) => email.Contains(' ') || Check(email) == NameProblem.HiddenCharacter;

    private static bool IsHidden(int rune)
    {
        if (rune == ' ') return false;
        if (rune is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x034F or 0x17B4 or 0x17B5) return true;
        if (rune is >= 0xFE00 and <= 0xFE0F || rune is >= 0xE0100 and <= 0xE01EF) return true; // variation selectors
        if ((rune & 0xFFFE) == 0xFFFE || rune is >= 0xFDD0 and <= 0xFDEF) return true; // noncharacters
        return CharUnicodeInfo.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.SpaceSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.Surrogate => true,
            _ => false,
        };
    }

    [Flags]
    private enum Alphabet
    {
        None = 0,
        Latin = 1,
        Greek = 2,
        Cyrillic = 4,
    }

    private static Alphabet AlphabetOf(int rune)
    {
        if (!Rune.IsLetter(new Rune(rune))) return Alphabet.None;
        return rune switch
        {
            <= 0x024F or (>= 0x1E00 and <= 0x1EFF) or (>= 0x2C60 and <= 0x2C7F) or (>= 0xA720 and <= 0xA7FF) or (>= 0xFF21 and <= 0xFF5A) => Alphabet.Latin,
            (>= 0x0370 and <= 0x03FF) or (>= 0x1F00 and <= 0x1FFF) => Alphabet.Greek,
            (>= 0x0400 and <= 0x052F) or (>= 0x1C80 and <= 0x1C8F) or (>= 0x2DE0 and <= 0x2DFF) or (>= 0xA640 and <= 0xA69F) => Alphabet.Cyrillic,
            _ => Alphabet.None,
        };
    }
}
