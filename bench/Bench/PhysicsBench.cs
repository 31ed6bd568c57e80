using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Orchard.Engine;
using Orchard.Engine.Physics;
using JWorld = Jitter2.World;

namespace Orchard.Bench;

/// <summary>
/// A level's physics at several sizes: <see cref="Bodies"/> bodies (four in five static boxes, three in twenty
/// kinematic capsules walking circles, the rest dynamic bodies dropped on the boxes) and <see cref="Arrows"/>
/// fast arrows shot again every 40 steps (half of them into the boxes, half between the rows), at the normal
/// 0.02 s step and at the slow-motion 0.00004 s step. Our physics system, stepped directly with the walkers and
/// arrows moved by hand as their behaviours would, against a bare physics-library world with the same bodies
/// moved the same way (the baseline, so the Ratio column is ours over the bare world). Each invocation is 1,000
/// steps; times are per step. Whole engine frames, behaviours included, are <see cref="OurEngineFrames"/>.
/// </summary>
/// <remarks><c>-- physics [ROUNDS]</c> measures the same table interleaved (see <see cref="Run"/>).</remarks>
[MemoryDiagnoser]
public partial class PhysicsBench
{
    private const int Steps = 1000;

    private PhysicsLevel _ours = null!;
    private PhysicsLevel _frames = null!;
    private BareLevel _bare = null!;

    [Params(50, 200, 800, 1600)]
    public int Bodies { get; set; }

    [Params(0, 8, 32)]
    public int Arrows { get; set; }

    [Params(0.02f, 0.00004f)]
    public float StepLength { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var layout = new Layout(Bodies, Arrows);
        _ours = new PhysicsLevel(layout, StepLength, withBehaviours: false);
        _frames = new PhysicsLevel(layout, StepLength, withBehaviours: true);
        _bare = new BareLevel(layout, StepLength);
        // Let the drop settle so all three are measured in the steady state.
        for (int i = 0; i < 300; i++)
        {
            _ours.Step();
            _frames.Frame();
            _bare.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ours.Dispose();
        _frames.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void BareJitter()
    {
        for (int i = 0; i < Steps; i++) _bare.Step();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void OurPhysicsSystem()
    {
        for (int i = 0; i < Steps; i++) _ours.Step();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void OurEngineFrames()
    {
        for (int i = 0; i < Steps; i++) _frames.Frame();
    }

    /// <summary>
    /// <c>physics [ROUNDS]</c>: the same table as the BenchmarkDotNet run, each case measured in rounds that
    /// alternate the bare world and our system (so a busy machine slows both alike), printed as the time per
    /// step of each, the median ratio with its spread (lowest and highest round), the ratio of the fastest rounds
    /// (the least disturbed by other work on the machine), the bytes allocated per step by ours and by the bare world,
    /// and the median ratio of the thread's CPU time with its spread (steadier than the wall clock on a busy machine).
    /// <c>--bodies N,N --arrows N,N</c> pick cases, <c>--normal</c> or <c>--slow</c> one step length;
    /// <c>--ours-only</c> or <c>--bare-only</c> steps our system or the bare world alone in one case, for a profiler.
    /// Our system cuts the library's table of candidate pairs to a small one (see <see cref="PairTable"/>), which the
    /// bare world, the library as it comes, does not; <c>--bare-trimmed</c> gives the bare world the same cut, so the
    /// ratio is our own bookkeeping alone.
    /// </summary>
    public static int Run(string[] args)
    {
        BareLevel.TrimPairs = Array.IndexOf(args, "--bare-trimmed") >= 0;
        bool oursOnly = Array.IndexOf(args, "--ours-only") >= 0;
        if (oursOnly || Array.IndexOf(args, "--bare-only") >= 0)
        {
            // For a profiler: our system or the bare world alone, one case, 100,000 steps.
            var layout = new Layout(Pick(args, "--bodies", new[] { 1600 })[0], Pick(args, "--arrows", new[] { 32 })[0]);
            float dt = Array.IndexOf(args, "--slow") >= 0 ? 0.00004f : 0.02f;
            if (oursOnly)
            {
                using var level = new PhysicsLevel(layout, dt, withBehaviours: false);
                for (int i = 0; i < 100_000; i++) level.Step();
            }
            else
            {
                using var bare = new BareLevel(layout, dt);
                for (int i = 0; i < 100_000; i++) bare.Step();
            }
            return 0;
        }
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 15;
        int[] bodies = Pick(args, "--bodies", new[] { 50, 200, 800, 1600 });
        int[] arrows = Pick(args, "--arrows", new[] { 0, 8, 32 });
        float[] steps = Array.IndexOf(args, "--slow") >= 0 ? new[] { 0.00004f } : Array.IndexOf(args, "--normal") >= 0 ? new[] { 0.02f } : new[] { 0.02f, 0.00004f };
        Console.WriteLine($"physics step, ours against a bare library world{(BareLevel.TrimPairs ? " with the same small pair table" : "")}, {rounds} interleaved rounds each");
        Console.WriteLine($"{"step s",8} {"bodies",7} {"arrows",7} {"bare µs",9} {"ours µs",9} {"ratio",7} {"spread",13} {"fastest",7} {"B/step",7} {"bare B",7} {"cpu",7} {"spread",13}");
        foreach (float step in steps)
        {
            foreach (int n in bodies)
            {
                foreach (int a in arrows) RunCase(new Layout(n, a), step, rounds);
            }
        }
        return 0;
    }

    private static int[] Pick(string[] args, string name, int[] fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1].Split(',').Select(int.Parse).ToArray() : fallback;
    }

    private static void RunCase(Layout layout, float step, int rounds)
    {
        using var ours = new PhysicsLevel(layout, step, withBehaviours: false);
        using var bare = new BareLevel(layout, step);
        for (int i = 0; i < 300; i++)
        {
            ours.Step();
            bare.Step();
        }
        // About 50 ms of the bare world per sample, a whole number of arrow flights, taken in pieces of about 5 ms
        // that alternate with ours: the machine's speed drifts over seconds when other work runs on it.
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Layout.FlightSteps; i++) bare.Step();
        double perStep = Stopwatch.GetElapsedTime(t0).TotalSeconds / Layout.FlightSteps;
        int piece = Layout.FlightSteps * Math.Max(1, (int)(0.005 / perStep / Layout.FlightSteps));
        int pieces = Math.Max(1, (int)(0.05 / perStep / piece));
        int chunk = piece * pieces;

        Action bareStep = bare.Step, ourStep = ours.Step;
        var bareTimes = new List<double>();
        var ourTimes = new List<double>();
        var ratios = new List<double>();
        var cpuRatios = new List<double>();
        long allocated = 0, bareAllocated = 0;
        for (int round = 0; round < rounds; round++)
        {
            (double Wall, double Cpu) b = default, o = default;
            for (int p = 0; p < pieces; p++)
            {
                if ((round + p) % 2 == 0)
                {
                    Add(ref b, Time(bareStep, piece, ref bareAllocated));
                    Add(ref o, Time(ourStep, piece, ref allocated));
                }
                else
                {
                    Add(ref o, Time(ourStep, piece, ref allocated));
                    Add(ref b, Time(bareStep, piece, ref bareAllocated));
                }
            }
            bareTimes.Add(b.Wall / pieces);
            ourTimes.Add(o.Wall / pieces);
            ratios.Add(o.Wall / b.Wall);
            cpuRatios.Add(o.Cpu / b.Cpu);
        }
        ratios.Sort();
        cpuRatios.Sort();
        Console.WriteLine($"{step,8} {layout.Bodies,7} {layout.Arrows,7} {BenchMath.Median(bareTimes) * 1e6,9:F1} {BenchMath.Median(ourTimes) * 1e6,9:F1} " +
            $"{BenchMath.Median(ratios),7:F3} {$"{ratios[0]:F2}-{ratios[^1]:F2}",13} {ourTimes.Min() / bareTimes.Min(),7:F3} {allocated / ((double)rounds * chunk),7:F1} {bareAllocated / ((double)rounds * chunk),7:F1} " +
            $"{BenchMath.Median(cpuRatios),7:F3} {$"{cpuRatios[0]:F2}-{cpuRatios[^1]:F2}",13}");
    }

    private static double Time(Action step, int n)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) step();
        return Stopwatch.GetElapsedTime(start).TotalSeconds / n;
    }

    private static void Add(ref (double Wall, double Cpu) sum, (double Wall, double Cpu) piece) => sum = (sum.Wall + piece.Wall, sum.Cpu + piece.Cpu);

    /// <summary>Wall and thread CPU seconds per step; the CPU clock leaves out the time other work on the machine held the core.</summary>
    private static (double Wall, double Cpu) Time(Action step, int n, ref long allocated)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        double cpu = ThreadCpuSeconds();
        double t = Time(step, n);
        cpu = (ThreadCpuSeconds() - cpu) / n;
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        return (t, cpu);
    }

    /// <summary>The calling thread's CPU time (NaN where the clock is not there).</summary>
    private static double ThreadCpuSeconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        // CLOCK_THREAD_CPUTIME_ID; struct timespec is seconds and nanoseconds.
        long[] ts = Timespec;
        return ClockGetTime(3, ts) == 0 ? ts[0] + (ts[1] / 1e9) : double.NaN;
    }

    private static readonly long[] Timespec = new long[2];

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, [Out] long[] timespec);

    /// <summary>Where everything is, in scene terms.</summary>
    private sealed class Layout
    {
        /// <summary>Every arrow is shot again after this many steps.</summary>
        public const int FlightSteps = 40;

        public static readonly Vector3 ArrowVelocity = new(0f, 2f, 60f);

        public Layout(int bodies, int arrows)
        {
            Bodies = bodies;
            Arrows = arrows;
            Statics = bodies * 4 / 5;
            Walkers = bodies * 3 / 20;
            Dynamics = bodies - Statics - Walkers;
        }

        public int Bodies { get; }
        public int Arrows { get; }
        public int Statics { get; }
        public int Walkers { get; }
        public int Dynamics { get; }

        public static Vector3 StaticBox(int i) => new(-30f + 3f * (i % 20), 0.5f, -5f + 3f * (i / 20));

        private static Vector3 CircleCentre(int i) => new(-28.5f + 6f * (i % 10), 0.9f, -3.5f + 6f * (i / 10));

        public static Vector3 OnCircle(int i, double time)
        {
            double a = time + i;
            return CircleCentre(i) + new Vector3((float)(1.2 * Math.Cos(a)), 0f, (float)(1.2 * Math.Sin(a)));
        }

        public Vector3 DynamicStart(int i) => StaticBox(i * 7 % Statics) + new Vector3(0f, 1.5f + 0.3f * (i % 8), 0f);

        /// <summary>Even arrows fly at a column of boxes, odd ones between two columns.</summary>
        public static Vector3 ArrowStart(int i) => new(-30f + 1.5f * (i % 40), 0.6f, -12f);
    }

    /// <summary>The level in our engine: components in a world whose physics system is stepped directly, or whole frames.</summary>
    private sealed class PhysicsLevel : IDisposable
    {
        private readonly World _world;
        private readonly IWorldSystem _physics;
        private readonly float _dt;
        private readonly double _frameTime;
        private readonly Transform[] _walkers;
        private readonly Rigidbody[] _arrows;
        private double _time;
        private int _steps;

        public PhysicsLevel(Layout layout, float dt, bool withBehaviours)
        {
            float timeScale = dt < 0.01f ? 0.002f : 1f;
            _dt = dt;
            _world = new World();
            _world.Time.FixedDeltaTime = dt;
            _world.Time.TimeScale = timeScale;
            // A frame whose scaled length is exactly one physics step.
            _frameTime = (double)dt / timeScale;
            _physics = _world.Physics;
            _walkers = new Transform[layout.Walkers];
            _arrows = new Rigidbody[layout.Arrows];
            for (int i = 0; i < layout.Statics; i++)
            {
                SceneObject o = _world.CreateObject($"Static{i}");
                o.Transform.Position = Layout.StaticBox(i);
                o.AddComponent<BoxCollider>();
            }
            for (int i = 0; i < layout.Walkers; i++)
            {
                SceneObject o = _world.CreateObject($"Walker{i}");
                o.Transform.Position = Layout.OnCircle(i, 0);
                CapsuleCollider c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 1.8f;
                o.AddComponent<Rigidbody>().IsKinematic = true;
                if (withBehaviours) o.AddComponent<CircleWalk>().Index = i;
                _walkers[i] = o.Transform;
            }
            for (int i = 0; i < layout.Dynamics; i++)
            {
                SceneObject o = _world.CreateObject($"Dynamic{i}");
                o.Transform.Position = layout.DynamicStart(i);
                if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
                else o.AddComponent<SphereCollider>().Radius = 0.3f;
                o.AddComponent<Rigidbody>();
            }
            for (int i = 0; i < layout.Arrows; i++)
            {
                SceneObject o = _world.CreateObject($"Arrow{i}");
                o.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.05f, 0.8f);
                Rigidbody rb = o.AddComponent<Rigidbody>();
                rb.Mass = 0.05f;
                rb.ContinuousDetection = true;
                if (withBehaviours) o.AddComponent<ArrowLoop>().Index = i;
                _arrows[i] = rb;
            }
        }

        /// <summary>What the behaviours do in a step, done by hand, then the physics system's step.</summary>
        public void Step()
        {
            _time += _dt;
            for (int i = 0; i < _walkers.Length; i++) _walkers[i].Position = Layout.OnCircle(i, _time);
            if (_steps++ % Layout.FlightSteps == 0)
            {
                for (int i = 0; i < _arrows.Length; i++) Launch(_arrows[i], i);
            }
            _physics.FixedStep(_dt);
        }

        /// <summary>One engine frame of one physics step.</summary>
        public void Frame() => _world.Step(_frameTime);

        public void Dispose() => _world.Shutdown();
    }

    private static void Launch(Rigidbody arrow, int index)
    {
        arrow.Position = Layout.ArrowStart(index);
        arrow.Rotation = Quaternion.Identity;
        arrow.Velocity = Layout.ArrowVelocity;
        arrow.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Walks its kinematic capsule round a circle, one transform write per physics step.</summary>
    private sealed class CircleWalk : Behaviour
    {
        public int Index;

        protected internal override void OnPhysicsStep() => Transform.Position = Layout.OnCircle(Index, Time.TimeAsDouble);
    }

    /// <summary>Shoots its arrow again every <see cref="Layout.FlightSteps"/> physics steps.</summary>
    private sealed class ArrowLoop : Behaviour
    {
        public int Index;
        private int _steps;
        private Rigidbody _body = null!;

        protected internal override void OnCreate() => _body = GetComponent<Rigidbody>()!;

        protected internal override void OnPhysicsStep()
        {
            if (_steps++ % Layout.FlightSteps == 0) Launch(_body, Index);
        }
    }

    /// <summary>
    /// The same bodies straight in the physics library, moved the same way each step: the library's own
    /// gravity, its continuous detection on the arrows, and the damping our rigid bodies get by default
    /// (no drag, angular drag 0.05).
    /// </summary>
    private sealed class BareLevel : IDisposable
    {
        private readonly JWorld _world = new() { SubstepCount = 2 };
        private readonly PairTable? _pairTable;
        private readonly float _dt;
        private readonly RigidBody[] _walkers;
        private readonly RigidBody[] _arrows;
        private double _time;
        private int _steps;

        /// <summary>When set, bare worlds made afterwards get our system's small candidate-pair table too.</summary>
        public static bool TrimPairs { get; set; }

        public BareLevel(Layout layout, float dt)
        {
            _dt = dt;
            if (TrimPairs) _pairTable = new PairTable(_world.DynamicTree);
            _walkers = new RigidBody[layout.Walkers];
            _arrows = new RigidBody[layout.Arrows];
            for (int i = 0; i < layout.Statics; i++)
            {
                RigidBody b = _world.CreateRigidBody();
                b.Position = Mirror(Layout.StaticBox(i));
                b.AddShape(new BoxShape(1f));
                b.MotionType = MotionType.Static;
            }
            for (int i = 0; i < layout.Walkers; i++)
            {
                RigidBody b = _world.CreateRigidBody();
                b.Position = Mirror(Layout.OnCircle(i, 0));
                b.AddShape(new CapsuleShape(0.3f, 1.2f));
                b.MotionType = MotionType.Kinematic;
                _walkers[i] = b;
            }
            for (int i = 0; i < layout.Dynamics; i++)
            {
                RigidBody b = _world.CreateRigidBody();
                b.Position = Mirror(layout.DynamicStart(i));
                b.AddShape(i % 2 == 0 ? new BoxShape(0.6f) : new SphereShape(0.3f));
                b.SetMassInertia(1f);
                b.Damping = (0f, 0.05f * dt);
            }
            for (int i = 0; i < layout.Arrows; i++)
            {
                RigidBody b = _world.CreateRigidBody();
                b.AddShape(new BoxShape(0.05f, 0.05f, 0.8f));
                b.SetMassInertia(0.05f);
                b.EnableCcd = true;
                b.Damping = (0f, 0.05f * dt);
                _arrows[i] = b;
            }
        }

        public void Step()
        {
            for (int i = 0; i < _walkers.Length; i++)
            {
                RigidBody b = _walkers[i];
                b.Velocity = (Mirror(Layout.OnCircle(i, _time + _dt)) - b.Position) * (1f / _dt);
            }
            if (_steps++ % Layout.FlightSteps == 0)
            {
                for (int i = 0; i < _arrows.Length; i++)
                {
                    RigidBody b = _arrows[i];
                    b.Position = Mirror(Layout.ArrowStart(i));
                    b.Orientation = JQuaternion.Identity;
                    b.Velocity = Mirror(Layout.ArrowVelocity);
                    b.AngularVelocity = JVector.Zero;
                }
            }
            _pairTable?.Trim();
            _world.Step(_dt, multiThread: false);
            _time += _dt;
        }

        private static JVector Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

        public void Dispose() => _world.Dispose();
    }
}
