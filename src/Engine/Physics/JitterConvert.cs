using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Orchard.Engine.Physics;

/// <summary>
/// The one place where scene values become physics values and back. The scene is left-handed
/// (+X right, +Y up, +Z forward); the physics library is right-handed with +Y up. Mirroring Z maps
/// one onto the other: points and directions flip z, rotations flip the x and y parts of the quaternion,
/// and angular velocities (axial vectors) flip x and y. Lengths, volumes and masses are unchanged.
/// </summary>
internal static class JitterConvert
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Vector3 ToScene(in JVector v) => new(v.X, v.Y, -v.Z);

    public static JQuaternion ToJitter(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    public static Quaternion ToScene(in JQuaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    public static JVector AngularToJitter(Vector3 w) => new(-w.X, -w.Y, w.Z);

    public static Vector3 AngularToScene(in JVector w) => new(-w.X, -w.Y, w.Z);

    public static JMatrix RotationToJitter(Quaternion q) => JMatrix.CreateFromQuaternion(ToJitter(q));

    /// <summary>The motion a body keeps under <paramref name="constraints"/>. The mirror maps each world axis onto itself.</summary>
    public static MotionAxes ToMotionAxes(RigidbodyConstraints constraints)
    {
        MotionAxes axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
