namespace Orchard.Engine.Storage;

/// <summary>
/// Marks a data folder as used by this running copy of the game, so that a second copy on the same folder knows
/// and leaves the saving to the first. An advisory lock on the file <c>instance.lock</c> in the folder: the
/// system drops it when the process ends, however it ends, so a killed copy never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    // What FileStream reports for a file another process holds with FileShare.None: the lock's EWOULDBLOCK
    // (Linux 11, the BSDs 35), or the sharing violation on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020)];

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream, bool inUse)
    {
        _stream = stream;
        InUse = inUse;
    }

    /// <summary>Another running copy holds the folder.</summary>
    public bool InUse { get; }

    /// <summary>This copy holds the folder. False when it is in use, and also when the lock file cannot be made (a read-only folder), where nothing can be saved anyway.</summary>
    public bool Held => _stream != null;

    /// <summary>Takes the folder's lock if no other copy holds it; never waits and never throws for the folder's state.</summary>
    public static DataFolderLock Acquire(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        string path = Path.Combine(dataDirectory, FileName);
        foreach ((FileMode mode, FileAccess access) in (ReadOnlySpan<(FileMode, FileAccess)>)[(FileMode.OpenOrCreate, FileAccess.ReadWrite), (FileMode.Open, FileAccess.Read)])
        {
            try
            {
                return new DataFolderLock(new FileStream(path, mode, access, FileShare.None), inUse: false);
            }
            catch (IOException e) when (Array.IndexOf(HeldElsewhere, e.HResult) >= 0)
            {
                return new DataFolderLock(null, inUse: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try the next way in; a folder that allows neither is one where nothing is written.
            }
        }
        return new DataFolderLock(null, inUse: false);
    }

    public void Dispose() => _stream?.Dispose();
}
