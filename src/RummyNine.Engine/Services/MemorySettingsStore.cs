/*
 * Holds settings as boxed values in one dictionary, where the runtime type decides which getter
 * can see them. Setters and deletions update Values first and then call Changed, while Save calls
 * Persist; both hooks are empty here, and a subclass overrides them to add storage.
 */
using System.Globalization;

namespace RummyNine.Engine;

/// <summary>Settings kept in memory (tests, simulations). Values keep their kind: int, float or text.</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <summary>
    /// An int is widened, so SetInt 3 reads back as 3f. GetInt does not convert the other way: a
    /// stored 3f gives its default.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) ? v switch
    {
        float f => f,
        int i => i,
        _ => defaultValue,
    } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) { Values[key] = value; Changed(); }
    public void SetFloat(string key, float value) { Values[key] = value; Changed(); }
    public void SetString(string key, string value) { Values[key] = value ?? ""; Changed(); }
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) { if (Values.Remove(key)) Changed(); }
    public void DeleteAll() { Values.Clear(); Changed(); }

    /// <summary>
    /// Counts explicit Save calls only; changes that go through Changed leave it alone.
    /// </summary>
    public void Save() { SaveCount++; Persist(); }

    /// <summary>Called after every change; the file store writes through.</summary>
    protected virtual void Changed() { }

    protected virtual void Persist() { }

    public override string ToString() =>
        string.Join(", ", Values.Select(kv => kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture)));
}
