using System.Globalization;

namespace Orchard.Engine.Storage;

public sealed partial class SqliteSettingsStore
{
    // "OAST" in the database header marks the file as ours; the version is the layout of the settings table.
    private const int ApplicationId = 0x4F415354;
    private const int LayoutVersion = 1;
    private const string DamagedSuffix = ".damaged-";
    private const string NewFileSuffix = ".new-";
    private static readonly TimeSpan StaleNewFileAge = TimeSpan.FromHours(1);
    private static readonly string[] Companions = ["-wal", "-shm"];

    /// <summary>
    /// Opens the settings file at <paramref name="path"/>, creating it (and its folder) if it does not exist,
    /// and loads every value. An unusable file is moved aside and reported on <paramref name="log"/>, and the
    /// store starts from defaults in a fresh file.
    /// </summary>
    /// <param name="path">The database file, usually <see cref="DataPaths.SettingsFile"/>.</param>
    /// <param name="log">Receives the error line when a file is moved aside, and warnings about skipped entries.</param>
    /// <param name="clock">Supplies the timestamp of a moved-aside file; the system clock by default.</param>
    /// <param name="busyTimeout">How long a write waits for another process's lock; <see cref="DefaultBusyTimeout"/> by default.</param>
    /// <param name="checkpointInterval">How often the worker looks whether the log wants folding into the file; <see cref="DefaultCheckpointInterval"/> by default.</param>
    /// <exception cref="IOException">
    /// No usable file can be had: the folder or the file cannot be written or read, the disk is full, another
    /// process holds the file locked past the busy timeout, or an unusable file cannot be moved aside. The file
    /// is left as it is in all of these.
    /// </exception>
    public static SqliteSettingsStore Open(string path, Log log, TimeProvider? clock = null, TimeSpan? busyTimeout = null, TimeSpan? checkpointInterval = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        clock ??= TimeProvider.System;
        TimeSpan timeout = busyTimeout ?? DefaultBusyTimeout;
        if (timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(busyTimeout), timeout, "The busy timeout must be positive.");

        string file = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"Cannot create the folder of the settings file {file}: {e.Message}", e);
        }
        RemoveNewFiles(file, clock.GetUtcNow().UtcDateTime - StaleNewFileAge);

        string? movedAside = null;
        while (true)
        {
            if (!File.Exists(file)) CreateFresh(file, timeout);
            string[] companionsFound = Array.FindAll(Companions, c => File.Exists(file + c));
            try
            {
                SqliteSettingsStore store = OpenExisting(file, timeout, log, movedAside, checkpointInterval ?? DefaultCheckpointInterval);
                // With the file in place, a half-made one beside it is a leftover of a process killed while
                // creating it, unless another copy is making one this moment (it holds its claim; it will find
                // this file when it renames and use it instead).
                RemoveNewFiles(file, DateTime.MaxValue);
                return store;
            }
            catch (UnusableFileException e)
            {
                if (movedAside != null)
                    throw new IOException($"The fresh settings file {file} could not be used either ({e.Message}).", e);
                try
                {
                    movedAside = MoveAside(file, companionsFound, clock);
                }
                catch (Exception move) when (move is IOException or UnauthorizedAccessException)
                {
                    log.Error($"Settings file {file} could not be used ({e.Message}) and could not be moved aside: {move.Message}");
                    throw new IOException($"The settings file {file} could not be used ({e.Message}) nor moved aside.", move);
                }
                log.Error($"Settings file {file} could not be used ({e.Message}); moved it to {movedAside} and continuing from defaults.");
            }
        }
    }

    /// <summary>
    /// Opens the settings file as <see cref="Open"/> does; if no file can be used at all, logs an error and
    /// returns a store that keeps its values in memory for this run, so the game can always go on.
    /// </summary>
    public static ISettingsStore OpenOrMemory(string path, Log log, TimeProvider? clock = null)
    {
        try
        {
            return Open(path, log, clock);
        }
        catch (IOException e)
        {
            log.Error($"Settings are kept in memory only for this run: {e.Message}");
            return new MemorySettingsStore();
        }
    }

    /// <summary>
    /// Reads every value of the settings file without writing anything, not even its companions: for a file the
    /// process may read but not write (a read-only file or folder, a folder another copy of the game holds).
    /// </summary>
    /// <returns>The values, or null when the file does not exist.</returns>
    /// <exception cref="IOException">The file exists but cannot be read as a settings file; the message says why.</exception>
    public static Dictionary<string, SettingValue>? ReadValues(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        string file = Path.GetFullPath(path);
        if (!File.Exists(file)) return null;
        Exception? first = null;
        // A read-only connection still needs the -shm of a write-ahead log; where it cannot be made (a read-only
        // folder), the file is read as it stands, without what an unfolded log holds.
        foreach (string source in (string[])[file, new Uri(file).AbsoluteUri + "?immutable=1"])
        {
            try
            {
                using SqliteDatabase connection = SqliteDatabase.Open(source, SqliteOpenMode.ReadOnly);
                connection.BusyTimeout = TimeSpan.FromMilliseconds(250);
                if (!ReadLayout(connection)) return new Dictionary<string, SettingValue>(StringComparer.Ordinal);
                Dictionary<string, SettingValue> values = Load(connection, file, log);
                if (first != null) log.Warning($"Settings file {file} was read without its write-ahead log ({first.Message}).");
                return values;
            }
            catch (Exception e) when (e is SqliteException or UnusableFileException)
            {
                first ??= e;
            }
        }
        throw new IOException($"Cannot read the settings file {file}: {first!.Message}", first);
    }

    private static SqliteSettingsStore OpenExisting(string file, TimeSpan timeout, Log log, string? movedAside, TimeSpan checkpointInterval)
    {
        // A file made by this class is never empty (it is built aside and renamed into place), and SQLite would
        // delete a -wal found next to an empty file; both go aside untouched instead.
        if (new FileInfo(file).Length == 0) throw new UnusableFileException("zero-length file");

        SqliteDatabase? connection = null;
        try
        {
            // Checked through a read-only connection: closing a writable one folds the -wal into the file or
            // deletes it, and a file that is moved aside must keep its bytes as they were found.
            bool laidOut;
            using (SqliteDatabase checker = SqliteDatabase.Open(file, SqliteOpenMode.ReadOnly))
            {
                checker.BusyTimeout = timeout;
                string integrity = checker.Scalar("PRAGMA integrity_check")?.ToString() ?? "";
                if (integrity != "ok") throw new UnusableFileException($"integrity check failed: {integrity}");
                laidOut = ReadLayout(checker);
            }

            connection = SqliteDatabase.Open(file, SqliteOpenMode.ReadWrite);
            connection.BusyTimeout = timeout;
            // A file this process may not write is healthy all the same: it is kept, never replaced.
            if (connection.IsReadOnly()) throw new IOException($"The settings file {file} is read-only.");
            if (!laidOut) LayOut(connection);
            string journal = connection.Scalar("PRAGMA journal_mode = WAL")?.ToString() ?? "";
            if (!journal.Equals("wal", StringComparison.OrdinalIgnoreCase))
                log.Warning($"Settings file {file} runs in journal mode '{journal}' (the file system refused a write-ahead log).");
            // A commit is written to the log, not synced: it survives a kill of the process at once (the system
            // holds it), and a power cut can lose only the last commits, never the file's consistency.
            connection.Execute("PRAGMA synchronous = NORMAL");
            // Checkpoints copy pages and sync twice: a worker makes them (WalCheckpointer). A write checkpoints
            // only as a backstop, when writes come faster than the worker folds them in; a log reused from its
            // start is cut back to a small size.
            connection.Execute("PRAGMA wal_autocheckpoint = 4096");
            connection.Execute("PRAGMA journal_size_limit = 4194304");
            // The kind's check (kind IN (1, 2, 3)) is run through a small temporary table on every write: with
            // SQLite's temporary storage in memory rather than in files, that costs about 5 µs a write instead of
            // about 50. A setting of this connection only: the file is the same.
            connection.Execute("PRAGMA temp_store = MEMORY");
            Dictionary<string, SettingValue> values = Load(connection, file, log);
            return new SqliteSettingsStore(file, connection, values, movedAside, checkpointInterval);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            connection?.Dispose();
            throw new UnusableFileException(Describe(e), e);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            throw new IOException($"Cannot open the settings file {file}: {e.Message}", e);
        }
        catch
        {
            connection?.Dispose();
            throw;
        }
    }

    /// <summary>True if the file is a settings file of this layout, false if it is an empty database; otherwise it is unusable.</summary>
    private static bool ReadLayout(SqliteDatabase connection)
    {
        long appId = Convert.ToInt64(connection.Scalar("PRAGMA application_id"), CultureInfo.InvariantCulture);
        if (appId == 0 && IsEmpty(connection)) return false;
        if (appId != ApplicationId) throw new UnusableFileException($"not a settings file (application id 0x{appId:X8})");
        long version = Convert.ToInt64(connection.Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version != LayoutVersion) throw new UnusableFileException($"unknown layout version {version}");

        var columns = new List<string>();
        using (SqliteStatement info = connection.Prepare("SELECT name, type, pk FROM pragma_table_info('settings') ORDER BY cid"))
        {
            while (info.Step()) columns.Add($"{info.Text(0)} {info.Text(1)} {info.Int64(2)}");
        }
        if (!columns.SequenceEqual(["key TEXT 1", "kind INTEGER 0", "value ANY 0"]))
            throw new UnusableFileException(columns.Count == 0 ? "the settings table is missing" : "the settings table has other columns");
        return true;
    }

    /// <summary>Gives an empty database the settings layout.</summary>
    private static void LayOut(SqliteDatabase connection)
    {
        connection.Execute("BEGIN IMMEDIATE");
        try
        {
            // Another copy of the game may have laid the file out while this one waited for the lock.
            if (!ReadLayout(connection)) CreateLayout(connection);
            connection.Execute("COMMIT");
        }
        catch
        {
            connection.Execute("ROLLBACK");
            throw;
        }
    }

    private static void CreateLayout(SqliteDatabase connection)
    {
        // STRICT keeps each value's stored type as written; a float is stored as the integer of its bit pattern.
        connection.Execute(
            "CREATE TABLE settings (" +
            "key TEXT NOT NULL PRIMARY KEY, " +
            "kind INTEGER NOT NULL CHECK (kind IN (1, 2, 3)), " +
            "value ANY NOT NULL CHECK (CASE kind WHEN 3 THEN typeof(value) = 'text' ELSE typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647 END)" +
            ") STRICT, WITHOUT ROWID");
        // Constants of this class, not values from outside: a pragma takes no bound parameters.
        connection.Execute($"PRAGMA application_id = {ApplicationId}");
        connection.Execute($"PRAGMA user_version = {LayoutVersion}");
    }

    private static Dictionary<string, SettingValue> Load(SqliteDatabase connection, string file, Log log)
    {
        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        using SqliteStatement select = connection.Prepare("SELECT key, kind, value FROM settings");
        while (select.Step())
        {
            string key = select.Text(0);
            long kind = select.Int64(1);
            object? raw = select.Value(2);
            SettingValue? value = (kind, raw) switch
            {
                (1, long n) when n is >= int.MinValue and <= int.MaxValue => SettingValue.Of((int)n),
                (2, long n) when n is >= int.MinValue and <= int.MaxValue => SettingValue.Of(BitConverter.Int32BitsToSingle((int)n)),
                (3, string s) => SettingValue.Of(s),
                _ => null,
            };
            // The table's checks keep such rows out; one that got in anyway costs only itself.
            if (value is { } v) values[key] = v;
            else log.Warning($"Settings file {file}: skipped key '{key}' with an unreadable value (kind {kind}).");
        }
        return values;
    }

    /// <summary>Builds an empty settings file under a temporary name and renames it into place, so the path never holds a half-made file.</summary>
    private static void CreateFresh(string file, TimeSpan timeout)
    {
        string temp = $"{file}{NewFileSuffix}{Guid.NewGuid():N}";
        // Held (a shared advisory lock) while the file is made, so another copy sweeping leftovers sees it is in use.
        using FileStream? claim = Claim(temp);
        try
        {
            using (SqliteDatabase connection = SqliteDatabase.Open(temp, SqliteOpenMode.ReadWriteCreate))
            {
                connection.BusyTimeout = timeout;
                connection.Execute("PRAGMA journal_mode = WAL");
                connection.Execute("PRAGMA synchronous = FULL");
                connection.Execute("BEGIN IMMEDIATE");
                CreateLayout(connection);
                connection.Execute("COMMIT");
            }
            try
            {
                File.Move(temp, file, overwrite: false);
                DirectorySync.Flush(Path.GetDirectoryName(file)!);
            }
            catch (IOException) when (File.Exists(file))
            {
                // Another copy of the game created it first; use that one.
            }
        }
        catch (SqliteException e)
        {
            throw new IOException($"Cannot create the settings file {file}: {e.Message}", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"Cannot create the settings file {file}: {e.Message}", e);
        }
        finally
        {
            DeleteQuietly(temp);
            DeleteQuietly(temp + "-wal");
            DeleteQuietly(temp + "-shm");
        }
    }

    /// <summary>
    /// Renames the file, and those of its -wal and -shm companions that were there before it was opened, to a
    /// timestamped name; companions that only the failed open made are deleted. Returns the new name of the file.
    /// </summary>
    private static string MoveAside(string file, string[] companionsFound, TimeProvider clock)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        string target = file + DamagedSuffix + stamp;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{file}{DamagedSuffix}{stamp}-{n}";
        File.Move(file, target);
        foreach (string companion in Companions)
        {
            if (!File.Exists(file + companion)) continue;
            if (companionsFound.Contains(companion)) File.Move(file + companion, target + companion);
            else DeleteQuietly(file + companion);
        }
        DirectorySync.Flush(Path.GetDirectoryName(file)!);
        return target;
    }

    /// <summary>
    /// Marks <paramref name="temp"/> as being made: creates it and holds it open with a shared lock until the
    /// returned stream is disposed. Null when the lock cannot be had (the sweep then judges the file by its age alone).
    /// </summary>
    private static FileStream? Claim(string temp)
    {
        try
        {
            return new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (IOException)
        {
            // A sweep probing this very moment: the file is there, and making it goes on unclaimed.
            return null;
        }
    }

    /// <summary>Whether another process is making <paramref name="temp"/> now (it holds the claim of <see cref="Claim"/>).</summary>
    private static bool IsBeingMade(string temp)
    {
        if (!File.Exists(temp)) return false;
        try
        {
            using var probe = new FileStream(temp, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Deletes half-made settings files (and their journals) last written before <paramref name="cutoff"/>, except
    /// those another copy of the game is making at this moment.
    /// </summary>
    private static void RemoveNewFiles(string file, DateTime cutoff)
    {
        string folder = Path.GetDirectoryName(file)!;
        try
        {
            foreach (string stale in Directory.EnumerateFiles(folder, Path.GetFileName(file) + NewFileSuffix + "*"))
            {
                if (File.GetLastWriteTimeUtc(stale) >= cutoff) continue;
                string made = stale;
                foreach (string companion in (string[])["-journal", "-wal", "-shm"])
                {
                    if (made.EndsWith(companion, StringComparison.Ordinal)) made = made[..^companion.Length];
                }
                if (!IsBeingMade(made)) DeleteQuietly(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers cost a few kilobytes; failing to list them is no reason not to start.
        }
    }

    private static bool IsEmpty(SqliteDatabase connection) =>
        Convert.ToInt64(connection.Scalar("SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture) == 0;

    /// <summary>
    /// Only what the file holds makes it unusable: bytes that are not a database, or a database that is damaged.
    /// A full disk, a read-only or unreadable file or folder, a lock and read errors say nothing about the file,
    /// which is then kept as it is.
    /// </summary>
    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT;

    private static string Describe(SqliteException e) =>
        (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_NOTADB ? "not a database" : "damaged database") + ": " + e.Message;

    private static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary is harmless; the next start removes it once it is old.
        }
    }

    /// <summary>The file at the path cannot serve as the settings file; the message is the reason.</summary>
    private sealed class UnusableFileException(string reason, Exception? inner = null) : Exception(reason, inner);
}
