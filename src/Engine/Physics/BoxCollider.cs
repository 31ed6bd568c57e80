/*
 * Sizes a physics box from the object's scale, with creation and resizing sharing one extent
 * calculation so that they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Orchard.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> is the full extent along the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Extent(scale));

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = Extent(scale);

    /// <summary>
    /// Skips the minimum that Extent applies, so a box flat on one axis weighs 0.
    /// </summary>
    internal override float Volume(Vector3 scale)
    {
        Vector3 e = Vector3.Abs(_size * scale);
        return e.X * e.Y * e.Z;
    }

    /// <summary>
    /// Size (2, 1, 0) at scale (-1, 3, 1) gives (2, 3, 0.0001): mirroring drops out and no side
    /// reaches zero.
    /// </summary>
    private Jitter2.LinearMath.JVector Extent(Vector3 scale)
    {
        Vector3 e = Vector3.Abs(_size * scale);
        return new Jitter2.LinearMath.JVector(Positive(e.X), Positive(e.Y), Positive(e.Z));
    }
}
