using System.Numerics;
using Orchard.Engine.Physics;

namespace Orchard.Engine.Tests.Physics;

public class PairTableTests
{
    private static (int Size, int Pairs) Table(PhysicsScene s) => s.Physics.Jitter.DynamicTree.HashSetInfo;

    [Fact]
    public void TheCandidatePairTableIsSmallGrowsForABurstOfPairsAndIsCutBackWithNoContactLost()
    {
        Assert.True(PairTable.Supported, "the physics library no longer has the pair table this relies on");
        using var s = new PhysicsScene();
        // Wide enough that no ball thrown out of the burst falls off its edge.
        ContactLog ground = s.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(1000, 1, 1000)).Object.AddComponent<ContactLog>();
        s.Steps(1);
        Assert.Equal(PairTable.Slots, Table(s).Size);

        // Forty balls dropped on top of each other: 780 overlapping pairs, more than the small table holds.
        const int balls = 40;
        for (int i = 0; i < balls; i++)
            PhysicsScene.Body(s.Sphere($"Ball{i}", new Vector3(0.02f * (i % 5), 4f + 0.02f * i, 0.02f * (i / 5)), 0.5f));
        s.Steps(1);
        Assert.True(Table(s).Size > PairTable.Slots, $"table {Table(s)}");

        // They burst apart and settle on the ground; once the pairs are few again the table is cut back.
        s.Steps(600);
        Assert.Equal(PairTable.Slots, Table(s).Size);
        for (int i = 0; i < balls; i++)
        {
            Assert.Contains($"enter:Ball{i}", ground.Events);
            Vector3 at = s.World.Find($"Ball{i}")!.Transform.Position;
            Assert.True(at.Y > 0.4f, $"Ball{i} sank into the ground: {at}");
        }

        // The cut table still finds new pairs: a box dropped among the balls lands.
        BoxCollider box = s.Box("Box", new Vector3(0, 6, 0), Vector3.One);
        PhysicsScene.Body(box);
        ContactLog boxLog = box.Object.AddComponent<ContactLog>();
        s.Steps(200);
        Assert.NotEmpty(boxLog.Events);
        Assert.True(box.Transform.Position.Y > 0.4f);
    }
}
