using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Orchard.Engine.Physics;

/// <summary>
/// The physics of one <see cref="World"/>: rigid bodies, colliders, contacts, triggers and ray casts, moved by
/// the engine's fixed step. Reach it through <see cref="World.Physics"/>.
/// </summary>
/// <remarks>
/// Everything here runs on the thread that steps the world; the physics library is stepped single-threaded.
/// Contacts found during a step are delivered after it, to the behaviours of the objects involved (disabled
/// ones included), before the engine resumes the sequences waiting for the physics step.
/// </remarks>
public sealed partial class PhysicsWorld : IWorldSystem, ITransformListener
{
    /// <summary>The layer ray casts skip by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/> (−5).</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Every layer (−1).</summary>
    public const int AllLayers = ~0;

    private readonly World _world;
    private readonly JWorld _jitter;
    // Static colliders (polled for script moves only) and everything that moves.
    private readonly List<PhysicsBody> _statics = new();
    private readonly List<PhysicsBody> _moving = new();
    private Transform[] _staticPivots = new Transform[64];
    private int[] _staticVersions = new int[64];
    // How many static colliders sit on each transform the physics listens to, and whether one of those changed.
    private readonly Dictionary<Transform, int> _staticsOn = new();
    private bool _staticMoved;
    private readonly List<Collider> _resized = new();
    private readonly List<Collider> _queued = new();
    private readonly List<PhysicsBody> _massDirty = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private int _nextColliderId;
    private bool _shutDown;

    // What the library was last told, so unchanged settings cost nothing per step.
    private int _appliedSubsteps = -1;
    private (int, int) _appliedIterations = (-1, -1);
    private bool _appliedDeterministic;
    private bool _appliedSleeping = true;
    private readonly PairFilter _pairFilter;
    private bool _filterInstalled;
    private readonly PairTable _pairTable;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _jitter = new JWorld { Gravity = JVector.Zero };
        _pairFilter = new PairFilter(this);
        _pairTable = new PairTable(_jitter.DynamicTree);
        _pairTable.Trim();
        InitFilters();
    }

    public PhysicsSettings Settings { get; } = new();

    /// <summary>Bodies in the physics library: one per rigid body, static collider and character mover.</summary>
    public int BodyCount => _statics.Count + _moving.Count;

    internal JWorld Jitter => _jitter;

    void IWorldSystem.FixedStep(float dt) => Step(dt);

    void ITransformListener.TransformChanged() => _staticMoved = true;

    void IWorldSystem.Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        _jitter.Dispose();
    }

    /// <summary>
    /// One physics step, after the every-physics-step hooks: pending colliders and bodies join · the library's
    /// candidate-pair table is cut back if a burst of pairs grew it (<see cref="PairTable"/>) ·
    /// each dynamic body gets gravity and its accumulated velocity change, teleported transforms are taken over,
    /// kinematic bodies get the velocity that carries them to their target · the library steps ·
    /// dynamic poses go back to the transforms, with a sweep so small fast bodies never pass through thin ones ·
    /// collision entries and exits are delivered · the trigger overlap pass runs and its entries and exits are delivered.
    /// </summary>
    internal void Step(float dt)
    {
        if (_shutDown || !(dt > 0f)) return;
        FlushPending();
        ApplySettings();
        _pairTable.Trim();
        PrepareBodies(dt);
        _stepping = true;
        try
        {
            _jitter.Step(dt, multiThread: false);
        }
        finally
        {
            _stepping = false;
        }
        FinishBodies();
        DispatchContacts();
        RunTriggerPass();
        DispatchTriggers();
    }

    private void ApplySettings()
    {
        PhysicsSettings s = Settings;
        // The pair filter costs a call per candidate pair; it is only needed for triggers and ignored layers.
        bool filter = _triggers.Count > 0 || !s.AllLayersCollide;
        if (filter != _filterInstalled)
        {
            _jitter.BroadPhaseFilter = filter ? _pairFilter : null;
            _filterInstalled = filter;
        }
        if (s.Substeps != _appliedSubsteps)
        {
            _jitter.SubstepCount = s.Substeps;
            _appliedSubsteps = s.Substeps;
        }
        if ((s.SolverIterations, s.RelaxationIterations) != _appliedIterations)
        {
            _jitter.SolverIterations = (s.SolverIterations, s.RelaxationIterations);
            _appliedIterations = (s.SolverIterations, s.RelaxationIterations);
        }
        if (s.Deterministic != _appliedDeterministic)
        {
            _jitter.SolveMode = s.Deterministic ? SolveMode.Deterministic : SolveMode.Regular;
            _appliedDeterministic = s.Deterministic;
        }
        if (s.AllowSleeping != _appliedSleeping)
        {
            _jitter.AllowDeactivation = s.AllowSleeping;
            _appliedSleeping = s.AllowSleeping;
        }
    }

    /// <summary>The collider a tree proxy stands for, or null for anything that is not ours.</summary>
    internal static Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody body } shape ? body.Find(shape) : null;

    /// <summary>Keeps the library from making contacts for triggers and for layers told to ignore each other.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _physics;

        public PairFilter(PhysicsWorld physics) => _physics = physics;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            PhysicsSettings settings = _physics.Settings;
            Collider? a = ColliderOf(proxyA);
            Collider? b = ColliderOf(proxyB);
            if (a == null || b == null) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            return settings.LayersCollide(a.Object.Layer, b.Object.Layer);
        }
    }
}
