using System.Globalization;
using System.Text;
using SQLitePCL;

namespace Orchard.Engine.Storage;

/// <summary>How <see cref="SqliteDatabase.Open"/> opens a file.</summary>
public enum SqliteOpenMode
{
    /// <summary>Reads only; the file must exist.</summary>
    ReadOnly,

    /// <summary>Reads and writes; the file must exist (a file the process may not write opens read-only).</summary>
    ReadWrite,

    /// <summary>Reads and writes, creating the file if it does not exist.</summary>
    ReadWriteCreate,
}

/// <summary>
/// One connection to an SQLite database file, straight on the library's C interface: statements are prepared
/// by the caller once and run again and again, with their parameters always bound, never written into the SQL.
/// </summary>
/// <remarks>
/// A connection is not for several threads at once; its owner serialises the calls. Disposing it finalises
/// every statement prepared on it that is still open, then closes the file (the last connection to a file in
/// write-ahead-log mode folds the log into the file as it closes).
/// </remarks>
public sealed class SqliteDatabase : IDisposable
{
    private static readonly object InitGate = new();
    private static bool _initialised;

    private readonly sqlite3 _db;
    private readonly List<SqliteStatement> _statements = [];
    private TimeSpan _busyTimeout;

    private SqliteDatabase(sqlite3 db, string source)
    {
        _db = db;
        Source = source;
    }

    /// <summary>The file name (or URI) the connection was opened with.</summary>
    public string Source { get; }

    /// <summary>
    /// How long a statement waits for another connection's lock before it fails with SQLITE_BUSY; zero (the
    /// default) fails at once.
    /// </summary>
    public TimeSpan BusyTimeout
    {
        get => _busyTimeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            Check(raw.sqlite3_busy_timeout(_db, (int)Math.Min(int.MaxValue, (long)value.TotalMilliseconds)));
            _busyTimeout = value;
        }
    }

    /// <summary>True when the connection may not write to the database <paramref name="name"/> (a read-only file or mode).</summary>
    public bool IsReadOnly(string name = "main") => raw.sqlite3_db_readonly(_db, name) == 1;

    internal sqlite3 Handle => _db;

    /// <summary>
    /// Opens <paramref name="source"/>: a file name, <c>:memory:</c>, or a <c>file:</c> URI (whose query may carry
    /// options such as <c>immutable=1</c>). Each connection has a private page cache.
    /// </summary>
    /// <exception cref="SqliteException">The file cannot be opened in that mode.</exception>
    public static SqliteDatabase Open(string source, SqliteOpenMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        Initialise();
        int flags = mode switch
        {
            SqliteOpenMode.ReadOnly => raw.SQLITE_OPEN_READONLY,
            SqliteOpenMode.ReadWrite => raw.SQLITE_OPEN_READWRITE,
            _ => raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE,
        } | raw.SQLITE_OPEN_PRIVATECACHE;
        if (source.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) flags |= raw.SQLITE_OPEN_URI;
        int rc = raw.sqlite3_open_v2(source, out sqlite3 db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            // The library hands back a handle even when opening fails; its message says why.
            var failure = SqliteException.From(rc, db);
            db.Dispose();
            throw failure;
        }
        return new SqliteDatabase(db, source);
    }

    /// <summary>Compiles one SQL statement, kept until it or this connection is disposed.</summary>
    /// <exception cref="SqliteException">The SQL is wrong, or the file cannot be read to compile it.</exception>
    public SqliteStatement Prepare(string sql)
    {
        ArgumentNullException.ThrowIfNull(sql);
        ObjectDisposedException.ThrowIf(_db.IsClosed, this);
        Check(raw.sqlite3_prepare_v2(_db, sql, out sqlite3_stmt stmt));
        var statement = new SqliteStatement(this, stmt);
        _statements.Add(statement);
        return statement;
    }

    /// <summary>Prepares <paramref name="sql"/>, runs it to its end and disposes it.</summary>
    public void Execute(string sql)
    {
        using SqliteStatement statement = Prepare(sql);
        statement.Run();
    }

    /// <summary>
    /// The first column of the first row that <paramref name="sql"/> gives: a <see cref="long"/>, a
    /// <see cref="double"/>, a <see cref="string"/>, a byte array, or null (a null value, or no row at all).
    /// </summary>
    public object? Scalar(string sql)
    {
        using SqliteStatement statement = Prepare(sql);
        object? value = statement.Step() ? statement.Value(0) : null;
        statement.Reset();
        return value;
    }

    /// <summary>Finalises the statements still open and closes the file.</summary>
    public void Dispose()
    {
        if (_db.IsClosed) return;
        for (int i = _statements.Count - 1; i >= 0; i--) _statements[i].Dispose();
        _statements.Clear();
        _db.Dispose();
    }

    internal void Forget(SqliteStatement statement) => _statements.Remove(statement);

    internal void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw SqliteException.From(rc, _db);
    }

    private static void Initialise()
    {
        lock (InitGate)
        {
            if (_initialised) return;
            Batteries_V2.Init();
            _initialised = true;
        }
    }
}

/// <summary>One compiled statement of a <see cref="SqliteDatabase"/>: bind its parameters, step it, reset it, again.</summary>
public sealed class SqliteStatement : IDisposable
{
    // The most UTF-8 bytes of a text parameter kept between runs; a text of three times fewer characters always fits.
    private const int MaxKeptText = 4096;

    private readonly SqliteDatabase _owner;
    private readonly sqlite3_stmt _stmt;
    private byte[] _text = new byte[256];

    internal SqliteStatement(SqliteDatabase owner, sqlite3_stmt stmt)
    {
        _owner = owner;
        _stmt = stmt;
    }

    /// <summary>Binds parameter <paramref name="index"/> (from 1, in the order of the SQL's parameters) to an integer.</summary>
    public void Bind(int index, long value) => _owner.Check(raw.sqlite3_bind_int64(_stmt, index, value));

    /// <summary>Binds parameter <paramref name="index"/> to a text, passed as UTF-8 through a buffer the statement keeps.</summary>
    public void Bind(int index, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int length = value.Length <= _text.Length / 3 ? -1 : Encoding.UTF8.GetByteCount(value);
        // A text longer than any kept buffer is passed through a buffer of its own, which is not kept.
        byte[] buffer = length > _text.Length
            ? length <= MaxKeptText ? _text = new byte[Math.Max(length, Math.Min(MaxKeptText, _text.Length * 2))] : new byte[length]
            : _text;
        length = Encoding.UTF8.GetBytes(value, buffer);
        // The library copies the bytes (a transient binding), so the buffer is free again at once.
        _owner.Check(raw.sqlite3_bind_text(_stmt, index, buffer.AsSpan(0, length)));
    }

    /// <summary>
    /// Runs the statement to its next row: true when a row is there to read, false when it has finished. A lock
    /// held by another connection is waited for by the library, up to the connection's busy timeout.
    /// </summary>
    /// <exception cref="SqliteException">The statement failed; it is reset, and its bindings are kept.</exception>
    public bool Step()
    {
        int rc = raw.sqlite3_step(_stmt);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        var failure = SqliteException.From(rc, _owner.Handle);
        raw.sqlite3_reset(_stmt);
        throw failure;
    }

    /// <summary>Runs the statement to its end, ignoring any rows, and resets it for the next run.</summary>
    public void Run()
    {
        while (Step()) { }
        Reset();
    }

    /// <summary>Makes the statement ready to run again; its bindings are kept.</summary>
    public void Reset() => raw.sqlite3_reset(_stmt);

    /// <summary>The type of column <paramref name="column"/> (from 0) of the current row: SQLITE_INTEGER, SQLITE_TEXT, …</summary>
    public int ColumnType(int column) => raw.sqlite3_column_type(_stmt, column);

    /// <summary>Column <paramref name="column"/> of the current row as an integer.</summary>
    public long Int64(int column) => raw.sqlite3_column_int64(_stmt, column);

    /// <summary>Column <paramref name="column"/> of the current row as a text (empty for null).</summary>
    public string Text(int column) => raw.sqlite3_column_text(_stmt, column).utf8_to_string() ?? "";

    /// <summary>Column <paramref name="column"/> of the current row in its stored type, as <see cref="SqliteDatabase.Scalar"/> gives it.</summary>
    public object? Value(int column) => ColumnType(column) switch
    {
        raw.SQLITE_INTEGER => Int64(column),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(_stmt, column),
        raw.SQLITE_TEXT => Text(column),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(_stmt, column).ToArray(),
        _ => null,
    };

    public void Dispose()
    {
        if (_stmt.IsClosed) return;
        _stmt.Dispose();
        _owner.Forget(this);
    }
}

/// <summary>An SQLite call failed; <see cref="SqliteErrorCode"/> is the library's primary result code.</summary>
public sealed class SqliteException : Exception
{
    public SqliteException(string message, int errorCode, int extendedErrorCode)
        : base(message)
    {
        SqliteErrorCode = errorCode;
        SqliteExtendedErrorCode = extendedErrorCode;
    }

    /// <summary>The primary result code: SQLITE_BUSY, SQLITE_FULL, SQLITE_NOTADB, …</summary>
    public int SqliteErrorCode { get; }

    /// <summary>The extended result code, which says more about some failures (an I/O error's kind, …).</summary>
    public int SqliteExtendedErrorCode { get; }

    internal static SqliteException From(int rc, sqlite3? db)
    {
        string? text = null;
        int extended = rc;
        if (db is { IsInvalid: false, IsClosed: false })
        {
            text = raw.sqlite3_errmsg(db).utf8_to_string();
            extended = raw.sqlite3_extended_errcode(db);
        }
        text ??= raw.sqlite3_errstr(rc).utf8_to_string();
        return new SqliteException(string.Format(CultureInfo.InvariantCulture, "SQLite Error {0}: '{1}'.", rc & 0xFF, text), rc & 0xFF, extended);
    }
}
