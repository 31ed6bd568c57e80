using System.Numerics;
using Orchard.Engine.Rendering;

namespace Orchard.Engine.Tests.Rendering;

public class StandInTests
{
    /// <summary>A mesh with two stand-ins (below 40 and 14 pixels), each a different box so a test can tell them apart.</summary>
    private static (Mesh Full, int[] Builds) Chain()
    {
        int[] builds = new int[2];
        Mesh full = Mesh.Sphere.Clone("full");
        full.AddStandIn(40f, () => { builds[0]++; return Mesh.Box.Clone("reduced"); });
        full.AddStandIn(14f, () => { builds[1]++; return Mesh.Box.Clone("far"); });
        return (full.MakeReadOnly(), builds);
    }

    [Fact]
    public void TheMeshChosenFollowsTheSizeOnScreenAndComesBackFinerOnlyPastTheHysteresis()
    {
        var (full, _) = Chain();
        // (pixels, level chosen after it), one after the other from a full mesh: coarser at once below a threshold,
        // finer only at 1.2 times the threshold left; a jump crosses several levels at once.
        (float Pixels, int Level)[] steps =
        [
            (100f, 0), (40f, 0), (39.9f, 1), (45f, 1), (47.9f, 1), (48f, 0), (39f, 1), (14f, 1), (13.9f, 2), (16.7f, 2),
            (16.9f, 1), (20f, 1), (5f, 2), (500f, 0), (2f, 2), (float.PositiveInfinity, 0), (1f, 2), (float.NaN, 0),
        ];
        int level = 0;
        foreach (var (pixels, expected) in steps)
        {
            Mesh drawn = full.ForScreenSize(pixels, ref level);
            Assert.True(expected == level, $"at {pixels} px: level {level}, expected {expected}");
            Assert.Same(expected == 0 ? full : full.GetStandIn(expected - 1), drawn);
        }
        // A level out of range (a renderer given another mesh) is brought back within the chain.
        int stale = 9;
        Assert.Same(full.GetStandIn(1), full.ForScreenSize(3f, ref stale));
        Assert.Equal(2, stale);
        int none = 5;
        Assert.Same(Mesh.Box, Mesh.Box.ForScreenSize(1f, ref none));
        Assert.Equal(0, none);
    }

    [Fact]
    public void AStandInIsBuiltOnceTheFirstTimeItIsDrawnAndIsShared()
    {
        var (full, builds) = Chain();
        int level = 0;
        full.ForScreenSize(100f, ref level);
        Assert.Equal([0, 0], builds);
        Assert.False(full.IsStandInBuilt(0));
        Mesh reduced = full.ForScreenSize(20f, ref level);
        Assert.Equal([1, 0], builds);
        Assert.True(reduced.IsReadOnly);
        int other = 0;
        Assert.Same(reduced, full.ForScreenSize(30f, ref other));
        Assert.Equal([1, 0], builds);
        Assert.Equal("reduced", reduced.Name);
        // The mesh itself is untouched: its data and bounds are its own.
        Assert.Equal(Mesh.Sphere.TriangleCount, full.TriangleCount);
        Assert.Equal(Mesh.Sphere.BoundsRadius, full.BoundsRadius);
    }

    [Fact]
    public void StandInsAreGivenBeforeTheMeshIsSharedFinerToCoarser()
    {
        Assert.Throws<InvalidOperationException>(() => Mesh.Sphere.AddStandIn(10f, () => Mesh.Box));
        Mesh m = Mesh.Sphere.Clone();
        m.AddStandIn(30f, () => Mesh.Box);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.AddStandIn(30f, () => Mesh.Box));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.AddStandIn(31f, () => Mesh.Box));
        foreach (float bad in (float[])[0f, -1f, float.NaN, float.PositiveInfinity])
            Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Sphere.Clone().AddStandIn(bad, () => Mesh.Box));
        for (int i = 1; i < Mesh.MaxStandIns; i++) m.AddStandIn(30f - i, () => Mesh.Box);
        Assert.Throws<InvalidOperationException>(() => m.AddStandIn(0.5f, () => Mesh.Box));
        Assert.Equal(Mesh.MaxStandIns, m.StandInCount);
    }

    [Fact]
    public void ARendererRemembersItsChoiceForEachViewOnItsOwn()
    {
        using var f = new RenderFixture();
        var (full, _) = Chain();
        MeshRenderer r = f.Renderer("R", full, new Material(Color.White), Vector3.Zero);

        Assert.Same(full.GetStandIn(0), r.MeshForView(0, 30f));
        Assert.Same(full, r.MeshForView(1, 45f)); // a second camera (a scope) sees it larger
        Assert.Same(full.GetStandIn(0), r.MeshForView(0, 45f)); // within the first view's hysteresis
        Assert.Same(full, r.MeshForView(1, 45f));
        Assert.Same(full.GetStandIn(1), r.MeshForView(7, 10f));
        Assert.Same(full.GetStandIn(1), r.MeshForView(7, 15f));
        Assert.Same(full.GetStandIn(0), r.MeshForView(0, 45f));
        // Views past the eighth choose afresh, without hysteresis.
        Assert.Same(full.GetStandIn(0), r.MeshForView(8, 30f));
        Assert.Same(full, r.MeshForView(8, 45f));
        // A new mesh starts over, and a mesh without stand-ins is drawn as it is.
        var (other, _) = Chain();
        r.Mesh = other;
        Assert.Same(other, r.MeshForView(0, 45f));
        r.Mesh = Mesh.Box;
        Assert.Same(Mesh.Box, r.MeshForView(0, 1f));
        // What everything else reads is the renderer's own mesh.
        Assert.Same(Mesh.Box, r.Mesh);
    }

    [Fact]
    public void ASpheresScreenRadiusIsItsAngularRadiusAgainstTheFieldOfView()
    {
        using var f = new RenderFixture();
        Camera cam = f.Camera("Eye", Vector3.Zero, Vector3.UnitZ);
        cam.FieldOfView = 60f;
        float expected = 0.5f / MathF.Sqrt(100f - 0.25f) / MathF.Tan(30f * Mathf.Deg2Rad) * 360f;
        Assert.Equal(expected, cam.ScreenRadius(new Vector3(0f, 0f, 10f), 0.5f, 720f), 3);
        // The same off to the side or behind (turning the camera does not change it), half as much twice as far,
        // double in a viewport twice as tall, larger in a narrower view; infinite from inside.
        Assert.Equal(expected, cam.ScreenRadius(new Vector3(10f, 0f, 0f), 0.5f, 720f), 3);
        Assert.Equal(expected, cam.ScreenRadius(new Vector3(0f, 0f, -10f), 0.5f, 720f), 3);
        Assert.Equal(expected / 2f, cam.ScreenRadius(new Vector3(0f, 0f, 20f), 0.5f, 720f), 0.05f);
        Assert.Equal(expected * 2f, cam.ScreenRadius(new Vector3(0f, 0f, 10f), 0.5f, 1440f), 3);
        cam.FieldOfView = 10f;
        Assert.True(cam.ScreenRadius(new Vector3(0f, 0f, 10f), 0.5f, 720f) > expected * 5f);
        Assert.Equal(float.PositiveInfinity, cam.ScreenRadius(new Vector3(0f, 0f, 0.3f), 0.5f, 720f));
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere, 8, 4, 48)]
    [InlineData(PrimitiveType.Sphere, 10, 6, 100)]
    [InlineData(PrimitiveType.Capsule, 8, 4, 64)]
    [InlineData(PrimitiveType.Cylinder, 8, 0, 32)]
    [InlineData(PrimitiveType.Cone, 6, 0, 12)]
    public void ACoarserPrimitiveHasTheSameSizeWithFewerTriangles(PrimitiveType type, int segments, int rings, int triangles)
    {
        Mesh full = Mesh.Primitive(type), coarse = Mesh.Primitive(type, segments, rings);
        Assert.Equal(triangles, coarse.TriangleCount);
        Assert.True(coarse.TriangleCount < full.TriangleCount);
        Assert.True(coarse.IsReadOnly);
        Assert.Same(coarse, Mesh.Primitive(type, segments, rings));
        // Poles and ends are where the full one has them; the sides are within the polygon's inset.
        Assert.Equal(full.BoundsMax.Y, coarse.BoundsMax.Y, 4);
        Assert.Equal(full.BoundsMin.Y, coarse.BoundsMin.Y, 4);
        Assert.InRange(coarse.BoundsMax.X, full.BoundsMax.X * MathF.Cos(MathF.PI / segments) - 1e-4f, full.BoundsMax.X + 1e-4f);
        for (int i = 0; i < coarse.VertexCount; i++) Assert.Equal(1f, coarse.NormalAt(i).Length(), 3);
    }

    [Fact]
    public void ThePrimitivesAsTheyAreComeBackForTheirOwnNumbersAndBadNumbersAreRefused()
    {
        Assert.Same(Mesh.Sphere, Mesh.Primitive(PrimitiveType.Sphere, 16, 10));
        Assert.Same(Mesh.Cylinder, Mesh.Primitive(PrimitiveType.Cylinder, 16, 3));
        Assert.Same(Mesh.Box, Mesh.Primitive(PrimitiveType.Box, 4, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Primitive(PrimitiveType.Sphere, 2, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Primitive(PrimitiveType.Sphere, 8, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Primitive(PrimitiveType.Capsule, 8, 5));
    }
}
