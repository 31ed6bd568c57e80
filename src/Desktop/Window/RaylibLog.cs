using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orchard.Engine;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Window;

/// <summary>
/// Sends the drawing library's own messages to the game log as information lines ("raylib: …"), errors as errors.
/// The game logs its own warnings about what they mean (no sound device, no display), so those are not doubled.
/// Once the window is up (<see cref="StartUpDone"/>), the library's information lines (a texture or mesh freed as a
/// level changes) are detail of ordinary play: debug lines, not even formatted unless the log shows debug lines.
/// </summary>
internal static unsafe class RaylibLog
{
    private const string ScreenshotTaken = "Screenshot taken successfully";

    // The native callback cannot carry state, so the log it writes to is kept here.
    private static Log? _log;
    private static string? _screenshot;

    /// <summary>Set once the first frame is shown: from then on the library's information lines are debug lines.</summary>
    public static bool StartUpDone { get; set; }

    public static void RouteTo(Log log)
    {
        _log = log;
        StartUpDone = false;
        Rl.Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>The file of a screenshot the library took by itself since the last call, if any.</summary>
    public static bool TakeScreenshotFile(out string path)
    {
        path = _screenshot ?? "";
        _screenshot = null;
        return path.Length > 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            // The screenshot line is always read (its format names it); other information after start-up only when
            // debug lines are shown, so a texture freed in play costs no string.
            if (StartUpDone && level < (int)Rl.TraceLogLevel.Warning && !(_log?.DebugEnabled ?? false)
                && !FormatMentions(text, ScreenshotTaken)) return;
            string message = Rl.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            // "SYSTEM: [path] Screenshot taken successfully": the library's own F12 capture.
            int open = message.IndexOf('[', StringComparison.Ordinal), close = message.IndexOf(']', StringComparison.Ordinal);
            if (message.EndsWith(ScreenshotTaken, StringComparison.Ordinal) && open >= 0 && close > open) _screenshot = message[(open + 1)..close];
            if (level >= (int)Rl.TraceLogLevel.Error) _log?.Error($"raylib: {message}");
            else if (StartUpDone && level < (int)Rl.TraceLogLevel.Warning) _log?.Debug($"raylib: {message}");
            else _log?.Info($"raylib: {message}");
        }
        catch (Exception)
        {
            // An exception must not cross back into native code.
        }
    }

    /// <summary>Whether the native format string holds <paramref name="words"/> (ASCII), read in place.</summary>
    private static bool FormatMentions(sbyte* format, string words)
    {
        if (format == null) return false;
        var bytes = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)format);
        Span<byte> ascii = stackalloc byte[words.Length];
        for (int i = 0; i < words.Length; i++) ascii[i] = (byte)words[i];
        return bytes.IndexOf(ascii) >= 0;
    }
}
