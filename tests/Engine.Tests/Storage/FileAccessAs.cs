using System.Runtime.InteropServices;

namespace Orchard.Engine.Tests.Storage;

/// <summary>
/// Runs code with the file permissions of an ordinary user, also when the tests run as root (as in CI), where every
/// file would otherwise be readable and writable. Linux checks files against the thread's file-system user, and a
/// non-zero one drops the override that root has; the change is per thread, so only the given code is affected.
/// </summary>
internal static partial class FileAccessAs
{
    public const int Nobody = 65534;

    public static bool IsRoot => OperatingSystem.IsLinux() && GetEuid() == 0;

    /// <summary>Runs <paramref name="action"/> as the user <see cref="Nobody"/> for file access, on a thread of its own.</summary>
    public static void Run(Action action)
    {
        if (!IsRoot)
        {
            action();
            return;
        }
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            SetFsGid(Nobody);
            SetFsUid(Nobody);
            try
            {
                if (SetFsUid(-1) != Nobody) throw new InvalidOperationException("the thread's file-system user could not be changed");
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                SetFsUid(0);
                SetFsGid(0);
            }
        });
        thread.Start();
        thread.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    /// <summary>Sets the Unix mode of a file or folder (as root: the test sets the scene, then acts as another user).</summary>
    public static void Mode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEuid();

    [LibraryImport("libc", EntryPoint = "setfsuid")]
    private static partial int SetFsUid(int uid);

    [LibraryImport("libc", EntryPoint = "setfsgid")]
    private static partial int SetFsGid(int gid);
}
