using System.Runtime.InteropServices;
using System.Text;

namespace Orchard.Engine;

/// <summary>
/// Reads files from outside the program without trusting what they say about themselves: only regular
/// files are opened (a pipe would block the reader for ever, a device or a /proc file reports a length of
/// 0 and then never ends), and never more than the cap plus one byte is read, whatever length is reported.
/// </summary>
/// <remarks>Thread-safe.</remarks>
public static partial class BoundedFile
{
    /// <summary>Null when <paramref name="path"/> names a regular file (symbolic links followed); otherwise why it is not one.</summary>
    public static string? WhyNotRegular(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (!File.Exists(path)) return "the file does not exist";
        return Type(path) switch
        {
            FileType.Regular or FileType.Unknown => null,
            FileType.Pipe => "is a pipe, not a regular file",
            FileType.CharDevice or FileType.BlockDevice => "is a device, not a regular file",
            FileType.Socket => "is a socket, not a regular file",
            FileType.Missing => "the file does not exist",
            _ => "is not a regular file",
        };
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="IOException">Not a regular file, larger than <paramref name="maxBytes"/>, or unreadable; the message says which.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read by this user.</exception>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        string? why = WhyNotRegular(path);
        if (why != null) throw new IOException(why);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long reported = stream.Length;
        if (reported > maxBytes) throw new IOException(TooLarge(reported, maxBytes));
        // The reported length only sizes the buffer; the cap decides when to stop.
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(reported + 1, 4096))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw new IOException(TooLarge(null, maxBytes));
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > maxBytes) throw new IOException(TooLarge(null, maxBytes));
        Array.Resize(ref buffer, total);
        return buffer;
    }

    private static string TooLarge(long? length, int maxBytes) =>
        length is { } n ? $"the file is {n} bytes; at most {maxBytes} are allowed" : $"the file is larger than {maxBytes} bytes, the most allowed";

    internal enum FileType { Unknown, Missing, Regular, Directory, Pipe, CharDevice, BlockDevice, Socket, Link }

    /// <summary>The kind of file at <paramref name="path"/> (links followed), from the system's own record of it.</summary>
    internal static FileType Type(string path)
    {
        if (!OperatingSystem.IsLinux()) return FileType.Unknown;
        byte[] name = Encoding.UTF8.GetBytes(path + "\0");
        var record = new byte[StatxSize];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, name, 0, StatxType, record);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileType.Unknown;
        }
        if (result != 0) return Marshal.GetLastPInvokeError() == NoSuchFile ? FileType.Missing : FileType.Unknown;
        int mode = BitConverter.ToUInt16(record, StatxModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileType.Regular,
            0x4000 => FileType.Directory,
            0x1000 => FileType.Pipe,
            0x2000 => FileType.CharDevice,
            0x6000 => FileType.BlockDevice,
            0xC000 => FileType.Socket,
            0xA000 => FileType.Link,
            _ => FileType.Unknown,
        };
    }

    // statx's record has the same layout on every Linux architecture, unlike stat's.
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const uint StatxType = 0x1;
    private const int AtCurrentFolder = -100;
    private const int NoSuchFile = 2;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static partial int Statx(int dirFd, byte[] path, int flags, uint mask, byte[] record);
}
