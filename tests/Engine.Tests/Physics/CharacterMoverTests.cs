/*
 * Checks how a character mover slides, stops and reports contacts in small scenes of boxes and a
 * ball. Each test builds its own scene, places obstacles, adds the mover with its floor, and then
 * calls Move, whose position and flags can be read at once. Physics steps run only where other
 * bodies, triggers or the absence of gravity matter. Expected stopping points are the obstacle's
 * face less the mover's radius or height, with up to 0.03 allowed for a gap.
 */
using System.Numerics;
using Orchard.Engine.Physics;

namespace Orchard.Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>A 2 m tall, 0.5 m radius mover standing on a floor at y 0 (its object's origin at its feet).</summary>
    private static CharacterMover Walker(PhysicsScene s, Vector3 feet)
    {
        s.Ground();
        // Starts 0.01 above the floor so that level moves do not touch it; tests that expect
        // exactly Sides depend on this.
        CharacterMover mover = s.Object("Walker", feet + new Vector3(0, 0.01f, 0)).AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, 1, 0);
        return mover;
    }

    /// <summary>
    /// Combines the flags of all moves, so a result of exactly Sides proves that no single move
    /// touched anything above or below.
    /// </summary>
    private static CollisionFlags MoveRepeatedly(CharacterMover mover, Vector3 step, int times)
    {
        CollisionFlags all = CollisionFlags.None;
        for (int i = 0; i < times; i++) all |= mover.Move(step);
        return all;
    }

    [Fact]
    public void SlidesAlongAWall()
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        CharacterMover mover = Walker(s, Vector3.Zero);
        CollisionFlags flags = MoveRepeatedly(mover, new Vector3(0.1f, 0, 0.1f), 40);
        Vector3 p = mover.Transform.Position;
        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(4f, p.X, 1);
        // The wall's near face is at 3 - 0.5 = 2.5, and the radius takes off another 0.5. X still
        // gets its full 40 × 0.1 = 4, so the wall takes away only the motion into it.
        Assert.InRange(p.Z, 2.5f - 0.5f - 0.03f, 2.5f - 0.5f);
        Assert.Equal(0.01f, p.Y, 4);
    }

    [Fact]
    public void StopsInACorner()
    {
        using var s = new PhysicsScene();
        s.Box("North", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        s.Box("East", new Vector3(3, 1, 0), new Vector3(1, 2, 20));
        CharacterMover mover = Walker(s, Vector3.Zero);
        // The uneven step reaches the north wall after about 16 moves and the east wall after 20,
        // so the mover slides along one before the other stops it.
        Assert.Equal(CollisionFlags.Sides, MoveRepeatedly(mover, new Vector3(0.1f, 0, 0.13f), 60));
        Vector3 p = mover.Transform.Position;
        Assert.InRange(p.X, 2f - 0.03f, 2f);
        Assert.InRange(p.Z, 2f - 0.03f, 2f);
        // Pushing on into the corner must neither squeeze the mover through nor make it jitter.
        Assert.Equal(CollisionFlags.Sides, mover.Move(new Vector3(0.2f, 0, 0.2f)));
        Assert.True(Vector3.Distance(p, mover.Transform.Position) < 0.01f);
    }

    [Fact]
    public void ReportsBelowAndAboveAndHasNoGravity()
    {
        using var s = new PhysicsScene();
        s.Box("Ceiling", new Vector3(0, 3.5f, 0), new Vector3(10, 1, 10));
        CharacterMover mover = Walker(s, new Vector3(0, 0.5f, 0));
        // Physics steps alone must leave the height at 0.5 + 0.01; falling is up to the caller of
        // Move.
        s.Steps(20);
        Assert.Equal(0.51f, mover.Transform.Position.Y, 4);

        // Asks for more drop than there is room for: the floor cuts the fall short but the 0.3
        // sideways is kept.
        Assert.Equal(CollisionFlags.Below, mover.Move(new Vector3(0.3f, -2f, 0)));
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.03f);
        Assert.Equal(0.3f, mover.Transform.Position.X, 3);

        // The ceiling's underside is at 3, so a 2 m mover stops with its feet near 1.
        Assert.Equal(CollisionFlags.Above, mover.Move(new Vector3(0, 5f, 0)));
        Assert.False(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 1f - 0.03f, 1f);

        // From about 1, a drop of 0.5 reaches nothing, so flags describe the latest move alone.
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(0, -0.5f, 0)));
    }

    [Fact]
    public void KinematicBodiesBlockItAndTriggersSeeIt()
    {
        using var s = new PhysicsScene();
        BoxCollider cart = s.Box("Cart", new Vector3(2, 1, 0), new Vector3(1, 2, 4));
        PhysicsScene.Body(cart, kinematic: true);
        BoxCollider zone = s.Box("Zone", new Vector3(-2, 1, 0), new Vector3(1, 2, 1));
        zone.IsTrigger = true;
        ContactLog zoneLog = zone.Object.AddComponent<ContactLog>();
        CharacterMover mover = Walker(s, Vector3.Zero);

        Assert.Equal(CollisionFlags.Sides, MoveRepeatedly(mover, new Vector3(0.1f, 0, 0), 20));
        Assert.InRange(mover.Transform.Position.X, 1f - 0.03f, 1f);

        float stopped = mover.Transform.Position.X;
        // Goes back 3 units to about -2, inside the zone. Covering the full distance shows that a
        // trigger does not block the mover.
        MoveRepeatedly(mover, new Vector3(-0.1f, 0, 0), 30);
        Assert.Equal(stopped - 3f, mover.Transform.Position.X, 3);
        s.Steps(2);
        Assert.Equal(new[] { "tenter:Walker" }, zoneLog.Events);
        // The ray ignores triggers because the zone surrounds the mover here and could be hit in
        // its place.
        Assert.True(s.Physics.Raycast(new Vector3(-2, 1, -5), Vector3.UnitZ, out RaycastHit hit, 10f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(mover, hit.Collider);
    }

    [Fact]
    public void ItPushesDynamicBodiesAsItGoes()
    {
        using var s = new PhysicsScene();
        CharacterMover mover = Walker(s, Vector3.Zero);
        Rigidbody ball = PhysicsScene.Body(s.Sphere("Ball", new Vector3(1.5f, 0.3f, 0), 0.3f));
        s.Steps(5);
        for (int i = 0; i < 50; i++)
        {
            mover.Move(new Vector3(0.04f, 0, 0));
            // Stepping after each move gives the ball time to roll on. The mover still covers its
            // full 50 × 0.04 = 2, while a ball left at 1.5 would now be behind its centre.
            s.Steps(1);
        }
        Assert.Equal(2f, mover.Transform.Position.X, 3);
        Assert.True(ball.Transform.Position.X > 2.3f, $"ball at {ball.Transform.Position}");
    }
}
