using System.Numerics;

namespace Orchard.Engine.Tweens;

/// <summary>
/// The value a move, scale or rotate tween goes to (or comes from): a vector, another object's
/// transform, or single axes that override the object's own value and keep the others.
/// Vectors and transforms convert implicitly: <c>Tween.MoveTo(obj, new Vector3(0, 2, 0))</c>,
/// <c>Tween.MoveTo(obj, marker.Transform)</c>, <c>Tween.MoveTo(obj, TweenTarget.Axes(y: 2f))</c>.
/// </summary>
public readonly record struct TweenTarget
{
    private TweenTarget(Vector3 vector, Transform? transform, float? x, float? y, float? z, bool axes)
    {
        Vector = vector;
        Transform = transform;
        X = x;
        Y = y;
        Z = z;
        IsAxes = axes;
    }

    /// <summary>The vector, when the target is a plain vector.</summary>
    public Vector3 Vector { get; }

    /// <summary>The transform whose value is read, when the target is another object.</summary>
    public Transform? Transform { get; }

    public float? X { get; }
    public float? Y { get; }
    public float? Z { get; }

    /// <summary>True when only the axes given in <see cref="X"/>, <see cref="Y"/>, <see cref="Z"/> are set.</summary>
    public bool IsAxes { get; }

    public static TweenTarget Of(Vector3 vector) => new(vector, null, null, null, null, false);

    /// <exception cref="ArgumentNullException">The transform is null.</exception>
    public static TweenTarget Of(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TweenTarget(default, transform, null, null, null, false);
    }

    /// <summary>Overrides only the given axes; the others keep the object's current value.</summary>
    public static TweenTarget Axes(float? x = null, float? y = null, float? z = null) => new(default, null, x, y, z, true);

    public static implicit operator TweenTarget(Vector3 vector) => Of(vector);

    public static implicit operator TweenTarget(Transform transform) => Of(transform);

    /// <summary>The target as a vector: <paramref name="current"/> with the axes overridden, or what <paramref name="read"/> gives for a transform.</summary>
    internal Vector3 Resolve(Vector3 current, Func<Transform, Vector3> read)
    {
        if (Transform != null) return read(Transform);
        if (!IsAxes) return Vector;
        return new Vector3(X ?? current.X, Y ?? current.Y, Z ?? current.Z);
    }
}
