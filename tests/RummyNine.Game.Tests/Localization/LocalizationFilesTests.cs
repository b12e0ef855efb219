/*
 * Reads the translation files from the source tree and holds them against the code and against
 * each other. FindRepositoryRoot locates the tree from the test's output folder, Rows yields the
 * raw lines with three cells each, and Table loads the same folder through the game's own loader.
 * The tests gather all faults before failing, so one run lists them together.
 */
using System.Text.RegularExpressions;
using RummyNine.Game.Localization;

namespace RummyNine.Game.Tests.Localization;

/// <summary>The table's files as they are in the repository: every key the code uses, in all three languages.</summary>
public sealed class LocalizationFilesTests
{
    /// <summary>
    /// Must stay above Folder: static fields are initialised in the order they are written, and
    /// Folder is built from this one.
    /// </summary>
    private static readonly string Root = FindRepositoryRoot();
    private static readonly string Folder = Path.Combine(Root, "src", "RummyNine.Game", "Assets", "Localization");

    // Texts that are the same word in that language (names, international words); anything else equal to English
    // is an untranslated cell.
    private static readonly HashSet<string> SameInSpanish = new(StringComparer.Ordinal)
    {
        "No", "Normal", "Error", "RummyNine", "{0} s", "Online", "Chat", "Email", "Tutorial", "Emoji", "Ping", "OK",
        "Asia", "Australia", "India",
        // The language list names each language in its own words.
        "English", "Español", "Deutsch",
    };

    private static readonly HashSet<string> SameInGerman = new(StringComparer.Ordinal)
    {
        "Joker", "Start", "Name", "Normal", "RummyNine", "Version {0}", "{0} s", "Online", "Chat", "Tutorial", "Emoji",
        "Ping", "Offline", "Shop", "E-Mail", "Level", "Login", "Logout", "Region", "Status", "Profil", "Team", "OK", "Minuten", "+ Computer",
        "Japan", "USA West",
        "English", "Español", "Deutsch",
    };

    private static LocalizationTable Table() => LocalizationTable.LoadFolder(Folder);

    /// <summary>
    /// Yields rows as they stand in the files, repeated keys included, and skips blank lines, #
    /// comments and the header.
    /// </summary>
    private static IEnumerable<(string File, string Key, string[] Cells)> Rows()
    {
        foreach (var file in Directory.GetFiles(Folder, "*.tsv").Order(StringComparer.Ordinal))
            foreach (var raw in File.ReadAllLines(file))
            {
                var line = raw.TrimEnd('\r');
                if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("key\t", StringComparison.Ordinal)) continue;
                var cols = line.Split('\t');
                // Missing cells are filled with empty text and extra ones dropped, so a row with a
                // key and two cells gives those two and "". Indexing 0 to 2 is therefore within
                // range.
                yield return (Path.GetFileName(file), cols[0], cols.Skip(1).Concat(Enumerable.Repeat("", 3)).Take(3).ToArray());
            }
    }

    [Fact]
    public void Every_key_used_in_the_code_is_in_the_table()
    {
        var table = Table();
        var used = Directory.GetFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "\"([A-Za-z]+\\.Key[0-9]+)\"").Select(m => (Key: m.Groups[1].Value, File: Path.GetFileName(f))))
            .ToList();
        // If the pattern or the folder stopped matching, the check below would pass with nothing
        // examined.
        Assert.NotEmpty(used);
        var missing = used.Where(u => !table.Contains(u.Key)).Select(u => $"{u.Key} ({u.File})").Distinct().ToList();
        Assert.True(missing.Count == 0, "Keys without a row: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_row_has_its_own_text_in_English_Spanish_and_German()
    {
        var faults = new List<string>();
        foreach (var (file, key, cells) in Rows())
        {
            var (en, es, de) = (cells[0], cells[1], cells[2]);
            if (en.Trim().Length == 0) faults.Add($"{file} {key}: no English");
            if (es.Trim().Length == 0) faults.Add($"{file} {key}: no Spanish");
            if (de.Trim().Length == 0) faults.Add($"{file} {key}: no German");
            // An exact match with English counts as untranslated unless the word is on the list
            // for that language. Empty English cells are left to the first check.
            if (es == en && !SameInSpanish.Contains(en) && en.Length > 0) faults.Add($"{file} {key}: Spanish is the English \"{en}\"");
            if (de == en && !SameInGerman.Contains(en) && en.Length > 0) faults.Add($"{file} {key}: German is the English \"{en}\"");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Translations_keep_the_placeholders_and_the_tags_of_the_English_text()
    {
        // Sorted, so a translation may move its marks but not lose or repeat one: "<b>{0}</b> of
        // {1}" gives "</b> <b> {0} {1}".
        static string Marks(string s) => string.Join(" ", Regex.Matches(s, @"\{\d+(:[^}]*)?\}|<[^>]+>|\\n").Select(m => m.Value).Order(StringComparer.Ordinal));
        var faults = new List<string>();
        foreach (var (file, key, cells) in Rows())
        {
            var en = Marks(cells[0]);
            for (var i = 1; i < 3; i++)
                if (cells[i].Length > 0 && Marks(cells[i]) != en) faults.Add($"{file} {key} ({LocalizationTable.Languages[i]}): \"{Marks(cells[i])}\" instead of \"{en}\"");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void No_key_is_defined_twice()
    {
        // Rows of all files are grouped together, so a key repeated in a second file is found as
        // well as one repeated within a file.
        var twice = Rows().GroupBy(r => r.Key).Where(g => g.Count() > 1).Select(g => $"{g.Key} in {string.Join(", ", g.Select(r => r.File))}").ToList();
        Assert.True(twice.Count == 0, string.Join("\n", twice));
    }

    private static string FindRepositoryRoot()
    {
        // Climbs from the output folder towards the drive's root and stops at the first folder
        // that holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RummyNine.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository is not above " + AppContext.BaseDirectory);
    }
}
