using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orchard.Engine;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Window;

/// <summary>
/// Sends the drawing library's own messages to the game log as information lines ("raylib: …"), errors as errors.
/// The game logs its own warnings about what they mean (no sound device, no display), so those are not doubled.
/// </summary>
internal static unsafe class RaylibLog
{
    // The native callback cannot carry state, so the log it writes to is kept here.
    private static Log? _log;

    public static void RouteTo(Log log)
    {
        _log = log;
        Rl.Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Rl.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (level >= (int)Rl.TraceLogLevel.Error) _log?.Error($"raylib: {message}");
            else _log?.Info($"raylib: {message}");
        }
        catch (Exception)
        {
            // An exception must not cross back into native code.
        }
    }
}
