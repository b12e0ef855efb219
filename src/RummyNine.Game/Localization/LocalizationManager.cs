using RummyNine.Engine;

namespace RummyNine.Game.Localization;

/// <summary>
/// The scene's localization table: current language, lookup, language change event.
/// Every visible text goes through <see cref="Localize"/>.
/// </summary>
public sealed class LocalizationManager : Manager<LocalizationManager>
{
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Raised after the language changes; localized texts refresh themselves.</summary>
    public event Action? LanguageChanged;

    public LocalizationTable Table
    {
        get => table;
        set
        {
            table = value;
            translators.Clear();
        }
    }

    private LocalizationTable table = SharedTable.Value;

    public string CurrentLanguage { get; private set; } = "English";

    /// <summary>
    /// Changes the language: every text of the scene that shows the old language's texts is rewritten at once, then
    /// <see cref="LanguageChanged"/> lets localized components and screens show theirs.
    /// </summary>
    public void SetLanguage(string language)
    {
        var chosen = LocalizationTable.ChooseLanguage(language);
        if (chosen == CurrentLanguage) return;
        var old = CurrentLanguage;
        CurrentLanguage = chosen;
        LastChange = Translator(old, chosen);
        LocalizedTextRefresher.Refresh(Scene.Root, LastChange);
        LanguageChanged?.Invoke();
    }

    /// <summary>The translator of the latest change (old language to the current one), for texts kept outside widgets.</summary>
    public PhraseTranslator? LastChange { get; private set; }

    private readonly Dictionary<(string, string), PhraseTranslator> translators = new();

    /// <summary>The translator between two languages of the table (made once per pair).</summary>
    public PhraseTranslator Translator(string from, string to)
    {
        if (!translators.TryGetValue((from, to), out var t)) translators[(from, to)] = t = new PhraseTranslator(Table, from, to);
        return t;
    }

    /// <summary>Lets the table choose from the device's language.</summary>
    public void UseDeviceLanguage() => SetLanguage(Scene.Services.App.SystemLanguage);

    public string Lookup(string key)
    {
        var text = Table.Lookup(key, CurrentLanguage);
        if (text is not null) return text;
        if (reportedMissing.Add(key)) Scene.Services.Log.Warning($"Localization key '{key}' is missing.");
        return key;
    }

    /// <summary>
    /// The text of a key in the current scene's language. Outside a scene (rule classes under test)
    /// the shared English table answers.
    /// </summary>
    public static string Localize(string key)
    {
        if (Scene.Current?.GetInstance<LocalizationManager>() is { } m) return m.Lookup(key);
        return SharedTable.Value.Lookup(key, "English") ?? key;
    }

    /// <summary>A whole number (coins, fees, scores, wins) as the current scene's language writes it.</summary>
    public static string Number(long n) =>
        NumberText.Format(n, Scene.Current?.GetInstance<LocalizationManager>() is { } m ? m.CurrentLanguage : "English");

    /// <summary>The table loaded once per process from the game's assets.</summary>
    public static readonly Lazy<LocalizationTable> SharedTable = new(() =>
        LocalizationTable.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Assets", "Localization"), Console.Error.WriteLine));
}
