namespace Orchard.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Detail of ordinary play (a press, a shot, a vehicle at a stop); written only when the log's <see cref="Log.DebugEnabled"/> is on.</summary>
    Debug,
}

/// <summary>Receives log lines; sinks are called on the thread that logs.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's diagnostic log: information, warning and error lines, fanned out to sinks
/// (a rolling file, the console, a memory buffer for tests). Never shown to the player.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    /// <summary>Whether debug lines are written; off by default. Callers that build a debug line test it first, so a line nobody reads costs nothing.</summary>
    public bool DebugEnabled { get; set; }

    public void Debug(string message)
    {
        if (DebugEnabled) Write(LogLevel.Debug, message);
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            foreach (ILogSink sink in _sinks)
            {
                try
                {
                    sink.Write(level, message);
                }
                catch (IOException)
                {
                    // A log that cannot be written must never take the game down.
                }
            }
        }
    }
}

/// <summary>Keeps the most recent lines in memory (tests read them through the headless host).</summary>
public sealed class MemoryLogSink(int capacity = 10_000) : ILogSink
{
    private readonly Queue<(LogLevel Level, string Message)> _lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            if (_lines.Count == capacity) _lines.Dequeue();
            _lines.Enqueue((level, message));
        }
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_lines)
        {
            foreach (var (l, m) in _lines)
            {
                if ((level == null || l == level) && m.Contains(fragment, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
