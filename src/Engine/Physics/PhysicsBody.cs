using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Orchard.Engine.Physics.JitterConvert;

namespace Orchard.Engine.Physics;

internal enum BodyKind
{
    Static,
    Kinematic,
    Dynamic,
}

/// <summary>
/// One body of the physics library and the scene side it stands for: a <see cref="Physics.Rigidbody"/> with its
/// compound of colliders, a single static collider, or a character mover. The body sits at the colliders'
/// centre of mass; the scene object it follows (the pivot) sits <see cref="Com"/> away from it in the pivot's axes.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld physics, RigidBody body, Transform pivot, Rigidbody? rigidbody, Collider? solo, BodyKind kind)
    {
        Physics = physics;
        J = body;
        Pivot = pivot;
        Rigidbody = rigidbody;
        Solo = solo;
        Kind = kind;
        Upright = solo is CharacterMover;
        body.Tag = this;
        body.AffectedByGravity = false;
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
    }

    public PhysicsWorld Physics { get; }
    public RigidBody J { get; }
    public Transform Pivot { get; }
    public Rigidbody? Rigidbody { get; }

    /// <summary>The collider that owns this body on its own (a static collider or a character mover).</summary>
    public Collider? Solo { get; }

    /// <summary>A character mover's capsule stays upright whatever its object's rotation.</summary>
    public bool Upright { get; }

    public BodyKind Kind;
    public readonly List<Collider> Colliders = new(1);
    public int Index = -1;
    public Vector3 Com;
    public float MinExtent;
    public bool MassDirty;
    public int PivotVersion;
    public (float Linear, float Angular) AppliedDamping = (-1f, -1f);

    /// <summary>Every collider sits on the pivot itself (and the body turns with it): only the pivot's scale can move a shape within the body.</summary>
    public bool CollidersOnPivot;

    /// <summary>The pivot's scale when its colliders were last brought up to date, while <see cref="CollidersOnPivot"/>; NaN forces a look at each.</summary>
    public Vector3 PivotScale = new(float.NaN);

    // Per-step state.
    public bool WasActive;
    public bool WakeRequested;
    public bool WriteBack;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation;
    public JVector PrePosition;
    public JQuaternion PreOrientation;
    public int Rewinds;

    /// <summary>The object that hears about contacts as "the body" (the rigid body's or the mover's), or null for a static collider.</summary>
    public SceneObject? BodyObject => Rigidbody?.Object ?? (Upright ? Solo!.Object : null);

    public void PivotPose(out Vector3 position, out Quaternion rotation)
    {
        position = Pivot.Position;
        rotation = Upright ? Quaternion.Identity : Pivot.Rotation;
    }

    /// <summary>The pivot pose the body's current pose stands for.</summary>
    public void BodyPivotPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = Upright ? Quaternion.Identity : ToScene(J.Orientation);
        position = Com == Vector3.Zero ? ToScene(J.Position) : ToScene(J.Position) - Vector3.Transform(Com, rotation);
    }

    /// <summary>Teleports the body to where its pivot is now.</summary>
    public void PlaceAtPivot()
    {
        PivotPose(out Vector3 p, out Quaternion r);
        // The position goes straight into the body's data: the orientation setter then updates inertia, contacts,
        // the broad phase and activation once for both.
        J.Data.Position = ToJitter(p + Vector3.Transform(Com, r));
        J.Orientation = ToJitter(r);
        PivotVersion = Pivot.Version;
        if (Kind == BodyKind.Dynamic) WakeRequested = true;
    }

    public Collider? Find(RigidBodyShape shape)
    {
        List<Collider> list = Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Shape, shape)) return list[i];
        }
        return null;
    }

    public Collider? FindById(ulong shapeId)
    {
        List<Collider> list = Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Shape is { } s && s.ShapeId == shapeId) return list[i];
        }
        return null;
    }

    /// <summary>A collider joined or left.</summary>
    public void CollidersChanged()
    {
        CollidersOnPivot = !Upright && Colliders.TrueForAll(static c => c.OnPivot);
        PivotScale = new Vector3(float.NaN);
    }

    /// <summary>Whether the colliders can be left alone: all on the pivot, whose scale is what they were last sized for.</summary>
    public bool CollidersSettled => CollidersOnPivot && Vector3.Abs(Pivot.LossyScale) == PivotScale;

    public void WakeUp()
    {
        if (Kind == BodyKind.Static) return;
        J.SetActivationState(true);
        WakeRequested = true;
    }

    // The library raises these on both bodies of a pair; the first body reports it.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter.Body1, J)) Physics.ArbiterBegan(arbiter);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter.Body1, J)) Physics.ArbiterEnded(arbiter);
    }
}
