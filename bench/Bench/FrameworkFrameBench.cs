using System.Globalization;

namespace Orchard.Bench;

/// <summary>
/// The busy gameplay frame of <see cref="GameplayFrameBench"/> with the services framework's persistent objects alive
/// and an ad pre-loaded, against the same frame without them. The two alternate (bare, framework, bare, …) so drift
/// of the machine falls on both, after a first pair that is not counted (it runs while the code is still being
/// optimised); each is a fresh game, since the game's singletons are process-wide.
/// </summary>
/// <remarks>
/// Not a test. Run: <c>dotnet run -c Release --project bench/Bench -- ads [PAIRS]</c>. Goals: the framework's frame
/// costs at most 1.05 × the bare one (by the mean and by the median), and allocates nothing in a steady frame.
/// </remarks>
public static class FrameworkFrameBench
{
    private const int Pairs = 6;
    private const int WarmUpPairs = 2;
    private const int RoundsEach = 4;

    public static int Run(string[] args)
    {
        int pairs = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : Pairs;
        string folder = Path.Combine(Path.GetTempPath(), "orchard-bench-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameplayFrameBench.WriteLevels(folder);
            Console.WriteLine($"Gameplay frame with and without the framework: {pairs} pairs × {RoundsEach} rounds × {GameplayFrameBench.FramesPerRound} frames, normal speed");
            Console.WriteLine($"{"",-12}{"mean ms",9}{"median ms",11}{"p95 ms",9}{"bytes/frame",13}{"frames allocating",19}");
            // Pairs to bring the code to its optimised form first; their numbers are not counted.
            for (int w = 0; w < WarmUpPairs; w++)
            {
                Measure(folder, framework: false);
                Measure(folder, framework: true);
            }
            var bare = new List<GameplayFrameBench.Stats>();
            var framework = new List<GameplayFrameBench.Stats>();
            for (int p = 0; p < pairs; p++)
            {
                bare.Add(Measure(folder, framework: false));
                framework.Add(Measure(folder, framework: true));
                Print("bare", bare[^1]);
                Print("framework", framework[^1]);
            }
            // The median over the pairs of each pair's ratio, so one disturbed measurement does not decide it.
            double meanRatio = BenchMath.Median(Enumerable.Range(0, pairs).Select(i => framework[i].Mean / bare[i].Mean));
            double medianRatio = BenchMath.Median(Enumerable.Range(0, pairs).Select(i => framework[i].Median / bare[i].Median));
            // The game itself allocates in a few frames (its stop-zone log lines, and one 88-byte frame at the same
            // moment of every run); the framework's share is what its frames allocate beyond the bare game's.
            long frameworkBytes = framework.Sum(s => s.Allocations.Sum(a => a.Bytes));
            long bareBytes = bare.Sum(s => s.Allocations.Sum(a => a.Bytes));
            int extraFrames = framework.Sum(s => s.AllocatingFrames) - bare.Sum(s => s.AllocatingFrames);
            Console.WriteLine($"ratio framework / bare (median of the pairs): mean {meanRatio:F3}, median {medianRatio:F3}");
            Console.WriteLine($"goal: ≤ 1.05 × ({(Math.Max(meanRatio, medianRatio) <= 1.05 ? "met" : "missed")})");
            Console.WriteLine($"goal: no managed allocation per steady frame from the framework ({(frameworkBytes <= bareBytes && extraFrames <= 0 ? "met" : "missed")}: {frameworkBytes} bytes in all with it, {bareBytes} without; {extraFrames} more allocating frames)");
            foreach (var group in framework.SelectMany(s => s.Allocations).GroupBy(a => a.Logged))
                Console.WriteLine($"  framework frames allocating: {group.Count()} × {group.Sum(a => a.Bytes) / group.Count()} bytes  {(group.Key.Length == 0 ? "(nothing logged)" : group.Key)}");
            foreach (var group in bare.SelectMany(s => s.Allocations).GroupBy(a => a.Logged))
                Console.WriteLine($"  bare frames allocating: {group.Count()} × {group.Sum(a => a.Bytes) / group.Count()} bytes  {(group.Key.Length == 0 ? "(nothing logged)" : group.Key)}");
            return 0;
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static GameplayFrameBench.Stats Measure(string folder, bool framework)
    {
        // Past the level's own page report, 5 s after its start, and the loads it asked for.
        using var scene = new GameplayFrameBench.BusyLevel(folder, framework, settleFrames: 600);
        if (framework && !scene.AdReady) throw new InvalidOperationException("No interstitial was pre-loaded for the framework's frame.");
        return scene.Measure(RoundsEach, slowMotion: false);
    }

    private static void Print(string label, GameplayFrameBench.Stats s) =>
        Console.WriteLine($"{label,-12}{s.Mean,9:F3}{s.Median,11:F3}{s.P95,9:F3}{s.BytesPerFrame,13:F1}{s.AllocatingFrames,19}");
}
