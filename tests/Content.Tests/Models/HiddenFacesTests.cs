using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Tests.Models;

/// <summary>Merging scenery without the triangles no camera above the ground sees.</summary>
public class HiddenFacesTests
{
    private static MeshPart Box(Vector3 at, Vector3 size) => new(Mesh.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), Color.White);

    private static MeshPart Part(Mesh mesh, Vector3 at, Vector3 size) => new(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), Color.White);

    /// <summary>A flat quad (not a solid) lying on the +Z face of a unit box at the origin, looking out.</summary>
    private static MeshPart Tile()
    {
        var b = new MeshBuilder();
        b.FlatQuad(new(-0.2f, -0.2f, 0.5f), new(0.2f, -0.2f, 0.5f), new(0.2f, 0.2f, 0.5f), new(-0.2f, 0.2f, 0.5f), Color.White, Vector3.Zero);
        return new MeshPart(b.Build("tile"), Matrix4x4.Identity, Color.White);
    }

    /// <summary>A unit box at the origin without its top: not closed, so nothing inside it is hidden.</summary>
    private static MeshPart OpenBox()
    {
        var b = new MeshBuilder();
        Vector3 C(float x, float y, float z) => new(x * 0.5f, y * 0.5f, z * 0.5f);
        b.FlatQuad(C(-1, -1, -1), C(1, -1, -1), C(1, -1, 1), C(-1, -1, 1), Color.White, Vector3.Zero);
        b.FlatQuad(C(-1, -1, -1), C(1, -1, -1), C(1, 1, -1), C(-1, 1, -1), Color.White, Vector3.Zero);
        b.FlatQuad(C(-1, -1, 1), C(1, -1, 1), C(1, 1, 1), C(-1, 1, 1), Color.White, Vector3.Zero);
        b.FlatQuad(C(-1, -1, -1), C(-1, -1, 1), C(-1, 1, 1), C(-1, 1, -1), Color.White, Vector3.Zero);
        b.FlatQuad(C(1, -1, -1), C(1, -1, 1), C(1, 1, 1), C(1, 1, -1), Color.White, Vector3.Zero);
        return new MeshPart(b.Build("open box"), Matrix4x4.CreateScale(2f), Color.White);
    }

    /// <summary>One triangle whose corners lie on a line, in the open between x = -1 and 1.</summary>
    private static MeshPart Flat() => new(new Mesh("flat", [new(-1f, 0f, 0f), new(0f, 0f, 0f), new(1f, 0f, 0f)], [0, 1, 2]), Matrix4x4.Identity, Color.White);

    public static TheoryData<string, MeshPart[], bool, int> Fixtures() => new()
    {
        // Name, parts, standing on the ground, triangles left.
        { "a box inside a bigger one goes", [Box(Vector3.Zero, new(2f)), Box(Vector3.Zero, new(0.5f))], false, 12 },
        { "a box inside another but for its top on the other's keeps that top", [Box(Vector3.Zero, new(2f)), Box(new(0f, 0.75f, 0f), new(0.5f))], false, 14 },
        { "two boxes stacked lose the faces between them", [Box(new(0f, 0.5f, 0f), Vector3.One), Box(new(0f, 1.5f, 0f), Vector3.One)], false, 20 },
        { "boxes side by side keep the faces on one plane looking out", [Box(new(0f, 0.5f, 0f), Vector3.One), Box(new(1f, 0.5f, 0f), Vector3.One)], false, 20 },
        { "a box half in another loses only its face wholly inside", [Box(Vector3.Zero, new(2f)), Box(new(1f, 0f, 0f), new(1f))], false, 22 },
        { "a tile on a box's face looking out stays, as does the face under it", [Box(Vector3.Zero, Vector3.One), Tile()], false, 14 },
        { "a box inside a box open at the top stays", [OpenBox(), Box(Vector3.Zero, new(0.5f))], false, 22 },
        { "a triangle with no area goes", [Box(new(-2f, 0f, 0f), Vector3.One), Box(new(2f, 0f, 0f), Vector3.One), Flat()], false, 24 },
        { "a box on the ground loses its bottom", [Box(new(0f, 0.5f, 0f), Vector3.One)], true, 10 },
        { "a box set on something else keeps it", [Box(new(0f, 0.5f, 0f), Vector3.One)], false, 12 },
        { "a box wholly under the ground goes", [Box(new(0f, -1f, 0f), new(0.5f))], true, 0 },
        { "a small ball inside a lumpy crown goes", [Part(Shapes.Blob(7, 0.12f), Vector3.Zero, new(2f)), Part(Shapes.LowSphere(8, 6), new(0.2f, 0.1f, 0f), new(0.3f))], false, Shapes.Blob(7, 0.12f).TriangleCount },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void OnlyTrianglesNoCameraAboveTheGroundCanSeeAreLeftOut(string name, MeshPart[] parts, bool onGround, int left)
    {
        Mesh seen = SceneryBuilder.CombineSeen(name, parts, onGround);
        Mesh all = Mesh.Combine(name, parts);
        Assert.Equal(left, seen.TriangleCount);
        if (left > 0)
        {
            Assert.Equal(all.BoundsMin, seen.BoundsMin);
            Assert.Equal(all.BoundsMax, seen.BoundsMax);
        }
    }

    [Fact]
    public void ABallPokingOutOfACrownKeepsWhatShowsAndLosesOnlyWhatIsInside()
    {
        MeshPart crown = Part(Shapes.Blob(7, 0.12f), Vector3.Zero, new(2f));
        MeshPart apple = Part(Shapes.LowSphere(8, 6), new(0.95f, 0f, 0f), new(0.3f));
        Mesh seen = SceneryBuilder.CombineSeen("apple", [crown, apple], onGround: false);
        int appleLeft = seen.TriangleCount - crown.Mesh.TriangleCount;
        Assert.InRange(appleLeft, 1, apple.Mesh.TriangleCount - 1);
        // Every corner the apple keeps that lies outside x = 1.0 (clear of the crown) is still there.
        for (int i = 0; i < apple.Mesh.VertexCount; i++)
        {
            Vector3 p = Vector3.Transform(apple.Mesh.PositionAt(i), apple.Transform);
            if (p.X > 1.0f) Assert.Contains(p, Enumerable.Range(0, seen.VertexCount).Select(seen.PositionAt));
        }
    }

    public static TheoryData<string, string> Pieces()
    {
        var data = new TheoryData<string, string>();
        foreach (string w in LevelVocabulary.Scenery) data.Add("scenery", w);
        foreach (string w in LevelVocabulary.WallLooks) data.Add("wall", w);
        foreach (string w in LevelVocabulary.Environments) data.Add("backdrop", w);
        return data;
    }

    private static (PartSet Parts, bool OnGround, Vector3[] Cameras) Piece(string set, string word)
    {
        switch (set)
        {
            case "scenery":
            {
                PartSet parts = SceneryBuilder.PieceParts(word, new Vector3(1.3f), variant: 2).Parts;
                return (parts, true, Around(Mesh.Combine(word, parts.Parts)));
            }
            case "wall":
            {
                PartSet parts = SceneryBuilder.WallParts(word, new Vector3(3f, 1.6f, 0.5f), Color.FromHex("#808080"));
                return (parts, false, Around(Mesh.Combine(word, parts.Parts)));
            }
            default:
                // Where the archer stands and looks from, and above the field as an arrow flies.
                return (EnvironmentBuilder.Backdrop(word), true,
                    [new(0f, 1.7f, 0f), new(-12f, 0.4f, 30f), new(15f, 1.7f, 10f), new(0f, 12f, 60f), new(40f, 6f, 90f), new(-60f, 3f, 100f)]);
        }
    }

    /// <summary>Cameras round a piece at a knee's, an eye's and a roof's height, clear of it.</summary>
    private static Vector3[] Around(Mesh m)
    {
        Vector3 centre = m.BoundsCenter;
        float reach = (m.BoundsRadius * 1.5f) + 1f;
        var cams = new List<Vector3>();
        foreach (float y in (float[])[0.3f, 1.7f, m.BoundsMax.Y + 3f])
        {
            for (int i = 0; i < 8; i++)
            {
                float a = (i + 0.3f) * MathF.Tau / 8f;
                cams.Add(new Vector3(centre.X + (MathF.Sin(a) * reach), y, centre.Z + (MathF.Cos(a) * reach)));
            }
        }
        return [.. cams];
    }

    /// <summary>
    /// For every piece of scenery, wall and backdrop: the merged mesh keeps its bounds, and each triangle it leaves out
    /// (a sample of them) is, from cameras all round, either turned away or behind a triangle it keeps (one facing the
    /// camera) or under the ground.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pieces))]
    public void WhatAPieceLeavesOutIsHiddenFromCamerasAllRound(string set, string word)
    {
        var (parts, onGround, cameras) = Piece(set, word);
        Mesh all = Mesh.Combine(word, parts.Parts);
        Mesh seen = SceneryBuilder.CombineSeen(word, parts.Parts, onGround);
        if (set == "backdrop")
        {
            // The far hills' widest parts are under the ground, so the bounds shrink; nothing there casts a shadow.
            Assert.Equal(all.BoundsMax.Y, seen.BoundsMax.Y);
            Assert.Equal(all.BoundsMin, Vector3.Min(all.BoundsMin, seen.BoundsMin));
            Assert.Equal(all.BoundsMax, Vector3.Max(all.BoundsMax, seen.BoundsMax));
        }
        else
        {
            // A piece's shadow is sized from its bounds.
            Assert.Equal(all.BoundsMin, seen.BoundsMin);
            Assert.Equal(all.BoundsMax, seen.BoundsMax);
        }
        Assert.True(seen.TriangleCount <= all.TriangleCount);

        var kept = new Dictionary<(Vector3, Vector3, Vector3), int>();
        var keptList = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        for (int t = 0; t < seen.TriangleCount; t++)
        {
            var tri = (seen.PositionAt(seen.IndexAt(t * 3)), seen.PositionAt(seen.IndexAt(t * 3 + 1)), seen.PositionAt(seen.IndexAt(t * 3 + 2)));
            kept[tri] = kept.GetValueOrDefault(tri) + 1;
            keptList.Add(tri);
        }
        var removed = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        for (int t = 0; t < all.TriangleCount; t++)
        {
            var tri = (all.PositionAt(all.IndexAt(t * 3)), all.PositionAt(all.IndexAt(t * 3 + 1)), all.PositionAt(all.IndexAt(t * 3 + 2)));
            // Triangles are kept in their order and winding; one the same as a kept one uses that one up.
            if (kept.GetValueOrDefault(tri) > 0) kept[tri]--;
            else removed.Add(tri);
        }
        Assert.Equal(all.TriangleCount - seen.TriangleCount, removed.Count);
        int step = Math.Max(1, removed.Count / 30);
        for (int r = 0; r < removed.Count; r += step)
        {
            var (a, b, c) = removed[r];
            Vector3 target = (a + b + c) / 3f;
            Vector3 normal = Vector3.Cross(b - a, c - a);
            foreach (Vector3 eye in cameras)
            {
                if (Vector3.Dot(normal, eye - target) <= 0f) continue; // turned away: culled
                if (onGround && target.Y <= 1e-4f && eye.Y > 0f) continue; // under (or in) the ground
                Assert.True(Blocked(eye, target, keptList), $"{word}: a left-out triangle at {target} shows from {eye}");
            }
        }
    }

    /// <summary>A kept triangle facing <paramref name="eye"/> crosses the sight line before <paramref name="target"/>.</summary>
    private static bool Blocked(Vector3 eye, Vector3 target, List<(Vector3 A, Vector3 B, Vector3 C)> tris)
    {
        Vector3 d = target - eye;
        float length = d.Length();
        d /= length;
        foreach (var (a, b, c) in tris)
        {
            Vector3 e1 = b - a, e2 = c - a;
            if (Vector3.Dot(Vector3.Cross(e1, e2), d) >= 0f) continue; // not facing the eye
            Vector3 pv = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-12f) continue;
            Vector3 tv = eye - a;
            float u = Vector3.Dot(tv, pv) / det;
            if (u < -1e-5f || u > 1f + 1e-5f) continue;
            Vector3 qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(d, qv) / det;
            if (v < -1e-5f || u + v > 1f + 1e-5f) continue;
            float hit = Vector3.Dot(e2, qv) / det;
            if (hit > 0f && hit < length - 1e-5f) return true;
        }
        return false;
    }

    [Fact]
    public void APieceSetOnSomethingElseKeepsItsFootAndSharesNoMeshWithOneOnTheGround()
    {
        using var w = new ModelWorld();
        SceneObject grounded = SceneryBuilder.SceneryInto(w.World.CreateObject("crate"), "crate", Vector3.One);
        SceneObject raisedRoot = w.World.CreateObject("crate");
        raisedRoot.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        SceneObject raised = SceneryBuilder.SceneryInto(raisedRoot, "crate", Vector3.One);
        Mesh low = grounded.GetComponent<MeshRenderer>()!.Mesh!, high = raised.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.NotSame(low, high);
        Assert.True(high.TriangleCount > low.TriangleCount);
        // Built again, each is the same shared mesh.
        Assert.Same(low, SceneryBuilder.SceneryInto(w.World.CreateObject("crate"), "crate", Vector3.One).GetComponent<MeshRenderer>()!.Mesh);
    }
}
