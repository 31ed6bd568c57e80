using System.Text;

namespace Orchard.Engine.Storage;

/// <summary>
/// The settings store kept in one small SQLite database file (<see cref="DataPaths.SettingsFile"/>).
/// </summary>
/// <remarks>
/// <para>
/// Every change is one prepared statement committed on its own to a write-ahead log, without a sync: when the call
/// returns the change survives a kill of the process at any later moment (the system holds the log's pages), and a
/// power cut may lose the last changes but never leaves the file damaged. A worker thread folds the log into the
/// file now and then (<see cref="DefaultCheckpointInterval"/>), so no write waits for a sync of the disk. Reads come from an in-memory copy loaded at open; a value enters that copy
/// only after the file holds it, so a failed write (which throws <see cref="SettingsWriteException"/>) leaves
/// the previous value readable. Inside a group (<see cref="Group"/>) a write enters the copy at once and the
/// file receives the group's writes in one transaction when the outermost group ends; if that commit fails, the
/// group's keys go back to the values the file holds and the end of the group throws
/// <see cref="SettingsWriteException"/>. Floats are stored as their 32-bit pattern, so every float (negative zero and
/// NaN payloads included) reads back bit for bit.
/// </para>
/// <para>
/// A file that is damaged — not a database, not a settings file, failing its integrity check, zero length — is
/// renamed aside with a timestamp suffix (<c>settings.db.damaged-20261223T100000.123Z</c>,
/// its <c>-wal</c> and <c>-shm</c> files with it), one error line names it and the reason, and the store starts
/// from defaults in a fresh file. Nothing else in the folder is touched. A healthy file that cannot be opened for
/// writing (read-only, unreadable, a full disk, a lock) is left exactly as it is and <see cref="Open"/> throws
/// <see cref="IOException"/>; <see cref="GameSettingsStore"/> then plays from memory.
/// </para>
/// <para>
/// Two running copies of the game on one file: SQLite's locks keep the file intact, and a copy waits up to the
/// busy timeout for the other's write to finish (a write that still cannot get the lock throws
/// <see cref="SettingsWriteException"/>). Each copy reads the values it loaded at open plus its own writes; it
/// does not see the other copy's later writes. Writes are per key and the last one committed wins; a delete-all
/// removes the other copy's keys from the file too. The next start sees the merged file.
/// </para>
/// <para>All members may be called from any thread; they serialise on one lock.</para>
/// </remarks>
public sealed partial class SqliteSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>How long a write waits for another process's lock on the file before it fails.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly object _gate = new();
    private readonly Dictionary<string, SettingValue> _values;
    private readonly SqliteDatabase _connection;
    private readonly SqliteStatement _upsert;
    private readonly SqliteStatement _delete;
    private readonly SqliteStatement _deleteAll;
    private readonly SqliteStatement _begin;
    private readonly SqliteStatement _commit;
    private readonly SqliteStatement _rollback;
    private readonly WalCheckpointer _checkpointer;

    /// <summary>How often a worker looks whether the write-ahead log has grown enough to be folded into the file.</summary>
    public static readonly TimeSpan DefaultCheckpointInterval = TimeSpan.FromSeconds(2);

    // A few dozen commits; the log is folded in by the worker, never by a write.
    private const long CheckpointThresholdBytes = 128 * 1024;

    // The open group: its depth, each key's change (null: deleted) and each key's value before the group.
    private readonly Dictionary<string, SettingValue?> _groupChanges = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SettingValue?> _groupBefore = new(StringComparer.Ordinal);
    private Dictionary<string, SettingValue>? _groupBeforeClear;
    private bool _groupCleared;
    private int _groupDepth;
    private bool _disposed;

    private SqliteSettingsStore(string filePath, SqliteDatabase connection, Dictionary<string, SettingValue> values, string? movedAsidePath, TimeSpan checkpointInterval)
    {
        FilePath = filePath;
        MovedAsidePath = movedAsidePath;
        _connection = connection;
        _values = values;
        // Parameters are bound by position: 1 the key, 2 the kind, 3 the value.
        _upsert = connection.Prepare(
            "INSERT INTO settings (key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _delete = connection.Prepare("DELETE FROM settings WHERE key = ?1");
        _deleteAll = connection.Prepare("DELETE FROM settings");
        _begin = connection.Prepare("BEGIN IMMEDIATE");
        _commit = connection.Prepare("COMMIT");
        _rollback = connection.Prepare("ROLLBACK");
        _checkpointer = new WalCheckpointer(filePath, checkpointInterval, CheckpointThresholdBytes);
    }

    /// <summary>The full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unusable file found at open was moved to, or null if the file opened as it was.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>The number of keys held.</summary>
    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.String ? v.String! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <inheritdoc />
    /// <exception cref="ObjectDisposedException">The store was disposed.</exception>
    public void SetInt(string key, int value) => Store(key, SettingValue.Of(value));

    /// <inheritdoc />
    /// <exception cref="ObjectDisposedException">The store was disposed.</exception>
    public void SetFloat(string key, float value) => Store(key, SettingValue.Of(value));

    /// <inheritdoc />
    /// <exception cref="ArgumentNullException"><paramref name="value"/> is null.</exception>
    /// <exception cref="ObjectDisposedException">The store was disposed.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // A lone surrogate would be replaced on the way to UTF-8, and the file would hold another string than the copy.
        if (!IsStorable(value)) throw new SettingsWriteException($"Cannot store setting '{key}' in {FilePath}: the value is not valid Unicode text.");
        Store(key, SettingValue.Of(value));
    }

    /// <inheritdoc />
    /// <exception cref="ObjectDisposedException">The store was disposed.</exception>
    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_groupDepth > 0)
            {
                RecordInGroup(key, null);
                return;
            }
            Delete(key);
            _values.Remove(key);
        }
    }

    /// <inheritdoc />
    /// <exception cref="ObjectDisposedException">The store was disposed.</exception>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_groupDepth > 0)
            {
                _groupBeforeClear ??= MergeBefore();
                _groupCleared = true;
                _groupChanges.Clear();
                _values.Clear();
                return;
            }
            Run(_deleteAll, "delete every setting", null);
            _values.Clear();
        }
    }

    /// <inheritdoc />
    public void Save() { }

    /// <inheritdoc />
    /// <exception cref="ObjectDisposedException">The store was disposed.</exception>
    public SettingsGroup Group()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _groupDepth++;
            return new SettingsGroup(this);
        }
    }

    /// <inheritdoc />
    public void EndGroup()
    {
        lock (_gate)
        {
            if (_groupDepth == 0) throw new InvalidOperationException("No settings group is open.");
            if (--_groupDepth > 0) return;
            try
            {
                if (_groupChanges.Count > 0 || _groupCleared) CommitGroup();
            }
            finally
            {
                _groupChanges.Clear();
                _groupBefore.Clear();
                _groupBeforeClear = null;
                _groupCleared = false;
            }
        }
    }

    /// <summary>True while a group is open.</summary>
    public bool InGroup
    {
        get { lock (_gate) return _groupDepth > 0; }
    }

    /// <summary>Closes the file. Reads still answer from the in-memory copy; writes throw <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _checkpointer.Dispose();
            // Closing the connection finalises its statements.
            _connection.Dispose();
        }
    }

    private void Store(string key, SettingValue value)
    {
        CheckKey(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_groupDepth > 0)
            {
                RecordInGroup(key, value);
                return;
            }
            Upsert(key, value);
            _values[key] = value;
        }
    }

    private void Upsert(string key, SettingValue value)
    {
        try
        {
            _upsert.Bind(1, key);
            _upsert.Bind(2, (int)value.Kind);
            switch (value.Kind)
            {
                case SettingKind.Int: _upsert.Bind(3, value.Int); break;
                case SettingKind.Float: _upsert.Bind(3, BitConverter.SingleToInt32Bits(value.Float)); break;
                default: _upsert.Bind(3, value.String!); break;
            }
        }
        catch (SqliteException e)
        {
            throw WriteFailed("store setting", key, e);
        }
        Run(_upsert, "store setting", key);
    }

    private void Delete(string key)
    {
        try
        {
            _delete.Bind(1, key);
        }
        catch (SqliteException e)
        {
            throw WriteFailed("delete setting", key, e);
        }
        Run(_delete, "delete setting", key);
    }

    /// <summary>Makes a write of the open group visible at once and remembers what the file still holds for its key.</summary>
    private void RecordInGroup(string key, SettingValue? value)
    {
        if (_groupBeforeClear == null && !_groupBefore.ContainsKey(key))
            _groupBefore[key] = _values.TryGetValue(key, out SettingValue old) ? old : null;
        _groupChanges[key] = value;
        if (value is { } v) _values[key] = v;
        else _values.Remove(key);
    }

    /// <summary>The values the file holds, from the copy and the group's record of what it changed.</summary>
    private Dictionary<string, SettingValue> MergeBefore()
    {
        var before = new Dictionary<string, SettingValue>(_values, StringComparer.Ordinal);
        foreach (var (key, old) in _groupBefore)
        {
            if (old is { } v) before[key] = v;
            else before.Remove(key);
        }
        return before;
    }

    private void CommitGroup()
    {
        try
        {
            Run(_begin, "start a group of settings", null);
            try
            {
                if (_groupCleared) Run(_deleteAll, "delete every setting", null);
                foreach (var (key, change) in _groupChanges)
                {
                    if (change is { } v) Upsert(key, v);
                    else Delete(key);
                }
                Run(_commit, "commit a group of settings", null);
            }
            catch
            {
                TryRollback();
                throw;
            }
        }
        catch (SettingsWriteException)
        {
            // The copy goes back to what the file holds, as after a single failed write.
            if (_groupBeforeClear is { } all)
            {
                _values.Clear();
                foreach (var (key, v) in all) _values[key] = v;
            }
            else
            {
                foreach (var (key, old) in _groupBefore)
                {
                    if (old is { } v) _values[key] = v;
                    else _values.Remove(key);
                }
            }
            throw;
        }
    }

    private void TryRollback()
    {
        try
        {
            _rollback.Run();
        }
        catch (SqliteException)
        {
            // No transaction was open (BEGIN itself failed) or SQLite already rolled it back.
        }
    }

    private void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsStorable(key)) throw new SettingsWriteException($"Cannot store a setting in {FilePath}: the key is not valid Unicode text.");
    }

    private void Run(SqliteStatement statement, string what, string? key)
    {
        try
        {
            statement.Run();
        }
        catch (SqliteException e)
        {
            throw WriteFailed(what, key, e);
        }
    }

    private SettingsWriteException WriteFailed(string what, string? key, SqliteException e)
    {
        string subject = key == null ? what : $"{what} '{key}'";
        return new SettingsWriteException($"Could not {subject} in {FilePath}: {e.Message}", e);
    }

    /// <summary>A copy of every value held.</summary>
    public Dictionary<string, SettingValue> CopyValues()
    {
        lock (_gate) return new Dictionary<string, SettingValue>(_values, StringComparer.Ordinal);
    }

    /// <summary>True when the text can be stored as it is (no lone surrogates).</summary>
    internal static bool IsStorable(string text)
    {
        try
        {
            _ = StrictUtf8.GetByteCount(text);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }
}
