namespace Orchard.Engine.Storage;

/// <summary>
/// The persistent key-value store of integers, floats and strings. Values are typed per key: reading a
/// key through another type gives the default. Every write is visible at once and durable when the call returns.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    /// <exception cref="SettingsWriteException">The value could not be stored.</exception>
    void SetInt(string key, int value);

    /// <exception cref="SettingsWriteException">The value could not be stored.</exception>
    void SetFloat(string key, float value);

    /// <exception cref="SettingsWriteException">The value could not be stored.</exception>
    void SetString(string key, string value);

    bool HasKey(string key);

    /// <exception cref="SettingsWriteException">The deletion could not be stored.</exception>
    void DeleteKey(string key);

    /// <exception cref="SettingsWriteException">The deletion could not be stored.</exception>
    void DeleteAll();

    /// <summary>Nothing is left to write (every change is committed when made); kept for callers that save explicitly.</summary>
    void Save();
}
