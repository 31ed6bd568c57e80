using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Orchard.Engine.Physics;

/// <summary>
/// A capsule collider along a local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z). <see cref="Height"/> is
/// the total length including both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Radius must be a finite value of 0 or more.");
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

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y (default), 2 = Z.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not 0, 1 or 2.</exception>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Direction is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            GeometryChanged();
        }
    }

    internal override Quaternion AxisRotation => _direction switch
    {
        0 => AlongX,
        2 => AlongZ,
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        (float r, float length) = Scaled(scale);
        return new CapsuleShape(r, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        (float r, float length) = Scaled(scale);
        capsule.Radius = r;
        capsule.Length = length;
    }

    internal override float Volume(Vector3 scale)
    {
        (float r, float length) = Scaled(scale);
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }

    /// <summary>Scaled radius and cylinder length (height without the caps).</summary>
    internal (float Radius, float Length) Scaled(Vector3 scale) => CapsuleSize(_radius, _height, _direction, scale);

    internal static (float Radius, float Length) CapsuleSize(float radius, float height, int direction, Vector3 scale)
    {
        float along = direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = direction switch { 0 => MaxOf(scale.Y, scale.Z), 2 => MaxOf(scale.X, scale.Y), _ => MaxOf(scale.X, scale.Z) };
        float r = Positive(radius * across);
        float length = MathF.Max(height * along - 2f * r, 0f);
        return (r, length);
    }
}
