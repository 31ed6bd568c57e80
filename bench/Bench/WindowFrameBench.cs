using System.Diagnostics;
using System.Globalization;
using Orchard.Desktop.Window;
using Rl = Raylib_cs;

namespace Orchard.Bench;

/// <summary>
/// What a steady frame of the real game window allocates: the game's own host in a window with the services framework
/// on, once in the menu (a returning player's: the first visit's pages were seen by a short autoplayed run before, and
/// the game-services sign-in dialog cancels itself) and once playing levels (<c>--autoplay</c>), against a bare loop of
/// the window library with the game's window flags, all three started side by side as fresh processes in each round.
/// Each records, frame by frame, the bytes its main thread allocated and the bytes all its threads allocated (the
/// window's <c>ORCHARD_FRAME_STATS</c> hook); frames of the first seconds, frames with a load under way, a scene change or
/// a level rebuilt are left out, and in the autoplayed run only the gameplay scene's frames count.
/// </summary>
/// <remarks>
/// Not a test. Run: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- window [SECONDS] [--runs N] [--game DIR]</c> (DIR a build run by dotnet or the natively compiled one).
/// At 60 frames a second the default 55 s give about 3,000 frames a process, 2,400 of them after the warm-up. The
/// autoplayer's own planning runs in the game's frames, so the "level" figures include what it allocates. In the held
/// draw, the textures the menu left unused are freed once, 300 frames into the level, and the window library's lines
/// about it go to the log: one frame of about 2.7 KB, the only one that allocates there.
/// Goal: the game's steady frames allocate no more than the bare loop's (0 B).
/// </remarks>
public static class WindowFrameBench
{
    private const double Seconds = 55;
    private const int Runs = 3;
    private const int WarmUpFrames = 600;
    private const int SettleFrames = 60;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The window frame benchmark needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Bench -- window");
            return 1;
        }
        double seconds = Seconds;
        int runs = Runs;
        string gameDir = AppContext.BaseDirectory;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--game" && i + 1 < args.Length) gameDir = args[++i];
            else if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (double.TryParse(args[i], CultureInfo.InvariantCulture, out double s) && s > 0) seconds = s;
        }
        GameBuild? game = GameBuild.In(gameDir);
        if (game == null) return 1;

        string work = Directory.CreateTempSubdirectory("orchard-bench-window-").FullName;
        try
        {
            Console.WriteLine($"Window frame allocation: {runs} rounds of {seconds} s, each a bare window, the game in its menu and the game playing levels side by side, then the game in a level with the bow held drawn ({game})");
            string returning = Path.Combine(work, "returning");
            Directory.CreateDirectory(returning);
            // The first visit's pages (welcome gift, first menu) are seen once, so the menu rounds open on a returning player's menu.
            RunGame(game, returning, null, ["--autoplay", "--exit-after", "12"]);

            var samples = new Dictionary<string, List<Summary>> { ["bare"] = new(), ["menu"] = new(), ["level"] = new(), ["draw"] = new() };
            for (int r = 0; r < runs; r++)
            {
                string round = Path.Combine(work, $"round{r}");
                string menuData = Path.Combine(round, "menu"), levelData = Path.Combine(round, "level");
                CopyFolder(returning, menuData);
                Directory.CreateDirectory(levelData);
                string bareStats = Path.Combine(round, "bare.txt"), menuStats = Path.Combine(round, "menu.txt"), levelStats = Path.Combine(round, "level.txt");
                string secs = seconds.ToString(CultureInfo.InvariantCulture);
                var started = new[]
                {
                    Start(BareCommand(bareStats, secs), null),
                    Start(GameCommand(game, menuData, ["--sim", "games.signin=cancel", "--exit-after", secs]), menuStats),
                    Start(GameCommand(game, levelData, ["--autoplay", "--exit-after", secs]), levelStats),
                };
                foreach (Process p in started)
                {
                    p.WaitForExit();
                    if (p.ExitCode != 0) throw new InvalidOperationException($"A benchmark process ended with exit code {p.ExitCode}.");
                    p.Dispose();
                }
                // Alone on the display, so the clicks reach it: the bare game (no pop-ups over its menu), play pressed, the bow held drawn.
                string drawData = Path.Combine(round, "draw"), drawStats = Path.Combine(round, "draw.txt");
                Directory.CreateDirectory(drawData);
                bool drawn = RunHeldDraw(game, drawData, drawStats, seconds);
                samples["bare"].Add(Summarise(Read(bareStats), gameplayOnly: false));
                samples["menu"].Add(Summarise(Read(menuStats), gameplayOnly: false));
                samples["level"].Add(Summarise(Read(levelStats), gameplayOnly: true));
                if (drawn) samples["draw"].Add(Summarise(Read(drawStats), gameplayOnly: true, afterLastChange: true));
                else Console.WriteLine("  the held-draw run never reached its level (no xdotool, or the play button was missed): left out of this round");
                foreach (string k in samples.Keys)
                {
                    if (samples[k].Count <= r) continue;
                    Summary s = samples[k][^1];
                    Console.WriteLine($"  round {r + 1} {k,-5}: {s.Frames} steady frames, main thread median {s.ThreadMedian} B p90 {s.ThreadP90} B max {s.ThreadMax} B mean {s.ThreadMean:F1} B ({s.ThreadAllocatingShare:P1} of frames allocate), all threads median {s.TotalMedian} B p90 {s.TotalP90} B max {s.TotalMax} B mean {s.TotalMean:F1} B, collections {s.Gen0}/{s.Gen1}/{s.Gen2}");
                }
            }

            Console.WriteLine();
            Console.WriteLine("Bytes allocated per steady frame: each figure is the median over the rounds (spread min–max)");
            Console.WriteLine($"{"",-26}{"median",24}{"p90",24}{"max",26}{"mean",26}{"frames allocating",26}{"all threads mean",26}{"gen0/1/2 per 1000 frames",28}");
            foreach (string k in samples.Keys)
            {
                List<Summary> v = samples[k];
                if (v.Count == 0) continue;
                Console.WriteLine($"{Label(k),-26}{Spread(v, s => s.ThreadMedian),24}{Spread(v, s => s.ThreadP90),24}{Spread(v, s => s.ThreadMax),26}{Spread(v, s => s.ThreadMean, "F1"),26}{Spread(v, s => s.ThreadAllocatingShare * 100, "F1") + " %",26}{Spread(v, s => s.TotalMean, "F1"),26}{Collections(v),28}");
            }
            double bare = BenchMath.Median(samples["bare"].Select(s => s.ThreadMean));
            foreach (string k in new[] { "menu", "level", "draw" })
            {
                if (samples[k].Count == 0) continue;
                double mean = BenchMath.Median(samples[k].Select(s => s.ThreadMean));
                string ratio = bare > 0 ? $"{mean / bare:F2} × the bare loop" : $"the bare loop allocates {bare:F1} B";
                Console.WriteLine($"{Label(k)}: {mean:F1} B per steady frame on the main thread against {bare:F1} B ({ratio}; goal: no more than the bare loop, {(mean <= bare ? "met" : "missed")})");
            }
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The bare loop, in the process the benchmark starts for it: the game's window flags, a clear screen at 60 frames a second.</summary>
    public static int RunBareWindow(string[] args)
    {
        string file = args[0];
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.VSyncHint | Rl.ConfigFlags.Msaa4xHint);
        Rl.Raylib.InitWindow(1280, 720, "Bare window");
        Rl.Raylib.SetTargetFPS(60);
        FrameStats stats = FrameStats.Create(file);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Rl.Raylib.WindowShouldClose())
        {
            stats.FrameStarts(0, 0);
            Rl.Raylib.BeginDrawing();
            Rl.Raylib.ClearBackground(Rl.Color.SkyBlue);
            Rl.Raylib.EndDrawing();
        }
        Rl.Raylib.CloseWindow();
        stats.Save(new Engine.Log());
        return 0;
    }

    private static string Label(string key) => key switch
    {
        "bare" => "bare window loop",
        "menu" => "game: menu",
        "draw" => "game: level, held draw",
        _ => "game: levels (autoplay)",
    };

    private readonly record struct Frame(long Thread, long Total, int Gen0, int Gen1, int Gen2, int Scene, int Flags);

    private readonly record struct Summary(int Frames, long ThreadMedian, long ThreadP90, long ThreadMax, double ThreadMean, double ThreadAllocatingShare,
        long TotalMedian, long TotalP90, long TotalMax, double TotalMean, int Gen0, int Gen1, int Gen2);

    private static List<Frame> Read(string file)
    {
        var frames = new List<Frame>();
        foreach (string line in File.ReadLines(file).Skip(1))
        {
            long[] v = line.Split(' ').Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            frames.Add(new Frame(v[1], v[2], (int)v[3], (int)v[4], (int)v[5], (int)v[6], (int)v[7]));
        }
        return frames;
    }

    /// <summary>The steady frames: after the warm-up (600 frames, or the first fifth of a short run), with no load, scene change or rebuild; the gameplay scene's only (the scene most frames were in) if asked.</summary>
    private static Summary Summarise(List<Frame> all, bool gameplayOnly, bool afterLastChange = false)
    {
        int skip = Math.Min(WarmUpFrames, all.Count / 5);
        // The held draw's level starts when play is pressed: its frames are those after the level was built, and a second to settle.
        if (afterLastChange) skip = Math.Max(skip, all.FindLastIndex(f => (f.Flags & FrameStats.Changed) != 0) + SettleFrames);
        IEnumerable<Frame> steady = all.Skip(skip).Where(f => f.Flags == 0);
        if (gameplayOnly && all.Count > 0)
        {
            int scene = all.GroupBy(f => f.Scene).MaxBy(g => g.Count())!.Key;
            steady = steady.Where(f => f.Scene == scene);
        }
        Frame[] s = steady.ToArray();
        if (s.Length == 0) throw new InvalidOperationException($"No steady frames among {all.Count}: run longer than the warm-up of {WarmUpFrames} frames.");
        long[] thread = s.Select(f => f.Thread).Order().ToArray();
        long[] total = s.Select(f => f.Total).Order().ToArray();
        return new Summary(s.Length, thread[thread.Length / 2], thread[(int)(thread.Length * 0.9)], thread[^1], thread.Average(), thread.Count(b => b > 0) / (double)thread.Length,
            total[total.Length / 2], total[(int)(total.Length * 0.9)], total[^1], total.Average(), s.Sum(f => f.Gen0), s.Sum(f => f.Gen1), s.Sum(f => f.Gen2));
    }

    private static string Spread(List<Summary> v, Func<Summary, double> pick, string format = "F0")
    {
        double[] x = v.Select(pick).ToArray();
        return $"{BenchMath.Median(x).ToString(format, CultureInfo.InvariantCulture)} ({x.Min().ToString(format, CultureInfo.InvariantCulture)}–{x.Max().ToString(format, CultureInfo.InvariantCulture)})";
    }

    private static string Collections(List<Summary> v)
    {
        static double Per1000(int n, int frames) => n * 1000.0 / frames;
        return string.Create(CultureInfo.InvariantCulture,
            $"{BenchMath.Median(v.Select(s => Per1000(s.Gen0, s.Frames))):F1}/{BenchMath.Median(v.Select(s => Per1000(s.Gen1, s.Frames))):F1}/{BenchMath.Median(v.Select(s => Per1000(s.Gen2, s.Frames))):F1}");
    }

    private static ProcessStartInfo BareCommand(string statsFile, string seconds)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(WindowFrameBench).Assembly.Location);
        foreach (string a in new[] { "window-bare", statsFile, seconds }) info.ArgumentList.Add(a);
        return info;
    }

    private static ProcessStartInfo GameCommand(GameBuild game, string data, string[] extra) =>
        game.Command(new[] { "--data-dir", data, "--windowed", "--size", "1280x720", "--seed", "1" }.Concat(extra));

    private static Process Start(ProcessStartInfo info, string? statsFile)
    {
        if (statsFile != null) info.Environment[FrameStats.Variable] = statsFile;
        Process p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// The held draw: the game without the services framework, the menu's play button clicked once the gameplay scene
    /// is up (its centre in a 1280 × 720 window), then the right button held down (it draws the bow) until the game
    /// exits. False when the level never started.
    /// </summary>
    private static bool RunHeldDraw(GameBuild game, string data, string statsFile, double seconds)
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        ProcessStartInfo info = GameCommand(game, data, ["--framework", "off", "--log-console", "--exit-after", seconds.ToString(CultureInfo.InvariantCulture)]);
        info.Environment[FrameStats.Variable] = statsFile;
        using Process p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) lines.Enqueue(e.Data);
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool started = false;
        try
        {
            if (!WaitForLine(p, lines, "Scene 'InGame'", 60)) return false;
            Thread.Sleep(3000);
            for (int attempt = 0; attempt < 3 && !started; attempt++)
            {
                if (!XDoTool("mousemove", "640", "457", "sleep", "0.3", "mousedown", "1", "sleep", "0.1", "mouseup", "1")) return false;
                started = WaitForLine(p, lines, "currentTarget 0", 5);
            }
            if (started) XDoTool("sleep", "1", "mousedown", "3");
            p.WaitForExit();
            return started && p.ExitCode == 0;
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            if (started) XDoTool("mouseup", "3");
        }
    }

    private static bool WaitForLine(Process p, System.Collections.Concurrent.ConcurrentQueue<string> lines, string text, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !p.HasExited)
        {
            while (lines.TryDequeue(out string? line))
            {
                if (line.Contains(text, StringComparison.Ordinal)) return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    private static bool XDoTool(params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo("xdotool") { UseShellExecute = false };
            foreach (string a in args) info.ArgumentList.Add(a);
            using Process x = Process.Start(info)!;
            x.WaitForExit();
            return x.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void RunGame(GameBuild game, string data, string? statsFile, string[] extra)
    {
        using Process p = Start(GameCommand(game, data, extra), statsFile);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"The game ended with exit code {p.ExitCode}.");
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
