/*
 * Adds a JSON file behind the in-memory settings: reads are answered from the inherited Values
 * dictionary, which the constructor fills once from disk. Each change reaches Changed, which calls
 * Persist to rewrite the whole file; an explicit Save takes the same path. Read and write failures
 * covered by the catch filters are logged instead of thrown, so the store keeps working from
 * memory.
 */
using System.Text.Json;

namespace RummyNine.Engine;

/// <summary>
/// Settings persisted as one JSON object in the user's config folder ($XDG_CONFIG_HOME or ~/.config
/// on Linux). Every change is written through atomically (temp file, then rename), so a crash never
/// leaves half a file. A file that cannot be read is moved aside and the defaults are used.
/// </summary>
public sealed class JsonFileSettingsStore : MemorySettingsStore
{
    private readonly ILogSink log;

    public JsonFileSettingsStore(string filePath, ILogSink log)
    {
        FilePath = filePath;
        this.log = log;
        // Must come last, since Load reads FilePath and may write to log.
        Load();
    }

    public string FilePath { get; }

    /// <summary>The default settings file of the given application name.</summary>
    public static string DefaultPath(string appName)
    {
        var root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(root))
            root = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, appName, "settings.json");
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: Values[p.Name] = p.Value.GetString()!; break;
                    // Tried before the float case, so 5 loads as int while 0.5, or 3000000000
                    // which overflows int, loads as float. A float 2f is written as 2 and returns
                    // as int 2, which GetFloat still accepts. Kinds without a case, such as true
                    // or null, are skipped and vanish from the file at the next write.
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i): Values[p.Name] = i; break;
                    case JsonValueKind.Number: Values[p.Name] = p.Value.GetSingle(); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            // Entries read before the failure are dropped too, so the result is either the full
            // file or only defaults.
            Values.Clear();
            var aside = FilePath + ".damaged";
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            log.Warning($"Settings file {FilePath} could not be read ({e.Message}); moved to {aside}, using defaults.");
        }
    }

    protected override void Changed() => Persist();

    protected override void Persist()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var tmp = FilePath + ".tmp";
            using (var stream = File.Create(tmp))
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                // Ordinal key order keeps the output the same for the same settings, whatever
                // order they were set in.
                foreach (var (k, v) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                {
                    switch (v)
                    {
                        case int i: w.WriteNumber(k, i); break;
                        case float f: w.WriteNumber(k, f); break;
                        default: w.WriteString(k, (string)v); break;
                    }
                }
                w.WriteEndObject();
            }
            // Runs after the using block has flushed and closed the temp file; moving it earlier
            // could publish incomplete JSON.
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new value stays in Values, so this run still sees it and the next change tries
            // the write again.
            log.Error($"Settings could not be written to {FilePath}: {e.Message}");
        }
    }
}
