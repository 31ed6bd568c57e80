using System.Numerics;
using Jitter2.Dynamics;
using static Orchard.Engine.Physics.JitterConvert;

namespace Orchard.Engine.Physics;

/// <summary>
/// Makes its object and the colliders on it and below it (down to another body) one rigid body. Dynamic bodies
/// are moved by the physics step; kinematic ones follow their transform, or <see cref="MovePosition"/> and
/// <see cref="MoveRotation"/>, push dynamic bodies and are never pushed.
/// </summary>
/// <remarks>
/// Forces accumulate as a velocity change and take effect in the next physics step. Writing the transform
/// of a dynamic body teleports it; a kinematic body sweeps to its new transform through the next step, so
/// it pushes what is in its way (jumps over 2 m teleport). Writing <see cref="Position"/> or
/// <see cref="Rotation"/> always teleports.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _ccd;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsBody? Body;
    internal Vector3 PendingVelocityChange;
    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;

    /// <summary>Total mass in kilograms; 1 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Zero, negative or not finite.</exception>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be above 0.");
            _mass = value;
            if (Body != null) Body.MassDirty = true;
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by (1 − drag·step).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be 0 or more.");
    }

    /// <summary>Angular drag, applied like <see cref="Drag"/>; 0.05 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Angular drag must be 0 or more.");
    }

    /// <summary>Whether the world's gravity accelerates this body; on by default.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>A kinematic body is moved by script only. Making a body dynamic again starts it at rest.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) Body.Physics.KindChanged(Body);
        }
    }

    /// <summary>Continuous collision detection, for small fast bodies such as projectiles.</summary>
    public bool ContinuousDetection
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (Body != null) Body.J.EnableCcd = value;
        }
    }

    /// <summary>World axes the body may not move along or turn about (dynamic bodies only).</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { Kind: BodyKind.Dynamic } b) b.J.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Linear velocity in world units per second. Setting it on a kinematic body has no effect.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? ToScene(Body.J.Velocity) : _velocity;
        set
        {
            if (Body == null) _velocity = value;
            else if (Body.Kind == BodyKind.Dynamic) Body.J.Velocity = ToJitter(value);
        }
    }

    /// <summary>Angular velocity in radians per second about a world axis. Setting it on a kinematic body has no effect.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? AngularToScene(Body.J.AngularVelocity) : _angularVelocity;
        set
        {
            if (Body == null) _angularVelocity = value;
            else if (Body.Kind == BodyKind.Dynamic) Body.J.AngularVelocity = AngularToJitter(value);
        }
    }

    /// <summary>The body's position (its object's); writing it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            Body?.Physics.Teleport(Body);
        }
    }

    /// <summary>The body's rotation (its object's); writing it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Body?.Physics.Teleport(Body);
        }
    }

    /// <summary>The centre of mass of the body's colliders in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? ToScene(Body.J.Position) : Transform.Position;

    /// <summary>True while the body rests and the physics step skips it.</summary>
    public bool IsSleeping => Body is { Kind: not BodyKind.Static } b && !b.J.IsActive && !b.WakeRequested;

    /// <summary>Wakes a sleeping body at the next physics step.</summary>
    public void WakeUp() => Body?.WakeUp();

    /// <summary>Puts the body to sleep at the next physics step.</summary>
    public void Sleep()
    {
        if (Body == null) return;
        Body.WakeRequested = false;
        Body.J.SetActivationState(false);
    }

    /// <summary>
    /// Adds a force in world axes; it changes the velocity in the next physics step (see <see cref="ForceMode"/>).
    /// Ignored on kinematic bodies and inactive objects; wakes the body unless the force is zero.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsLive) return;
        float dt = World.Time.FixedDeltaTime;
        Vector3 dv = mode switch
        {
            ForceMode.Impulse => force / _mass,
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * dt,
            _ => force * (dt / _mass),
        };
        if (dv == Vector3.Zero) return;
        PendingVelocityChange += dv;
        Body?.WakeUp();
    }

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Moves a kinematic body to <paramref name="position"/> through the next physics step, pushing what is in the way; teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        HasMovePosition = true;
        MovePositionTarget = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> through the next physics step; teleports a dynamic one.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveRotationTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>Velocities set while the body had no physics counterpart, handed over when it gets one.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeStoredVelocity()
    {
        var v = (_velocity, _angularVelocity);
        _velocity = _angularVelocity = Vector3.Zero;
        return v;
    }

    internal void StoreVelocity(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal MotionType MotionType => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    protected internal override void OnSwitchedOn() => World.Physics.RigidbodyOn(this);

    protected internal override void OnSwitchedOff()
    {
        if (Body != null) World.Physics.RigidbodyOff(this);
    }

    protected internal override void OnRemoved()
    {
        if (Body != null) World.Physics.RigidbodyOff(this);
    }
}
