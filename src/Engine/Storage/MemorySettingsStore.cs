namespace Orchard.Engine.Storage;

/// <summary>A settings store that keeps its values in memory only (tests, and the fallback when no file can be used).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, SettingValue> Values => _values;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => _values[Check(key)] = SettingValue.Of(value);
    public void SetFloat(string key, float value) => _values[Check(key)] = SettingValue.Of(value);
    public void SetString(string key, string value) => _values[Check(key)] = SettingValue.Of(value ?? throw new ArgumentNullException(nameof(value)));
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() { }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
