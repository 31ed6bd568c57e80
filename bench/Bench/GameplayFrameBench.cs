using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orchard.Content.Autoplay;
using Orchard.Content.Levels;
using Orchard.Content.Scenes;
using Orchard.Content.Pages;
using Orchard.Engine;
using Orchard.Framework;
using Orchard.Game;
using Orchard.Platform.Simulated;

namespace Orchard.Bench;

/// <summary>
/// One headless gameplay frame (the frame loop and the drawing pass, as the desktop runs them without a window) of a
/// busy level: 12 people, 4 vehicles on their routes and 2 arrows in flight, with the HUD up. No shipped level holds
/// that many at once, so the scene is level 39 ("Busy Crossing": 6 people, 4 vehicles) with six more people on its
/// far pavement, two of them walking. Measured at normal speed and in slow motion held at time scale 0.002 with its
/// physics step of 0.002 ms (about 17 physics steps per frame), each as rounds of fresh arrows.
/// </summary>
/// <remarks>
/// Not a test. Run: <c>dotnet run -c Release --project bench/Bench -- gameplay [ROUNDS]</c>. Goals: under 1 ms per
/// frame at normal speed, no managed allocation in a steady frame. Frames that allocate are listed with the log lines
/// they wrote: the game's own log lines (a vehicle entering or leaving a stop zone, say) are built from strings.
/// </remarks>
public static class GameplayFrameBench
{
    private const int LevelNumber = 39;
    private const int WarmUpFrames = 30;
    internal const int FramesPerRound = 300;
    private const int Rounds = 10;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : Rounds;
        string folder = Path.Combine(Path.GetTempPath(), "orchard-bench-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteLevels(folder);
            using var scene = new BusyLevel(folder);
            Console.WriteLine($"Gameplay frame: level {LevelNumber} + 6 people → {scene.People} people, {scene.Vehicles} vehicles, 2 arrows, HUD; {rounds} rounds × {FramesPerRound} frames after {WarmUpFrames} to warm up");
            foreach (string problem in scene.Problems) Console.WriteLine("  (layout note: " + problem + ")");
            Console.WriteLine($"{"",-28}{"mean ms",9}{"median ms",11}{"p95 ms",9}{"max ms",9}{"steps/frame",13}{"bytes/frame",13}{"frames allocating",19}");
            Stats normal = scene.Measure(rounds, slowMotion: false);
            Print("normal speed", normal);
            Stats slow = scene.Measure(rounds, slowMotion: true);
            Print("slow motion (0.002)", slow);
            int quiet = normal.Allocations.Concat(slow.Allocations).Count(a => a.Logged.Length == 0);
            int logging = normal.AllocatingFrames + slow.AllocatingFrames - quiet;
            Console.WriteLine($"goal: normal speed < 1 ms per frame ({(normal.Mean < 1.0 ? "met" : "missed")}, mean {normal.Mean:F3} ms)");
            Console.WriteLine($"goal: no allocation per steady frame ({(quiet == 0 ? "met" : "missed")}: {quiet} frames allocated without logging; {logging} allocated for the log lines they wrote)");
            PrintAllocations("normal speed", normal);
            PrintAllocations("slow motion", slow);
            PrintEntry(scene.MeasureSlowMotionEntry(rounds));
            return 0;
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The frames that allocated, grouped by what the game logged in them (a log line is built from strings).</summary>
    private static void PrintAllocations(string label, Stats s)
    {
        if (s.Allocations.Count == 0) return;
        Console.WriteLine($"allocating frames at {label}, by what they logged:");
        foreach (var group in s.Allocations.GroupBy(a => a.Logged).OrderByDescending(g => g.Count()))
        {
            Console.WriteLine($"  {group.Count(),5} frames, {group.Sum(a => a.Bytes),7} bytes  {(group.Key.Length == 0 ? "(nothing logged)" : group.Key)}");
        }
    }

    /// <summary>
    /// The frame on which a first slow motion starts against the slow-motion frames that follow it in the same rounds:
    /// physics steps and milliseconds, each as a median with its spread (min to max), and the ratio of the medians.
    /// </summary>
    private static void PrintEntry(EntryStats e)
    {
        static string Spread(List<double> v) => $"{BenchMath.Median(v),8:F3} ({v.Min():F3}–{v.Max():F3})";
        Console.WriteLine($"slow-motion entry frame, {e.EntryMs.Count} rounds, against the next {EntrySettledFrames} slow-motion frames of each round:");
        Console.WriteLine($"  steps  entry {Spread(e.EntrySteps)}  ordinary {Spread(e.OrdinarySteps)}  ratio {BenchMath.Median(e.EntrySteps) / BenchMath.Median(e.OrdinarySteps):F2}");
        Console.WriteLine($"  ms     entry {Spread(e.EntryMs)}  ordinary {Spread(e.OrdinaryMs)}  ratio {BenchMath.Median(e.EntryMs) / BenchMath.Median(e.OrdinaryMs):F2}");
        Console.WriteLine($"goal: the entry frame runs no more physics steps than an ordinary slow-motion frame ({(e.EntrySteps.Max() <= e.OrdinarySteps.Max() ? "met" : "missed")})");
    }

    private const int EntrySettledFrames = 20;

    internal sealed record EntryStats(List<double> EntrySteps, List<double> EntryMs, List<double> OrdinarySteps, List<double> OrdinaryMs);

    private static void Print(string label, Stats s) =>
        Console.WriteLine($"{label,-28}{s.Mean,9:F3}{s.Median,11:F3}{s.P95,9:F3}{s.Max,9:F3}{s.StepsPerFrame,13:F1}{s.BytesPerFrame,13:F1}{s.AllocatingFrames,19}");

    /// <summary>The shipped level files, with level 39 given six more people on the pavement beyond its road.</summary>
    internal static void WriteLevels(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (string file in Directory.GetFiles(InGameScene.DefaultLevelFolder, "level-*.json")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        string path = Path.Combine(folder, LevelLoader.FileName(LevelNumber));
        JsonNode level = JsonNode.Parse(File.ReadAllText(path))!;
        JsonArray people = level["people"]!.AsArray();
        (string Name, float X, float Z, string? Pose)[] extra =
        [
            ("Kaisa", -10f, 22f, null), ("Lauri", 10f, 22.5f, null), ("Maija", -8.5f, 25.5f, "tPose"), ("Niilo", 3.5f, 25.5f, "sitting"),
        ];
        foreach (var (name, x, z, pose) in extra)
        {
            var person = new JsonObject
            {
                ["name"] = name,
                ["position"] = new JsonArray(x, 0, z),
                ["yaw"] = 180,
                ["apples"] = new JsonArray(new JsonObject { ["pose"] = "head" }),
            };
            if (pose != null) person["pose"] = pose;
            people.Add(person);
        }
        foreach (var (name, x0, x1, z) in new[] { ("Oona", -12f, -4f, 26.5f), ("Pekka", 12f, 5f, 26.5f) })
        {
            people.Add(new JsonObject
            {
                ["name"] = name,
                ["position"] = new JsonArray(x0, 0, z),
                ["yaw"] = 90,
                ["pose"] = "walk",
                ["walk"] = new JsonObject { ["waypoints"] = new JsonArray(new JsonArray(x0, 0, z), new JsonArray(x1, 0, z)), ["speed"] = 1.1, ["loop"] = true, ["pause"] = 1 },
                ["apples"] = new JsonArray(new JsonObject { ["pose"] = "head" }),
            });
        }
        File.WriteAllText(path, level.ToJsonString());
    }

    internal readonly record struct Allocation(long Bytes, string Logged);

    internal sealed record Stats(double Mean, double Median, double P95, double Max, double StepsPerFrame, double BytesPerFrame, IReadOnlyList<Allocation> Allocations)
    {
        public int AllocatingFrames => Allocations.Count;
    }

    /// <summary>
    /// The busy level open and started past its briefing, the archer aiming, the scene settled. With
    /// <c>framework</c> the services framework's persistent objects live beside it, past their start-up, with a page
    /// report made (its video and interstitial pre-loads asked for).
    /// </summary>
    internal sealed class BusyLevel : IDisposable
    {
        private readonly HeadlessGame _game;
        private readonly List<SceneObject> _arrows = new();
        private readonly float _settledSlowScale;

        /// <param name="levelFolder">The level files.</param>
        /// <param name="framework">Whether the framework's objects live beside the level.</param>
        /// <param name="settleFrames">Frames stepped after the briefing closed, before any measurement.</param>
        public BusyLevel(string levelFolder, bool framework = false, int settleFrames = 120)
        {
            _game = new HeadlessGame(seed: 1, levelFolder: levelFolder);
            _game.Open(LevelNumber);
            if (framework) AddFramework();
            // The same frames either way, so both games are at the same moment of the level when measured.
            else _game.Host.StepFrames(2);
            GameManager manager = GameManager._instance!;
            manager.StartGame();
            _game.Host.StepFrames(2);
            manager.HideTask();
            _game.Host.StepFrames(settleFrames);
            SceneObject level = manager.allLevels[LevelNumber - 1];
            People = level.GetComponentsInChildren<AiCharacter>().Length;
            Vehicles = level.GetComponentsInChildren<CarController>().Length;
            Problems = LevelChecks.Problems(level.GetComponent<LevelContent>()!.Level);
            _settledSlowScale = manager.mainCamera!.GetComponent<SlowMotion>()!.slowDownTime;
            if (People != 12 || Vehicles != 4) throw new InvalidOperationException($"The bench level has {People} people and {Vehicles} vehicles, not 12 and 4.");
        }

        /// <summary>The framework's objects as the start scene makes them; the menu counts as opened, so the start-up loads nothing.</summary>
        private void AddFramework()
        {
            World.Settings.SetString(AdManager.IsGotWelcomeGiftKey, "true");
            var knobs = new SimKnobs();
            SimulatedAdNetworks.DeclareKnobs(knobs);
            foreach (string net in SimAdKnobs.Networks) knobs.Set(net + ".fill", "1");
            SimulatedAdNetworks.Install(World, knobs);
            AdManager ads = FrameworkObjects.AddTo(World.Scenes.ActiveScene);
            ads.IsMenuLoaded = true;
            _game.Host.StepFrames(2);
            if (AdManager.instance != ads) throw new InvalidOperationException("The framework's ad manager did not start.");
            ads.RunActions(PageType.InGame, LevelNumber, 0);
        }

        /// <summary>Whether the framework's adapter holds an interstitial ready to show (false without the framework).</summary>
        public bool AdReady => AdController.instance?.IsIronSourceInterstitialAvailable() ?? false;

        public int People { get; }
        public int Vehicles { get; }
        public IReadOnlyList<string> Problems { get; }

        private World World => _game.World;

        /// <summary><paramref name="rounds"/> rounds of two fresh arrows, each timed frame by frame once they fly.</summary>
        public Stats Measure(int rounds, bool slowMotion)
        {
            var times = new List<double>(rounds * FramesPerRound);
            var allocations = new List<Allocation>();
            long bytes = 0;
            int steps = 0;
            for (int r = 0; r < rounds; r++)
            {
                StartRound(slowMotion);
                for (int i = 0; i < FramesPerRound; i++)
                {
                    int lines = _game.Host.LogLines.Count;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    _game.Host.Step();
                    long end = Stopwatch.GetTimestamp();
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    times.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                    steps += World.LastFrameFixedSteps;
                    bytes += allocated;
                    if (allocated > 0) allocations.Add(new Allocation(allocated, string.Join(" | ", _game.Host.LogLines.Skip(lines).Select(l => l.Message))));
                }
                EndRound();
            }
            times.Sort();
            int frames = times.Count;
            return new Stats(times.Average(), times[frames / 2], times[(int)(frames * 0.95)], times[^1], steps / (double)frames, bytes / (double)frames, allocations);
        }

        /// <summary>
        /// Per round: two arrows in flight at normal speed, then a first slow motion called as the last-apple shot
        /// calls it (its scale ramping from nearly still); the frame that enters it and the frames after it are timed.
        /// </summary>
        public EntryStats MeasureSlowMotionEntry(int rounds)
        {
            var result = new EntryStats(new(), new(), new(), new());
            SlowMotion slow = GameManager._instance!.mainCamera!.GetComponent<SlowMotion>()!;
            for (int r = 0; r < rounds; r++)
            {
                StartRound(slowMotion: false);
                slow.slowDownTime = _settledSlowScale;
                slow.slowDownIncrement = 0f;
                slow.CallSlowMotion();
                // The entry frame is the first whose physics step slows time (the call itself only asks for it).
                int ordinary = -1;
                for (int frame = 0; ordinary < EntrySettledFrames && frame < EntrySettledFrames + 10; frame++)
                {
                    long start = Stopwatch.GetTimestamp();
                    _game.Host.Step();
                    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    if (ordinary < 0 && World.Time.TimeScale >= 1f) continue;
                    (ordinary < 0 ? result.EntrySteps : result.OrdinarySteps).Add(World.LastFrameFixedSteps);
                    (ordinary < 0 ? result.EntryMs : result.OrdinaryMs).Add(ms);
                    ordinary++;
                }
                if (ordinary < EntrySettledFrames) throw new InvalidOperationException("Slow motion did not start within ten frames of the call.");
                EndRound();
            }
            return result;
        }

        /// <summary>
        /// Two arrows from the bow's own template, loosed from its arrow point into the sky, left and right of the
        /// view; in slow motion the view goes to the action camera on the first, as on a last-apple shot, and the
        /// scale is held at 0.002.
        /// </summary>
        private void StartRound(bool slowMotion)
        {
            Gun gun = CurrentGunSwitch._instance!._gunInstance!;
            Transform point = gun.bulletPoint.Transform;
            foreach (float yaw in (float[])[-25f, 25f])
            {
                Quaternion up = point.Rotation * Rotation.Euler(-40f, yaw, 0f);
                SceneObject arrow = World.Instantiate(gun.bulletPrefab, point.Position, up);
                _arrows.Add(arrow);
            }
            if (slowMotion)
            {
                ActionCamera camera = World.FindObjectOfType<ActionCamera>()!;
                camera.target = _arrows[0].Transform;
                gun.SetActionCamera();
                camera.SetInitialRotation();
                SlowMotion slow = GameManager._instance!.mainCamera!.GetComponent<SlowMotion>()!;
                // Held at its first and slowest scale rather than ramping to 0.4.
                slow.slowDownTime = 0.002f;
                slow.slowDownIncrement = 0.002f;
            }
            for (int i = 0; i < WarmUpFrames; i++) _game.Host.Step();
            if (slowMotion && MathF.Abs(World.Time.TimeScale - 0.002f) > 1e-6f) throw new InvalidOperationException($"Slow motion runs at scale {World.Time.TimeScale}.");
        }

        private void EndRound()
        {
            foreach (SceneObject arrow in _arrows)
            {
                if (arrow.IsDestroyed || arrow.GetComponent<Bullet>() is not { isAlive: true }) throw new InvalidOperationException("An arrow stopped flying inside the measured frames.");
                World.Destroy(arrow);
            }
            _arrows.Clear();
            SlowMotion slow = GameManager._instance!.mainCamera!.GetComponent<SlowMotion>()!;
            if (slow.slowMo)
            {
                slow.slowMo = false;
                CurrentGunSwitch._instance!._gunInstance!.SetMainCamera();
            }
            _game.Host.StepFrames(5);
        }

        public void Dispose() => _game.Dispose();
    }
}
