namespace Orchard.Engine.Storage;

/// <summary>
/// The settings store the running game uses: the values the player has earned, kept in memory and saved to the
/// settings file (<see cref="SqliteSettingsStore"/>) as they change. When the file cannot be written — a full
/// disk, a read-only file or folder, an unreadable file, a lock, another copy of the game on the same folder —
/// the game plays on with the saved values and its new ones in memory, and the file is kept exactly as it is.
/// </summary>
/// <remarks>
/// <para>
/// Reads and writes never fail for the state of the disk. A write that the file does not take leaves the store
/// "unsaved": <see cref="Problem"/> says why, and the next writes try again (at most once per retry interval), by
/// making the file hold exactly the values in memory, in one commit. Where trying again could only harm (the
/// folder belongs to another running copy, or the file could not be read, so the values in memory are not the
/// file's), the store does not write at all and says so.
/// </para>
/// <para>
/// Each reason is reported once per run: one error line in the log, <c>onProblem</c> (the host prints it on
/// the console) and <see cref="TakeNotice"/> (the game shows it in the window).
/// </para>
/// <para>Groups (<see cref="Group"/>) are passed on to the file, so a group is whole in the file as well.</para>
/// <para>Main thread only, like the game that calls it.</para>
/// </remarks>
public sealed class GameSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>The start of every notice; the reason follows.</summary>
    public const string NoticePrefix = "Progress can't be saved: ";

    public const string DiskFull = "the disk is full";
    public const string FolderInUse = "another copy of the game is using its data folder";
    public const string FileReadOnly = "the settings file is read-only";
    public const string FileUnreadable = "the settings file can't be read";
    public const string FolderReadOnly = "the data folder is read-only";
    public const string FileLocked = "the settings file is locked by another program";
    public const string DiskError = "the disk reports an error";

    /// <summary>The notice when the file found at start was damaged and set aside (the log names where it went).</summary>
    public const string DamagedNotice = "Saved progress was damaged and has been set aside: starting over";

    /// <summary>How long after a failed attempt the store tries the file again.</summary>
    public static readonly TimeSpan DefaultRetryInterval = TimeSpan.FromSeconds(10);

    // A write that waits on another program's lock holds up a frame; a short wait, then the retry rules.
    private static readonly TimeSpan BusyTimeout = TimeSpan.FromMilliseconds(250);

    // Less than this is too little room for the write-ahead log to grow by a commit.
    private const long LowSpaceBytes = 64 * 1024;

    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _retryInterval;
    private readonly Action<string>? _onProblem;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private SqliteSettingsStore? _file;
    private bool _fileGroupOpen;
    private bool _dirty;
    private bool _mayRetry = true;
    private bool _fileWasMissing;
    private DateTimeOffset _nextAttempt;
    private int _depth;
    private string? _notice;

    private GameSettingsStore(string file, Log log, TimeProvider clock, TimeSpan retryInterval, Action<string>? onProblem)
    {
        FilePath = file;
        _log = log;
        _clock = clock;
        _retryInterval = retryInterval;
        _onProblem = onProblem;
    }

    /// <summary>The settings file.</summary>
    public string FilePath { get; }

    /// <summary>Why progress is not being saved now (<see cref="DiskFull"/> …), or null while every write reaches the file.</summary>
    public string? Problem { get; private set; }

    /// <summary>Where a damaged file found at open was moved to, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>
    /// Opens the settings file at <paramref name="path"/> (creating it if there is none). A damaged file is moved
    /// aside as <see cref="SqliteSettingsStore.Open"/> does; any other trouble leaves the file as it is, loads
    /// what can be read of it, and is reported.
    /// </summary>
    /// <param name="path">The database file, usually <see cref="DataPaths.SettingsFile"/>.</param>
    /// <param name="log">Receives the error line of each reason, and the store's other lines.</param>
    /// <param name="folderInUse">Another running copy holds the data folder (<see cref="DataFolderLock"/>): read the values and write nothing.</param>
    /// <param name="onProblem">Called with the player's notice text the first time each reason arises.</param>
    /// <param name="clock">Paces the retries and stamps a moved-aside file; the system clock by default.</param>
    /// <param name="retryInterval">The least time between two attempts on a file that failed; <see cref="DefaultRetryInterval"/> by default.</param>
    public static GameSettingsStore Open(string path, Log log, bool folderInUse = false, Action<string>? onProblem = null, TimeProvider? clock = null, TimeSpan? retryInterval = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        var store = new GameSettingsStore(Path.GetFullPath(path), log, clock ?? TimeProvider.System, retryInterval ?? DefaultRetryInterval, onProblem);
        if (folderInUse)
        {
            store._mayRetry = false;
            store.LoadReadOnly();
            store.Report(FolderInUse, $"another running copy holds {Path.GetDirectoryName(store.FilePath)}; nothing is written this run");
        }
        else
        {
            store.Connect(initial: true);
        }
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.String ? v.String! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc cref="ISettingsStore.SetInt"/>
    /// <remarks>Never throws for the disk: see the class remarks.</remarks>
    public void SetInt(string key, int value) => Write(key, SettingValue.Of(value));

    /// <inheritdoc cref="ISettingsStore.SetFloat"/>
    public void SetFloat(string key, float value) => Write(key, SettingValue.Of(value));

    /// <inheritdoc cref="ISettingsStore.SetString"/>
    /// <exception cref="SettingsWriteException">The text is not valid Unicode (a lone surrogate) and cannot be stored as it is.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!SqliteSettingsStore.IsStorable(value)) throw new SettingsWriteException($"Cannot store setting '{key}' in {FilePath}: the value is not valid Unicode text.");
        Write(key, SettingValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        _values.Remove(key);
        Forward(key, static (f, k) => f.DeleteKey(k));
    }

    public void DeleteAll()
    {
        _values.Clear();
        Forward(0, static (f, _) => f.DeleteAll());
    }

    public void Save() { }

    /// <inheritdoc />
    public SettingsGroup Group()
    {
        if (_depth++ == 0 && _file != null && !_dirty)
        {
            _file.Group();
            _fileGroupOpen = true;
        }
        return new SettingsGroup(this);
    }

    /// <inheritdoc />
    /// <remarks>Never throws for the disk: a group the file does not take leaves the store unsaved.</remarks>
    public void EndGroup()
    {
        if (_depth == 0) throw new InvalidOperationException("No settings group is open.");
        if (--_depth > 0) return;
        if (_fileGroupOpen)
        {
            _fileGroupOpen = false;
            try
            {
                _file!.EndGroup();
            }
            catch (SettingsWriteException e)
            {
                Failed(e);
            }
        }
        Resync();
    }

    /// <summary>The player's notice for a reason not shown before ("Progress can't be saved: the disk is full"), once; null otherwise.</summary>
    public string? TakeNotice()
    {
        string? notice = _notice;
        _notice = null;
        return notice;
    }

    /// <summary>Makes one last attempt to save what is unsaved, then closes the file.</summary>
    public void Dispose()
    {
        if (_dirty && _file != null) _nextAttempt = DateTimeOffset.MinValue;
        if (_depth == 0) Resync();
        _file?.Dispose();
        _file = null;
    }

    private void Write(string key, SettingValue value)
    {
        CheckKey(key);
        _values[key] = value;
        Forward((key, value), static (f, change) =>
        {
            switch (change.value.Kind)
            {
                case SettingKind.Int: f.SetInt(change.key, change.value.Int); break;
                case SettingKind.Float: f.SetFloat(change.key, change.value.Float); break;
                default: f.SetString(change.key, change.value.String!); break;
            }
        });
    }

    /// <summary>
    /// Passes a change to the file while it takes every change; otherwise the change waits for the next attempt.
    /// The change is a static method given its state, so that a write allocates nothing.
    /// </summary>
    private void Forward<TState>(TState state, Action<SqliteSettingsStore, TState> change)
    {
        if (_file != null && !_dirty && (_depth == 0 || _fileGroupOpen))
        {
            try
            {
                change(_file, state);
            }
            catch (SettingsWriteException e)
            {
                Failed(e);
            }
            catch (ObjectDisposedException)
            {
                _dirty = true;
            }
            return;
        }
        _dirty = true;
        if (_depth == 0) Resync();
    }

    /// <summary>Tries again, when it is time, to make the file hold exactly the values in memory, in one commit.</summary>
    private void Resync()
    {
        if (!_dirty || _depth > 0 || _clock.GetUtcNow() < _nextAttempt) return;
        if (_file == null && !Connect(initial: false)) return;

        Dictionary<string, SettingValue> inFile = _file!.CopyValues();
        try
        {
            using (_file.Group())
            {
                foreach (var (key, value) in _values)
                {
                    if (inFile.TryGetValue(key, out SettingValue there) && Same(there, value)) continue;
                    switch (value.Kind)
                    {
                        case SettingKind.Int: _file.SetInt(key, value.Int); break;
                        case SettingKind.Float: _file.SetFloat(key, value.Float); break;
                        default: _file.SetString(key, value.String!); break;
                    }
                }
                foreach (string key in inFile.Keys)
                {
                    if (!_values.ContainsKey(key)) _file.DeleteKey(key);
                }
            }
        }
        catch (SettingsWriteException e)
        {
            Failed(e);
            return;
        }
        _dirty = false;
        if (Problem != null)
        {
            _log.Info($"Progress is saved again in {FilePath}");
            Problem = null;
        }
    }

    /// <summary>Opens the file; at start-up, also loads what can be read when it cannot be opened.</summary>
    private bool Connect(bool initial)
    {
        if (!initial)
        {
            if (!_mayRetry) return false;
            if (_fileWasMissing && File.Exists(FilePath))
            {
                // Another program made a file meanwhile; its values were never read, so they are not overwritten.
                _mayRetry = false;
                _log.Warning($"A settings file appeared at {FilePath} while progress was kept in memory; it is left as it is");
                return false;
            }
        }
        try
        {
            _file = SqliteSettingsStore.Open(FilePath, _log, _clock, BusyTimeout);
            if (initial)
            {
                _values = _file.CopyValues();
                MovedAsidePath = _file.MovedAsidePath;
                if (MovedAsidePath != null) _notice = DamagedNotice;
            }
            else
            {
                _log.Info($"The settings file {FilePath} can be written again");
            }
            return true;
        }
        catch (IOException e)
        {
            _nextAttempt = _clock.GetUtcNow() + _retryInterval;
            if (initial)
            {
                _dirty = true;
                LoadReadOnly();
            }
            Report(ReasonFor(e, mayOpenFile: true), e.Message);
            return false;
        }
    }

    /// <summary>Loads the file's values without writing; if they cannot be read, the game plays from defaults and never writes over the file.</summary>
    private void LoadReadOnly()
    {
        try
        {
            Dictionary<string, SettingValue>? read = SqliteSettingsStore.ReadValues(FilePath, _log);
            _fileWasMissing = read == null;
            _values = read ?? new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        }
        catch (IOException e)
        {
            _mayRetry = false;
            _values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            _log.Error($"The values in {FilePath} cannot be read ({e.Message}); playing from defaults, and the file is left as it is");
        }
    }

    private void Failed(SettingsWriteException e)
    {
        _dirty = true;
        _nextAttempt = _clock.GetUtcNow() + _retryInterval;
        // The file is open in this process: probing it with another handle would drop the database's locks.
        Report(ReasonFor(e, mayOpenFile: false), e.Message);
    }

    private void Report(string reason, string detail)
    {
        bool changed = Problem != reason;
        Problem = reason;
        if (!changed) return;
        string retry = _mayRetry ? $"; trying again every {_retryInterval.TotalSeconds:0} s" : "";
        _log.Error($"{NoticePrefix}{reason} ({detail}); playing on with the values in memory{retry}");
        if (!_reported.Add(reason)) return;
        _notice = NoticePrefix + reason;
        _onProblem?.Invoke(_notice);
    }

    /// <summary>The player's words for why the file cannot be written, found by looking at the disk after the failure.</summary>
    private string ReasonFor(Exception e, bool mayOpenFile)
    {
        SqliteException? sqlite = null;
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is SqliteException s) sqlite = s;
        }
        string folder = Path.GetDirectoryName(FilePath)!;
        if (sqlite?.SqliteErrorCode == SQLitePCL.raw.SQLITE_FULL || FreeSpace(folder) < LowSpaceBytes) return DiskFull;
        if (sqlite?.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED) return FileLocked;
        if (mayOpenFile && File.Exists(FilePath) && !CanOpen(FilePath, FileAccess.Read)) return FileUnreadable;
        if (!CanCreateFileIn(folder)) return FolderReadOnly;
        if (sqlite?.SqliteErrorCode == SQLitePCL.raw.SQLITE_READONLY) return FileReadOnly;
        if (mayOpenFile && File.Exists(FilePath) && !CanOpen(FilePath, FileAccess.ReadWrite)) return FileReadOnly;
        if (e.Message.Contains("read-only", StringComparison.Ordinal)) return FileReadOnly;
        return DiskError;
    }

    private static long FreeSpace(string folder)
    {
        try
        {
            return Directory.Exists(folder) ? new DriveInfo(folder).AvailableFreeSpace : long.MaxValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    private static bool CanOpen(string file, FileAccess access)
    {
        try
        {
            using var probe = new FileStream(file, FileMode.Open, access, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool CanCreateFileIn(string folder)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".write-check-{Guid.NewGuid():N}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Same(SettingValue a, SettingValue b) => a.Kind == b.Kind && a.Kind switch
    {
        SettingKind.Int => a.Int == b.Int,
        SettingKind.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
        _ => string.Equals(a.String, b.String, StringComparison.Ordinal),
    };

    private void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!SqliteSettingsStore.IsStorable(key)) throw new SettingsWriteException($"Cannot store a setting in {FilePath}: the key is not valid Unicode text.");
    }
}
