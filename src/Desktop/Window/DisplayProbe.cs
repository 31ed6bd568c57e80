using System.Runtime.InteropServices;

namespace Orchard.Desktop.Window;

/// <summary>
/// Checks that an X display can be opened before the window library tries: it does not survive a failed start, so
/// a machine without a display must be told so instead of crashing.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>True when a window can be attempted; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool CanOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d != IntPtr.Zero)
            {
                _ = XCloseDisplay(d);
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        reason = display.Length == 0 ? "no display is set (DISPLAY is empty)" : $"the display '{display}' cannot be opened";
        return false;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
