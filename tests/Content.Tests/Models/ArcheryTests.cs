/*
 * Checks bows, the arrow and the scope picture by measuring what their builders produce. The bow
 * and arrow tests build into a fresh headless world and use ModelWorld's bounds, colours and
 * surface distances. The scope tests need no world, since they read pixels straight from the
 * returned picture. Bow numbers start at 1, and BowIndices feeds each of them to the test of
 * nocking and size.
 */
using System.Numerics;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Tests.Models;

/// <summary>Bows, the arrow and the scope picture.</summary>
public class ArcheryTests
{
    public static TheoryData<int> BowIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= BowBuilder.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void TheNineteenBowsArePairwiseDistinct()
    {
        using var w = new ModelWorld();
        Assert.Equal(BowBuilder.Count, BowBuilder.Designs.Count);
        // The designs must be listed in order of index, with no gap or repeat, so the design at
        // list position 0 has index 1.
        Assert.Equal(Enumerable.Range(1, BowBuilder.Count), BowBuilder.Designs.Select(d => d.Index));
        var looks = new List<(int Index, int Parts, HashSet<Color> Colors)>();
        for (int i = 1; i <= BowBuilder.Count; i++)
        {
            SceneObject bow = BowBuilder.Build(w.World, i);
            Assert.Equal($"Bow{i}", bow.Name);
            looks.Add((i, bow.GetComponentsInChildren<MeshRenderer>().Length, ModelWorld.Colors(bow)));
        }
        foreach (var a in looks)
        {
            // Taking only higher indices compares each pair once and keeps a bow from being
            // compared with itself.
            foreach (var b in looks.Where(b => b.Index > a.Index))
            {
                // Bows fail only when both the part count and the set of colours match; a
                // difference in either is enough to tell them apart.
                Assert.False(a.Parts == b.Parts && a.Colors.SetEquals(b.Colors), $"bows {a.Index} and {b.Index} look the same");
            }
        }
        Assert.True(BowBuilder.Designs.Select(d => d.Shape).Distinct().Count() >= 6, "too few bow shapes");
    }

    [Theory]
    [MemberData(nameof(BowIndices))]
    public void EveryBowNocksTheArrowOnItsStringAndFitsItsSize(int index)
    {
        using var w = new ModelWorld();
        SceneObject bow = BowBuilder.Build(w.World, index);
        BowDesign design = BowBuilder.Design(index);
        foreach (string part in (string[])["Limbs", "Grip", "String"])
        {
            Transform? t = bow.Transform.Find(part);
            Assert.True(t != null && t.Object.GetComponent<MeshRenderer>() != null, $"bow {index} has no drawn {part}");
        }
        Transform point = bow.Transform.Find("ArrowPoint")!;
        Assert.NotNull(point);

        // The nock, half an arrow behind the point, touches the string.
        Vector3 nock = point.Position - new Vector3(0f, 0f, ArrowBuilder.Length * 0.5f);
        MeshRenderer str = bow.Transform.Find("String")!.Object.GetComponent<MeshRenderer>()!;
        // The distance is to the string's surface and not to its centre line, so a thick string
        // doesn't count against the nock.
        float nearest = ModelWorld.DistanceToSurface(str, nock);
        Assert.True(nearest < 0.01f, $"bow {index}: the nock is {nearest:0.000} m from the string");

        // The arrow flies forward from the string.
        Assert.True(point.Position.Z > nock.Z);
        var (min, max) = ModelWorld.Bounds(bow.Transform.Find("Limbs")!.Object);
        // A crossbow's limbs lie across it, so its span is measured along X; the other shapes
        // stand upright and are measured along Y.
        float span = design.Shape == BowShape.Crossbow ? max.X - min.X : max.Y - min.Y;
        Assert.InRange(span, design.Length * 0.95f, design.Length * 1.08f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void ThereIsNoBowOutsideOneToNineteen(int index)
    {
        using var w = new ModelWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => BowBuilder.Build(w.World, index));
    }

    [Fact]
    public void TheArrowFitsItsPhysicsBoxPointingForwardAndSpinsAsOnePart()
    {
        using var w = new ModelWorld();
        SceneObject arrow = ArrowBuilder.Build(w.World);
        arrow.Transform.Position = new Vector3(1f, 2f, 3f);
        Transform spin = arrow.Transform.Find("Spin")!;
        // A renderer on the root would stay still while the Spin child turns, so the root itself
        // must draw nothing.
        Assert.Null(arrow.GetComponent<MeshRenderer>());
        MeshRenderer[] drawn = arrow.GetComponentsInChildren<MeshRenderer>();
        Assert.All(drawn, r => Assert.True(r.Transform.IsChildOf(spin), $"{r.Object.Name} does not spin"));

        var (min, max) = ModelWorld.Bounds(arrow);
        // Taking off the position gives the box in the arrow's own frame, which holds only while
        // the arrow is not turned.
        Vector3 lo = min - arrow.Transform.Position, hi = max - arrow.Transform.Position;
        float half = ArrowBuilder.Width * 0.5f + 1e-4f;
        Assert.True(lo.X >= -half && hi.X <= half && lo.Y >= -half && hi.Y <= half, $"arrow is {hi.X - lo.X:0.000} × {hi.Y - lo.Y:0.000} across");
        Assert.InRange(hi.Z - lo.Z, ArrowBuilder.Length - 0.01f, ArrowBuilder.Length + 1e-4f);
        Assert.InRange((hi.Z + lo.Z) * 0.5f, -0.005f, 0.005f);

        // The point is at the front: the head's grey reaches the front end, the feathers sit at the back.
        Mesh mesh = drawn.Single().Mesh!;
        // The starting values are the worst possible, so if no vertex has one of these colours the
        // check below fails instead of passing unnoticed.
        float headFront = float.MinValue, featherBack = float.MaxValue;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (mesh.Colors[i] == ArrowBuilder.Head) headFront = MathF.Max(headFront, mesh.Positions[i].Z);
            if (mesh.Colors[i] == ArrowBuilder.Fletching) featherBack = MathF.Min(featherBack, mesh.Positions[i].Z);
        }
        Assert.True(headFront > 0.39f && featherBack < -0.2f, $"head reaches {headFront}, feathers from {featherBack}");

        // Spinning it about the shaft keeps it inside the box's round.
        spin.LocalRotation = Rotation.Euler(0f, 0f, 45f);
        var (rmin, rmax) = ModelWorld.Bounds(arrow);
        // A square turned by 45 degrees is √2, about 1.414, times as wide, so 1.42 allows just
        // that much.
        Assert.True((rmax - rmin).X < ArrowBuilder.Width * 1.42f);

        TrailRenderer trail = arrow.Transform.Find("Trail")!.Object.GetComponent<TrailRenderer>()!;
        Assert.NotNull(trail);
        Assert.True(trail.Transform.LocalPosition.Z < -0.3f, "the trail leaves from the back of the arrow");
    }

    [Theory]
    [InlineData(64)]
    [InlineData(256)]
    [InlineData(101)]
    public void TheScopeIsBlackOutsideTheLensAndClearInTheMiddle(int size)
    {
        Picture p = ScopeOverlay.Create(size);
        Assert.Equal((size, size), (p.Width, p.Height));
        // For size 101 the centre is 50.5 and At(0, 0) reads pixel 50, the middle one. For size 64
        // the centre is 32, on the border between pixels 31 and 32, which is why some checks also
        // read at -1.
        float c = size * 0.5f, lens = size * ScopeOverlay.LensRadius;
        (byte R, byte G, byte B, byte A) At(float x, float y) => p.GetPixel((int)MathF.Floor(c + x), (int)MathF.Floor(c + y));

        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal((0, 0, 0, 255), ((int)p.GetPixel(x, y).R, (int)p.GetPixel(x, y).G, (int)p.GetPixel(x, y).B, (int)p.GetPixel(x, y).A));
        // Just outside the rim all round, and inside it clear between the lines.
        for (int k = 0; k < 16; k++)
        {
            // The half step gives 11.25, 33.75 degrees and so on, which keeps the samples off the
            // axes where the crosshair lies.
            float a = (k + 0.5f) * MathF.Tau / 16f;
            // Two pixels beyond the rim leave room for rounding down to a whole pixel.
            Assert.Equal(255, At(MathF.Cos(a) * (lens + 2f), MathF.Sin(a) * (lens + 2f)).A);
            Assert.True(At(MathF.Cos(a) * lens * 0.5f, MathF.Sin(a) * lens * 0.5f).A < 8, $"the lens is not clear at {a:0.00} rad");
        }
        Assert.Equal(0, At(0f, 0f).A);
        Assert.Equal(0, At(-1f, -1f).A);
        // The crosshair crosses the lens away from the middle.
        Assert.True(At(lens * 0.3f, 0f).A > 100 || At(lens * 0.3f, -1f).A > 100, "no horizontal line");
        // The line may fall on either side of the centre, so a dark pixel in one of the two
        // neighbouring columns is enough.
        Assert.True(At(0f, lens * 0.75f).A > 100 || At(-1f, lens * 0.75f).A > 100, "no vertical line");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(5000)]
    public void AScopeOfAnUnusableSizeIsRefused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ScopeOverlay.Create(size));
}
