using System.Diagnostics;
using System.Globalization;
using Rl = Raylib_cs;

namespace Orchard.BareWindow;

/// <summary>
/// The cold-start benchmark's baseline: a window of the window library with the game's window flags, drawing a
/// clear screen for a moment, in a process of its own. Prints its first frame's time since the process started,
/// and its resident memory and the peak, on one line of standard output.
/// </summary>
/// <remarks>
/// Run by dotnet beside a game run by dotnet, or published natively (<c>dotnet publish bench/BareWindow -c Release
/// -r linux-x64 -p:PublishAot=true -o DIR</c>, then <c>-- cold --bare DIR</c>) beside a natively compiled game.
/// </remarks>
public static class BareWindow
{
    private const double Seconds = 2;

    public static int Main()
    {
        double start = SinceProcessStart();
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.VSyncHint | Rl.ConfigFlags.Msaa4xHint);
        Rl.Raylib.InitWindow(1280, 720, "Bare window");
        double firstFrame = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < Seconds && !Rl.Raylib.WindowShouldClose())
        {
            Rl.Raylib.BeginDrawing();
            Rl.Raylib.ClearBackground(Rl.Color.SkyBlue);
            Rl.Raylib.EndDrawing();
            if (firstFrame == 0) firstFrame = SinceProcessStart();
        }
        double rss = StatusMiB("VmRSS:");
        Rl.Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame {firstFrame:R} start {start:R} rss {rss:R} peak {StatusMiB("VmHWM:"):R}"));
        return 0;
    }

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>A line of this process's status file, in MiB (0 where there is none).</summary>
    private static double StatusMiB(string key)
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return double.Parse(parts[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        return 0;
    }
}
