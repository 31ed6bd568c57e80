/*
 * Checks the engine's Mesh class: the built-in primitives, index validation, computed normals,
 * combining of parts, and the dropping and remaking of vertex arrays. Geometry tests walk the
 * index array three entries at a time and use the cross product of two edges to find which way
 * each triangle faces. Storage tests record a mesh's contents first, then share, drop or copy it
 * and compare exactly. Strip builds test meshes with a chosen mix of repeated positions, colours
 * and coordinates, and AssertClose compares vectors where rounding is expected. The primitives are
 * shared instances, so tests that need to write to one work on a clone.
 */
using System.Numerics;
using Orchard.Engine.Rendering;

namespace Orchard.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Expected full extents, not half extents. Capsule and cylinder are two units tall, while the
    /// plane has no thickness along Y and the quad none along Z.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> PrimitiveSizes => new()
    {
        { PrimitiveType.Box, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Cone, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Plane, new Vector3(10f, 0f, 10f) },
        { PrimitiveType.Quad, new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(PrimitiveSizes))]
    public void PrimitivesHaveTheirSizeAndFaceOutwards(PrimitiveType type, Vector3 size)
    {
        Mesh mesh = Mesh.Primitive(type);
        AssertClose(size, mesh.BoundsMax - mesh.BoundsMin);
        // The outward test below measures from the origin, which is only the middle of the shape
        // because this holds.
        AssertClose(Vector3.Zero, mesh.BoundsCenter);
        // Without this, a mesh with no indices would skip the loop and pass with nothing checked.
        Assert.True(mesh.TriangleCount > 0);

        ReadOnlySpan<Vector3> p = mesh.Positions, n = mesh.Normals;
        ReadOnlySpan<int> idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            // The cross product points to the side the winding makes the front, and its length is
            // twice the triangle's area, so a length near zero means two corners coincide or all
            // three lie on a line.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{type}: triangle {t / 3} is collapsed");
            // Every shape is convex (or flat), so the front of each face looks away from the centre …
            Vector3 outward = type switch
            {
                PrimitiveType.Plane => Vector3.UnitY,
                PrimitiveType.Quad => -Vector3.UnitZ,
                _ => (a + b + c) / 3f,
            };
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{type}: triangle {t / 3} faces inwards");
            // … and the vertex normals agree with the faces they shade.
            foreach (int v in (int[])[idx[t], idx[t + 1], idx[t + 2]])
            {
                // Compared to three decimal places, since normalised floats are rarely exactly one
                // long.
                Assert.Equal(1f, n[v].Length(), 3);
                // Any angle below 90 degrees passes, so smooth normals on curved shapes may lean
                // away from the flat face, but not past its plane.
                Assert.True(Vector3.Dot(n[v], face) > 0f, $"{type}: a normal of triangle {t / 3} points against it");
            }
        }
    }

    [Fact]
    public void PrimitivesAreBuiltOnceAndCannotBeChanged()
    {
        Assert.Same(Mesh.Sphere, Mesh.Primitive(PrimitiveType.Sphere));
        Assert.True(Mesh.Box.IsReadOnly);
        // Assert.Throws wants this exact exception type, so being read-only must be reported as an
        // invalid operation, not as a bad argument.
        Assert.Throws<InvalidOperationException>(() => Mesh.Box.SetData([Vector3.Zero], []));
        Mesh copy = Mesh.Box.Clone("Crate");
        copy.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        // A clone that has had one SetData call reads version 2.
        Assert.Equal(2, copy.Version);
        // Six faces of four vertices. The copy now has three, so this shows that writing to a
        // clone leaves the shared box alone.
        Assert.Equal(24, Mesh.Box.VertexCount);
    }

    /// <summary>
    /// The mesh has three vertices, so valid indices are 0 to 2. The cases are a count that is not
    /// a multiple of three, the first index past the end, and a negative one. The message must name
    /// the offending value.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "whole triangles")]
    [InlineData(new[] { 0, 1, 3 }, "index 3")]
    [InlineData(new[] { 0, -1, 2 }, "index -1")]
    public void BadIndicesAreRefused(int[] indices, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => new Mesh("Bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], indices));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void MissingNormalsFollowTheWinding()
    {
        // Clockwise seen from −Z (a camera looking along +Z): the front faces that camera.
        var mesh = new Mesh("Tri", [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [0, 1, 2]);
        // With a at the origin, b up Y and c along X, cross(b - a, c - a) is (0, 0, -1).
        foreach (Vector3 n in mesh.Normals) AssertClose(-Vector3.UnitZ, n);
    }

    [Fact]
    public void CombiningMovesTintsAndKeepsMirroredPartsFacingOut()
    {
        // System.Numerics applies the left matrix first, so each box is turned or scaled about its
        // own centre and only then moved. Swapping the factors would swing the first box around
        // the origin.
        Matrix4x4 right = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        // The negative X scale mirrors the box, which reverses its winding. Combine has to swap it
        // back, or these triangles would face inwards.
        Matrix4x4 mirrored = Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 10f);
        Mesh combined = Mesh.Combine("Scenery", [new MeshPart(Mesh.Box, right, Color.Red), new MeshPart(Mesh.Box, mirrored, Color.Blue)]);

        Assert.Equal(48, combined.VertexCount);
        Assert.Equal(24, combined.TriangleCount);
        // The turned box spans x 4.5 to 5.5 and z -0.5 to 0.5; the mirrored one, twice as wide,
        // spans x -1 to 1 and z 9.5 to 10.5. The bounds are the union of both.
        AssertClose(new Vector3(-1f, -0.5f, -0.5f), combined.BoundsMin);
        AssertClose(new Vector3(5.5f, 0.5f, 10.5f), combined.BoundsMax);
        Assert.Equal(Color.Red, combined.Colors[0]);
        // Vertices follow the order of the parts, so 0 to 23 come from the red box and 24 to 47
        // from the blue one.
        Assert.Equal(Color.Blue, combined.Colors[47]);

        // The box's +X face normal turned by a quarter about Y points along −Z.
        AssertClose(-Vector3.UnitZ, combined.Normals[0]);
        ReadOnlySpan<Vector3> p = combined.Positions;
        ReadOnlySpan<int> idx = combined.Indices;
        var centres = new[] { new Vector3(5f, 0f, 0f), new Vector3(0f, 0f, 10f) };
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            // One box has 12 triangles, or 36 indices, so t below 36 is the first part. Two boxes
            // together are not convex, so each face is judged from the centre of its own box.
            Vector3 centre = centres[t < 36 ? 0 : 1];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3f) - centre) > 0f, $"triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void ACombinedMeshDropsItsArraysAndMakesThemAgainAsTheyWere()
    {
        // Mirrored and stretched, so remaking the arrays must repeat the winding swap and the
        // normal transform as well as the move.
        Matrix4x4 moved = Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 1f);
        Mesh combined = Mesh.Combine("Scenery", [new MeshPart(Mesh.Sphere, Matrix4x4.Identity, Color.Red), new MeshPart(Mesh.Box, moved, Color.Blue)]);
        // ToArray takes copies that stay valid for comparison after the mesh lets its own arrays
        // go.
        var before = (combined.Positions.ToArray(), combined.Normals.ToArray(), combined.Uvs.ToArray(), combined.Colors.ToArray(), combined.Indices.ToArray());
        var shape = (combined.VertexCount, combined.TriangleCount, combined.HasColors, combined.BoundsMin, combined.BoundsMax, combined.Version);

        Assert.True(combined.CanDropData);
        combined.DropData();
        Assert.False(combined.CanDropData);
        // Counts, bounds and version are what the renderer reads each frame: they stay without making the arrays again.
        Assert.Equal(shape, (combined.VertexCount, combined.TriangleCount, combined.HasColors, combined.BoundsMin, combined.BoundsMax, combined.Version));
        // This first array read after the drop makes the data again from the parts, and the result
        // must match exactly, not just closely.
        Assert.Equal(before.Item5, combined.Indices.ToArray());
        Assert.Equal(before.Item1, combined.Positions.ToArray());
        Assert.Equal(before.Item2, combined.Normals.ToArray());
        Assert.Equal(before.Item3, combined.Uvs.ToArray());
        Assert.Equal(before.Item4, combined.Colors.ToArray());
        Assert.True(combined.CanDropData);

        // New data of its own is never overwritten by the parts; ordinary meshes keep their arrays.
        combined.DropData();
        // Called while the arrays are dropped: the new triangle replaces the parts as the mesh's
        // source, so the later DropData has to leave it in place.
        combined.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        Assert.False(combined.CanDropData);
        combined.DropData();
        Assert.Equal(3, combined.Positions.Length);
        Mesh own = Mesh.Box.Clone();
        own.DropData();
        Assert.Equal(Mesh.Box.VertexCount, own.Positions.Length);
    }

    /// <summary>
    /// A strip of <paramref name="quads"/> quads with a colour per vertex and, optionally, texture coordinates; folded
    /// back on itself every <paramref name="fold"/> quads (0: never), so its positions repeat.
    /// </summary>
    private static Mesh Strip(string name, int quads, Func<int, Color> color, bool uvs, int fold = 0)
    {
        // Each column has a bottom and a top vertex, and n quads need n + 1 columns: 40 quads give
        // 82 vertices.
        var p = new Vector3[(quads + 1) * 2];
        var c = new Color[p.Length];
        var uv = new Vector2[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            // Column i / 2 gives x and i % 2 gives y. With fold 3, x runs 0, 1, 2, 3 and starts
            // over, so 82 vertices share only 8 distinct positions.
            p[i] = new Vector3(fold > 0 ? (i / 2) % (fold + 1) : i / 2, i % 2, 0f);
            c[i] = color(i);
            uv[i] = uvs ? new Vector2(i * 0.25f, i % 2) : Vector2.Zero;
        }
        var idx = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 2;
            // Neighbouring quads share the two vertices between them, so q advances by two
            // vertices but six indices. Both triangles of a quad wind the same way.
            idx[q * 6] = v; idx[(q * 6) + 1] = v + 1; idx[(q * 6) + 2] = v + 2;
            idx[(q * 6) + 3] = v + 2; idx[(q * 6) + 4] = v + 1; idx[(q * 6) + 5] = v + 3;
        }
        return new Mesh(name, p, idx, colors: c, uvs: uv);
    }

    /// <summary>
    /// The last case has 66,002 vertices, so its highest index, 66,001, is beyond the 65,535 that
    /// 16 bits can hold.
    /// </summary>
    public static TheoryData<string, int, int, bool, int> CompactCases => new()
    {
        // name, quads, different colours (0: one per vertex), texture coordinates, fold
        { "few colours, no coordinates", 40, 3, false, 0 },
        { "a colour per vertex, coordinates", 40, 0, true, 0 },
        { "folded: few positions", 40, 1, true, 3 },
        { "past 16-bit indices", 33_000, 5, false, 7 },
    };

    [Theory]
    [MemberData(nameof(CompactCases))]
    public void AReadOnlyMeshReadsBackExactlyWhatItWasGivenWhateverFormItKeeps(string name, int quads, int colours, bool uvs, int fold)
    {
        // With 0 the red and blue channels shift a little at each vertex, so no two colours match.
        // Otherwise the colours repeat every `colours` vertices, at half alpha.
        Color Colour(int i) => colours == 0 ? new Color(i * 1e-4f, 0.5f, 1f - (i * 1e-4f)) : new Color((i % colours) * 0.3f, 0.25f, 0.125f, 0.5f);
        Mesh original = Strip(name, quads, Colour, uvs, fold);
        // Built again from the same input, so MakeReadOnly is the only difference between the two
        // meshes.
        Mesh shared = Strip(name, quads, Colour, uvs, fold).MakeReadOnly();
        var parts = new[] { new MeshPart(original, Matrix4x4.CreateScale(-1f, 1f, 1f), Color.Red), new MeshPart(Mesh.Box, Matrix4x4.Identity, Color.Blue) };
        Mesh fromOriginal = Mesh.Combine("a", parts);
        // Only the first part's mesh is exchanged, so any difference between the two combined
        // meshes comes from reading the shared form.
        parts[0] = parts[0] with { Mesh = shared };
        Mesh fromShared = Mesh.Combine("b", parts);

        // Read one element at a time (as the renderer and the combining do), nothing is lost or rounded.
        for (int k = 0; k < original.TriangleCount * 3; k++) Assert.Equal(original.Indices[k], shared.IndexAt(k));
        for (int i = 0; i < original.VertexCount; i++)
        {
            Assert.Equal(original.Positions[i], shared.PositionAt(i));
            Assert.Equal(original.Normals[i], shared.NormalAt(i));
            Assert.Equal(original.Colors[i], shared.ColorAt(i));
            Assert.Equal(original.Uvs[i], shared.UvAt(i));
        }
        Assert.Equal((original.BoundsMin, original.BoundsMax), (shared.BoundsMin, shared.BoundsMax));
        Assert.Equal(fromOriginal.Indices.ToArray(), fromShared.Indices.ToArray());
        Assert.Equal(fromOriginal.Colors.ToArray(), fromShared.Colors.ToArray());
        Assert.Equal(fromOriginal.Uvs.ToArray(), fromShared.Uvs.ToArray());
        Assert.Equal(fromOriginal.Positions.ToArray(), fromShared.Positions.ToArray());
        // Read as whole arrays, and copied.
        Mesh copy = shared.Clone();
        foreach (Mesh m in new[] { shared, copy })
        {
            Assert.Equal(original.Indices.ToArray(), m.Indices.ToArray());
            Assert.Equal(original.Colors.ToArray(), m.Colors.ToArray());
            Assert.Equal(original.Uvs.ToArray(), m.Uvs.ToArray());
            Assert.Equal(original.Normals.ToArray(), m.Normals.ToArray());
            Assert.Equal(original.Positions.ToArray(), m.Positions.ToArray());
        }
        // VertexCount is the first index past the end, so a compact form must still check its
        // range and not return a neighbouring or default value.
        Assert.Throws<IndexOutOfRangeException>(() => shared.ColorAt(original.VertexCount));
        Assert.Throws<IndexOutOfRangeException>(() => shared.UvAt(original.VertexCount));
        Assert.Throws<IndexOutOfRangeException>(() => shared.NormalAt(original.VertexCount));
        Assert.Equal(Color.White, Mesh.Box.ColorAt(0));
    }

    [Fact]
    public void ASharedCombinedMeshDroppedAndMadeAgainReadsAsBefore()
    {
        Mesh shared = Mesh.Combine("Model", [new MeshPart(Mesh.Sphere, Matrix4x4.Identity, Color.Red), new MeshPart(Mesh.Cylinder, Matrix4x4.CreateTranslation(0f, 2f, 0f), Color.Green)]).MakeReadOnly();
        // ToArray reads the values now. A lazy sequence would be evaluated after the drop and
        // compare the remade data with itself.
        int[] indices = Enumerable.Range(0, shared.TriangleCount * 3).Select(shared.IndexAt).ToArray();
        Color[] colours = Enumerable.Range(0, shared.VertexCount).Select(shared.ColorAt).ToArray();

        shared.DropData();
        Assert.Equal(indices, Enumerable.Range(0, shared.TriangleCount * 3).Select(shared.IndexAt).ToArray());
        Assert.Equal(colours, Enumerable.Range(0, shared.VertexCount).Select(shared.ColorAt).ToArray());
        Assert.True(shared.CanDropData);

        // Once it forgets its parts it keeps its arrays for good.
        shared.DropData();
        // Called while the arrays are dropped, so they must be made again before the parts go; the
        // later DropData then has no effect.
        shared.ForgetParts();
        Assert.False(shared.CanDropData);
        shared.DropData();
        Assert.Equal(indices, shared.Indices.ToArray());
        Assert.Equal(colours, shared.Colors.ToArray());
    }

    /// <summary>
    /// The tolerance limits the distance between the points, not each component. A NaN component
    /// makes the comparison false, so it fails.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
