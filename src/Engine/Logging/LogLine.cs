/*
 * Formats times in UTC with the invariant culture, so neither the machine's time zone nor its
 * locale changes a log line.
 */
using System.Globalization;

namespace Orchard.Engine.Logging;

/// <summary>The one line format every sink writes: <c>2026-12-23T10:00:00.123Z [Info] message</c>.</summary>
internal static class LogLine
{
    public static string Format(DateTimeOffset time, LogLevel level, string message)
    {
        string stamp = time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        return $"{stamp} [{Name(level)}] {message}";
    }

    /// <summary>
    /// A value outside the enum prints as its number, so (LogLevel)7 gives [7].
    /// </summary>
    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        LogLevel.Debug => "Debug",
        _ => ((int)level).ToString(CultureInfo.InvariantCulture),
    };
}
