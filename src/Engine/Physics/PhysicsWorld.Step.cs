using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Orchard.Engine.Physics.JitterConvert;

namespace Orchard.Engine.Physics;

// The scene → physics hand-over before the library steps, and physics → scene after it.
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body whose transform jumps further than this in one step is teleported instead of swept.</summary>
    private const float KinematicTeleportDistance = 2f;

    /// <summary>How deep a body that passed through something is put back into it.</summary>
    private const float TunnelPenetration = 0.01f;

    /// <summary>How much the box of a fast body's path is grown on every side, so rounding never drops a shape it touches.</summary>
    private const float PathBoxMargin = 0.01f;

    private readonly List<RigidBodyShape> _pathCandidates = new();
    private int[] _walk = new int[64];

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _resized.Count; i++)
        {
            Collider c = _resized[i];
            if (c.Body is not { } owner || c.GeometryStamp == c.AppliedGeometryStamp) continue;
            SyncCollider(c, owner);
            if (owner.Kind == BodyKind.Static) MoveStatic(owner);
        }
        _resized.Clear();

        // Static colliders are looked at only after one of their transforms said it changed; then a look at each version.
        if (_staticMoved)
        {
            _staticMoved = false;
            Transform[] pivots = _staticPivots;
            int[] versions = _staticVersions;
            for (int i = 0; i < _statics.Count; i++)
            {
                if (pivots[i].Version == versions[i]) continue;
                PhysicsBody b = _statics[i];
                SyncCollider(b.Solo!, b);
                MoveStatic(b);
            }
        }

        Vector3 gravityStep = Settings.Gravity * dt;
        List<PhysicsBody> moving = _moving;
        for (int i = 0; i < moving.Count; i++)
        {
            PhysicsBody b = moving[i];
            int pivotVersion = b.Pivot.Version;
            // Shapes on the pivot itself move with it; only their scale can change within the body.
            if (!b.CollidersSettled)
            {
                List<Collider> colliders = b.Colliders;
                for (int k = 0; k < colliders.Count; k++)
                {
                    Collider c = colliders[k];
                    int version = c.OnPivot ? pivotVersion : c.Transform.Version;
                    if (version != c.PoseVersion) SyncCollider(c, b);
                }
                if (b.CollidersOnPivot) b.PivotScale = Vector3.Abs(b.Pivot.LossyScale);
            }
            if (b.MassDirty)
            {
                RecomputeMass(b);
                pivotVersion = b.Pivot.Version;
            }
            bool pivotMoved = pivotVersion != b.PivotVersion;
            if (b.Kind == BodyKind.Dynamic) PrepareDynamic(b, pivotMoved, dt, gravityStep);
            else PrepareKinematic(b, pivotMoved, pivotVersion, dt);
        }
    }

    private void MoveStatic(PhysicsBody b)
    {
        if (b.MassDirty) RecomputeMass(b);
        b.PlaceAtPivot();
        _staticVersions[b.Index] = b.PivotVersion;
        WakeAround(b.Solo!.Shape!.WorldBoundingBox);
    }

    private static void PrepareDynamic(PhysicsBody b, bool pivotMoved, float dt, Vector3 gravityStep)
    {
        Rigidbody rb = b.Rigidbody!;
        RigidBody j = b.J;
        if (rb.HasMovePosition || rb.HasMoveRotation)
        {
            // A dynamic body cannot be swept by script; it is placed.
            if (rb.HasMovePosition) b.Pivot.Position = rb.MovePositionTarget;
            if (rb.HasMoveRotation) b.Pivot.Rotation = rb.MoveRotationTarget;
            rb.HasMovePosition = rb.HasMoveRotation = false;
            pivotMoved = true;
        }
        if (pivotMoved) b.PlaceAtPivot();

        var damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        if (damping != b.AppliedDamping)
        {
            j.Damping = damping;
            b.AppliedDamping = damping;
        }

        Vector3 dv = rb.PendingVelocityChange;
        rb.PendingVelocityChange = Vector3.Zero;
        bool awake = j.IsActive || b.WakeRequested || dv != Vector3.Zero;
        if (rb.UseGravity && awake) dv += gravityStep;
        if (dv != Vector3.Zero)
        {
            // Written to the body's data: the velocity setter counts as a wake-up and would keep a resting body awake for good.
            JVector change = ToJitter(dv);
            MotionAxes allowed = j.AllowedMotion;
            if ((allowed & MotionAxes.LinearX) == 0) change.X = 0f;
            if ((allowed & MotionAxes.LinearY) == 0) change.Y = 0f;
            if ((allowed & MotionAxes.LinearZ) == 0) change.Z = 0f;
            ref RigidBodyData data = ref j.Data;
            data.Velocity += change;
        }
        b.WasActive = awake;
        b.WakeRequested = false;
        if (rb.ContinuousDetection)
        {
            b.PrePosition = j.Position;
            b.PreOrientation = j.Orientation;
        }
    }

    private static void PrepareKinematic(PhysicsBody b, bool pivotMoved, int pivotVersion, float dt)
    {
        RigidBody j = b.J;
        Rigidbody? rb = b.Rigidbody;
        bool scripted = rb != null && (rb.HasMovePosition || rb.HasMoveRotation);
        if (!scripted && !pivotMoved)
        {
            if (j.Velocity != JVector.Zero) j.Velocity = JVector.Zero;
            if (j.AngularVelocity != JVector.Zero) j.AngularVelocity = JVector.Zero;
            return;
        }
        b.PivotPose(out Vector3 position, out Quaternion rotation);
        if (scripted)
        {
            if (rb!.HasMovePosition) position = rb.MovePositionTarget;
            if (rb.HasMoveRotation && !b.Upright) rotation = rb.MoveRotationTarget;
            rb.HasMovePosition = rb.HasMoveRotation = false;
            b.WriteBack = true;
            b.TargetPosition = position;
            b.TargetRotation = rotation;
        }
        else
        {
            b.PivotVersion = pivotVersion;
        }

        Vector3 target = b.Com == Vector3.Zero ? position : position + Vector3.Transform(b.Com, rotation);
        Vector3 delta = target - ToScene(j.Position);
        if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            j.Position = ToJitter(target);
            j.Orientation = ToJitter(rotation);
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }

        // The turn from the current orientation to the target, as an angular velocity over one step.
        JVector angular = JVector.Zero;
        Quaternion turn = rotation * Quaternion.Conjugate(ToScene(j.Orientation));
        if (turn.W < 0f) turn = -turn;
        if (turn.W < 1f - 1e-9f)
        {
            var axis = new Vector3(turn.X, turn.Y, turn.Z);
            float sin = axis.Length();
            if (sin > 1e-7f) angular = AngularToJitter(axis * (2f * MathF.Atan2(sin, turn.W) / (sin * dt)));
        }
        JVector linear = ToJitter(delta / dt);
        if (j.IsActive)
        {
            ref RigidBodyData data = ref j.Data;
            data.Velocity = linear;
            data.AngularVelocity = angular;
        }
        else
        {
            // The setters wake the body.
            j.Velocity = linear;
            j.AngularVelocity = angular;
        }
    }

    private void FinishBodies()
    {
        List<PhysicsBody> moving = _moving;
        for (int i = 0; i < moving.Count; i++)
        {
            PhysicsBody b = moving[i];
            if (b.Kind == BodyKind.Dynamic)
            {
                if (!b.WasActive && !b.J.IsActive) continue;
                if (b.Rigidbody!.ContinuousDetection) GuardTunnelling(b);
                b.BodyPivotPose(out Vector3 position, out Quaternion rotation);
                b.Pivot.SetPositionAndRotation(position, rotation);
                RecordVersions(b);
            }
            else if (b.WriteBack)
            {
                b.WriteBack = false;
                if (b.Upright) b.Pivot.Position = b.TargetPosition;
                else b.Pivot.SetPositionAndRotation(b.TargetPosition, b.TargetRotation);
                RecordVersions(b);
            }
        }
    }

    private static void RecordVersions(PhysicsBody b)
    {
        int version = b.PivotVersion = b.Pivot.Version;
        if (b.CollidersSettled) return;
        List<Collider> colliders = b.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            Collider c = colliders[k];
            c.PoseVersion = c.OnPivot ? version : c.Transform.Version;
        }
    }

    /// <summary>
    /// Checks the path a fast body took this step. Where its shapes passed through a collider the library made no
    /// contact with, the body goes back to just inside it, keeping its velocity, so the next step makes the
    /// contact. Where its centre of mass went into a collider (a contact that did not hold: a thin wall and a
    /// spinning body), it goes back to where it started the step and loses the velocity into that surface.
    /// </summary>
    private void GuardTunnelling(PhysicsBody b)
    {
        RigidBody j = b.J;
        JVector start = b.PrePosition;
        JVector path = j.Position - start;
        if (path.LengthSquared() < 1e-8f) return;
        _sweepBody = j;
        try
        {
            // A step shorter than half the body's thinnest side leaves it overlapping anything it passed into.
            if (path.LengthSquared() > 0.25f * b.MinExtent * b.MinExtent && RewindToFirstMissedContact(b, start, path)) return;
            // Only a contact in progress can have pushed the body through.
            if (j.Contacts.Count == 0) return;
            _sweepLayer = b.Pivot.Object.Layer;
            if (CentrePathHits(b, start, path, out JVector normal))
            {
                // One move of the body for both (the orientation setter updates what the pose change needs).
                j.Data.Position = start;
                j.Orientation = b.PreOrientation;
                JVector v = j.Velocity;
                float into = JVector.Dot(v, normal);
                if (into < 0f) j.Velocity = v - normal * into;
            }
        }
        finally
        {
            _sweepBody = null;
        }
    }

    /// <summary>The surface normal of the first solid collider of another body that the centre of mass went into on its path.</summary>
    private bool CentrePathHits(PhysicsBody b, JVector start, JVector path, out JVector normal)
    {
        normal = JVector.Zero;
        if (b.Colliders.Count == 0 || b.Colliders[0].Shape is not { } own)
        {
            return _jitter.DynamicTree.RayCast(start, path, 1f, _pathPre, _rayPost, out _, out normal, out _);
        }
        JVector end = start + path;
        var box = new JBoundingBox(JVector.Min(start, end) - new JVector(PathBoxMargin), JVector.Max(start, end) + new JVector(PathBoxMargin));
        List<RigidBodyShape> candidates = _pathCandidates;
        GatherAround(own, in box, candidates);
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            RigidBodyShape other = candidates[i];
            if (!SweepAccepts(other) || !other.RayCast(in start, in path, out JVector n, out float lambda)) continue;
            if (lambda > 0f && lambda <= 1f && lambda < nearest)
            {
                nearest = lambda;
                normal = n;
            }
        }
        candidates.Clear();
        return nearest <= 1f;
    }

    private bool RewindToFirstMissedContact(PhysicsBody b, JVector start, JVector path)
    {
        float first = 1f;
        List<Collider> colliders = b.Colliders;
        List<RigidBodyShape> candidates = _pathCandidates;
        for (int k = 0; k < colliders.Count; k++)
        {
            Collider c = colliders[k];
            if (c.IsTrigger) continue;
            RigidBodyShape shape = c.Shape!;
            // Only shapes whose boxes meet the box the shape swept through (held at its starting orientation, as the
            // sweep holds it) can be hit; most steps of a flight have none but the body's own.
            shape.CalculateBoundingBox(in b.PreOrientation, in start, out JBoundingBox box);
            JBoundingBox swept = box;
            swept.Min = JVector.Min(box.Min, box.Min + path) - new JVector(PathBoxMargin);
            swept.Max = JVector.Max(box.Max, box.Max + path) + new JVector(PathBoxMargin);
            GatherAround(shape, in swept, candidates);
            if (candidates.Count == 0) continue;
            _sweepLayer = c.Object.Layer;
            _sweepShape = shape.ShapeId;
            for (int i = 0; i < candidates.Count; i++)
            {
                RigidBodyShape other = candidates[i];
                if (!MissedAccepts(other)) continue;
                if (!other.Sweep(in shape, in b.PreOrientation, in start, in path, out _, out _, out _, out float lambda)) continue;
                // Zero is a shape it started in; the library handles that overlap.
                if (lambda > 0f && lambda < first) first = lambda;
            }
        }
        candidates.Clear();
        if (first >= 1f)
        {
            b.Rewinds = 0;
            return false;
        }
        // Give up after a few tries in a row rather than hold a body in front of something it never touches.
        if (++b.Rewinds > 3) return false;
        // A little way in, so the next step's contact search cannot miss the overlap.
        float length = path.Length();
        float into = MathF.Min(TunnelPenetration, length * (1f - first));
        b.J.Position = start + path * (first + into / length);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="found"/> with the shapes of other bodies whose boxes meet <paramref name="box"/>. The
    /// tree is walked up from the shape's own leaf, looking into a sibling subtree only where its box meets the
    /// query, so a path through open space costs one box test per level of the tree.
    /// </summary>
    internal void GatherAround(RigidBodyShape own, in JBoundingBox box, List<RigidBodyShape> found)
    {
        found.Clear();
        DynamicTree tree = _jitter.DynamicTree;
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        RigidBody body = own.RigidBody;
        int node = ((IDynamicTreeProxy)own).NodePtr;
        if ((uint)node >= (uint)nodes.Length || !ReferenceEquals(nodes[node].Proxy, own))
        {
            // Not a leaf of the tree as expected: the library's own query, from the root.
            var sink = new ShapeSink(body, found);
            tree.Query(ref sink, in box);
            return;
        }
        int[] stack = _walk;
        for (int parent = nodes[node].Parent; parent != DynamicTree.NullNode; node = parent, parent = nodes[node].Parent)
        {
            int sibling = nodes[parent].Left == node ? nodes[parent].Right : nodes[parent].Left;
            if (Apart(in nodes[sibling].ExpandedBox, in box)) continue;
            int count = 0;
            stack[count++] = sibling;
            while (count > 0)
            {
                ref readonly DynamicTree.Node n = ref nodes[stack[--count]];
                if (n.IsLeaf)
                {
                    if (n.Proxy is RigidBodyShape shape && !ReferenceEquals(shape.RigidBody, body) &&
                        !JBoundingBox.Disjoint(shape.WorldBoundingBox, in box)) found.Add(shape);
                    continue;
                }
                if (count + 2 > stack.Length)
                {
                    Array.Resize(ref stack, stack.Length * 2);
                    _walk = stack;
                }
                if (!Apart(in nodes[n.Left].ExpandedBox, in box)) stack[count++] = n.Left;
                if (!Apart(in nodes[n.Right].ExpandedBox, in box)) stack[count++] = n.Right;
            }
        }
    }

    private static bool Apart(in TreeBox node, in JBoundingBox box) =>
        node.Max.X < box.Min.X || node.Min.X > box.Max.X ||
        node.Max.Y < box.Min.Y || node.Min.Y > box.Max.Y ||
        node.Max.Z < box.Min.Z || node.Min.Z > box.Max.Z;

    /// <summary>Collects the shapes of other bodies from the library's box query.</summary>
    private readonly struct ShapeSink(RigidBody body, List<RigidBodyShape> found) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is RigidBodyShape shape && !ReferenceEquals(shape.RigidBody, body)) found.Add(shape);
        }
    }
}
