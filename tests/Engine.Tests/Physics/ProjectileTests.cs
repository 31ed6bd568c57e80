using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Orchard.Engine.Physics;

namespace Orchard.Engine.Tests.Physics;

public class ProjectileTests
{
    private const float TargetZ = 6f;

    /// <summary>Remembers what the arrow first hit.</summary>
    private sealed class HitRecorder : Behaviour
    {
        public string? HitName;

        protected internal override void OnCollisionEnter(Collision collision) => HitName ??= collision.Object.Name;
    }

    public static TheoryData<float, string> Shots()
    {
        var data = new TheoryData<float, string>();
        foreach (float speed in new[] { 30f, 60f, 120f })
        {
            foreach (string target in new[] { "sphere", "wall10", "wall5" }) data.Add(speed, target);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void AFastArrowNeverPassesThroughASmallOrThinTarget(float speed, string target)
    {
        // Each shot starts at a different point of the step, off the target's centre and tumbling a little,
        // the way arrows arrive in play.
        (float X, float Y)[] offsets = target == "sphere"
            ? new[] { (0f, 0f), (0.06f, 0f), (-0.05f, 0.05f), (0.02f, -0.09f) }
            : new[] { (0f, 0f), (0.9f, -0.6f), (-1.2f, 1.1f) };
        float[] starts = { 0f, 0.37f, 0.81f, 1.33f, 1.9f };
        float thickness = target switch { "wall10" => 0.1f, "wall5" => 0.05f, _ => 0.2f };
        int shot = 0;
        foreach (var (x, y) in offsets)
        {
            foreach (float z0 in starts)
            {
                shot++;
                using var s = new PhysicsScene();
                if (target == "sphere") s.Sphere("Target", new Vector3(0, 0, TargetZ), 0.1f);
                else s.Box("Target", new Vector3(0, 0, TargetZ), new Vector3(20, 20, thickness));

                // Aim above the mark by the drop over the flight.
                float t = (TargetZ - z0) / speed;
                BoxCollider arrow = s.Box("Arrow", new Vector3(x, y + 0.5f * 9.81f * t * t, z0), new Vector3(0.05f, 0.05f, 0.8f));
                arrow.Transform.Rotation = Rotation.Euler(shot % 3 - 1, shot % 2 * 2 - 1, 0);
                Rigidbody rb = PhysicsScene.Body(arrow, mass: 0.05f);
                rb.ContinuousDetection = true;
                rb.Velocity = new Vector3(0, 0, speed);
                rb.AngularVelocity = new Vector3(shot % 4 * 0.7f, 0, 0);
                HitRecorder recorder = arrow.Object.AddComponent<HitRecorder>();

                float farSide = TargetZ + thickness / 2f;
                float furthest = float.MinValue;
                for (int i = 0; i < 30; i++)
                {
                    s.Steps(1);
                    furthest = MathF.Max(furthest, arrow.Transform.Position.Z - 0.4f);
                }
                string where = $"shot {shot}: offset ({x}, {y}), start z {z0}";
                Assert.True(recorder.HitName == "Target", $"{where}: no hit (tail got to z {furthest:F2})");
                // A wall stops it short; a sphere may be struck glancingly, but the arrow does not fly on unchanged.
                if (target != "sphere")
                {
                    Assert.True(furthest < farSide, $"{where}: the tail went through to z {furthest:F2}");
                }
                else
                {
                    var unhindered = new Vector3(0, -9.81f * 30 * 0.02f, speed);
                    Assert.True(Vector3.Distance(rb.Velocity, unhindered) > 0.5f, $"{where}: flew on at {rb.Velocity}");
                }
            }
        }
    }

    [Fact]
    public void WithoutContinuousDetectionAFastArrowGoesThroughAThinWall()
    {
        // The case the sweep is there for: one step carries the arrow 2.4 m, clean over a 5 cm wall.
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 0, TargetZ), new Vector3(3, 3, 0.05f));
        BoxCollider arrow = s.Box("Arrow", new Vector3(0, 0, 0.3f), new Vector3(0.05f, 0.05f, 0.8f));
        Rigidbody rb = PhysicsScene.Body(arrow, mass: 0.05f);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 120f);
        s.Steps(5);
        Assert.True(arrow.Transform.Position.Z > 10f);
    }

    [Fact]
    public void TheShapesNearAFastBodysPathAreEveryShapeTheTreeHoldsThere()
    {
        // The sweep looks for what a path may have crossed by walking the tree up from the body's own leaf; in a
        // crowded tree it must find exactly what a query from the root finds, whichever subtree the shapes are in.
        using var s = new PhysicsScene();
        var random = new Random(7);
        Vector3 Anywhere() => new((float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 6f, (float)random.NextDouble() * 40f - 20f);
        for (int i = 0; i < 150; i++) s.Box($"Static{i}", Anywhere(), new Vector3(0.5f, 0.5f, 0.1f));
        for (int i = 0; i < 40; i++) PhysicsScene.Body(s.Sphere($"Ball{i}", Anywhere(), 0.3f));
        BoxCollider arrow = s.Box("Arrow", new Vector3(0, 3, 0), new Vector3(0.05f, 0.05f, 0.8f));
        PhysicsScene.Body(arrow, mass: 0.05f).ContinuousDetection = true;
        s.Steps(3);

        RigidBodyShape own = arrow.Shape!;
        DynamicTree tree = s.Physics.Jitter.DynamicTree;
        var walked = new List<RigidBodyShape>();
        var queried = new List<IDynamicTreeProxy>();
        int nonEmpty = 0;
        for (int i = 0; i < 300; i++)
        {
            Vector3 a = Anywhere(), size = new((float)random.NextDouble() * 10f, (float)random.NextDouble() * 4f, (float)random.NextDouble() * 10f);
            var box = new JBoundingBox(new JVector(a.X, a.Y, a.Z), new JVector(a.X + size.X, a.Y + size.Y, a.Z + size.Z));
            s.Physics.GatherAround(own, in box, walked);
            queried.Clear();
            tree.Query(queried, in box);
            var expected = queried.OfType<RigidBodyShape>().Where(p => p.RigidBody != own.RigidBody).Select(p => p.ShapeId).Order().ToArray();
            Assert.Equal(expected, walked.Select(p => p.ShapeId).Order().ToArray());
            if (expected.Length > 0) nonEmpty++;
        }
        Assert.True(nonEmpty > 100, $"only {nonEmpty} boxes held a shape");
    }
}
