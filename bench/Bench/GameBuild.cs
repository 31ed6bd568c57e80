using System.Diagnostics;

namespace Orchard.Bench;

/// <summary>
/// A build of the game a benchmark starts in fresh processes: one run by dotnet (a folder with
/// <c>Orchard.Desktop.dll</c> and its runtime settings) or the natively compiled one (a folder with only the
/// <c>Orchard.Desktop</c> executable, as the README's shipped build makes it).
/// </summary>
internal sealed class GameBuild
{
    private GameBuild(string path, bool native)
    {
        Path = path;
        Native = native;
    }

    /// <summary>The assembly dotnet runs, or the native executable.</summary>
    public string Path { get; }

    public bool Native { get; }

    /// <summary>The build in <paramref name="folder"/>, or null (with the reason on standard error) when there is none.</summary>
    public static GameBuild? In(string folder)
    {
        string dll = System.IO.Path.Combine(folder, "Orchard.Desktop.dll"), exe = System.IO.Path.Combine(folder, "Orchard.Desktop");
        if (File.Exists(dll) && File.Exists(System.IO.Path.ChangeExtension(dll, ".runtimeconfig.json"))) return new GameBuild(dll, native: false);
        if (!File.Exists(dll) && File.Exists(exe)) return new GameBuild(exe, native: true);
        Console.Error.WriteLine($"No runnable game build in {folder} (Orchard.Desktop.dll and its runtimeconfig.json, or a natively compiled Orchard.Desktop).");
        return null;
    }

    /// <summary>A start of the build with <paramref name="args"/>, its output redirected.</summary>
    public ProcessStartInfo Command(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(Native ? Path : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (!Native) info.ArgumentList.Add(Path);
        foreach (string a in args) info.ArgumentList.Add(a);
        return info;
    }

    public override string ToString() => Native ? $"{Path}, natively compiled" : Path;
}
