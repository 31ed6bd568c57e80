/*
 * Shoots a thin arrow at a thin wall at several speeds and wall thicknesses, and prints its
 * position, angles, velocity and contact events after every step for reading.
 */
using System.Numerics;
using Orchard.Engine.Physics;
namespace Orchard.Engine.Tests.Physics;
public class DebugTests
{
    [Theory]
    [InlineData(30f, 0.1f)]
    [InlineData(60f, 0.1f)]
    [InlineData(120f, 0.1f)]
    [InlineData(30f, 0.05f)]
    [InlineData(60f, 0.05f)]
    [InlineData(120f, 0.05f)]
    public void One(float speed, float th)
    {
        using var s = new PhysicsScene();
        s.Box("Target", new Vector3(0, 0, 6), new Vector3(20, 20, th));
        float z0 = 1.33f; int shot = 9;
        float t = (6 - z0) / speed;
        // Raises the start by the drop during flight: at 30 m/s t is 0.156 s and the drop 0.12 m,
        // so the arrow starts at y = -0.48 and arrives near -0.6.
        BoxCollider arrow = s.Box("Arrow", new Vector3(0.9f, -0.6f + 0.5f * 9.81f * t * t, z0), new Vector3(0.05f, 0.05f, 0.8f));
        arrow.Transform.Rotation = Rotation.Euler(shot % 3 - 1, shot % 2 * 2 - 1, 0);
        Rigidbody rb = PhysicsScene.Body(arrow, mass: 0.05f);
        // At 120 m/s the arrow covers 2.4 m in a step, far more than the wall's thickness.
        rb.ContinuousDetection = true;
        rb.Velocity = new Vector3(0, 0, speed);
        rb.AngularVelocity = new Vector3(shot % 4 * 0.7f, 0, 0);
        var log = arrow.Object.AddComponent<ContactLog>();
        for (int i = 0; i < 30; i++) { s.Steps(1); Console.WriteLine($"{speed} {th} {i}: {arrow.Transform.Position} {arrow.Transform.EulerAngles} v={rb.Velocity} {string.Join(",", log.Events)}"); }
    }
}
