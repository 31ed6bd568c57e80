/*
 * Checks how bodies move under gravity, forces, drag, constraints and collisions, by comparing
 * velocities and positions with values worked out from the 0.02 s step. Tests that need motion
 * without outside influence start from Floating, and the others use a body with gravity on. A
 * typical test sets up the body, applies a force or velocity, steps the scene and reads the
 * result, so the number of steps is part of each expected value.
 */
using System.Numerics;
using Orchard.Engine.Physics;

namespace Orchard.Engine.Tests.Physics;

public class RigidbodyMotionTests
{
    private static Rigidbody Floating(PhysicsScene s, float mass = 1f, Vector3? at = null)
    {
        // Gravity and spin damping are switched off so that a change in velocity comes from what
        // the test itself does. The default place, 10 m up, keeps the body clear of anything near
        // the origin.
        Rigidbody rb = PhysicsScene.Body(s.Box("Body", at ?? new Vector3(0, 10, 0), Vector3.One), mass: mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        return rb;
    }

    [Fact]
    public void ADroppedBodyFallsStepByStepAndTheAnalyticDistance()
    {
        using var s = new PhysicsScene();
        Rigidbody rb = PhysicsScene.Body(s.Box("Body", new Vector3(0, 100, 0), Vector3.One));
        s.Steps(1);
        // Velocity is updated first, 9.81 * 0.02 = 0.1962, and the position then moves with the
        // new velocity: 0.1962 * 0.02 = 0.003924 m.
        Assert.Equal(-0.1962f, rb.Velocity.Y, 5);
        Assert.Equal(100f - 0.003924f, rb.Transform.Position.Y, 4);
        s.Steps(149);
        const float t = 150 * 0.02f;
        Assert.Equal(-9.81f * t, rb.Velocity.Y, 3);
        float fallen = 100f - rb.Transform.Position.Y;
        // Moving with the updated velocity overshoots the analytic 44.145 m a little: 150 steps
        // add up to about 44.44 m, a ratio of 1.0067. Hence a range and not equality.
        Assert.InRange(fallen / (0.5f * 9.81f * t * t), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AForceAddedBeforeAStepChangesVelocityInThatStep(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        Rigidbody rb = Floating(s, mass: 2f);
        s.Steps(1);
        // With mass 2, Force gives 10 / 2 * 0.02 = 0.1 and Acceleration ignores mass, 10 * 0.02 =
        // 0.2. Impulse gives 10 / 2 = 5 and VelocityChange the full 10.
        rb.AddForce(new Vector3(10, 0, 0), mode);
        s.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 5);
        Assert.Equal(expected * 0.02f, rb.Transform.Position.X, 5);
        s.Steps(1);
        // A further step leaves the velocity alone: a force acts for one step and is then used up.
        Assert.Equal(expected, rb.Velocity.X, 5);
    }

    [Fact]
    public void RelativeForceUsesTheBodysAxes()
    {
        using var s = new PhysicsScene();
        Rigidbody rb = Floating(s);
        // A yaw of 90 degrees turns the body's +Z to world +X, so the push must show up in X and
        // not in Z.
        rb.Transform.Rotation = Rotation.Euler(0, 90, 0);
        rb.AddRelativeForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        s.Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 4);
        Assert.Equal(0f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void ForcesDoNothingOnKinematicBodiesAndInactiveObjects()
    {
        using var s = new PhysicsScene();
        Rigidbody kinematic = Floating(s);
        kinematic.IsKinematic = true;
        Rigidbody inactive = Floating(s, at: new Vector3(5, 10, 0));
        s.Steps(1);
        kinematic.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        inactive.Object.SetActive(false);
        // Given while the object is off, this push must be dropped, not stored for when it comes
        // back on. Were it kept, three steps at 1 m/s would move the body 0.06 m.
        inactive.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        inactive.Object.SetActive(true);
        s.Steps(3);
        Assert.Equal(0f, kinematic.Transform.Position.X);
        Assert.Equal(5f, inactive.Transform.Position.X, 5);
    }

    [Theory]
    [InlineData(0.5f, 0f, 9.9f)]
    [InlineData(2f, 0f, 9.6f)]
    [InlineData(0f, 0f, 10f)]
    public void DragScalesVelocityEachStep(float drag, float angularDrag, float expected)
    {
        using var s = new PhysicsScene();
        Rigidbody rb = Floating(s);
        rb.Drag = drag;
        rb.AngularDrag = angularDrag;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        s.Steps(1);
        // Each step multiplies velocity by 1 - drag * 0.02: a drag of 2 takes 10 to 10 * 0.96 =
        // 9.6.
        Assert.Equal(expected, rb.Velocity.X, 4);
        Assert.Equal(2f * (1f - angularDrag * 0.02f), rb.AngularVelocity.Y, 4);
    }

    [Fact]
    public void AngularDragDampsSpin()
    {
        using var s = new PhysicsScene();
        Rigidbody rb = Floating(s);
        rb.AngularDrag = 5f;
        rb.AngularVelocity = new Vector3(0, 2, 0);
        s.Steps(1);
        // 1 - 5 * 0.02 = 0.9 of the spin is left after one step.
        Assert.Equal(2f * 0.9f, rb.AngularVelocity.Y, 4);
    }

    [Fact]
    public void GravityIsOneSettingAndAPerBodySwitch()
    {
        using var s = new PhysicsScene();
        s.Physics.Settings.Gravity = new Vector3(0, 0, -5f);
        Rigidbody falls = PhysicsScene.Body(s.Box("Falls", new Vector3(0, 10, 0), Vector3.One));
        Rigidbody floats = PhysicsScene.Body(s.Box("Floats", new Vector3(5, 10, 0), Vector3.One));
        floats.UseGravity = false;
        s.Steps(10);
        // Ten steps at 5 m/s² give 5 * 0.2 = 1 m/s along -Z, with nothing left of the usual
        // downward pull.
        Assert.Equal(-1f, falls.Velocity.Z, 4);
        Assert.Equal(0f, falls.Velocity.Y, 4);
        Assert.Equal(Vector3.Zero, floats.Velocity);
        Assert.Equal(new Vector3(5, 10, 0), floats.Transform.Position);
    }

    [Fact]
    public void AFullyFrozenBodyStaysPutUnderForcesAndContacts()
    {
        using var s = new PhysicsScene();
        Rigidbody frozen = PhysicsScene.Body(s.Box("Frozen", new Vector3(0, 5, 0), new Vector3(2, 0.5f, 2)));
        frozen.Constraints = RigidbodyConstraints.FreezeAll;
        // A heavy ball dropped off centre pushes and twists the frozen box. The comparisons below
        // are exact, so even a tiny drift fails the test.
        Rigidbody ball = PhysicsScene.Body(s.Sphere("Ball", new Vector3(0.7f, 7, 0.3f), 0.3f), mass: 20f);
        frozen.AddForce(new Vector3(3, 40, -2), ForceMode.Impulse);
        s.Steps(100);
        Assert.Equal(new Vector3(0, 5, 0), frozen.Transform.Position);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        Assert.True(ball.Transform.Position.Y > 5f, "the ball came to rest on the frozen body");
    }

    [Fact]
    public void FrozenAxesAreWorldAxes()
    {
        using var s = new PhysicsScene();
        Rigidbody rb = PhysicsScene.Body(s.Box("Slider", new Vector3(0, 5, 0), Vector3.One));
        // Rolled by 45 degrees so that the body's own Y differs from the world's. Freezing along
        // the body's axis would bend the path and spoil the 1 m moved in both X and Z over 50
        // steps. Gravity stays on and must be held off by the frozen Y.
        rb.Transform.Rotation = Rotation.Euler(0, 0, 45);
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.AddForce(new Vector3(1, 1, 1), ForceMode.VelocityChange);
        rb.AngularVelocity = new Vector3(3, 2, 1);
        s.Steps(50);
        Vector3 p = rb.Transform.Position;
        Assert.Equal(5f, p.Y, 5);
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(1f, p.Z, 3);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 0, 45), rb.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void ARestingBodySleepsAndAForceWakesIt()
    {
        using var s = new PhysicsScene();
        s.Ground();
        Rigidbody rb = PhysicsScene.Body(s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        Assert.True(s.Host.StepUntil(() => rb.IsSleeping, 5), "the crate never fell asleep");
        rb.AddForce(Vector3.Zero, ForceMode.Impulse);
        Assert.True(rb.IsSleeping, "a zero force does not wake");
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        // Checked before another step: the push wakes the body at once.
        Assert.False(rb.IsSleeping);
        s.Steps(5);
        // Starting at 0.5 with 5 m/s, five steps less gravity bring it to about 0.94.
        Assert.True(rb.Transform.Position.Y > 0.8f, $"y = {rb.Transform.Position.Y}");
    }

    [Fact]
    public void VelocitySetBeforeTheBodyIsLiveIsKept()
    {
        using var s = new PhysicsScene();
        SceneObject o = s.World.CreateObject("Late");
        // Switched off before the components are added, so the velocity is set while the body is
        // not yet live. Ten steps at 3 m/s make 0.6 m.
        o.SetActive(false);
        o.AddComponent<SphereCollider>();
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 3);
        o.SetActive(true);
        s.Steps(10);
        Assert.Equal(0.6f, o.Transform.Position.Z, 4);
    }

    [Fact]
    public void MassComesFromTheBodyNotTheColliders()
    {
        using var s = new PhysicsScene();
        // A light box hit by a heavy one of the same size moves off faster than the heavy one moves on.
        Rigidbody light = Floating(s, mass: 1f, at: new Vector3(0, 10, 0));
        // Centres 3 m apart leave a 2 m gap between the faces, which 5 m/s closes in 0.4 s, about
        // 20 of the 60 steps.
        Rigidbody heavy = Floating(s, mass: 10f, at: new Vector3(-3, 10, 0));
        heavy.Velocity = new Vector3(5, 0, 0);
        s.Steps(60);
        // Equal sizes mean that mass taken from the colliders would make the two bodies the same
        // weight.
        Assert.True(light.Velocity.X > heavy.Velocity.X, $"{light.Velocity.X} vs {heavy.Velocity.X}");
        // Momentum is kept through the hit.
        Assert.Equal(50f, light.Velocity.X + 10f * heavy.Velocity.X, 0);
    }
}
