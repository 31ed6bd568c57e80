using System.Text;

namespace Orchard.Engine.Logging;

/// <summary>
/// Writes log lines to <c>orchard-archer.log</c> in the log folder, starting a new file when the next line would
/// take it past the size cap; the previous files are kept as <c>orchard-archer.log.1</c> (newest) up to
/// <c>.N</c>, and older ones are deleted.
/// </summary>
/// <remarks>
/// Safe to call from any thread. Each line goes to the operating system before <see cref="Write"/> returns, so a
/// crash of the game loses no line (a power cut may). The sink never throws: when the file cannot be written it
/// reports that once on standard error, drops lines, tries the file again after <see cref="RetryDelay"/>, and then
/// notes in the file how many lines were lost.
/// </remarks>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    public const string FileName = "orchard-archer.log";
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeepFiles = 3;

    /// <summary>How long after a failure the sink waits before it opens the file again.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(10);

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private readonly int _keepFiles;
    private readonly TimeProvider _clock;
    private readonly TextWriter _errorOutput;
    private FileStream? _stream;
    private DateTimeOffset _retryAt = DateTimeOffset.MinValue;
    private bool _reported;
    private long _dropped;
    private bool _disposed;

    /// <param name="directory">The log folder (<see cref="Storage.DataPaths.LogDirectory"/>); created when the first line is written.</param>
    /// <param name="maxBytes">The size cap of one file.</param>
    /// <param name="keepFiles">How many earlier files to keep.</param>
    /// <param name="clock">Timestamps the lines; the system clock by default.</param>
    /// <param name="errorOutput">Where the one report of a failing file goes; standard error by default.</param>
    public RollingFileLogSink(string directory, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles, TimeProvider? clock = null, TextWriter? errorOutput = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        LogDirectory = Path.GetFullPath(directory);
        FilePath = Path.Combine(LogDirectory, FileName);
        _maxBytes = maxBytes;
        _keepFiles = keepFiles;
        _clock = clock ?? TimeProvider.System;
        _errorOutput = errorOutput ?? Console.Error;
    }

    public string LogDirectory { get; }

    /// <summary>The file being written.</summary>
    public string FilePath { get; }

    /// <summary>The path of the <paramref name="generation"/>-th earlier file (1 is the newest).</summary>
    public string RolledFilePath(int generation) => $"{FilePath}.{generation}";

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_disposed) return;
            DateTimeOffset now = _clock.GetUtcNow();
            try
            {
                if (_stream == null)
                {
                    if (now < _retryAt)
                    {
                        _dropped++;
                        return;
                    }
                    OpenStream();
                    if (_dropped > 0)
                    {
                        long lost = _dropped;
                        _dropped = 0;
                        Append(LogLine.Format(now, LogLevel.Warning, $"{lost} log lines were lost while {FilePath} could not be written."));
                    }
                }
                Append(LogLine.Format(now, level, message));
            }
            catch (Exception e)
            {
                Fail(e, now);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseStream();
        }
    }

    private void Append(string line)
    {
        byte[] bytes = Utf8.GetBytes(line + "\n");
        FileStream stream = _stream!;
        // Another copy of the game may append to the same file; write at the end as it is now.
        long size = stream.Seek(0, SeekOrigin.End);
        if (size > 0 && size + bytes.Length > _maxBytes)
        {
            Roll();
            stream = _stream!;
        }
        stream.Write(bytes);
    }

    private void OpenStream()
    {
        Directory.CreateDirectory(LogDirectory);
        _stream = new FileStream(FilePath, new FileStreamOptions
        {
            Mode = FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite | FileShare.Delete,
            // Unbuffered: every write reaches the operating system at once, so nothing waits in the process.
            BufferSize = 0,
        });
    }

    private void Roll()
    {
        CloseStream();
        if (_keepFiles == 0)
        {
            File.Delete(FilePath);
        }
        else
        {
            File.Delete(RolledFilePath(_keepFiles));
            for (int g = _keepFiles - 1; g >= 1; g--)
            {
                string from = RolledFilePath(g);
                if (File.Exists(from)) File.Move(from, RolledFilePath(g + 1), overwrite: true);
            }
            File.Move(FilePath, RolledFilePath(1), overwrite: true);
        }
        OpenStream();
    }

    private void Fail(Exception e, DateTimeOffset now)
    {
        CloseStream();
        _dropped++;
        _retryAt = now + RetryDelay;
        if (_reported) return;
        _reported = true;
        try
        {
            _errorOutput.WriteLine($"orchard-archer: cannot write the log file {FilePath}: {e.Message}");
            _errorOutput.Flush();
        }
        catch (Exception)
        {
            // Nowhere left to say it.
        }
    }

    private void CloseStream()
    {
        FileStream? stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception)
        {
            // Nothing is buffered, so closing can lose nothing.
        }
    }
}
