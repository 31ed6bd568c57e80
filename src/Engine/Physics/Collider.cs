using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Orchard.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its own object or
/// an ancestor, and all colliders of one body form a single compound; with no body above it, it is static.
/// Its size follows the object's world (lossy) scale; its tag and layer are those of its own object.
/// </summary>
/// <remarks>
/// Colliders switch on and off with their object; a collider switched off, disabled or destroyed leaves no
/// exit callbacks behind. Changes take effect at the next physics step or query.
/// </remarks>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    // Physics-world bookkeeping, owned by PhysicsWorld.
    internal int Id;
    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;
    internal RigidBodyShape? Inner;
    internal bool OnPivot;
    internal bool Queued;
    internal int TriggerSlot = -1;
    internal int PoseVersion;
    internal int GeometryStamp;
    internal int AppliedGeometryStamp;
    internal Vector3 AppliedScale;
    internal Vector3 RelativePosition;
    internal Quaternion RelativeRotation = Quaternion.Identity;

    /// <summary>A disabled collider takes no part in contacts or queries.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsLive) return;
            if (value) World.Physics.ColliderOn(this);
            else World.Physics.ColliderOff(this);
        }
    }

    /// <summary>A trigger reports overlaps instead of colliding. Switching it on while touching ends the contact at once.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Body != null) World.Physics.TriggerChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body != null ? Body.Rigidbody : IsLive && _enabled ? FindOwner() : null;

    /// <summary>Marks the shape for rebuilding at the next physics step or query.</summary>
    protected void GeometryChanged()
    {
        GeometryStamp++;
        if (Body != null) World.Physics.ColliderResized(this);
    }

    /// <summary>The physics shape for this collider at the given absolute world scale, or null when it has none.</summary>
    internal virtual RigidBodyShape? CreateShape(Vector3 scale) => null;

    /// <summary>Brings a shape made by <see cref="CreateShape"/> to the current size.</summary>
    internal virtual void ResizeShape(RigidBodyShape shape, Vector3 scale) { }

    /// <summary>Volume at the given scale, weighting this collider in its body's centre of mass.</summary>
    internal virtual float Volume(Vector3 scale) => 0f;

    /// <summary>Turns the shape's own axis (the physics capsule lies along local Y) onto the collider's axis.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal Rigidbody? FindOwner()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            Rigidbody? rb = t.Object.GetComponent<Rigidbody>();
            if (rb != null && rb.IsLive) return rb;
        }
        return null;
    }

    protected internal override void OnSwitchedOn()
    {
        if (_enabled) World.Physics.ColliderOn(this);
    }

    protected internal override void OnSwitchedOff()
    {
        if (Body != null) World.Physics.ColliderOff(this);
    }

    protected internal override void OnHierarchyChanged()
    {
        if (IsLive && _enabled) World.Physics.ColliderOn(this);
    }

    protected internal override void OnRemoved()
    {
        if (Body != null) World.Physics.ColliderOff(this);
    }

    internal static float Positive(float value) => MathF.Max(value, 1e-4f);

    internal static float MaxOf(float a, float b) => MathF.Max(a, b);
}
