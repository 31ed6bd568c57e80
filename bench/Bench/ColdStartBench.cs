using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Orchard.Bench;

/// <summary>
/// What a player waits for in a fresh process, and what it holds in memory: the game started in a window at the
/// busiest level with its autoplayer, timed from the launch to its first frame (the start scene loaded) and to the
/// gameplay scene loaded, with the load itself (from "Scene 'Loading'" to "Scene 'InGame'" in its log). Resident
/// memory (VmRSS) and the peak so far (VmHWM) are read at three moments: at the title (the start scene shown, before
/// the gameplay scene's load starts), once the gameplay scene is loaded, and after some seconds of play in the level.
/// The baseline, run alternately with it in the same run, is a bare window of the window library with the game's
/// window flags, started from a fresh process and drawing a clear screen, timed to its first frame.
/// </summary>
/// <remarks>
/// Not a test. Run: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- cold [RUNS] [--level N] [--game DIR] [--bare DIR]</c>;
/// <c>--level N</c> plays level N instead of the busiest (level 44: the most people, runners and scenery);
/// <c>--game DIR</c> measures the game's build in DIR (a published one, say, run by dotnet, or the natively compiled
/// one) instead of the one beside the benchmark; <c>--bare DIR</c> takes the bare window from DIR, a natively compiled
/// bare window (bench/BareWindow), to compare like with like against the natively compiled game.
/// Memory is read from the process's status file as each log line turns up (polled every few milliseconds), so a
/// figure belongs to its moment within that polling. Goals: the load ≤ 0.5 s; peak memory ≤ 1.3 × the bare window.
/// </remarks>
public static class ColdStartBench
{
    private const int Runs = 5;
    private const int BusiestLevel = 44;

    /// <summary>Seconds of play in the level before its figure is read (arrows shot, apples and people hit).</summary>
    private const double LevelSeconds = 10;

    /// <summary>A run that has not reached its level figure by then is ended as failed.</summary>
    private const double GameSeconds = 40;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The cold-start benchmark needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Bench -- cold");
            return 1;
        }
        int runs = Runs, level = BusiestLevel;
        string gameDir = AppContext.BaseDirectory;
        string? bareDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--game" && i + 1 < args.Length) gameDir = args[++i];
            else if (args[i] == "--bare" && i + 1 < args.Length) bareDir = args[++i];
            else if (args[i] == "--level" && i + 1 < args.Length) level = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (int.TryParse(args[i], CultureInfo.InvariantCulture, out int n) && n > 0) runs = n;
        }
        GameBuild? gamePath = GameBuild.In(gameDir);
        string? bareExe = bareDir != null ? Path.Combine(bareDir, "Orchard.BareWindow") : null;
        if (gamePath == null) return 1;
        if (bareExe != null && !File.Exists(bareExe))
        {
            Console.Error.WriteLine($"No natively compiled bare window in {bareDir} (dotnet publish bench/BareWindow -c Release -r linux-x64 -p:PublishAot=true -o {bareDir}).");
            return 1;
        }

        var bare = new List<BareSample>();
        var game = new List<GameSample>();
        Console.WriteLine($"Cold start: {runs} fresh processes each of a bare window ({bareExe ?? "run by dotnet"}) and of the game at level {level} ({gamePath}); load average {LoadAverage()}");
        for (int r = 0; r < runs; r++)
        {
            bare.Add(RunBare(bareExe));
            game.Add(RunGame(gamePath, level));
            GameSample g = game[^1];
            Console.WriteLine($"  run {r + 1}: bare first frame {bare[^1].FirstFrame:F3} s, {bare[^1].PeakMiB:F0} MiB · game first frame {g.FirstFrame:F3} s, title {g.Title.Rss:F0} MiB (peak {g.Title.Peak:F0}), gameplay scene {g.SceneLoaded:F3} s {g.Gameplay.Rss:F0} MiB (peak {g.Gameplay.Peak:F0}), load {g.Load:F3} s, level {g.Level.Rss:F0} MiB (peak {g.Level.Peak:F0})");
        }
        Console.WriteLine($"{"",-40}{"median",10}{"spread (min–max)",22}{"× bare",9}");
        double bareFirst = BenchMath.Median(bare.Select(s => s.FirstFrame)), barePeak = BenchMath.Median(bare.Select(s => s.PeakMiB));
        Row("bare window: first frame s", bare.Select(s => s.FirstFrame), null);
        Row("bare window: MiB after its first frames", bare.Select(s => s.RssMiB), null);
        Row("bare window: peak MiB", bare.Select(s => s.PeakMiB), null);
        Row("game: first frame s", game.Select(s => s.FirstFrame), bareFirst);
        Row("game: gameplay scene loaded s", game.Select(s => s.SceneLoaded), bareFirst);
        Row("game: the load (Loading → InGame) s", game.Select(s => s.Load), null);
        Row("game: MiB at the title", game.Select(s => s.Title.Rss), barePeak);
        Row("game: peak MiB at the title", game.Select(s => s.Title.Peak), barePeak);
        Row("game: MiB at the gameplay scene", game.Select(s => s.Gameplay.Rss), barePeak);
        Row("game: peak MiB at the gameplay scene", game.Select(s => s.Gameplay.Peak), barePeak);
        Row($"game: MiB in level {level}", game.Select(s => s.Level.Rss), barePeak);
        Row($"game: peak MiB in level {level}", game.Select(s => s.Level.Peak), barePeak);
        double load = BenchMath.Median(game.Select(s => s.Load));
        double peak = BenchMath.Median(game.Select(s => s.Level.Peak)) / barePeak;
        Console.WriteLine($"goal: the gameplay scene's first load ≤ 0.5 s ({(load <= 0.5 ? "met" : "missed")}, median {load:F3} s)");
        Console.WriteLine($"goal: peak memory in the busiest level ≤ 1.3 × the bare window ({(peak <= 1.3 ? "met" : "missed")}, {peak:F2} ×)");
        Console.WriteLine($"load average at the end {LoadAverage()}");
        return 0;
    }

    /// <summary>The bare window run by dotnet, in the process the benchmark starts for it: first frame time and memory on stdout.</summary>
    public static int RunBareWindow() => BareWindow.BareWindow.Main();

    private readonly record struct BareSample(double FirstFrame, double RssMiB, double PeakMiB);

    /// <summary>Resident memory and the peak so far at one moment, MiB.</summary>
    private readonly record struct Memory(double Rss, double Peak);

    private readonly record struct GameSample(double FirstFrame, double SceneLoaded, double Load, Memory Title, Memory Gameplay, Memory Level);

    private static BareSample RunBare(string? nativeBare)
    {
        var info = new ProcessStartInfo(nativeBare ?? Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (nativeBare == null)
        {
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(ColdStartBench).Assembly.Location);
            info.ArgumentList.Add("cold-bare");
        }
        using Process p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Match m = Regex.Match(output, @"first-frame (\S+) start \S+ rss (\S+) peak (\S+)");
        if (!m.Success) throw new InvalidOperationException("The bare window printed: " + output);
        double Value(int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        return new BareSample(Value(1), Value(2), Math.Max(Value(2), Value(3)));
    }

    private static readonly Regex SceneLine = new(@"^(\S+) \[\w+\] Scene '(\w+)' \(\d+\) loaded", RegexOptions.Compiled);

    /// <summary>The line the game logs as a level is set up and shown.</summary>
    private static readonly Regex LevelShownLine = new(@"^\S+ \[\w+\] currentTarget 0$", RegexOptions.Compiled);

    private static GameSample RunGame(GameBuild game, int level)
    {
        string data = Path.Combine(Path.GetTempPath(), "orchard-bench-cold-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            ProcessStartInfo info = game.Command(["--data-dir", data, "--windowed", "--size", "1280x720", "--seed", "1", "--autoplay", "--level", level.ToString(CultureInfo.InvariantCulture), "--exit-after", GameSeconds.ToString(CultureInfo.InvariantCulture)]);
            DateTime launched = DateTime.UtcNow;
            using Process p = Process.Start(info)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var seen = new Dictionary<string, (double At, Memory Memory)>();
            var inPlay = Stopwatch.StartNew();
            Memory? inLevel = null;
            string log = Path.Combine(data, "logs", "orchard-archer.log");
            int linesRead = 0;
            while (!p.HasExited && inLevel == null)
            {
                if (File.Exists(log))
                {
                    string[] lines = ReadShared(log);
                    for (; linesRead < lines.Length; linesRead++)
                    {
                        Match m = SceneLine.Match(lines[linesRead]);
                        if (m.Success && !seen.ContainsKey(m.Groups[2].Value))
                        {
                            DateTime at = DateTime.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                            seen[m.Groups[2].Value] = ((at - launched).TotalSeconds, Read(p.Id));
                        }
                        else if (!seen.ContainsKey("level") && seen.ContainsKey("InGame") && LevelShownLine.IsMatch(lines[linesRead]))
                        {
                            seen["level"] = (0, Read(p.Id));
                            inPlay.Restart();
                        }
                    }
                }
                if (seen.ContainsKey("level") && inPlay.Elapsed.TotalSeconds >= LevelSeconds) inLevel = Read(p.Id);
                Thread.Sleep(3);
            }
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            foreach (string scene in new[] { "Start", "Loading", "InGame" })
            {
                if (!seen.ContainsKey(scene)) throw new InvalidOperationException($"The game never logged its scene '{scene}' loaded (exit code {p.ExitCode}).");
            }
            if (!seen.ContainsKey("level")) throw new InvalidOperationException($"The game never showed level {level} (exit code {p.ExitCode}).");
            if (inLevel is not Memory levelMemory || levelMemory.Peak <= 0) throw new InvalidOperationException($"The game ended before {LevelSeconds} s of play in level {level}.");
            return new GameSample(seen["Start"].At, seen["InGame"].At, seen["InGame"].At - seen["Loading"].At, seen["Start"].Memory, seen["InGame"].Memory, levelMemory);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Resident memory and the peak so far; the kernel's peak lags the resident figure a little, so the larger of the two is the peak.</summary>
    private static Memory Read(int pid)
    {
        double rss = ResidentMiB(pid);
        return new Memory(rss, Math.Max(rss, PeakResidentMiB(pid)));
    }

    private static string[] ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            string text = reader.ReadToEnd();
            // A last line still being written is left for the next look.
            int end = text.LastIndexOf('\n');
            return end < 0 ? [] : text[..end].Split('\n');
        }
        catch (IOException)
        {
            return [];
        }
    }

    private static double PeakResidentMiB(int pid) => StatusMiB(pid, "VmHWM:");

    private static double ResidentMiB(int pid) => StatusMiB(pid, "VmRSS:");

    /// <summary>A kB figure of /proc/PID/status in MiB; 0 once the process has gone.</summary>
    private static double StatusMiB(int pid, string key)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith(key, StringComparison.Ordinal)) return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static void Row(string label, IEnumerable<double> values, double? baseline)
    {
        double[] v = values.ToArray();
        double median = BenchMath.Median(v);
        string ratio = baseline is > 0 ? $"{median / baseline.Value,8:F2}×" : "";
        Console.WriteLine($"{label,-40}{median,10:F3}{$"{v.Min():F3}–{v.Max():F3}",22}{ratio,9}");
    }
}
