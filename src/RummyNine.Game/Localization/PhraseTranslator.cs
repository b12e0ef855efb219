using System.Text;
using System.Text.RegularExpressions;

namespace RummyNine.Game.Localization;

/// <summary>
/// Turns texts written in one language of the table into another: a whole text that is one of the table's texts,
/// and every one of the table's texts found inside a longer one (as whole words), formats with "{0}" included.
/// Texts put together by code ("Player 2", "Leave Match!", "<color=...>You</color> melded") follow a change of
/// language this way without each place that made them having to remember its keys.
/// </summary>
public sealed class PhraseTranslator
{
    private readonly Dictionary<string, string> exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> phrases = new(StringComparer.Ordinal);
    private readonly List<(Regex Pattern, string Replacement)> formats = new();
    private readonly Regex? anyPhrase;

    public PhraseTranslator(LocalizationTable table, string from, string to)
    {
        foreach (var key in table.Keys)
        {
            var old = table.Lookup(key, from);
            var now = table.Lookup(key, to);
            if (old is null || now is null || old == now || old.Trim().Length == 0) continue;
            exact.TryAdd(old, now);
            if (IsFormat(old))
            {
                if (Regex.Count(old, @"\p{L}") >= 3 && FormatPattern(old, now) is { } f) formats.Add(f);
            }
            else if (Regex.Count(old, @"\p{L}") >= 2) phrases.TryAdd(old, now);
        }
        // A text that is also a word of the other language ("Update" in German) is only ever taken as a whole text.
        var newTexts = table.Keys.Select(k => table.Lookup(k, to) ?? "").Where(t => t.Length > 0).Distinct().ToList();
        foreach (var phrase in phrases.Keys.ToList())
            if (newTexts.Any(t => ContainsWord(t, phrase))) phrases.Remove(phrase);
        if (phrases.Count > 0)
        {
            var alternatives = phrases.Keys.OrderByDescending(p => p.Length).ThenBy(p => p, StringComparer.Ordinal).Select(Regex.Escape);
            anyPhrase = new Regex(@"(?<![\p{L}\p{N}])(?:" + string.Join("|", alternatives) + @")(?![\p{L}\p{N}])", RegexOptions.CultureInvariant);
        }
        formats.Sort((a, b) => b.Pattern.ToString().Length.CompareTo(a.Pattern.ToString().Length));
    }

    /// <summary>How many texts change between the two languages.</summary>
    public int Count => exact.Count;

    /// <summary>The text in the other language; unchanged when nothing of it comes from the table.</summary>
    public string Translate(string text)
    {
        if (text.Length == 0) return text;
        if (exact.TryGetValue(text, out var whole)) return whole;
        foreach (var (pattern, replacement) in formats) text = pattern.Replace(text, replacement);
        return anyPhrase is null ? text : anyPhrase.Replace(text, m => phrases[m.Value]);
    }

    /// <summary>The other language's text when <paramref name="text"/> is exactly one of the table's texts, else the text itself.</summary>
    public string TranslateWhole(string text) => exact.GetValueOrDefault(text, text);

    /// <summary>True when some text of the old language still shows inside <paramref name="text"/>.</summary>
    public bool ShowsOldText(string text, out string found)
    {
        found = "";
        if (exact.ContainsKey(text)) { found = text; return true; }
        if (anyPhrase?.Match(text) is { Success: true } m) { found = m.Value; return true; }
        return false;
    }

    private static bool ContainsWord(string text, string phrase)
    {
        for (var at = text.IndexOf(phrase, StringComparison.Ordinal); at >= 0; at = text.IndexOf(phrase, at + 1, StringComparison.Ordinal))
        {
            var before = at == 0 || !char.IsLetterOrDigit(text[at - 1]);
            var end = at + phrase.Length;
            var after = end == text.Length || !char.IsLetterOrDigit(text[end]);
            if (before && after) return true;
        }
        return false;
    }

    private static bool IsFormat(string s) => Regex.IsMatch(s, @"\{\d+\}");

    // "Version {0}" -> /Version (.+?)/ with "Versión $1"; the argument's value is carried over.
    private static (Regex, string)? FormatPattern(string old, string now)
    {
        var pattern = new StringBuilder(@"(?<![\p{L}\p{N}])");
        var order = new List<int>();
        var last = 0;
        foreach (System.Text.RegularExpressions.Match m in Regex.Matches(old, @"\{(\d+)\}"))
        {
            pattern.Append(Regex.Escape(old[last..m.Index]));
            pattern.Append("(.+?)");
            order.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            last = m.Index + m.Length;
        }
        var tail = old[last..];
        pattern.Append(Regex.Escape(tail));
        // A trailing argument runs to the end of the text.
        if (tail.Length == 0) pattern.Replace("(.+?)", "(.+)", pattern.Length - 5, 5);
        else pattern.Append(@"(?![\p{L}\p{N}])");
        var replacement = Regex.Replace(now.Replace("$", "$$"), @"\{(\d+)\}", m =>
        {
            var arg = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            var group = order.IndexOf(arg);
            return group < 0 ? m.Value : "${" + (group + 1) + "}";
        });
        try { return (new Regex(pattern.ToString(), RegexOptions.CultureInvariant), replacement); }
        catch (ArgumentException) { return null; }
    }
}
