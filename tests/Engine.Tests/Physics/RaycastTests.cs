/*
 * Checks what rays report: which collider is hit, at what distance, and how layers, triggers and
 * collider shape change the answer. Most tests shoot along +Z down the row of boxes from Lane,
 * whose near faces lie half a metre before their centres. The later ones build a single shape and
 * compare the hit with its geometry worked out by hand. No test here steps the world, so queries
 * must see colliders, and changes to them, as soon as they are made.
 */
using System.Numerics;
using Orchard.Engine.Physics;

namespace Orchard.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>Three 1 m boxes on the +Z axis: layer 8 at z 5, layer 2 at z 10, layer 0 at z 15.</summary>
    private static PhysicsScene Lane()
    {
        // The boxes stand in one line so that a ray passes through them all, and only the mask
        // decides which is reported. Near faces are at z 4.5, 9.5 and 14.5.
        var s = new PhysicsScene();
        s.Box("Layer8", new Vector3(0, 0, 5), Vector3.One).Object.Layer = 8;
        s.Box("Layer2", new Vector3(0, 0, 10), Vector3.One).Object.Layer = 2;
        s.Box("Layer0", new Vector3(0, 0, 15), Vector3.One);
        return s;
    }

    /// <summary>
    /// A mask has one bit per layer. -257 is every bit but bit 8, so the ray passes the first box
    /// and stops at layer 2. The default mask has bit 8 set, and layer 5 holds nothing, so its row
    /// expects no hit.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, "Layer8", 4.5f)]
    [InlineData(-257, "Layer2", 9.5f)]
    [InlineData(PhysicsWorld.AllLayers, "Layer8", 4.5f)]
    [InlineData(1 << 2, "Layer2", 9.5f)]
    [InlineData(1 << 0, "Layer0", 14.5f)]
    [InlineData(1 << 5, null, 0f)]
    public void TheMaskPicksTheLayersHit(int mask, string? expected, float distance)
    {
        using PhysicsScene s = Lane();
        bool found = s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, mask);
        Assert.Equal(expected != null, found);
        // On a miss there is no hit object to look at, so the checks end here.
        if (expected == null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 4);
    }

    [Fact]
    public void TheDefaultMaskSkipsTheIgnoreRayLayer()
    {
        using PhysicsScene s = Lane();
        // Called without a distance or mask, so the defaults must reach the box at z 15 and leave
        // out layer 2.
        RaycastHit[] hits = s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new[] { "Layer8", "Layer0" }, hits.Select(h => h.Object.Name));
    }

    [Fact]
    public void NearestComesFirstAndRaycastAllIsSortedByDistance()
    {
        using PhysicsScene s = Lane();
        // Added far to near, so tree order cannot pass for distance order.
        s.Box("Near", new Vector3(0, 0, 2), Vector3.One);
        // The direction is 3 long, yet the distances below are in metres, not in multiples of it:
        // the near face of "Near" is at 2 - 0.5 = 1.5.
        RaycastHit[] hits = s.Physics.RaycastAll(Vector3.Zero, new Vector3(0, 0, 3), 100f, PhysicsWorld.AllLayers);
        Assert.Equal(new[] { "Near", "Layer8", "Layer2", "Layer0" }, hits.Select(h => h.Object.Name));
        Assert.Equal(new[] { 1.5f, 4.5f, 9.5f, 14.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit first));
        Assert.Equal("Near", first.Object.Name);

        var buffer = new RaycastHit[2];
        // Four boxes lie on the ray but the buffer has room for two. The count returned is what
        // was written, and the nearest hits are the ones kept.
        Assert.Equal(2, s.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f, PhysicsWorld.AllLayers));
        Assert.Equal(new[] { "Near", "Layer8" }, buffer.Select(h => h.Object.Name));
    }

    [Fact]
    public void ARayFromInsideAColliderSkipsIt()
    {
        using PhysicsScene s = Lane();
        // Layer8 spans z 4.5 to 5.5, so the ray starts within it. The next face is at 9.5, which
        // is 9.5 - 5.2 = 4.3 away.
        Vector3 inside = new(0, 0, 5.2f);
        Assert.True(s.Physics.Raycast(inside, Vector3.UnitZ, out RaycastHit hit, 100f, PhysicsWorld.AllLayers));
        Assert.Equal("Layer2", hit.Object.Name);
        Assert.Equal(4.3f, hit.Distance, 4);
        Assert.DoesNotContain(s.Physics.RaycastAll(inside, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers), h => h.Object.Name == "Layer8");
    }

    [Fact]
    public void DistanceAndDirectionEdgeCases()
    {
        using PhysicsScene s = Lane();
        // A zero direction gives a plain miss rather than an exception or NaN. The limits 4.4 and
        // 4.6 then bracket the first face at 4.5, and the linecast ends just past that same face.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.4f));
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.6f));
        Assert.False(s.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.True(s.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4.6f), out RaycastHit hit));
        Assert.Equal("Layer8", hit.Object.Name);
    }

    [Theory]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(true, QueryTriggerInteraction.Ignore, false)]
    [InlineData(false, QueryTriggerInteraction.Collide, true)]
    public void TriggersAreHitByTheRuleOrTheGlobalSetting(bool global, QueryTriggerInteraction rule, bool hitsTrigger)
    {
        using PhysicsScene s = Lane();
        // The zone spans z 0.5 to 1.5, in front of the other boxes. When triggers are skipped the
        // ray carries on to Layer8, so the raycast succeeds in every row and only the name
        // differs.
        s.Box("Zone", new Vector3(0, 0, 1), Vector3.One).IsTrigger = true;
        s.Physics.Settings.QueriesHitTriggers = global;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, PhysicsWorld.DefaultRaycastLayers, rule));
        Assert.Equal(hitsTrigger ? "Zone" : "Layer8", hit.Object.Name);
    }

    [Fact]
    public void QueriesHitTriggersByDefault() => Assert.True(new PhysicsSettings().QueriesHitTriggers);

    [Fact]
    public void AHitNamesTheColliderItsObjectItsBodyAndTheSurface()
    {
        using var s = new PhysicsScene();
        SceneObject person = s.Object("Person", new Vector3(3, 0, 0));
        // The body sits on the parent, which has no collider, and the collider on a child. This
        // tells apart the parts of a hit: Object is the child struck, while Rigidbody and
        // Transform belong to the parent.
        Rigidbody body = person.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        SphereCollider head = s.Sphere("Head", new Vector3(3, 1.7f, 0), 0.12f, person.Transform);
        head.Object.Tag = "Head";
        Vector3 origin = new(0, 1.7f, 0);
        Assert.True(s.Physics.Raycast(origin, Vector3.UnitX * 10f, out RaycastHit hit));
        Assert.Same(head, hit.Collider);
        Assert.Same(head.Object, hit.Object);
        Assert.Equal("Head", hit.Collider.Tag);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(person.Transform, hit.Transform);
        // Centre at x 3 less the radius 0.12. The direction is 10 long, so this also shows that it
        // is normalised.
        Assert.Equal(2.88f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(2.88f, 1.7f, 0), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void CapsuleHeightIncludesTheCapsAndLiesAlongItsDirection(int direction)
    {
        using var s = new PhysicsScene();
        CapsuleCollider capsule = s.Object("Capsule", Vector3.Zero).AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        // Height is measured tip to tip: 3 m reaches 1.5 m each way from the centre, so a ray from
        // 5 m away along the axis hits at 3.5, and one across it at 5 - 0.5 = 4.5.
        capsule.Height = 3f;
        capsule.Direction = direction;
        Vector3 axis = direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        Vector3 across = direction == 0 ? Vector3.UnitZ : Vector3.UnitX;
        Assert.True(s.Physics.Raycast(-5f * axis, axis, out RaycastHit along));
        Assert.Equal(3.5f, along.Distance, 3);
        Assert.True(s.Physics.Raycast(-5f * across, across, out RaycastHit side));
        Assert.Equal(4.5f, side.Distance, 3);
        // Across, 1.2 m up the axis: inside the cap, whose centre is 1 m up.
        Assert.True(s.Physics.Raycast(-5f * across + 1.2f * axis, across, out RaycastHit cap));
        // The ray passes 1.2 - 1 = 0.2 m above the cap's centre, where the sphere is sqrt(0.5² -
        // 0.2²) = 0.458 wide to each side, giving about 4.542.
        Assert.Equal(5f - MathF.Sqrt(0.25f - 0.04f), cap.Distance, 3);
    }

    [Fact]
    public void CentreAndRotationPlaceTheShape()
    {
        using var s = new PhysicsScene();
        BoxCollider box = s.Box("Offset", Vector3.Zero, new Vector3(1, 1, 3));
        box.Center = new Vector3(0, 0, 2);
        box.Transform.Rotation = Rotation.Euler(0, 90, 0);
        // Local +Z turned by a positive yaw points at world +X: the box spans x 0.5 … 3.5.
        Assert.True(s.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out RaycastHit hit));
        Assert.Equal(5.5f, hit.Distance, 3);
        // Without the rotation the box would lie across this ray at z 0.5. Turned, it begins at x
        // 0.5, so the ray along x 0 misses.
        Assert.False(s.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void SphereRadiusTakesTheLargestScale()
    {
        using var s = new PhysicsScene();
        SphereCollider sphere = s.Sphere("Ball", Vector3.Zero, 0.5f);
        // The ray runs along X, where the scale is 1, yet the radius grows by the largest factor:
        // 0.5 * 3 = 1.5, so the hit is at 5 - 1.5.
        sphere.Transform.LocalScale = new Vector3(1, 3, 1);
        Assert.True(s.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out RaycastHit hit));
        Assert.Equal(3.5f, hit.Distance, 3);
    }
}
