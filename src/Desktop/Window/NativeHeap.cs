using System.Runtime.InteropServices;

namespace Orchard.Desktop.Window;

/// <summary>
/// Keeps the C heap small: its large blocks are given back as soon as they are freed, and its freed pages are handed
/// back to the system after a scene or level change. The drawing library and the software GL driver free
/// a level's buffers, pictures and work memory through the C allocator, which keeps what was freed resident for later
/// use; after a scene or level change that is tens of megabytes nothing asks for again soon. GNU/Linux only (glibc's
/// <c>malloc_trim</c>); elsewhere, or with another C library, it does nothing.
/// </summary>
internal static class NativeHeap
{
    private static bool _missing = !OperatingSystem.IsLinux();

    /// <summary>
    /// Blocks of 128 KiB and more get their own pages, given back when freed. By default the C library raises that
    /// limit each time such a block is freed, up to 32 MiB, so the software GL driver's per-draw work buffers (several
    /// MB for a large mesh, made and freed every frame) end up in the heap and stay resident: about 9 MiB of the
    /// busiest level's peak, at no measurable cost in frame time. Fixing that limit would also fix the heap's own
    /// give-back threshold at 128 KiB, and then the top of the heap, which the driver fills and empties every frame,
    /// would go back to the system and be faulted in again a few times a frame; it stays at 32 MiB, what the C library
    /// would have raised it to (the trims after scene and level changes still hand back all of it). Call before the
    /// window opens.
    /// </summary>
    public static bool KeepLargeBlocksApart()
    {
        if (_missing) return false;
        try
        {
            return mallopt(MmapThreshold, 128 * 1024) == 1 && mallopt(TrimThreshold, 32 * 1024 * 1024) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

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

    [DllImport("libc.so.6")]
    private static extern int mallopt(int param, int value);
}
