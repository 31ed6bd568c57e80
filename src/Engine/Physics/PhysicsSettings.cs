using System.Numerics;

namespace Orchard.Engine.Physics;

/// <summary>
/// Every tunable of the physics world in one place: gravity, solver effort, sleeping, determinism,
/// whether queries hit triggers and which layers collide. Changes take effect at the next physics step
/// (queries read them at once).
/// </summary>
public sealed class PhysicsSettings
{
    public const int LayerCount = 32;

    private readonly uint[] _collides = new uint[LayerCount];
    private int _ignoredPairs;
    private int _substeps = 2;
    private int _solverIterations = 6;
    private int _relaxationIterations = 4;

    public PhysicsSettings() => Array.Fill(_collides, uint.MaxValue);

    /// <summary>Acceleration applied to every dynamic body that uses gravity; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solver substeps per physics step; 2 by default, so a 0.02 s step solves in 0.01 s slices.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 1.</exception>
    public int Substeps
    {
        get => _substeps;
        set => _substeps = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one substep is needed.");
    }

    /// <summary>Constraint solver iterations per substep; 6 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 1.</exception>
    public int SolverIterations
    {
        get => _solverIterations;
        set => _solverIterations = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one solver iteration is needed.");
    }

    /// <summary>Velocity relaxation iterations per substep; 4 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public int RelaxationIterations
    {
        get => _relaxationIterations;
        set => _relaxationIterations = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Relaxation iterations cannot be negative.");
    }

    /// <summary>Whether ray casts with <see cref="QueryTriggerInteraction.UseGlobal"/> hit trigger colliders; on by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether resting bodies may fall asleep; on by default.</summary>
    public bool AllowSleeping { get; set; } = true;

    /// <summary>
    /// Solve contacts in a repeatable order, so the same scene stepped the same way gives the same result on
    /// every machine (slower). Off by default. The world is always stepped on one thread.
    /// </summary>
    public bool Deterministic { get; set; }

    /// <summary>True when no pair of layers has been told to ignore each other.</summary>
    internal bool AllLayersCollide => _ignoredPairs == 0;

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer outside 0…31.</exception>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (GetIgnoreLayerCollision(a, b) == ignore) return;
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
            _ignoredPairs++;
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
            _ignoredPairs--;
        }
    }

    /// <exception cref="ArgumentOutOfRangeException">A layer outside 0…31.</exception>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return !LayersCollide(a, b);
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> collide; layers outside 0…31 always do.</summary>
    internal bool LayersCollide(int a, int b) => (uint)a >= LayerCount || (uint)b >= LayerCount || (_collides[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }
}
