using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Orchard.Engine.Physics.JitterConvert;

namespace Orchard.Engine.Physics;

// Which body each collider belongs to, and keeping the library's bodies and shapes in line with the scene.
public sealed partial class PhysicsWorld
{
    private readonly List<Arbiter> _arbiterScratch = new();
    private bool _stepping;

    /// <summary>A collider became live and enabled, or its place in the hierarchy changed: find its body at the next flush.</summary>
    internal void ColliderOn(Collider c)
    {
        if (_shutDown) return;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        if (c.Queued) return;
        c.Queued = true;
        _queued.Add(c);
    }

    /// <summary>A collider was switched off, disabled or removed: it leaves at once, without exit callbacks.</summary>
    internal void ColliderOff(Collider c)
    {
        if (_shutDown) return;
        Detach(c);
    }

    internal void RigidbodyOn(Rigidbody rb)
    {
        if (_shutDown || rb.Body != null) return;
        RigidBody j = _jitter.CreateRigidBody();
        var body = new PhysicsBody(this, j, rb.Transform, rb, null, rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic);
        rb.Body = body;
        body.PlaceAtPivot();
        j.MotionType = rb.MotionType;
        j.EnableCcd = rb.ContinuousDetection;
        j.SetMassInertia(rb.Mass);
        var (linear, angular) = rb.TakeStoredVelocity();
        if (body.Kind == BodyKind.Dynamic)
        {
            j.AllowedMotion = ToMotionAxes(rb.Constraints);
            j.Velocity = ToJitter(linear);
            j.AngularVelocity = AngularToJitter(angular);
        }
        AddBody(body);
        MarkMassDirty(body);
        // The colliders at and below now belong to this body, unless a nearer body claims them.
        foreach (Collider c in rb.Object.GetComponentsInChildren<Collider>())
        {
            if (c.Enabled) ColliderOn(c);
        }
    }

    internal void RigidbodyOff(Rigidbody rb)
    {
        PhysicsBody? body = rb.Body;
        if (body == null || _shutDown) return;
        List<Collider> colliders = body.Colliders;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            Collider c = colliders[i];
            Detach(c);
            // Still live (only the body went away): it becomes static or joins a body higher up.
            if (c.IsLive && c.Enabled) ColliderOn(c);
        }
        RemoveBody(body);
        rb.Body = null;
        rb.PendingVelocityChange = Vector3.Zero;
        rb.HasMovePosition = rb.HasMoveRotation = false;
    }

    internal void TriggerChanged(Collider c)
    {
        PhysicsBody? body = c.Body;
        if (body == null) return;
        if (c.IsTrigger)
        {
            AddTrigger(c);
            // A solid contact in progress stops at once; the overlap pass takes over.
            RemoveArbiters(c);
            DropSolidPairs(c);
        }
        else
        {
            RemoveTrigger(c);
            DropTriggerPairs(c);
        }
        MarkMassDirty(body);
        body.WakeUp();
    }

    internal void KindChanged(PhysicsBody body)
    {
        Rigidbody rb = body.Rigidbody!;
        RigidBody j = body.J;
        body.Kind = rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
        j.MotionType = rb.MotionType;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        j.AllowedMotion = body.Kind == BodyKind.Dynamic ? ToMotionAxes(rb.Constraints) : MotionAxes.All;
        rb.PendingVelocityChange = Vector3.Zero;
        body.WakeUp();
    }

    /// <summary>Moves a body to its transform now (an explicit write of its position or rotation).</summary>
    internal void Teleport(PhysicsBody body)
    {
        if (_shutDown || body.Index < 0) return;
        if (body.MassDirty) RecomputeMass(body);
        body.PlaceAtPivot();
        if (body.Rigidbody != null) body.Rigidbody.HasMovePosition = body.Rigidbody.HasMoveRotation = false;
    }

    /// <summary>Attaches colliders that became live, moves those whose body changed and settles mass changes.</summary>
    internal void FlushPending()
    {
        if (_shutDown) return;
        if (_queued.Count > 0)
        {
            for (int i = 0; i < _queued.Count; i++)
            {
                Collider c = _queued[i];
                c.Queued = false;
                if (!c.IsLive || !c.Enabled) continue;
                PhysicsBody? owner = c is CharacterMover ? null : FindOwnerBody(c);
                if (c.Body != null)
                {
                    bool same = owner != null ? c.Body == owner : c.Body.Solo == c;
                    if (same) continue;
                    Detach(c);
                }
                Attach(c, owner);
            }
            _queued.Clear();
        }
        if (_massDirty.Count > 0)
        {
            for (int i = 0; i < _massDirty.Count; i++)
            {
                PhysicsBody b = _massDirty[i];
                if (b.MassDirty && b.Index >= 0) RecomputeMass(b);
            }
            _massDirty.Clear();
        }
    }

    private static PhysicsBody? FindOwnerBody(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            Rigidbody? rb = t.Object.GetComponent<Rigidbody>();
            if (rb?.Body != null) return rb.Body;
        }
        return null;
    }

    private void Attach(Collider c, PhysicsBody? owner)
    {
        Vector3 scale = Vector3.Abs(c.Transform.LossyScale);
        RigidBodyShape? inner = c.CreateShape(scale);
        if (inner == null) return;

        PhysicsBody body;
        if (owner != null)
        {
            body = owner;
        }
        else
        {
            BodyKind kind = c is CharacterMover ? BodyKind.Kinematic : BodyKind.Static;
            body = new PhysicsBody(this, _jitter.CreateRigidBody(), c.Transform, null, c, kind);
        }

        RelativePose(c, body, out Vector3 relPosition, out Quaternion relRotation);
        c.RelativePosition = relPosition;
        c.RelativeRotation = relRotation;
        c.AppliedScale = scale;
        c.AppliedGeometryStamp = c.GeometryStamp;
        c.OnPivot = ReferenceEquals(c.Transform, body.Pivot);
        c.PoseVersion = c.Transform.Version;
        c.Inner = inner;
        c.Body = body;
        body.Colliders.Add(c);
        body.CollidersChanged();

        if (owner == null)
        {
            // A body of its own sits at the collider's centre, so the shape needs no offset.
            body.Com = relPosition;
            c.Shape = Placed(inner, JVector.Zero, relRotation);
            body.PlaceAtPivot();
            body.J.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            body.J.MotionType = body.Kind == BodyKind.Kinematic ? MotionType.Kinematic : MotionType.Static;
            AddBody(body);
        }
        else
        {
            c.Shape = Placed(inner, ToJitter(relPosition - body.Com), relRotation);
            body.J.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            MarkMassDirty(body);
            body.WakeUp();
        }
        if (c.IsTrigger) AddTrigger(c);
        WakeAround(c.Shape.WorldBoundingBox);
    }

    private void Detach(Collider c)
    {
        PhysicsBody? body = c.Body;
        if (body == null) return;
        CheckNotStepping();
        RigidBodyShape shape = c.Shape!;
        JBoundingBox box = shape.WorldBoundingBox;
        DropSolidPairs(c);
        DropTriggerPairs(c);
        RemoveTrigger(c);
        if (body.Solo == c)
        {
            RemoveBody(body);
        }
        else
        {
            body.J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            MarkMassDirty(body);
            body.WakeUp();
        }
        body.Colliders.Remove(c);
        body.CollidersChanged();
        c.Body = null;
        c.Shape = null;
        c.Inner = null;
        // Whatever rested on it must not sleep on in the air.
        WakeAround(box);
    }

    /// <summary>
    /// The shape to attach for <paramref name="inner"/> placed in its body's frame: the primitive itself where
    /// it sits at the body's origin unturned (the common case, and the cheapest to collide), else a wrapper.
    /// </summary>
    private static RigidBodyShape Placed(RigidBodyShape inner, JVector translation, Quaternion rotation)
    {
        if (IsIdentity(translation, rotation)) return inner;
        return new TransformedShape(inner, translation, RotationToJitter(rotation));
    }

    private static bool IsIdentity(JVector translation, Quaternion rotation) =>
        translation.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;

    /// <summary>Moves a collider's shape to its current place in the body, swapping wrapper and primitive where needed.</summary>
    private void PlaceShape(Collider c, PhysicsBody body)
    {
        JVector translation = body.Solo == c ? JVector.Zero : ToJitter(c.RelativePosition - body.Com);
        bool identity = IsIdentity(translation, c.RelativeRotation);
        if (c.Shape is TransformedShape wrapped && !identity)
        {
            wrapped.Translation = translation;
            wrapped.Transformation = RotationToJitter(c.RelativeRotation);
            return;
        }
        if (c.Shape is not TransformedShape && identity) return;

        // The shape changes kind: a new one replaces it. The library drops its contacts without a word, and so do we.
        RigidBodyShape old = c.Shape!;
        RigidBodyShape inner = c.CreateShape(c.AppliedScale)!;
        RigidBodyShape shape = Placed(inner, translation, c.RelativeRotation);
        DropSolidPairs(c);
        body.J.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        c.Inner = inner;
        c.Shape = shape;
        body.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.WakeUp();
    }

    private void AddBody(PhysicsBody body)
    {
        List<PhysicsBody> list = body.Kind == BodyKind.Static ? _statics : _moving;
        body.Index = list.Count;
        list.Add(body);
        if (body.Kind != BodyKind.Static) return;
        if (body.Index == _staticPivots.Length)
        {
            Array.Resize(ref _staticPivots, _staticPivots.Length * 2);
            Array.Resize(ref _staticVersions, _staticVersions.Length * 2);
        }
        _staticPivots[body.Index] = body.Pivot;
        _staticVersions[body.Index] = body.PivotVersion;
        // Read just now, so the transform's next change tells us.
        Transform pivot = body.Pivot;
        _staticsOn[pivot] = _staticsOn.GetValueOrDefault(pivot) + 1;
        pivot.Listener = this;
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.Index < 0) return;
        CheckNotStepping();
        foreach (Collider c in body.Colliders)
        {
            DropSolidPairs(c);
            DropTriggerPairs(c);
        }
        _jitter.Remove(body.J);
        List<PhysicsBody> list = body.Kind == BodyKind.Static ? _statics : _moving;
        int last = list.Count - 1;
        PhysicsBody moved = list[last];
        list[body.Index] = moved;
        moved.Index = body.Index;
        list.RemoveAt(last);
        if (body.Kind == BodyKind.Static)
        {
            _staticPivots[body.Index] = _staticPivots[last];
            _staticVersions[body.Index] = _staticVersions[last];
            _staticPivots[last] = null!;
            Transform pivot = body.Pivot;
            int left = _staticsOn[pivot] - 1;
            if (left > 0)
            {
                _staticsOn[pivot] = left;
            }
            else
            {
                _staticsOn.Remove(pivot);
                pivot.Listener = null;
            }
        }
        body.Index = -1;
    }

    /// <summary>A collider's size or centre changed: its shape follows at the next step.</summary>
    internal void ColliderResized(Collider c)
    {
        if (c.Body != null) _resized.Add(c);
    }

    private void AddTrigger(Collider c)
    {
        if (c.TriggerSlot >= 0) return;
        c.TriggerSlot = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int slot = c.TriggerSlot;
        if (slot < 0) return;
        int last = _triggers.Count - 1;
        Collider moved = _triggers[last];
        _triggers[slot] = moved;
        moved.TriggerSlot = slot;
        _triggers.RemoveAt(last);
        c.TriggerSlot = -1;
    }

    private void RemoveArbiters(Collider c)
    {
        ulong id = c.Shape!.ShapeId;
        _arbiterScratch.Clear();
        foreach (Arbiter a in c.Body!.J.Contacts)
        {
            ArbiterKey key = a.Handle.Data.Key;
            if (key.Key1 == id || key.Key2 == id) _arbiterScratch.Add(a);
        }
        foreach (Arbiter a in _arbiterScratch) _jitter.Remove(a);
        _arbiterScratch.Clear();
    }

    private void MarkMassDirty(PhysicsBody body)
    {
        if (body.MassDirty) return;
        body.MassDirty = true;
        _massDirty.Add(body);
    }

    /// <summary>
    /// Places the body at its colliders' centre of mass (solid colliders weighted by volume), shifts the
    /// shapes to match and sets the body's mass. The pivot stays where it is.
    /// </summary>
    private void RecomputeMass(PhysicsBody body)
    {
        body.MassDirty = false;
        List<Collider> colliders = body.Colliders;
        Vector3 com = Vector3.Zero;
        if (body.Rigidbody == null)
        {
            if (colliders.Count > 0) com = colliders[0].RelativePosition;
        }
        else if (colliders.Count > 0)
        {
            float total = 0f;
            Vector3 sum = Vector3.Zero;
            foreach (Collider c in colliders)
            {
                if (c.IsTrigger) continue;
                float v = c.Volume(c.AppliedScale);
                sum += c.RelativePosition * v;
                total += v;
            }
            if (total > 0f)
            {
                com = sum / total;
            }
            else
            {
                foreach (Collider c in colliders) sum += c.RelativePosition;
                com = sum / colliders.Count;
            }
        }
        bool moved = com != body.Com;
        body.Com = com;
        foreach (Collider c in colliders) PlaceShape(c, body);
        if (moved) body.PlaceAtPivot();
        body.MinExtent = SmallestExtent(colliders);
        if (body.Rigidbody != null) body.J.SetMassInertia(body.Rigidbody.Mass);
    }

    /// <summary>The thinnest side of any solid shape of the body: a step shorter than half of it cannot skip over anything.</summary>
    private static float SmallestExtent(List<Collider> colliders)
    {
        float smallest = float.PositiveInfinity;
        JQuaternion identity = JQuaternion.Identity;
        JVector origin = JVector.Zero;
        foreach (Collider c in colliders)
        {
            if (c.IsTrigger) continue;
            c.Inner!.CalculateBoundingBox(in identity, in origin, out JBoundingBox box);
            JVector size = box.Max - box.Min;
            smallest = MathF.Min(smallest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        return smallest;
    }

    /// <summary>Reads a collider's current scale and pose relative to its body and updates its shape where they changed.</summary>
    private void SyncCollider(Collider c, PhysicsBody body)
    {
        Vector3 scale = Vector3.Abs(c.Transform.LossyScale);
        bool resized = scale != c.AppliedScale || c.GeometryStamp != c.AppliedGeometryStamp;
        if (!resized && c.OnPivot && !body.Upright)
        {
            // Only its size can move a shape on the pivot itself: the pivot moved, the shape did not within the body.
            c.PoseVersion = body.Pivot.Version;
            return;
        }
        if (resized)
        {
            c.ResizeShape(c.Inner!, scale);
            c.AppliedScale = scale;
            c.AppliedGeometryStamp = c.GeometryStamp;
            MarkMassDirty(body);
        }
        RelativePose(c, body, out Vector3 position, out Quaternion rotation);
        if (Vector3.DistanceSquared(position, c.RelativePosition) > 1e-10f)
        {
            c.RelativePosition = position;
            MarkMassDirty(body);
        }
        if (MathF.Abs(Quaternion.Dot(rotation, c.RelativeRotation)) < 1f - 1e-7f)
        {
            c.RelativeRotation = rotation;
            MarkMassDirty(body);
        }
        c.PoseVersion = c.Transform.Version;
    }

    /// <summary>Where a collider's shape sits in its body's pivot frame (scene axes, world units).</summary>
    private static void RelativePose(Collider c, PhysicsBody body, out Vector3 position, out Quaternion rotation)
    {
        Transform t = c.Transform;
        if (ReferenceEquals(t, body.Pivot) && !body.Upright)
        {
            // On the pivot itself the answer is exact, with no round trip through world space.
            position = c.Center * t.LossyScale;
            rotation = c.AxisRotation;
            return;
        }
        body.PivotPose(out Vector3 pivotPosition, out Quaternion pivotRotation);
        Quaternion inverse = Quaternion.Conjugate(pivotRotation);
        position = Vector3.Transform(t.TransformPoint(c.Center) - pivotPosition, inverse);
        rotation = body.Upright ? Quaternion.Identity : Quaternion.Normalize(inverse * t.Rotation * c.AxisRotation);
    }

    /// <summary>Wakes sleeping dynamic bodies whose shapes reach into <paramref name="box"/>.</summary>
    private void WakeAround(in JBoundingBox box)
    {
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, in box);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic, IsActive: false } rb }) rb.SetActivationState(true);
        }
        _candidates.Clear();
    }

    private void CheckNotStepping()
    {
        if (_stepping) throw new InvalidOperationException("The physics world cannot change while it steps.");
    }
}
