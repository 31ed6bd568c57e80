using System.Runtime.InteropServices;

namespace Orchard.Engine.Storage;

/// <summary>Makes a rename or a new file durable by syncing its folder (the file's own sync covers only its contents).</summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;

    /// <summary>Best effort: a folder that cannot be synced costs durability against power loss only, never correctness.</summary>
    public static void Flush(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int fd = OpenFile(directory, ReadOnly);
        if (fd < 0) return;
        _ = FSync(fd);
        _ = CloseFile(fd);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFile(int fd);
}
