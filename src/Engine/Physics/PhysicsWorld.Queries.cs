using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Orchard.Engine.Physics.JitterConvert;

namespace Orchard.Engine.Physics;

// Ray casts and sweeps. Queries see colliders added since the last step, at the poses of the last step.
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly List<RaycastHit> _hits = new();
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private DynamicTree.SweepCastFilterPre _moverPre = null!;
    private DynamicTree.RayCastFilterPre _pathPre = null!;

    // The query in progress; queries never nest.
    private int _queryMask;
    private bool _queryTriggers;
    private RigidBody? _sweepBody;
    private int _sweepLayer;
    private ulong _sweepShape;
    private CharacterMover? _mover;

    private void InitFilters()
    {
        _rayPre = RayAccepts;
        _rayPost = static r => r.Lambda > 0f;
        _sweepPre = SweepAccepts;
        _sweepPost = static r => r.Lambda > 0f;
        _moverPre = MoverAccepts;
        _pathPre = SweepAccepts;
    }

    /// <summary>
    /// Casts a ray and reports the nearest collider it enters. The direction need not be normalized (a zero one
    /// hits nothing); distances are in world units. A collider containing the origin is skipped.
    /// </summary>
    /// <param name="origin">Start of the ray in world space.</param>
    /// <param name="direction">Direction of the ray; its length does not matter.</param>
    /// <param name="hit">The nearest hit, when there is one.</param>
    /// <param name="maxDistance">Hits this far away or further are ignored.</param>
    /// <param name="layerMask">Layers to hit: bit n for layer n. The default skips <see cref="IgnoreRaycastLayer"/>.</param>
    /// <param name="triggers">Whether triggers are hit; <see cref="QueryTriggerInteraction.UseGlobal"/> follows <see cref="PhysicsSettings.QueriesHitTriggers"/>.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginRay(direction, maxDistance, layerMask, triggers, out Vector3 dir)) return false;
        JVector o = ToJitter(origin), d = ToJitter(dir);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _jitter.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _jitter.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy == null || ColliderOf(proxy) is not { } collider) return false;
        hit = new RaycastHit(collider, origin + dir * lambda, ToScene(normal), lambda);
        return true;
    }

    /// <summary>Whether a ray hits anything (see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(start, end - start, out hit, (end - start).Length(), layerMask, triggers);

    /// <summary>Every collider a ray enters, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectHits(origin, direction, maxDistance, layerMask, triggers);
        RaycastHit[] result = _hits.ToArray();
        _hits.Clear();
        return result;
    }

    /// <summary>Like <see cref="RaycastAll"/> but fills <paramref name="results"/> (nearest first) and returns how many it holds.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectHits(origin, direction, maxDistance, layerMask, triggers);
        int n = Math.Min(results.Length, _hits.Count);
        _hits.CopyTo(0, results, 0, n);
        _hits.Clear();
        return n;
    }

    private void CollectHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        _hits.Clear();
        if (!BeginRay(direction, maxDistance, layerMask, triggers, out Vector3 dir)) return;
        JVector o = ToJitter(origin), d = ToJitter(dir);
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, in o, in d);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (!RayAccepts(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(in o, in d, out JVector normal, out float lambda) || !(lambda > 0f) || !(lambda < maxDistance)) continue;
            _hits.Add(new RaycastHit(ColliderOf(proxy)!, origin + dir * lambda, ToScene(normal), lambda));
        }
        _candidates.Clear();
        _hits.Sort(ByDistance);
    }

    private bool BeginRay(Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out Vector3 dir)
    {
        dir = Vector3.Zero;
        if (_shutDown || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        FlushPending();
        dir = direction / length;
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => Settings.QueriesHitTriggers,
        };
        return true;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        Collider? c = ColliderOf(proxy);
        if (c == null || (c.IsTrigger && !_queryTriggers)) return false;
        int layer = c.Object.Layer;
        return (uint)layer < PhysicsSettings.LayerCount && ((_queryMask >> layer) & 1) != 0;
    }

    /// <summary>What a fast body may hit: solid colliders of other bodies on layers it collides with.</summary>
    private bool SweepAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || ReferenceEquals(shape.RigidBody, _sweepBody)) return false;
        Collider? c = ColliderOf(proxy);
        return c != null && !c.IsTrigger && Settings.LayersCollide(_sweepLayer, c.Object.Layer);
    }

    /// <summary>
    /// What a fast body's path may have missed: what <see cref="SweepAccepts"/> takes, less the shapes the library
    /// already has a contact with (the sweep goes on past them to anything behind).
    /// </summary>
    private bool MissedAccepts(IDynamicTreeProxy proxy)
    {
        if (!SweepAccepts(proxy)) return false;
        ulong a = _sweepShape, o = ((RigidBodyShape)proxy).ShapeId;
        return !_jitter.GetArbiter(Math.Min(a, o), Math.Max(a, o), out _);
    }

    /// <summary>What a character mover is blocked by: solid static and kinematic colliders on layers it collides with.</summary>
    private bool MoverAccepts(IDynamicTreeProxy proxy)
    {
        Collider? c = ColliderOf(proxy);
        return c != null && c != _mover && !c.IsTrigger && c.Body!.Kind != BodyKind.Dynamic && Settings.LayersCollide(_sweepLayer, c.Object.Layer);
    }

    /// <summary>Collide-and-slide for a character mover's capsule; see <see cref="CharacterMover.Move"/>.</summary>
    internal CollisionFlags MoveCharacter(CharacterMover mover, Vector3 motion)
    {
        FlushPending();
        PhysicsBody? body = mover.Body;
        if (body == null || _shutDown)
        {
            return CollisionFlags.None;
        }
        Transform t = mover.Transform;
        (float radius, float length) = mover.ScaledCapsule(Vector3.Abs(t.LossyScale));
        float halfLength = length * 0.5f;
        float skin = mover.SkinWidth;
        Vector3 offset = t.TransformPoint(mover.Center) - t.Position;
        Vector3 center = t.Position + offset;
        JQuaternion upright = JQuaternion.Identity;
        CollisionFlags flags = CollisionFlags.None;
        Vector3 remaining = motion;
        Vector3 firstNormal = Vector3.Zero;

        _mover = mover;
        _sweepLayer = mover.Object.Layer;
        try
        {
            for (int pass = 0; pass < 4; pass++)
            {
                float distance = remaining.Length();
                // What is left after sliding can be rounding noise off a surface normal; it must not start a new contact.
                if (distance < (pass == 0 ? 1e-7f : 1e-4f)) break;
                Vector3 dir = remaining / distance;
                JVector position = ToJitter(center), direction = ToJitter(dir);
                if (!_jitter.DynamicTree.SweepCastCapsule(radius, halfLength, in upright, in position, in direction, distance + skin,
                        _moverPre, _sweepPost, out _, out _, out _, out JVector hitNormal, out float lambda))
                {
                    center += remaining;
                    break;
                }
                float travel = MathF.Max(lambda - skin, 0f);
                center += dir * travel;
                // The library's normal points from the capsule into the obstacle.
                Vector3 n = -ToScene(hitNormal);
                if (n.LengthSquared() < 1e-12f) break;
                n = Vector3.Normalize(n);
                flags |= n.Y > 0.1f ? CollisionFlags.Below : n.Y < -0.1f ? CollisionFlags.Above : CollisionFlags.Sides;

                remaining = dir * (distance - travel);
                remaining -= n * Vector3.Dot(remaining, n);
                if (pass == 0)
                {
                    firstNormal = n;
                }
                else if (Vector3.Dot(remaining, firstNormal) < 0f)
                {
                    // Wedged between two surfaces: only the crease between them is left.
                    Vector3 crease = Vector3.Cross(firstNormal, n);
                    float creaseLength = crease.Length();
                    remaining = creaseLength > 1e-6f ? crease / creaseLength * Vector3.Dot(remaining, crease / creaseLength) : Vector3.Zero;
                }
            }
        }
        finally
        {
            _mover = null;
        }
        t.Position = center - offset;
        return flags;
    }
}
