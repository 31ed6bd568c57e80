/*
 * Checks that the physics world and the scene's transforms stay in step in both directions:
 * scripts move, scale, parent, disable or destroy objects, and the simulation moves bodies. The
 * tests change something, usually run one or more steps of 0.02 s, and then read transforms or
 * cast rays. A ray shows where the physics side believes a shape is, which the transform alone
 * cannot prove. Expected ray distances are the distance to the shape's centre less its half size.
 */
using System.Numerics;
using Orchard.Engine.Physics;

namespace Orchard.Engine.Tests.Physics;

public class KinematicAndSceneSyncTests
{
    /// <summary>Moves a kinematic body along +X at 1 m/s every physics step, by move-position or by writing its transform.</summary>
    private sealed class Pusher : Behaviour
    {
        public bool ByTransform;
        /// <summary>
        /// Counted up before use, so the first step already moves the body, to x = -1.98.
        /// </summary>
        public int Steps;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // The target is worked out from the step count and not from the current position, so a
            // push back by the crate could not hide in later steps. After 150 steps x is -2 + 3 =
            // 1.
            Vector3 next = new(-2f + Steps * 0.02f, 0.5f, 0f);
            if (ByTransform) Transform.Position = next;
            else GetComponent<Rigidbody>()!.MovePosition(next);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKinematicBodyPushesASleepingDynamicOneAndIsNotPushed(bool byTransform)
    {
        using var s = new PhysicsScene();
        s.Ground();
        Rigidbody crate = PhysicsScene.Body(s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One), mass: 50f);
        // The crate must be asleep before the pusher exists, so that the later contact has to wake
        // it.
        Assert.True(s.Host.StepUntil(() => crate.IsSleeping, 5));
        BoxCollider pusherBox = s.Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        PhysicsScene.Body(pusherBox, kinematic: true);
        Pusher pusher = pusherBox.Object.AddComponent<Pusher>();
        pusher.ByTransform = byTransform;
        s.Steps(150);
        // 3 m travelled: the pusher's front face went from -1.5 to 1.5, so the crate's near face is there too.
        Assert.Equal(1f, pusherBox.Transform.Position.X, 3);
        // With the near face at 1.5 the crate's centre is at 2.0. The range leaves a little room
        // for overlap and for sliding ahead.
        Assert.InRange(crate.Transform.Position.X, 1.9f, 2.2f);
        Assert.Equal(0.5f, pusherBox.Transform.Position.Y, 4);
    }

    [Fact]
    public void MoveRotationTurnsAKinematicBodyThroughTheStep()
    {
        using var s = new PhysicsScene();
        Rigidbody rb = PhysicsScene.Body(s.Box("Door", new Vector3(0, 1, 0), new Vector3(1, 2, 0.1f)), kinematic: true);
        Quaternion target = Rotation.Euler(0, 30, 0);
        rb.MoveRotation(target);
        s.Steps(1);
        Assert.True(Rotation.Angle(target, rb.Transform.Rotation) < 0.01f);
        // The body turned with it: a ray along the door's new face normal meets it head on.
        Vector3 normal = Vector3.Transform(Vector3.UnitZ, target);
        Assert.True(s.Physics.Raycast(new Vector3(0, 1, 0) - normal * 3f, normal, out RaycastHit hit));
        // Two decimals are enough to tell the cases apart: a door that had not turned would be met
        // at 3 - 0.05 / cos 30° = 2.942, not 2.95.
        Assert.Equal(3f - 0.05f, hit.Distance, 2);
    }

    [Fact]
    public void AKinematicBodyParentedUnderAMovingObjectMovesWithIt()
    {
        using var s = new PhysicsScene();
        SceneObject walker = s.Object("Walker", new Vector3(0, 1, 0));
        walker.AddComponent<BoxCollider>();
        PhysicsScene.Body(walker.GetComponent<BoxCollider>()!, kinematic: true);
        BoxCollider arrow = s.Box("Arrow", new Vector3(0, 3, 5), new Vector3(0.05f, 0.05f, 0.8f));
        Rigidbody arrowBody = PhysicsScene.Body(arrow);
        // Without gravity the arrow stays at a height of 3 during its one step as a dynamic body,
        // where the ray looks for it later.
        arrowBody.UseGravity = false;
        s.Steps(1);
        // Stuck: the game makes the arrow kinematic and hangs it on what it hit.
        arrowBody.IsKinematic = true;
        arrow.Transform.SetParent(walker.Transform);
        for (int i = 0; i < 25; i++)
        {
            // The walker alone is written to. The arrow's own local position never changes, so its
            // body must notice the move through the parent.
            walker.Transform.Position += new Vector3(0.1f, 0, 0);
            s.Steps(1);
        }
        Assert.Equal(2.5f, arrow.Transform.Position.X, 4);
        Assert.True(s.Physics.Raycast(new Vector3(2.5f, 3, 0), Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(arrow, hit.Collider);
        // The arrow is 0.8 m long and centred at z = 5, so its near end is 4.6 m away.
        Assert.Equal(5f - 0.4f, hit.Distance, 3);
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("by its parent")]
    [InlineData("twice")]
    [InlineData("read before the step")]
    [InlineData("after another collider on it went")]
    [InlineData("after a body on it went")]
    public void AStaticColliderMovedByScriptIsFoundWhereItWent(string how)
    {
        using var s = new PhysicsScene();
        SceneObject parent = s.Object("Parent", Vector3.Zero);
        BoxCollider wall = s.Box("Wall", new Vector3(0, 0, 5), Vector3.One, parent.Transform);
        // A second static collider on the same object, well off the ray.
        BoxCollider other = wall.Object.AddComponent<BoxCollider>();
        other.Center = new Vector3(0, 10, 0);
        // Registers both colliders at their first place, so that what follows is a move and not an
        // initial placement.
        s.Steps(1);
        switch (how)
        {
            case "by its parent":
                // The wall keeps its local z of 5, so the parent's 3 brings it to 8, the same end
                // position as in the other cases.
                parent.Transform.Position = new Vector3(0, 0, 3);
                break;
            case "twice":
                wall.Transform.Position = new Vector3(0, 0, 20);
                // This step makes the physics side take up the first move, so the second has to be
                // noticed separately.
                s.Steps(1);
                wall.Transform.Position = new Vector3(0, 0, 8);
                break;
            case "read before the step":
                wall.Transform.Position = new Vector3(0, 0, 8);
                // Reading the position back must not make the next step miss the change.
                Assert.Equal(8f, wall.Transform.Position.Z);
                break;
            case "after another collider on it went":
                // Removing one collider must not stop the object's remaining one from being
                // followed.
                other.Enabled = false;
                s.Steps(1);
                wall.Transform.Position = new Vector3(0, 0, 8);
                break;
            case "after a body on it went":
                // Its colliders belong to the body for a while, then are static again.
                Rigidbody rb = PhysicsScene.Body(wall, kinematic: true);
                s.Steps(1);
                s.World.Destroy(rb);
                // Lets the wall become static again before it is moved.
                s.Steps(1);
                wall.Transform.Position = new Vector3(0, 0, 8);
                break;
            default:
                wall.Transform.Position = new Vector3(0, 0, 8);
                break;
        }
        s.Steps(1);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(wall, hit.Collider);
        // All cases end with the wall's centre at z = 8 and its near face at 7.5.
        Assert.Equal(7.5f, hit.Distance, 4);
    }

    [Fact]
    public void WritingADynamicBodysTransformTeleportsIt()
    {
        using var s = new PhysicsScene();
        Rigidbody rb = PhysicsScene.Body(s.Box("Crate", new Vector3(0, 10, 0), Vector3.One));
        s.Steps(5);
        rb.Transform.Position = new Vector3(20, 50, 0);
        s.Steps(1);
        Assert.Equal(20f, rb.Transform.Position.X, 4);
        // One step at about 1.2 m/s lowers the crate by some 0.024 m, to 49.976.
        Assert.InRange(rb.Transform.Position.Y, 49.9f, 50f);
        // Six steps of gravity add up to about -1.18 m/s. Had the teleport reset the velocity, the
        // one step after it would give just -0.2.
        Assert.True(rb.Velocity.Y < -1f, "the velocity survives a teleport");
    }

    [Fact]
    public void SleepingBodiesWakeWhenTheirSupportGoes()
    {
        using var s = new PhysicsScene();
        BoxCollider shelf = s.Box("Shelf", new Vector3(0, 2, 0), new Vector3(3, 0.2f, 3));
        Rigidbody crate = PhysicsScene.Body(s.Box("Crate", new Vector3(0, 2.6f, 0), Vector3.One));
        Assert.True(s.Host.StepUntil(() => crate.IsSleeping, 5));
        // The sleeping crate is not touched by anything here. Losing its support is all that can
        // wake it.
        s.World.Destroy(shelf.Object);
        s.Steps(25);
        // Half a second of fall takes the crate from 2.6 to about 1.3. One that stayed asleep
        // would still be at 2.6.
        Assert.True(crate.Transform.Position.Y < 1.5f, $"y = {crate.Transform.Position.Y}");
    }

    [Fact]
    public void CollidersFollowActivationDestructionAndTheirBody()
    {
        using var s = new PhysicsScene();
        BoxCollider box = s.Box("Box", new Vector3(0, 0, 5), Vector3.One);
        s.Steps(1);
        int bodies = s.Physics.BodyCount;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));

        box.Object.SetActive(false);
        // No step runs in between: activation and enabling reach the ray queries and the body
        // count at once.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.Equal(bodies - 1, s.Physics.BodyCount);
        box.Object.SetActive(true);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));

        box.Enabled = false;
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        box.Enabled = true;

        // Given a body, it falls with it; the body's removal leaves it static where it is.
        Rigidbody rb = box.Object.AddComponent<Rigidbody>();
        s.Steps(10);
        Assert.Same(rb, box.AttachedRigidbody);
        float y = box.Transform.Position.Y;
        Assert.True(y < -0.1f);
        s.World.Destroy(rb);
        s.Steps(10);
        Assert.Null(box.AttachedRigidbody);
        // Compared exactly, since a static collider must not drift at all once the body is gone.
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.True(s.Physics.Raycast(new Vector3(0, y, 0), Vector3.UnitZ, 20f));

        s.World.Destroy(box.Object);
        Assert.False(s.Physics.Raycast(new Vector3(0, y, 0), Vector3.UnitZ, 20f));
        // Back to the count without the box, so neither the collider nor the removed body has left
        // anything behind.
        Assert.Equal(bodies - 1, s.Physics.BodyCount);
    }

    [Fact]
    public void ACompoundMovesAsOneBodyWithItsChildColliders()
    {
        using var s = new PhysicsScene();
        s.Ground();
        SceneObject cart = s.Object("Cart", new Vector3(0, 3, 0));
        Rigidbody rb = cart.AddComponent<Rigidbody>();
        BoxCollider left = s.Box("Left", new Vector3(-1, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), cart.Transform);
        BoxCollider right = s.Box("Right", new Vector3(1, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), cart.Transform);
        s.Steps(1);
        // The one taken off is the ground. The cart and its two children together count as a
        // single body.
        Assert.Equal(1, s.Physics.BodyCount - 1);
        Assert.Same(rb, left.AttachedRigidbody);
        Assert.Same(rb, right.AttachedRigidbody);
        // The centre of mass is between the two, not at the (empty) pivot's offset.
        Assert.Equal(0f, rb.WorldCenterOfMass.X, 4);
        s.Steps(100);
        Assert.Equal(0.25f, left.Transform.Position.Y, 1);
        Assert.Equal(0.25f, right.Transform.Position.Y, 1);
        Assert.Equal(-1f, left.Transform.Position.X, 1);

        // Re-parenting a static collider under the cart makes it part of the compound.
        BoxCollider extra = s.Box("Extra", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        s.Steps(1);
        extra.Transform.SetParent(cart.Transform);
        s.Steps(1);
        Assert.Same(rb, extra.AttachedRigidbody);
    }

    [Fact]
    public void CollidersJoiningAndLeavingABodyStayWhereTheyAre()
    {
        using var s = new PhysicsScene();
        Rigidbody rb = PhysicsScene.Body(s.Box("Hull", new Vector3(0, 5, 0), Vector3.One));
        rb.UseGravity = false;
        s.Steps(1);
        // A second collider moves the centre of mass; the first must not move in the world.
        SphereCollider mast = s.Sphere("Mast", new Vector3(0, 5, 3), 0.5f, rb.Transform);
        s.Steps(1);
        // The mass follows volume: the unit cube has 1 and the sphere π/6 = 0.524, which puts the
        // centre at 3 * 0.524 / 1.524 = 1.03.
        Assert.True(rb.WorldCenterOfMass.Z > 0.5f);
        AssertHit(s, new Vector3(0, 5, -5), Vector3.UnitZ, "Hull", 4.5f);
        AssertHit(s, new Vector3(0, 5, 10), -Vector3.UnitZ, "Mast", 6.5f);
        // A quarter turn spread over 0.4 s, which is the 20 steps that follow.
        rb.AngularVelocity = new Vector3(0, MathF.PI / 2f / 0.4f, 0);
        s.Steps(20);
        // A quarter turn about the centre of mass, which stays put: the hull swings from behind it to its left.
        float comZ = 3f * (MathF.PI / 6f) / (1f + MathF.PI / 6f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), rb.Transform.Rotation) < 2f, $"{rb.Transform.EulerAngles}");
        Assert.True(Vector3.Distance(new Vector3(0, 5, comZ), rb.WorldCenterOfMass) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(-comZ, 5, comZ), rb.Transform.Position) < 0.05f, $"{rb.Transform.Position}");
        // Stops the spin, so that the steps after the mast's removal do not turn the hull any
        // further.
        rb.AngularVelocity = Vector3.Zero;

        s.World.Destroy(mast.Object);
        s.Steps(1);
        // With the mast gone the centre of mass returns to the hull's own centre, and the hull
        // must stay where the turn left it.
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, rb.Transform.Position) < 1e-4f);
        Vector3 p = rb.Transform.Position;
        AssertHit(s, p + new Vector3(-5, 0, 0), Vector3.UnitX, "Hull", 4.5f);
    }

    /// <summary>
    /// Casts a ray and checks the name of the object hit and the distance to two decimals. The name
    /// shows that the expected shape was met and not another one on the same line.
    /// </summary>
    private static void AssertHit(PhysicsScene s, Vector3 origin, Vector3 direction, string name, float distance)
    {
        Assert.True(s.Physics.Raycast(origin, direction, out RaycastHit hit), $"nothing hit towards {name}");
        Assert.Equal(name, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 2);
    }

    [Fact]
    public void ScaleSizesEveryShape()
    {
        using var s = new PhysicsScene();
        BoxCollider box = s.Box("Box", new Vector3(0, 0, 10), Vector3.One);
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        // A scale of 4 gives a half depth of 2, so the near face is at 10 - 2 = 8.
        Assert.Equal(8f, hit.Distance, 4);
        box.Transform.LocalScale = new Vector3(1, 1, 2);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(9f, hit.Distance, 4);

        // Size and centre are scaled too, and follow when changed at run time.
        box.Size = new Vector3(1, 1, 0.5f);
        box.Center = new Vector3(0, 0, -1);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        // The scale is still 2 here: the centre moves by -2 to z = 8 and the depth is 0.5 * 2 = 1,
        // so the near face is at 7.5.
        Assert.Equal(7.5f, hit.Distance, 4);

        // On a body, too.
        Rigidbody rb = PhysicsScene.Body(s.Sphere("Ball", new Vector3(5, 0, 0), 0.5f));
        rb.UseGravity = false;
        s.Steps(1);
        rb.GetComponent<SphereCollider>()!.Radius = 1f;
        s.Steps(1);
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out hit));
        // The ball's centre is 5 m away and its new radius is 1.
        Assert.Equal(4f, hit.Distance, 3);

        // The body's own scale, after steps in which nothing about it changed, and while it moves.
        s.Steps(3);
        rb.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out hit));
        // Radius and scale multiply: 1 * 1.5 brings the near side to 3.5.
        Assert.Equal(3.5f, hit.Distance, 3);
        rb.Velocity = new Vector3(0, 0, 1);
        s.Steps(2);
        rb.Transform.LocalScale = Vector3.One;
        s.Steps(1);
        Vector3 ball = rb.Transform.Position;
        // The ball has drifted along Z, so the ray starts level with its present centre. Otherwise
        // it would meet the sphere off centre and farther away.
        Assert.True(s.Physics.Raycast(new Vector3(0, ball.Y, ball.Z), Vector3.UnitX, out hit));
        Assert.Equal(4f, hit.Distance, 3);
    }
}
