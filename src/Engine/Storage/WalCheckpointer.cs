namespace Orchard.Engine.Storage;

/// <summary>
/// Folds a settings file's write-ahead log back into the file on a worker thread, with a connection of its own,
/// so that the thread that writes settings never waits for the copying and the syncs a checkpoint makes.
/// </summary>
/// <remarks>
/// A passive checkpoint never blocks the writer; one that cannot run now (a lock, an error) is simply tried again
/// at the next tick, and the log waits for it. The log of a file that is closed is folded in by the close.
/// </remarks>
internal sealed class WalCheckpointer : IDisposable
{
    private readonly string _file;
    private readonly long _threshold;
    private readonly object _gate = new();
    private readonly Timer _timer;
    private SqliteDatabase? _connection;
    private SqliteStatement? _checkpoint;
    private bool _disposed;

    public WalCheckpointer(string file, TimeSpan interval, long thresholdBytes)
    {
        _file = file;
        _threshold = thresholdBytes;
        _timer = new Timer(_ => Tick(), null, interval, interval);
    }

    /// <summary>Checkpoints now if the log has grown past the threshold; true if it ran.</summary>
    public bool Tick()
    {
        lock (_gate)
        {
            if (_disposed) return false;
            try
            {
                var wal = new FileInfo(_file + "-wal");
                if (!wal.Exists || wal.Length < _threshold) return false;
                if (_connection == null)
                {
                    _connection = SqliteDatabase.Open(_file, SqliteOpenMode.ReadWrite);
                    _checkpoint = _connection.Prepare("PRAGMA wal_checkpoint(PASSIVE)");
                }
                _checkpoint!.Run();
                return true;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                _connection?.Dispose();
                _connection = null;
                _checkpoint = null;
                return false;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _timer.Dispose();
            _connection?.Dispose();
            _connection = null;
            _checkpoint = null;
        }
    }
}
