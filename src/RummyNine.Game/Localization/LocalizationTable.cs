namespace RummyNine.Game.Localization;

/// <summary>
/// Texts by key and language, read from tab-separated files (key, English, Spanish, German).
/// A missing translation falls back to English; a missing key shows the key itself.
/// </summary>
public sealed class LocalizationTable
{
    public static readonly string[] Languages = ["English", "Spanish", "German"];

    private readonly Dictionary<string, string[]> texts = new(StringComparer.Ordinal);

    public int Count => texts.Count;

    public bool Contains(string key) => texts.ContainsKey(key);

    public IEnumerable<string> Keys => texts.Keys;

    /// <summary>Loads every *.tsv file of a folder (one file per subsystem), in name order.</summary>
    public static LocalizationTable LoadFolder(string folder, Action<string>? warn = null)
    {
        var table = new LocalizationTable();
        if (!Directory.Exists(folder))
        {
            warn?.Invoke($"Localization folder {folder} not found; keys will show as they are.");
            return table;
        }
        foreach (var file in Directory.GetFiles(folder, "*.tsv").OrderBy(f => f, StringComparer.Ordinal))
            table.AddTsv(File.ReadAllText(file), Path.GetFileName(file), warn);
        return table;
    }

    /// <summary>Adds the rows of one TSV text; "#" lines and the header row are skipped.</summary>
    public void AddTsv(string content, string source = "", Action<string>? warn = null)
    {
        var lineNo = 0;
        foreach (var raw in content.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("key\t", StringComparison.Ordinal)) continue;
            var cols = line.Split('\t');
            if (cols.Length < 2 || cols[0].Length == 0)
            {
                warn?.Invoke($"{source}:{lineNo}: row without key and English text skipped.");
                continue;
            }
            var values = new string[Languages.Length];
            for (var i = 0; i < values.Length; i++)
                values[i] = i + 1 < cols.Length ? Unescape(cols[i + 1]) : "";
            if (texts.ContainsKey(cols[0])) warn?.Invoke($"{source}:{lineNo}: key {cols[0]} defined twice; the later row wins.");
            texts[cols[0]] = values;
        }
    }

    /// <summary>The text of a key in a language, or null when the key is unknown.</summary>
    public string? Lookup(string key, string language)
    {
        if (!texts.TryGetValue(key, out var values)) return null;
        var i = Array.IndexOf(Languages, language);
        var text = i >= 0 ? values[i] : "";
        return text.Length > 0 ? text : values[0];
    }

    /// <summary>Picks the table's language for a device language name, English when not offered.</summary>
    public static string ChooseLanguage(string deviceLanguage) =>
        Languages.FirstOrDefault(l => string.Equals(l, deviceLanguage, StringComparison.OrdinalIgnoreCase)) ?? "English";

    // Cells hold "\n" for line breaks and "\t" for tabs.
    private static string Unescape(string cell) =>
        cell.Contains('\\') ? cell.Replace("\\n", "\n").Replace("\\t", "\t") : cell;
}
