using Orchard.Engine.Storage;

namespace Orchard.Tests.Fixtures;

/// <summary>
/// A settings store in memory that keeps a copy of its values at every commit: each write outside a group and the
/// end of each outermost group. The copies are every state a kill of the process could leave in the file.
/// </summary>
internal sealed class CommitRecordingStore : ISettingsStore
{
    private readonly MemorySettingsStore _values = new();
    private int _depth;

    public List<IReadOnlyDictionary<string, SettingValue>> Commits { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
    public bool HasKey(string key) => _values.HasKey(key);

    public void SetInt(string key, int value) => Write(() => _values.SetInt(key, value));
    public void SetFloat(string key, float value) => Write(() => _values.SetFloat(key, value));
    public void SetString(string key, string value) => Write(() => _values.SetString(key, value));
    public void DeleteKey(string key) => Write(() => _values.DeleteKey(key));
    public void DeleteAll() => Write(_values.DeleteAll);
    public void Save() { }

    public SettingsGroup Group()
    {
        _values.Group();
        _depth++;
        return new SettingsGroup(this);
    }

    public void EndGroup()
    {
        _values.EndGroup();
        if (--_depth == 0) Commit();
    }

    /// <summary>Reads an int from one recorded commit; 0 when absent, as the game reads it.</summary>
    public static int Int(IReadOnlyDictionary<string, SettingValue> commit, string key) =>
        commit.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Int ? v.Int : 0;

    private void Write(Action write)
    {
        write();
        if (_depth == 0) Commit();
    }

    private void Commit() => Commits.Add(new Dictionary<string, SettingValue>(_values.Values));
}
