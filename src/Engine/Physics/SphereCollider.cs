/*
 * Turns one radius and the object's scale into a physics-library sphere, either newly made or
 * resized in place, and computes its volume.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Orchard.Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Radius must be a finite value of 0 or more.");
            _radius = value;
            // Runs after the new radius is stored, so anything it recomputes reads the new value;
            // a rejected value never gets here.
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    /// <summary>
    /// The cast holds only for a shape made by CreateShape; any other kind throws.
    /// </summary>
    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = ScaledRadius(scale);

    internal override float Volume(Vector3 scale)
    {
        // Skips Positive, unlike ScaledRadius, so a zero radius gives zero volume.
        float r = _radius * MaxOf(scale.X, MaxOf(scale.Y, scale.Z));
        return 4f / 3f * MathF.PI * r * r * r;
    }

    private float ScaledRadius(Vector3 scale) => Positive(_radius * MaxOf(scale.X, MaxOf(scale.Y, scale.Z)));
}
