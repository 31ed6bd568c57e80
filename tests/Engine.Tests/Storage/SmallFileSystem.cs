using System.Diagnostics;

namespace Orchard.Engine.Tests.Storage;

/// <summary>A tiny tmpfs mounted for one test, so that the disk can really be filled. Needs root (CI runs the tests as root).</summary>
internal sealed class SmallFileSystem : IDisposable
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    private SmallFileSystem(string path) => Path = path;

    public string Path { get; }

    /// <summary>Why no small file system can be made here, or null when one can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    public static SmallFileSystem Mount(string path, int kilobytes)
    {
        Directory.CreateDirectory(path);
        string? error = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        if (error != null) throw new InvalidOperationException($"mount failed: {error}");
        return new SmallFileSystem(path);
    }

    /// <summary>Writes <paramref name="file"/> until the file system has no room left.</summary>
    public void Fill(string file)
    {
        var block = new byte[4096];
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        // A last byte at a time, so not even a partial block is left.
        try
        {
            while (true) stream.WriteByte(1);
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => Run("umount", "-l", Path);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a small tmpfs needs Linux";
        if (!FileAccessAs.IsRoot) return "mounting a small tmpfs to fill needs root (CI runs the tests as root)";
        string probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orchard-tests", "mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            string? error = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe);
            if (error != null) return $"this machine does not let the tests mount a tmpfs ({error.Trim()})";
            Run("umount", probe);
            return null;
        }
        finally
        {
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    }

    /// <summary>Runs a command; null when it succeeded, else its error output.</summary>
    private static string? Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        try
        {
            using Process p = Process.Start(start)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : err.Length > 0 ? err : $"exit code {p.ExitCode}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}

/// <summary>A fact that is skipped, with the reason, where no small file system can be mounted.</summary>
internal sealed class NeedsSmallFileSystemFactAttribute : FactAttribute
{
    public NeedsSmallFileSystemFactAttribute()
    {
        if (SmallFileSystem.WhyUnavailable is { } why) Skip = why;
    }
}
