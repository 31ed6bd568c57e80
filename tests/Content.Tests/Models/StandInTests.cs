using System.Numerics;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Tests.Models;

/// <summary>The coarser stand-ins of the moving models: fewer triangles, the same outline, colours and origin.</summary>
public class StandInTests
{
    public static TheoryData<string> Models() => new(
        ["person:Short", "person:Long", "person:Bun", "person:Cap", "person:Hat", "person:Bald", "person:skirt", "apple",
         "dog", "chicken", .. VehicleBuilder.Kinds.Select(k => "vehicle:" + k)]);

    private static SceneObject Build(World world, string model)
    {
        string[] p = model.Split(':');
        switch (p[0])
        {
            case "person":
                {
                    var look = p[1] == "skirt" ? new PersonLook { Skirt = true } : new PersonLook { HairStyle = Enum.Parse<HairStyle>(p[1]), Eyebrows = true, Moustache = true };
                    return PersonBuilder.Build(world, look, animated: false).Object;
                }
            case "apple":
                return AppleBuilder.Build(world);
            case "vehicle":
                return VehicleBuilder.Build(world, p[1]);
            default:
                return SceneryBuilder.RunnerInto(world.CreateObject(p[0]), p[0]);
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void EachStandInIsCoarserWithTheSameOutlineColoursAndOrigin(string model)
    {
        using var w = new ModelWorld();
        SceneObject root = Build(w.World, model);
        int withStandIns = 0;
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Mesh full = r.Mesh!;
            if (full.StandInCount == 0) continue;
            withStandIns++;
            HashSet<Color> colours = MeshColours(full);
            float radius = full.BoundsRadius;
            Mesh finer = full;
            for (int i = 0; i < full.StandInCount; i++)
            {
                Mesh s = full.GetStandIn(i);
                string what = $"{model}: {full.Name} stand-in {i}";
                Assert.True(s.TriangleCount < finer.TriangleCount, $"{what} has {s.TriangleCount} triangles, the finer one {finer.TriangleCount}");
                // The outline: the box round it within a twentieth of the part's size of the full one's (round shapes
                // with fewer sides sit a little inside theirs), so the part stays where it was on the bones.
                float tolerance = 0.05f * radius;
                ModelWorld.AssertNear(full.BoundsMin, s.BoundsMin, tolerance * 1.8f, what + " bounds min");
                ModelWorld.AssertNear(full.BoundsMax, s.BoundsMax, tolerance * 1.8f, what + " bounds max");
                // Its colours are the full mesh's (shades worked out from the shape, an apple's, within a step of its gradient).
                foreach (Color c in MeshColours(s))
                {
                    float nearest = colours.Min(f => Vector4.Distance(new Vector4(c.R, c.G, c.B, c.A), new Vector4(f.R, f.G, f.B, f.A)));
                    Assert.True(nearest < 0.05f, $"{what} shows {c}, {nearest:0.000} from every colour of the full mesh");
                }
                Assert.Equal(full.HasColors, s.HasColors);
                Assert.True(s.IsReadOnly);
                finer = s;
            }
            // Colliders, pictures and the game read the renderer's mesh: it stays the full one.
            Assert.Same(full, r.Mesh);
        }
        Assert.True(withStandIns > 0, $"{model} has no part with stand-ins");
    }

    [Fact]
    public void EveryoneWhoLooksTheSameSharesTheStandInsAcrossWorlds()
    {
        Mesh First(ModelWorld w) => PersonBuilder.Build(w.World, new PersonLook(), animated: false).Head.Object.GetComponent<MeshRenderer>()!.Mesh!;
        using var a = new ModelWorld();
        using var b = new ModelWorld();
        Mesh headA = First(a), headB = First(b);
        Assert.Same(headA, headB);
        Assert.Same(headA.GetStandIn(1), headB.GetStandIn(1));
        Assert.Same(headA, First(a));
    }

    [Fact]
    public void AFarHeadKeepsItsEyesAndMouthAndDropsTheFeaturesAPixelWide()
    {
        using var w = new ModelWorld();
        var look = new PersonLook { HairStyle = HairStyle.Bald };
        Mesh head = PersonBuilder.Build(w.World, look, animated: false).Head.Object.GetComponent<MeshRenderer>()!.Mesh!;
        HashSet<Color> reduced = MeshColours(head.GetStandIn(0)), far = MeshColours(head.GetStandIn(1));
        Assert.Equal(MeshColours(head), reduced);
        Assert.Contains(Color.FromHex("#FFFFFF"), far); // the whites of the eyes
        Assert.Contains(Color.FromHex("#23232C"), far); // the pupils
        Assert.Contains(Color.FromHex("#A8353A"), far); // the mouth
        Assert.True(far.Count < reduced.Count, "the far head should lose its ears, nose and cheeks");
    }

    private static HashSet<Color> MeshColours(Mesh m)
    {
        var set = new HashSet<Color>();
        for (int i = 0; i < m.VertexCount; i++) set.Add(m.ColorAt(i));
        return set;
    }
}
