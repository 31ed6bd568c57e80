using System.Runtime.InteropServices;

namespace Orchard.Desktop.Window;

/// <summary>
/// Hands the C library's freed heap pages back to the system. The drawing library and the software GL driver free
/// a level's buffers, pictures and work memory through the C allocator, which keeps what was freed resident for later
/// use; after a scene or level change that is tens of megabytes nothing asks for again soon. GNU/Linux only (glibc's
/// <c>malloc_trim</c>); elsewhere, or with another C library, it does nothing.
/// </summary>
internal static class NativeHeap
{
    private static bool _missing = !OperatingSystem.IsLinux();

    /// <summary>Returns the free pages of the C heap to the system; false where that cannot be done here.</summary>
    public static bool Trim()
    {
        if (_missing) return false;
        try
        {
            _ = malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    [DllImport("libc.so.6")]
    private static extern int malloc_trim(nuint pad);
}
