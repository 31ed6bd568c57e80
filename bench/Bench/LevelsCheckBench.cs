using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Orchard.Bench;

/// <summary>
/// <c>levels check</c> as a person runs it: a fresh game process plays all 44 levels headless with the autoplayer.
/// Each run's game seconds (the sum of the levels' lines) are divided by its wall-clock seconds from launch to exit,
/// so start-up, compiling and every level's build count. Alternating with each run, a fresh process of the same game
/// that only prints its help: the start-up cost alone, measured side by side. Median and spread over the runs.
/// With <c>--baseline DIR</c>, each run also plays another build's <c>levels check</c> (an older commit's, say) right
/// after, and the speed-up of this build over it is printed. Goal: at least 100 game seconds per wall-clock second.
/// </summary>
/// <remarks>
/// Not a test. Run: <c>dotnet run -c Release --project bench/Bench -- campaign fresh [RUNS] [--game DIR] [--baseline DIR]</c>,
/// DIR being the folder of <c>Orchard.Desktop.dll</c> (by default the one next to the benchmark) or of the natively compiled game.
/// </remarks>
public static partial class LevelsCheckBench
{
    private const int DefaultRuns = 5;
    private const double Goal = 100;

    private static readonly Regex LevelLine = new(@"^level (\d\d) .* (won |lost)  used +\d+ +(\d+\.\d) s", RegexOptions.Compiled);

    private sealed record Sample(double Wall, double Cpu, double GameSeconds, int Levels, int Won);

    public static int Run(string[] args)
    {
        int runs = DefaultRuns;
        string gameDir = AppContext.BaseDirectory;
        string? baselineDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--game" && i + 1 < args.Length) gameDir = args[++i];
            else if (args[i] == "--baseline" && i + 1 < args.Length) baselineDir = args[++i];
            else if (int.TryParse(args[i], CultureInfo.InvariantCulture, out int n) && n > 0) runs = n;
        }
        GameBuild? dll = GameBuild.In(gameDir);
        GameBuild? baseline = baselineDir == null ? null : GameBuild.In(baselineDir);
        if (dll == null || (baselineDir != null && baseline == null)) return 1;
        Console.WriteLine($"levels check in {runs} fresh processes ({dll}), each after a fresh process that prints the help; load average {LoadAverage()}");
        var checks = new List<Sample>();
        var starts = new List<Sample>();
        var before = new List<Sample>();
        for (int r = 0; r < runs; r++)
        {
            starts.Add(Launch(dll, "--help"));
            Sample s = Launch(dll, "levels", "check");
            checks.Add(s);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  run {r + 1} (load {LoadAverage()}): {s.Levels} levels, {s.Won} won, {s.GameSeconds:F1} game s in {s.Wall:F2} s wall ({s.Cpu:F2} s CPU): {s.GameSeconds / s.Wall:F0}× · help alone {starts[^1].Wall:F3} s"));
            if (baseline == null) continue;
            Sample b = Launch(baseline, "levels", "check");
            before.Add(b);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"         baseline: {b.Levels} levels, {b.Won} won, {b.GameSeconds:F1} game s in {b.Wall:F2} s wall ({b.Cpu:F2} s CPU): {b.GameSeconds / b.Wall:F0}×"));
        }
        Console.WriteLine($"{"",-40}{"median",10}{"spread (min–max)",22}");
        Row("levels check: wall s", checks.Select(s => s.Wall), "F2");
        Row("levels check: CPU s (every thread)", checks.Select(s => s.Cpu), "F2");
        Row("start-up alone (help): wall s", starts.Select(s => s.Wall), "F3");
        Row("game s per wall s (× real time)", checks.Select(s => s.GameSeconds / s.Wall), "F0");
        Row("the same without the start-up", checks.Select((s, i) => s.GameSeconds / (s.Wall - starts[i].Wall)), "F0");
        if (before.Count > 0)
        {
            Row("baseline build: wall s", before.Select(s => s.Wall), "F2");
            Row("baseline build: game s per wall s", before.Select(s => s.GameSeconds / s.Wall), "F0");
            Row("wall-time speed-up over the baseline", before.Select((b, i) => b.Wall / checks[i].Wall), "F2");
        }
        double speed = BenchMath.Median(checks.Select(s => s.GameSeconds / s.Wall));
        double slowest = checks.Min(s => s.GameSeconds / s.Wall);
        int under = checks.Count(s => s.GameSeconds / s.Wall < Goal);
        bool allWon = checks.All(s => s.Levels == 44 && s.Won == 44);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal: ≥ {Goal:F0}× real time from a fresh process, in every run: median {speed:F0}×, slowest {slowest:F0}×, {under} of {checks.Count} runs under ({(under == 0 ? "met" : "missed")}){(allWon ? "; every run won all 44 levels" : "; NOTE: some run did not win every level")}"));
        return 0;
    }

    private static Sample Launch(GameBuild build, params string[] args)
    {
        ProcessStartInfo info = build.Command(args);
        double cpuBefore = ChildrenCpuSeconds();
        long start = Stopwatch.GetTimestamp();
        using Process p = Process.Start(info)!;
        var lines = new List<string>();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (lines) lines.Add(e.Data);
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        double cpu = ChildrenCpuSeconds() - cpuBefore;
        double game = 0;
        int levels = 0, won = 0;
        foreach (string line in lines)
        {
            Match m = LevelLine.Match(line);
            if (!m.Success) continue;
            levels++;
            if (m.Groups[2].Value == "won ") won++;
            game += double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        }
        return new Sample(wall, cpu, game, levels, won);
    }

    /// <summary>User and system seconds of every child process waited for so far (a finished process's own figures are gone).</summary>
    private static double ChildrenCpuSeconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        // struct rusage: user time and system time (seconds, microseconds), then fourteen longs.
        var usage = new long[18];
        return GetRusage(-1, usage) == 0 ? usage[0] + (usage[1] / 1e6) + usage[2] + (usage[3] / 1e6) : double.NaN;
    }

    /// <summary>The machine's one-minute load average: the other work a run shared the processors with.</summary>
    private static string LoadAverage() => OperatingSystem.IsLinux() ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, [Out] long[] usage);

    private static void Row(string label, IEnumerable<double> values, string format)
    {
        List<double> v = values.ToList();
        string F(double x) => x.ToString(format, CultureInfo.InvariantCulture);
        Console.WriteLine($"{label,-40}{F(BenchMath.Median(v)),10}{$"{F(v.Min())}–{F(v.Max())}",22}");
    }

}
