using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Orchard.Engine.Physics;

/// <summary>
/// An upright capsule moved by script with collide-and-slide, with no rigid body of its own: <see cref="Move"/>
/// goes as far as static and kinematic colliders let it and slides along them; there is no gravity. To the
/// rest of the physics world it is a kinematic collider: rays hit it, triggers see it, it pushes dynamic bodies.
/// </summary>
public sealed class CharacterMover : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _skinWidth = 0.01f;

    /// <exception cref="ArgumentOutOfRangeException">Zero, negative or not finite.</exception>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Radius must be above 0.");
            _radius = value;
            GeometryChanged();
        }
    }

    /// <summary>Total height, caps included.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Height must be a finite value of 0 or more.");
            _height = value;
            GeometryChanged();
        }
    }

    /// <summary>The gap kept between the capsule and what it touches; 0.01 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Skin width must be 0 or more.");
    }

    /// <summary>Where the last <see cref="Move"/> touched something.</summary>
    public CollisionFlags LastFlags { get; private set; }

    /// <summary>The last move touched something below.</summary>
    public bool IsGrounded => (LastFlags & CollisionFlags.Below) != 0;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, not a velocity), stopping at static and kinematic colliders
    /// and sliding along them. Returns where it touched. Does nothing while switched off or disabled.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsLive || !Enabled) return LastFlags = CollisionFlags.None;
        return LastFlags = World.Physics.MoveCharacter(this, motion);
    }

    internal (float Radius, float Length) ScaledCapsule(Vector3 scale) => CapsuleCollider.CapsuleSize(_radius, _height, 1, scale);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        (float r, float length) = ScaledCapsule(scale);
        return new CapsuleShape(r, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        (float r, float length) = ScaledCapsule(scale);
        capsule.Radius = r;
        capsule.Length = length;
    }

    internal override float Volume(Vector3 scale)
    {
        (float r, float length) = ScaledCapsule(scale);
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }
}
