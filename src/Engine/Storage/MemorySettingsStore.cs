namespace Orchard.Engine.Storage;

/// <summary>A settings store that keeps its values in memory only (tests, and the fallback when no file can be used).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private int _groupDepth;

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

    /// <summary>Nothing to commit in memory; groups are only counted, so a missing end is still an error here too.</summary>
    public SettingsGroup Group()
    {
        _groupDepth++;
        return new SettingsGroup(this);
    }

    public void EndGroup()
    {
        if (_groupDepth == 0) throw new InvalidOperationException("No settings group is open.");
        _groupDepth--;
    }

    /// <summary>True while a group is open.</summary>
    public bool InGroup => _groupDepth > 0;

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
