namespace Orchard.Engine.Logging;

/// <summary>
/// Writes log lines to the console (the <c>--log-console</c> option): information and warnings to standard
/// output, errors to standard error, in the same line format as the log file.
/// </summary>
/// <remarks>Safe to call from any thread; never throws (a console that cannot be written loses the line).</remarks>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly TextWriter? _output;
    private readonly TextWriter? _errorOutput;
    private readonly TimeProvider _clock;

    /// <param name="output">Receives information and warnings; standard output by default.</param>
    /// <param name="errorOutput">Receives errors; standard error by default.</param>
    /// <param name="clock">Timestamps the lines; the system clock by default.</param>
    public ConsoleLogSink(TextWriter? output = null, TextWriter? errorOutput = null, TimeProvider? clock = null)
    {
        _output = output;
        _errorOutput = errorOutput;
        _clock = clock ?? TimeProvider.System;
    }

    public void Write(LogLevel level, string message)
    {
        string line = LogLine.Format(_clock.GetUtcNow(), level, message);
        lock (_gate)
        {
            try
            {
                // The console's writers are looked up per line, so a redirected console is followed.
                TextWriter target = level == LogLevel.Error ? _errorOutput ?? Console.Error : _output ?? Console.Out;
                target.WriteLine(line);
                target.Flush();
            }
            catch (Exception)
            {
                // A closed console must not take the game down.
            }
        }
    }
}
