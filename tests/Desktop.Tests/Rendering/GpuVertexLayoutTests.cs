/*
 * Packs meshes into vertex bytes with GpuVertexLayout and decodes them again to compare with the
 * source. The Pack helper follows the order the code needs: Of chooses the layout, the buffer is
 * sized from its vertex count and stride, and Write fills it. Read then takes one vertex apart the
 * way a shader would receive it. The tests cover which values are stored per vertex or shared,
 * meshes too large for 16-bit indices, equality of compact and full meshes, and the rounding of
 * normals.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Orchard.Desktop.Rendering;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Desktop.Tests.Rendering;

public class GpuVertexLayoutTests
{
    /// <summary>
    /// The corners differ in depth as well as in width and height, so a wrong axis or sign in the
    /// change of space shows up.
    /// </summary>
    private static readonly Vector3[] Corners = [new(0f, 0f, 0f), new(1f, 0f, 2f), new(0f, 1f, -3f), new(1f, 1f, 0.5f)];
    private static readonly int[] TwoTriangles = [0, 1, 2, 2, 1, 3];
    /// <summary>
    /// Two of the normals have three uneven components, which no swapped or negated axis could
    /// leave unchanged; the other two lie along an axis.
    /// </summary>
    private static readonly Vector3[] Tilted = [Vector3.Normalize(new(1f, 2f, 3f)), new(0f, 0f, 1f), new(0f, -1f, 0f), Vector3.Normalize(new(-0.3f, 0.1f, -0.9f))];

    private readonly record struct Decoded(Vector3 Position, Vector3 Normal, short Pad, Vector2? Uv, (byte R, byte G, byte B, byte A)? Color);

    /// <summary>Reads vertex <paramref name="i"/> back from the buffer as the shader is given it.</summary>
    private static Decoded Read(GpuVertexLayout layout, byte[] data, int i)
    {
        ReadOnlySpan<byte> v = data.AsSpan(i * layout.Stride, layout.Stride);
        // A normal takes 8 bytes: three 16-bit components and a fourth that is padding and must be
        // 0.
        ReadOnlySpan<short> n = MemoryMarshal.Cast<byte, short>(v.Slice(GpuVertexLayout.NormalOffset, 8));
        // Signed normalised values divide by 32767, so -32768 would come out just below -1 and is
        // clamped.
        Vector3 normal = new(MathF.Max(n[0] / 32767f, -1f), MathF.Max(n[1] / 32767f, -1f), MathF.Max(n[2] / 32767f, -1f));
        // Optional values are read only when the layout has them; a null says that the vertex does
        // not carry the value at all.
        Vector2? uv = layout.HasUvs ? MemoryMarshal.Read<Vector2>(v.Slice(layout.UvOffset)) : null;
        (byte, byte, byte, byte)? colour = layout.HasColors ? (v[layout.ColorOffset], v[layout.ColorOffset + 1], v[layout.ColorOffset + 2], v[layout.ColorOffset + 3]) : null;
        return new Decoded(MemoryMarshal.Read<Vector3>(v), normal, n[3], uv, colour);
    }

    private static (GpuVertexLayout Layout, byte[] Data) Pack(Mesh mesh)
    {
        GpuVertexLayout layout = GpuVertexLayout.Of(mesh);
        var data = new byte[layout.VertexCount * layout.Stride];
        GpuVertexLayout.Write(mesh, layout, data);
        return (layout, data);
    }

    /// <summary>
    /// Position (12 bytes) and normal (8) are stored in every case, giving 20. Texture coordinates
    /// that differ add 8 and colours that differ add 4, so both together make 32. A value that is
    /// the same for the whole mesh adds nothing.
    /// </summary>
    public static TheoryData<string, bool, int, int> Layouts => new()
    {
        // name, different texture coordinates, colours (none, one for all, different ones), bytes per vertex
        { "one coordinate, no colours", false, 0, 20 },
        { "coordinates, no colours", true, 0, 28 },
        { "one coordinate, one colour", false, 1, 20 },
        { "one coordinate, colours", false, 2, 24 },
        { "coordinates and colours", true, 2, 32 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AVertexHoldsOnlyTheValuesThatDifferAndReadsBackAsTheMeshInTheLibrarysSpace(string name, bool uvsDiffer, int colours, int stride)
    {
        bool coloursDiffer = colours == 2;
        Vector2[] uvs = uvsDiffer ? [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(0.25f, 0.75f)] : [new(0.3f, 0.6f), new(0.3f, 0.6f), new(0.3f, 0.6f), new(0.3f, 0.6f)];
        Color[]? cs = colours == 0 ? null
            : coloursDiffer ? [new(1f, 0f, 0f), new(0f, 0.5f, 0f, 0.5f), new(0f, 0f, 1f), new(0.2f, 0.4f, 0.6f)]
            : [new(0.2f, 0.4f, 0.6f, 0.8f), new(0.2f, 0.4f, 0.6f, 0.8f), new(0.2f, 0.4f, 0.6f, 0.8f), new(0.2f, 0.4f, 0.6f, 0.8f)];
        var mesh = new Mesh(name, Corners, TwoTriangles, Tilted, uvs, cs);

        var (layout, data) = Pack(mesh);

        Assert.Equal(stride, layout.Stride);
        Assert.Equal((uvsDiffer, coloursDiffer), (layout.HasUvs, layout.HasColors));
        Assert.True(layout.Indexed);
        Assert.Equal(4, layout.VertexCount);
        // The vertical coordinate is flipped, so 0.6 becomes 0.4, for the shared value just as for
        // one stored per vertex.
        if (!uvsDiffer) Assert.Equal(new Vector2(0.3f, 1f - 0.6f), layout.SharedUv);
        // A mesh without colours must count as white.
        Color shared = cs?[0] ?? Color.White;
        if (!coloursDiffer)
        {
            // The shared colour goes through the same rounding to bytes as a stored one and is
            // then divided by 255, so both routes give the same shade.
            Assert.Equal(new Vector4(RaylibSpace.Byte(shared.R), RaylibSpace.Byte(shared.G), RaylibSpace.Byte(shared.B), RaylibSpace.Byte(shared.A)) / 255f, layout.SharedColor, new Vector4Near(1e-6f));
        }
        for (int i = 0; i < 4; i++)
        {
            Decoded d = Read(layout, data, i);
            Assert.Equal(RaylibSpace.Point(Corners[i]), d.Position);
            Vector3 n = RaylibSpace.Direction(Tilted[i]);
            // NormalError bounds one component. Three components at that bound give a vector 1.73
            // times as long (the square root of 3), so 1.8 leaves a little room.
            Assert.True(Vector3.Abs(d.Normal - n).Length() <= GpuVertexLayout.NormalError * 1.8f, $"vertex {i}: {d.Normal} for {n}");
            Assert.Equal(0, d.Pad);
            if (uvsDiffer) Assert.Equal(new Vector2(uvs[i].X, 1f - uvs[i].Y), d.Uv);
            if (coloursDiffer)
            {
                Color k = cs![i];
                Assert.Equal((RaylibSpace.Byte(k.R), RaylibSpace.Byte(k.G), RaylibSpace.Byte(k.B), RaylibSpace.Byte(k.A)), d.Color);
            }
        }
        // Drawn without a picture, the coordinates are left out whatever they are.
        GpuVertexLayout plain = GpuVertexLayout.Of(mesh, withUvs: false);
        // The stride falls by 8 only if coordinates were stored before: 28 becomes 20 and 32
        // becomes 24, while 20 and 24 stay as they are.
        Assert.Equal((false, coloursDiffer, stride - (uvsDiffer ? 8 : 0)), (plain.HasUvs, plain.HasColors, plain.Stride));
        var indices = new ushort[6];
        GpuVertexLayout.WriteIndices(mesh, indices);
        // The last two corners of each triangle trade places: 0, 1, 2 becomes 0, 2, 1 and 2, 1, 3
        // becomes 2, 3, 1.
        Assert.Equal(new ushort[] { 0, 2, 1, 2, 3, 1 }, indices);
    }

    [Fact]
    public void AReadOnlyMeshInItsCompactFormPacksTheSameBytesAsItsFullArrays()
    {
        // The ground's kind of mesh: one normal, a few colours, texture coordinates on a grid.
        var positions = new Vector3[400];
        var uvs = new Vector2[400];
        var colours = new Color[400];
        var normals = new Vector3[400];
        var indices = new List<int>();
        for (int i = 0; i < 400; i++)
        {
            // The 400 points form a 20 by 20 grid, with the remainder as column and the whole
            // quotient as row. Point 45 is column 5, row 2.
            positions[i] = new Vector3(i % 20, 0f, i / 20);
            // Dividing by 19 makes the last column and row exactly 1. The row is found by
            // whole-number division before the float division.
            uvs[i] = new Vector2(i % 20 / 19f, i / 20 / 19f);
            colours[i] = (i % 3) switch { 0 => new Color(0.2f, 0.6f, 0.2f), 1 => new Color(0.3f, 0.5f, 0.2f), _ => new Color(0.25f, 0.55f, 0.2f) };
            normals[i] = Vector3.UnitY;
        }
        for (int y = 0; y < 19; y++)
        {
            for (int x = 0; x < 19; x++)
            {
                // The cell's first corner; a + 1 is its neighbour in the row and a + 20 the one in
                // the next row. For x = 0 and y = 1 the corners are 20, 21, 40 and 41.
                int a = (y * 20) + x;
                indices.AddRange([a, a + 20, a + 1, a + 1, a + 20, a + 21]);
            }
        }
        var full = new Mesh("full", positions, [.. indices], normals, uvs, colours);
        Mesh compact = full.Clone("compact").MakeReadOnly();

        var (fullLayout, fullData) = Pack(full);
        var (compactLayout, compactData) = Pack(compact);

        // Layouts are compared first, since a different stride would make any comparison of the
        // bytes meaningless.
        Assert.Equal(fullLayout, compactLayout);
        Assert.Equal(fullData, compactData);
        // Coordinates and colours both vary, which gives 32. The normal is stored per vertex even
        // though the whole mesh has just one.
        Assert.Equal(32, fullLayout.Stride);
    }

    [Fact]
    public void AMeshBeyond16BitIndicesIsWrittenOneVertexPerCornerWoundTheOtherWay()
    {
        // A 16-bit index reaches 65,536 vertices at most, and this mesh has more.
        const int n = 70_000;
        var positions = new Vector3[n];
        var uvs = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            positions[i] = new Vector3(i, i % 7, -i * 0.5f);
            uvs[i] = new Vector2(i / (float)n, 0.5f);
        }
        // Both triangles use vertices beyond that limit, so an index cut to 16 bits would fetch
        // the wrong position.
        int[] indices = [0, 1, n - 1, n - 2, 5, 69_999];
        var mesh = new Mesh("big", positions, indices, uvs: uvs);

        var (layout, data) = Pack(mesh);

        Assert.False(layout.Indexed);
        // One vertex is written per index, 6 in total; the 70,000 source vertices are not copied
        // over.
        Assert.Equal(6, layout.VertexCount);
        Assert.False(layout.HasColors);
        // The turned winding is now in the order of the vertices themselves, again with the last
        // two corners of each triangle exchanged.
        int[] expected = [0, n - 1, 1, n - 2, 69_999, 5];
        for (int k = 0; k < 6; k++)
        {
            Decoded d = Read(layout, data, k);
            Assert.Equal(RaylibSpace.Point(positions[expected[k]]), d.Position);
            // A vertical coordinate of 0.5 is its own mirror image, so only the horizontal one
            // tells the vertices apart here.
            Assert.Equal(new Vector2(uvs[expected[k]].X, 0.5f), d.Uv);
        }
        // A buffer that is even one byte short is refused with an exception.
        Assert.Throws<ArgumentException>(() => GpuVertexLayout.Write(mesh, layout, new byte[data.Length - 1]));
    }

    /// <summary>
    /// Values outside -1 to 1 are clamped, and -1 maps to -32767, leaving -32768 unused. For 0.5
    /// the product is 16383.5, exactly between two steps, and 16384 is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(0.5f, 16384)]
    public void ANormalComponentIsStoredAsTheNearestStepOfAThirtyTwoThousandSevenHundredAndSixtySeventh(float value, short stored)
    {
        Assert.Equal(stored, GpuVertexLayout.Snorm16(value));
    }

    [Fact]
    public void EveryNormalComponentReadsBackWithinTheStatedError()
    {
        float worst = 0f;
        // The samples lie 0.00001 apart and a storage step is about 0.00003, so roughly three fall
        // in each step. Over the whole range some land close to a midpoint, where the error is
        // largest.
        for (int i = -100_000; i <= 100_000; i++)
        {
            float v = i / 100_000f;
            worst = MathF.Max(worst, MathF.Abs((GpuVertexLayout.Snorm16(v) / 32767f) - v));
        }
        // Single-precision arithmetic adds a little to the half step.
        Assert.True(worst <= GpuVertexLayout.NormalError * 1.01f, $"worst error {worst}");
        Assert.True(worst > GpuVertexLayout.NormalError * 0.9f, "the bound is the real worst case, not a loose one");
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors whose difference is no longer than the tolerance.
    /// </summary>
    private sealed class Vector4Near(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Abs(a - b).Length() <= tolerance;

        /// <summary>
        /// Vectors that count as equal may differ in their bits, so a constant is the simple way to
        /// give equal values equal hashes.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
