/*
 * Checks the conversions between the scene's coordinates and those of the Jitter physics library,
 * which differ by a mirrored Z axis. Points, rotations and angular velocities each convert
 * differently, so the theories do the same turn on both sides and compare the resulting points.
 * One test then runs a real simulation to confirm the direction of a spin, and the last covers the
 * mapping of constraints to allowed axes.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Orchard.Engine.Physics;
using static Orchard.Engine.Physics.JitterConvert;

namespace Orchard.Engine.Tests.Physics;

public class JitterConvertTests
{
    /// <summary>
    /// The first vector is an axis whose length gives the angle in radians, or the speed in radians
    /// per second, and must not be zero because it gets normalised. The second is the point to
    /// turn.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Rotations => new()
    {
        { new Vector3(0, 1, 0), new Vector3(0, 0, 1) },
        { new Vector3(1, 0, 0), new Vector3(0.3f, -2f, 5f) },
        { new Vector3(0.2f, 0.7f, -0.4f), new Vector3(1f, 2f, 3f) },
        { new Vector3(-1f, 0.5f, 2f), new Vector3(-4f, 0.25f, 0.5f) },
    };

    [Fact]
    public void MirrorsZForPointsAndRoundTrips()
    {
        JVector j = ToJitter(new Vector3(1, 2, 3));
        Assert.Equal(new JVector(1, 2, -3), j);
        Assert.Equal(new Vector3(1, 2, 3), ToScene(j));
        Quaternion q = Rotation.Euler(10, 20, 30);
        // Compared without tolerance, so converting there and back may not introduce any rounding.
        Assert.Equal(q, ToScene(ToJitter(q)));
        Assert.Equal(new Vector3(1, 2, 3), AngularToScene(AngularToJitter(new Vector3(1, 2, 3))));
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void RotatingThenConvertingEqualsConvertingThenRotating(Vector3 axisAngle, Vector3 v)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axisAngle), axisAngle.Length());
        JVector expected = ToJitter(Vector3.Transform(v, q));
        JVector actual = JVector.Transform(ToJitter(v), ToJitter(q));
        Assert.True((expected - actual).Length() < 1e-5f, $"{expected} vs {actual}");
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void AngularVelocityTurnsTheSameWayOnBothSides(Vector3 omega, Vector3 v)
    {
        // Turning by ω for 0.1 s in the scene and mirroring gives the library's turn by the converted ω.
        const float dt = 0.1f;
        Quaternion scene = Quaternion.CreateFromAxisAngle(Vector3.Normalize(omega), omega.Length() * dt);
        // A mirror reverses the sense of turning, so an angular velocity cannot be converted like
        // a point. For the turns to match, X and Y change sign and Z stays.
        JVector jOmega = AngularToJitter(omega);
        JVector jAxis = JVector.Normalize(jOmega);
        JQuaternion jitter = JQuaternion.CreateFromAxisAngle(in jAxis, jOmega.Length() * dt);
        JVector expected = ToJitter(Vector3.Transform(v, scene));
        JVector actual = JVector.Transform(ToJitter(v), jitter);
        Assert.True((expected - actual).Length() < 1e-5f, $"{expected} vs {actual}");
    }

    [Fact]
    public void APositiveYawSpinTurnsForwardTowardsRight()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.Body(s.Box("Spinner", new Vector3(0, 5, 0), Vector3.One));
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.AngularVelocity = new Vector3(0, 1, 0);
        // Ten steps of 0.02 s at 1 rad/s make 0.2 rad. Forward then has an X of sin 0.2 = 0.199,
        // hence the limit of 0.19.
        s.Steps(10);
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        Assert.True(Rotation.Angle(expected, rb.Transform.Rotation) < 0.05f, $"{rb.Transform.EulerAngles}");
        Assert.True(rb.Transform.Forward.X > 0.19f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, 63)]
    [InlineData(RigidbodyConstraints.FreezeAll, 0)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 7)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 63 & ~2)]
    [InlineData(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX, 63 & ~4 & ~8)]
    public void ConstraintsKeepTheOtherWorldAxes(RigidbodyConstraints constraints, int allowed)
    {
        // The result holds the axes that remain free: bits 1, 2 and 4 for movement along X, Y and
        // Z, and the next three for rotation. Freezing position Z and rotation X leaves 63 - 4 - 8
        // = 51.
        Assert.Equal(allowed, (int)ToMotionAxes(constraints));
    }
}
