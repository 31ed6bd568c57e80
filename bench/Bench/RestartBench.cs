using System.Globalization;
using Orchard.Content.Autoplay;
using Orchard.Engine;
using Orchard.Game;

namespace Orchard.Bench;

/// <summary>
/// A level started again, the way the game's Retry does it: the gameplay scene is reloaded and, as on every opening
/// after the first, goes straight into the level, whose contents are built again. Each level is opened and played
/// into once (its first build), then restarted several times; the managed bytes allocated from the reload until the
/// level's briefing is up are counted for each restart (every thread, so nothing done off the main thread is missed).
/// Beside it, the level's first opening in a fresh world (its first build) and an ordinary frame on the briefing
/// afterwards, measured in the same run. Goal: at most 1 MB per restart.
/// </summary>
/// <remarks>Not a test. Run: <c>dotnet run -c Release --project bench/Bench -- campaign restart [LEVELS…]</c> (default: all 44).</remarks>
public static class RestartBench
{
    private const int Restarts = 7;
    private const double Goal = 1024 * 1024;

    public static int Run(string[] args)
    {
        int[] levels = args.Select(a => int.TryParse(a, CultureInfo.InvariantCulture, out int n) ? n : 0).Where(n => n is >= 1 and <= GameManager.LevelCount).ToArray();
        if (levels.Length == 0) levels = [.. Enumerable.Range(1, GameManager.LevelCount)];
        Console.WriteLine($"A level started again (the gameplay scene reloaded up to the level's briefing): bytes allocated, median of {Restarts} restarts after the first build (min–max)");
        Console.WriteLine($"{"level",-7}{"first open",14}{"restart",14}{"spread",24}{"frames",8}{"frame after",13}  goal ≤ 1 MB");
        var medians = new List<(int Level, double Bytes)>();
        foreach (int level in levels)
        {
            (double first, List<double> again, int frames, double idle) = Measure(level);
            again.Sort();
            double median = again[again.Count / 2];
            medians.Add((level, median));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,-7}{Kb(first),14}{Kb(median),14}{$"{Kb(again[0])}–{Kb(again[^1])}",24}{frames,8}{idle,11:F0} B  {(median <= Goal ? "met" : "missed")}"));
        }
        medians.Sort((a, b) => a.Bytes.CompareTo(b.Bytes));
        (int worst, double most) = medians[^1];
        int missed = medians.Count(m => m.Bytes > Goal);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"restart medians over {medians.Count} level(s): {Kb(medians[0].Bytes)} … {Kb(most)} (level {worst}), median {Kb(medians[medians.Count / 2].Bytes)}; goal ≤ 1 MB {(missed == 0 ? "met for every level" : $"missed for {missed}")}"));
        return 0;
    }

    private static string Kb(double bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024:F0} KB");

    /// <summary>The first opening's bytes, each restart's bytes, the frames a restart takes, and an idle frame's bytes.</summary>
    private static (double First, List<double> Again, int Frames, double Idle) Measure(int level)
    {
        using var game = new HeadlessGame();
        long start = GC.GetTotalAllocatedBytes(precise: true);
        game.Open(level);
        GameManager._instance!.StartGame();
        game.Host.StepFrames(30);
        double first = GC.GetTotalAllocatedBytes(precise: true) - start;
        var again = new List<double>();
        int frames = 0;
        for (int i = 0; i < Restarts; i++)
        {
            GameManager before = GameManager._instance!;
            start = GC.GetTotalAllocatedBytes(precise: true);
            game.World.Scenes.ReloadActive();
            frames = 0;
            while (!Briefing(before) && frames < 600)
            {
                game.Host.Step();
                frames++;
            }
            again.Add(GC.GetTotalAllocatedBytes(precise: true) - start);
            if (!Briefing(before)) throw new InvalidOperationException($"level {level} did not come back to its briefing after a reload");
            // The briefing's numbers fill in over the next frames; let them, so each restart starts from the same state.
            game.Host.StepFrames(30);
        }
        start = GC.GetTotalAllocatedBytes(precise: true);
        game.Host.StepFrames(60);
        double idle = (GC.GetTotalAllocatedBytes(precise: true) - start) / 60.0;
        return (first, again, frames, idle);
    }

    /// <summary>A new gameplay scene (not <paramref name="before"/>) stands on its level's briefing.</summary>
    private static bool Briefing(GameManager before) =>
        GameManager._instance is { } g && g != before && g.IsLive && g._hud.TaskPage.ActiveInHierarchy && g.levelManager != null;
}
