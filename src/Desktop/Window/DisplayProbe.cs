using System.Runtime.InteropServices;

namespace Orchard.Desktop.Window;

/// <summary>
/// A connection to the X display, opened to check that a window with OpenGL can be had before the window library
/// tries: the library does not survive a failed start, so a machine without a display must be told so instead of
/// crashing. The connection is held until the library has opened its own (<see cref="Dispose"/> after the window is
/// up): an X server whose last client leaves starts over (a virtual display does by default), refusing connections
/// while it does, and the library's own attempt right after a probe that had already let go fell into that gap.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private IntPtr _display;

    private DisplayProbe(IntPtr display)
    {
        _display = display;
    }

    /// <summary>True while the probe's own connection to the display is open.</summary>
    public bool Connected => _display != IntPtr.Zero;

    /// <summary>
    /// The held connection when a window can be attempted (without one on systems that are not X11); otherwise null,
    /// and <paramref name="reason"/> says why not.
    /// </summary>
    /// <param name="reason">Why a window cannot be had, when it cannot.</param>
    /// <param name="name">The display to open (":1"); by default the one DISPLAY names, as the window library does.</param>
    public static DisplayProbe? Open(out string reason, string? name = null)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(IntPtr.Zero);
        string display = name ?? Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        try
        {
            IntPtr d = XOpenDisplay(name);
            if (d != IntPtr.Zero)
            {
                if (HasGlx(d)) return new DisplayProbe(d);
                _ = XCloseDisplay(d);
                reason = $"the display '{display}' has no OpenGL (GLX)";
                return null;
            }
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }
        reason = display.Length == 0 ? "no display is set (DISPLAY is empty)" : $"the display '{display}' cannot be opened";
        return null;
    }

    /// <summary>Lets go of the connection; call it once the window library holds its own.</summary>
    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    private static bool HasGlx(IntPtr display)
    {
        try
        {
            return glXQueryExtension(display, out _, out _) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libGL.so.1")]
    private static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
