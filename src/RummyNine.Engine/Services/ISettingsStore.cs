namespace RummyNine.Engine;

/// <summary>The device's key-value settings: text keys to integers or texts.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    float GetFloat(string key, float defaultValue = 0f);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to durable storage.</summary>
    void Save();
}
