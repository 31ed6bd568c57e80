using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Orchard.Engine;
using Orchard.Engine.Physics;
using JWorld = Jitter2.World;

namespace Orchard.Bench;

/// <summary>
/// A busy level's physics — 200 static boxes, 40 kinematic capsules walking circles, 10 dynamic bodies and
/// 5 arrows kept in flight — at the normal 0.02 s step and at the slow-motion 0.00004 s step (time scale
/// 0.002). Three ways, in the same run: a bare physics-library world with the same bodies stepped the same
/// way (the baseline); our components with the physics system stepped directly; and whole engine frames of
/// one physics step each, the walkers and arrows driven by behaviours. Each invocation is 1,000 steps;
/// times are per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Steps = 1000;
    private const int ArrowFlightSteps = 40;

    private World _frames = null!;
    private double _frameTime;
    private World _direct = null!;
    private IWorldSystem _directPhysics = null!;
    private Transform[] _walkers = null!;
    private Rigidbody[] _arrows = null!;
    private double _directTime;
    private int _directSteps;
    private BareScene _bare = null!;

    [Params(0.02f, 0.00004f)]
    public float StepLength { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        float timeScale = StepLength < 0.01f ? 0.002f : 1f;
        _frames = new World();
        _frames.Time.TimeScale = timeScale;
        _frames.Time.FixedDeltaTime = StepLength;
        // A frame whose scaled length is exactly one physics step.
        _frameTime = (double)StepLength / timeScale;
        Build(_frames, withBehaviours: true);

        _direct = new World();
        _direct.Time.FixedDeltaTime = StepLength;
        (_walkers, _arrows) = Build(_direct, withBehaviours: false);
        _directPhysics = _direct.Physics;

        _bare = new BareScene(StepLength);
        // Let the drop settle so all three are measured in the steady state.
        for (int i = 0; i < 300; i++)
        {
            _frames.Step(_frameTime);
            DirectStep();
            _bare.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _frames.Shutdown();
        _direct.Shutdown();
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
        for (int i = 0; i < Steps; i++) DirectStep();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void OurEngineFrames()
    {
        for (int i = 0; i < Steps; i++) _frames.Step(_frameTime);
    }

    /// <summary>What the behaviours do in a frame, done by hand, then the physics system's step.</summary>
    private void DirectStep()
    {
        _directTime += StepLength;
        for (int i = 0; i < _walkers.Length; i++) _walkers[i].Position = OnCircle(i, _directTime);
        if (_directSteps++ % ArrowFlightSteps == 0)
        {
            for (int i = 0; i < _arrows.Length; i++) Launch(_arrows[i], i);
        }
        _directPhysics.FixedStep(StepLength);
    }

    // ---- the level, in scene terms ----

    private static Vector3 StaticBox(int i) => new(-30f + 3f * (i % 20), 0.5f, -5f + 3f * (i / 20));

    private static Vector3 CircleCentre(int i) => new(-28.5f + 6f * (i % 10), 0.9f, -3.5f + 6f * (i / 10));

    private static Vector3 OnCircle(int i, double time)
    {
        double a = time + i;
        return CircleCentre(i) + new Vector3((float)(1.2 * Math.Cos(a)), 0f, (float)(1.2 * Math.Sin(a)));
    }

    private static Vector3 DynamicStart(int i) => StaticBox(i * 7) + new Vector3(0f, 1.5f + 0.3f * i, 0f);

    private static Vector3 ArrowStart(int i) => new(-27f + 12f * i, 0.6f, -12f);

    private static readonly Vector3 ArrowVelocity = new(0f, 2f, 60f);

    private static (Transform[] Walkers, Rigidbody[] Arrows) Build(World world, bool withBehaviours)
    {
        var walkers = new Transform[40];
        var arrows = new Rigidbody[5];
        for (int i = 0; i < 200; i++)
        {
            SceneObject o = world.CreateObject($"Static{i}");
            o.Transform.Position = StaticBox(i);
            o.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < 40; i++)
        {
            SceneObject o = world.CreateObject($"Walker{i}");
            o.Transform.Position = OnCircle(i, 0);
            CapsuleCollider c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f;
            c.Height = 1.8f;
            o.AddComponent<Rigidbody>().IsKinematic = true;
            if (withBehaviours) o.AddComponent<CircleWalk>().Index = i;
            walkers[i] = o.Transform;
        }
        for (int i = 0; i < 10; i++)
        {
            SceneObject o = world.CreateObject($"Dynamic{i}");
            o.Transform.Position = DynamicStart(i);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            else o.AddComponent<SphereCollider>().Radius = 0.3f;
            o.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < 5; i++)
        {
            SceneObject o = world.CreateObject($"Arrow{i}");
            o.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.05f, 0.8f);
            Rigidbody rb = o.AddComponent<Rigidbody>();
            rb.Mass = 0.05f;
            rb.ContinuousDetection = true;
            if (withBehaviours) o.AddComponent<ArrowLoop>().Index = i;
            arrows[i] = rb;
        }
        return (walkers, arrows);
    }

    private static void Launch(Rigidbody arrow, int index)
    {
        arrow.Position = ArrowStart(index);
        arrow.Rotation = Quaternion.Identity;
        arrow.Velocity = ArrowVelocity;
        arrow.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Walks its kinematic capsule round a circle, one transform write per physics step.</summary>
    private sealed class CircleWalk : Behaviour
    {
        public int Index;

        protected internal override void OnPhysicsStep() => Transform.Position = OnCircle(Index, Time.TimeAsDouble);
    }

    /// <summary>Shoots its arrow again every <see cref="ArrowFlightSteps"/> physics steps.</summary>
    private sealed class ArrowLoop : Behaviour
    {
        public int Index;
        private int _steps;
        private Rigidbody _body = null!;

        protected internal override void OnCreate() => _body = GetComponent<Rigidbody>()!;

        protected internal override void OnPhysicsStep()
        {
            if (_steps++ % ArrowFlightSteps == 0) Launch(_body, Index);
        }
    }

    /// <summary>
    /// The same bodies straight in the physics library, moved the same way each step: the library's own
    /// gravity, and the damping our rigid bodies get by default (no drag, angular drag 0.05).
    /// </summary>
    private sealed class BareScene : IDisposable
    {
        private readonly JWorld _world = new() { SubstepCount = 2 };
        private readonly float _dt;
        private readonly RigidBody[] _walkers = new RigidBody[40];
        private readonly RigidBody[] _arrows = new RigidBody[5];
        private double _time;
        private int _steps;

        public BareScene(float dt)
        {
            _dt = dt;
            for (int i = 0; i < 200; i++)
            {
                RigidBody b = _world.CreateRigidBody();
                b.Position = Mirror(StaticBox(i));
                b.AddShape(new BoxShape(1f));
                b.MotionType = MotionType.Static;
            }
            for (int i = 0; i < 40; i++)
            {
                RigidBody b = _world.CreateRigidBody();
                b.Position = Mirror(OnCircle(i, 0));
                b.AddShape(new CapsuleShape(0.3f, 1.2f));
                b.MotionType = MotionType.Kinematic;
                _walkers[i] = b;
            }
            for (int i = 0; i < 10; i++)
            {
                RigidBody b = _world.CreateRigidBody();
                b.Position = Mirror(DynamicStart(i));
                b.AddShape(i % 2 == 0 ? new BoxShape(0.6f) : new SphereShape(0.3f));
                b.SetMassInertia(1f);
                b.Damping = (0f, 0.05f * dt);
            }
            for (int i = 0; i < 5; i++)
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
                b.Velocity = (Mirror(OnCircle(i, _time + _dt)) - b.Position) * (1f / _dt);
            }
            if (_steps++ % ArrowFlightSteps == 0)
            {
                for (int i = 0; i < _arrows.Length; i++)
                {
                    RigidBody b = _arrows[i];
                    b.Position = Mirror(ArrowStart(i));
                    b.Orientation = JQuaternion.Identity;
                    b.Velocity = Mirror(ArrowVelocity);
                    b.AngularVelocity = JVector.Zero;
                }
            }
            _world.Step(_dt, multiThread: false);
            _time += _dt;
        }

        private static JVector Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

        public void Dispose() => _world.Dispose();
    }
}
