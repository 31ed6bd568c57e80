using System.Diagnostics;
using System.Globalization;
using Orchard.Content.Autoplay;
using Orchard.Engine;

namespace Orchard.Bench;

/// <summary>
/// The whole campaign played headless by the autoplayer in one run of the gameplay scene, as the window's demo plays
/// it: every level from its menu or briefing to its win (a lost level is replayed), the result screens, the gift
/// pages and their scene reloads in between. It is played twice with the same seed, so the same games: first in a
/// fresh process (code still being compiled, as a first run would be), then again warm. It prints, per level and in
/// total, the game seconds simulated (the scaled clock: slow motion counts for little), the seconds a person would have
/// watched (frames at 1/60 s), the wall-clock time, the speed-up and the autoplayer's own share of the wall-clock time.
/// Then the gameplay scene's load, timed with <see cref="SceneLoadBench"/>'s own operations (the BenchmarkDotNet run of
/// that class gives the careful figure).
/// </summary>
/// <remarks>
/// Not a test. Run: <c>dotnet run -c Release --project bench/Bench -- campaign [LEVELS]</c>. Goal: at least 100 game
/// seconds per wall-clock second over the campaign. <c>-- campaign fresh [RUNS]</c> times <c>levels check</c> in fresh
/// processes (<see cref="LevelsCheckBench"/>); <c>-- campaign restart [LEVELS…]</c> measures what a level started again
/// allocates (<see cref="RestartBench"/>).
/// </remarks>
public static class CampaignBench
{
    private const ulong Seed = 1;
    private const double FrameTime = 1.0 / 60.0;

    /// <summary>Game time after which a run is given up: far beyond what 44 levels take.</summary>
    private const double TimeLimit = 44 * AutoplayRun.DefaultTimeLimit;

    private const int LoadRepeats = 5;

    /// <summary>One level played, from the end of the one before: game and wall-clock seconds, and the autoplayer's part of the latter.</summary>
    private sealed record Segment(LevelOutcome Outcome, double GameSeconds, int Frames, double WallSeconds, double PlayerSeconds);

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "restart") return RestartBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "fresh") return LevelsCheckBench.Run(args[1..]);
        int last = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n is > 0 and <= 44 ? n : 44;
        List<Segment> cold = PlayCampaign(last);
        List<Segment> warm = PlayCampaign(last);
        if (!cold.Select(s => (s.Outcome, s.Frames)).SequenceEqual(warm.Select(s => (s.Outcome, s.Frames))))
            Console.WriteLine("note: the two runs played different games; the warm columns are not comparable level by level");

        Console.WriteLine($"Campaign: levels 1 … {last} played headless by the autoplayer (seed {Seed}, frames of 1/60 s), cold and then warm");
        Console.WriteLine($"{"level",-7}{"result",-8}{"arrows",8}{"game s",9}{"played s",10}{"cold ms",9}{"cold ×",8}{"warm ms",9}{"warm ×",8}{"player %",10}");
        for (int i = 0; i < cold.Count; i++)
        {
            Segment c = cold[i];
            Segment? w = i < warm.Count ? warm[i] : null;
            Print(c.Outcome.Level.ToString(CultureInfo.InvariantCulture), c.Outcome.Won ? "won" : "lost", $"{c.Outcome.ArrowsUsed}/{c.Outcome.ArrowsGiven}", c, w);
        }
        Segment coldTotal = Total(cold), warmTotal = Total(warm);
        int won = cold.Count(s => s.Outcome.Won);
        Print("total", $"{won}w {cold.Count - won}l", "", coldTotal, warmTotal);
        Console.WriteLine($"played seconds per wall-clock second: cold {coldTotal.Frames * FrameTime / coldTotal.WallSeconds:F0} ×, warm {warmTotal.Frames * FrameTime / warmTotal.WallSeconds:F0} ×");
        double speed = coldTotal.GameSeconds / coldTotal.WallSeconds, warmSpeed = warmTotal.GameSeconds / warmTotal.WallSeconds;
        Console.WriteLine($"goal: ≥ 100 game seconds per wall-clock second: cold {speed:F0} × ({(speed >= 100 ? "met" : "missed")}), warm {warmSpeed:F0} × ({(warmSpeed >= 100 ? "met" : "missed")})");
        if (won < last) Console.WriteLine("note: the campaign stopped before every level was won");

        Console.WriteLine();
        MeasureLoad();
        return 0;
    }

    private static Segment Total(List<Segment> segments) =>
        new(segments[^1].Outcome, segments.Sum(s => s.GameSeconds), segments.Sum(s => s.Frames), segments.Sum(s => s.WallSeconds), segments.Sum(s => s.PlayerSeconds));

    private static void Print(string level, string result, string arrows, Segment c, Segment? w)
    {
        string warm = w == null ? "" : $"{w.WallSeconds * 1000,9:F0}{w.GameSeconds / w.WallSeconds,8:F0}{100 * w.PlayerSeconds / w.WallSeconds,10:F0}";
        Console.WriteLine($"{level,-7}{result,-8}{arrows,8}{c.GameSeconds,9:F1}{c.Frames * FrameTime,10:F1}{c.WallSeconds * 1000,9:F0}{c.GameSeconds / c.WallSeconds,8:F0}{warm}");
    }

    /// <summary>One scene, one campaign autoplayer, until level <paramref name="last"/> is won; one segment per level played, from the end of the one before.</summary>
    private static List<Segment> PlayCampaign(int last)
    {
        var segments = new List<Segment>();
        using var game = new HeadlessGame(Seed);
        World world = game.World;
        Autoplayer player = Autoplayer.Attach(world, Seed, campaign: true);
        // The player's own thinking is timed apart from the game's frame.
        world.RemoveSystem(player);
        var timed = new TimedSystem(player);
        world.AddSystem(timed);
        double gameAt = 0, wallAt = 0, playerAt = 0;
        int frameAt = 0;
        var wall = Stopwatch.StartNew();
        player.LevelFinished += outcome =>
        {
            double now = wall.Elapsed.TotalSeconds, thinking = timed.Seconds;
            segments.Add(new Segment(outcome, world.Time.TimeAsDouble - gameAt, world.Time.FrameCount - frameAt, now - wallAt, thinking - playerAt));
            gameAt = world.Time.TimeAsDouble;
            frameAt = world.Time.FrameCount;
            wallAt = now;
            playerAt = thinking;
        };
        game.Open(1);
        bool done = game.Host.StepUntil(() => segments.Count > 0 && segments[^1].Outcome is { Won: true } o && o.Level == last, TimeLimit);
        if (!done) Console.WriteLine($"note: gave up after {TimeLimit} s of game time");
        return segments;
    }

    /// <summary>Opening the gameplay scene and its first level, and building all 44 levels, each timed a few times after one cold run.</summary>
    private static void MeasureLoad()
    {
        var bench = new SceneLoadBench();
        Console.WriteLine($"Gameplay scene load (SceneLoadBench's operations; one run, then the median of {LoadRepeats})");
        Time("open the scene + level 1", () => bench.OpenSceneAndFirstLevel());
        Time("open the scene + build all 44", () => bench.OpenSceneAndBuildEveryLevel());
    }

    private static void Time(string label, Func<int> load)
    {
        long start = Stopwatch.GetTimestamp();
        load();
        double first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var again = new List<double>();
        for (int i = 0; i < LoadRepeats; i++)
        {
            start = Stopwatch.GetTimestamp();
            load();
            again.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        again.Sort();
        Console.WriteLine($"  {label,-32} first {first,6:F0} ms   median {again[LoadRepeats / 2],6:F0} ms   (goal for the scene: 500 ms)");
    }

    /// <summary>Runs another system's before-render work and adds up the wall-clock time it takes.</summary>
    private sealed class TimedSystem(IWorldSystem inner) : IWorldSystem
    {
        private long _ticks;

        public double Seconds => Stopwatch.GetElapsedTime(0, _ticks).TotalSeconds;

        void IWorldSystem.AfterInput() => inner.AfterInput();

        void IWorldSystem.FixedStep(float dt) => inner.FixedStep(dt);

        void IWorldSystem.BeforeRender()
        {
            long start = Stopwatch.GetTimestamp();
            inner.BeforeRender();
            _ticks += Stopwatch.GetTimestamp() - start;
        }

        void IWorldSystem.Shutdown() => inner.Shutdown();
    }
}
