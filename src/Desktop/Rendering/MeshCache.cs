using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orchard.Engine;
using Rl = Raylib_cs;
using Mesh = Orchard.Engine.Rendering.Mesh;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// The GPU copies of meshes: built and uploaded once, again only when <see cref="Mesh.Version"/> moves on, and
/// released once a mesh has not been drawn for a while (static batches that were rebuilt, meshes the game dropped).
/// Each copy is one vertex array object over one interleaved vertex buffer (see <see cref="GpuVertexLayout"/>) and,
/// for meshes of at most 65,535 vertices, a 16-bit index buffer; vertex data is mirrored into the drawing library's
/// space here (see <see cref="RaylibSpace"/>). A mesh drawn only without a picture has no texture coordinates on the
/// GPU (the plain white texture reads the same everywhere); drawn with one, it is uploaded again with them.
/// </summary>
/// <remarks>
/// A texture coordinate or colour that every vertex of a mesh shares is not in its buffer: the shader reads it as
/// the attribute's constant value, which is context state rather than part of the vertex array, so <see cref="Get"/>
/// sets it each time and must be called right before the mesh is drawn.
/// </remarks>
internal sealed class MeshCache : IDisposable
{
    // The attribute locations the drawing library binds in every shader it links (its own mesh upload uses them too).
    private const uint PositionLocation = 0, TexCoordLocation = 1, NormalLocation = 2, ColorLocation = 3;
    private const int GlFloat = 0x1406, GlShort = 0x1402, GlUnsignedByte = 0x1401;

    private sealed class Entry
    {
        public Rl.Mesh Mesh;
        public uint Vertices;
        public uint Elements;
        public GpuVertexLayout Layout;
        public bool WithUvs;
        public int Bytes;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();

    /// <summary>Uploads since the last <see cref="Evict"/> (for the frame statistics).</summary>
    public int Uploads { get; private set; }

    public int Count => _entries.Count;

    /// <summary>The bytes of vertex and index data of every mesh now on the GPU.</summary>
    public long Bytes { get; private set; }

    /// <summary>The GPU copy of <paramref name="mesh"/>, with its shared vertex values set for the draw that follows.</summary>
    /// <param name="mesh">The mesh.</param>
    /// <param name="frame">The frame it is drawn in (for the eviction).</param>
    /// <param name="textured">Whether it is drawn with a picture, which needs its texture coordinates.</param>
    public unsafe Rl.Mesh Get(Mesh mesh, long frame, bool textured = true)
    {
        if (!_entries.TryGetValue(mesh, out Entry? e))
        {
            e = new Entry { Version = -1 };
            _entries[mesh] = e;
        }
        e.LastUsed = frame;
        if (e.Version != mesh.Version || (textured && !e.WithUvs))
        {
            if (e.Version >= 0) Unload(e);
            Upload(mesh, e, textured);
            // A combined mesh (a static batch: the largest meshes of a level) is made again from its parts should it
            // ever need another upload, so its arrays need not stay beside the GPU copy.
            mesh.DropData();
            e.Version = mesh.Version;
            Uploads++;
        }
        GpuVertexLayout layout = e.Layout;
        if (!layout.HasUvs)
        {
            Vector2 uv = layout.SharedUv;
            Rl.Rlgl.SetVertexAttributeDefault((int)TexCoordLocation, &uv, (int)Rl.ShaderAttributeDataType.Vec2, 2);
        }
        if (!layout.HasColors)
        {
            Vector4 c = layout.SharedColor;
            Rl.Rlgl.SetVertexAttributeDefault((int)ColorLocation, &c, (int)Rl.ShaderAttributeDataType.Vec4, 4);
        }
        return e.Mesh;
    }

    private unsafe void Upload(Mesh mesh, Entry e, bool withUvs)
    {
        GpuVertexLayout layout = GpuVertexLayout.Of(mesh, withUvs);
        e.WithUvs = withUvs;
        int count = layout.VertexCount, size = count * layout.Stride;
        byte* data = (byte*)NativeMemory.Alloc((nuint)size);
        ushort* indices = null;
        try
        {
            GpuVertexLayout.Write(mesh, layout, new Span<byte>(data, size));
            e.Layout = layout;
            e.Vertices = 0;
            e.Elements = 0;
            uint vao = Rl.Rlgl.LoadVertexArray();
            Rl.Rlgl.EnableVertexArray(vao);
            e.Vertices = Rl.Rlgl.LoadVertexBuffer(data, size, false);
            int stride = layout.Stride;
            Rl.Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, stride, 0);
            Rl.Rlgl.EnableVertexAttribute(PositionLocation);
            Rl.Rlgl.SetVertexAttribute(NormalLocation, 3, GlShort, true, stride, GpuVertexLayout.NormalOffset);
            Rl.Rlgl.EnableVertexAttribute(NormalLocation);
            if (layout.HasUvs)
            {
                Rl.Rlgl.SetVertexAttribute(TexCoordLocation, 2, GlFloat, false, stride, layout.UvOffset);
                Rl.Rlgl.EnableVertexAttribute(TexCoordLocation);
            }
            else Rl.Rlgl.DisableVertexAttribute(TexCoordLocation);
            if (layout.HasColors)
            {
                Rl.Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, stride, layout.ColorOffset);
                Rl.Rlgl.EnableVertexAttribute(ColorLocation);
            }
            else Rl.Rlgl.DisableVertexAttribute(ColorLocation);
            int indexBytes = 0;
            if (layout.Indexed)
            {
                int n = mesh.TriangleCount * 3;
                indexBytes = n * sizeof(ushort);
                indices = (ushort*)NativeMemory.Alloc((nuint)indexBytes);
                GpuVertexLayout.WriteIndices(mesh, new Span<ushort>(indices, n));
                e.Elements = Rl.Rlgl.LoadVertexBufferElement(indices, indexBytes, false);
            }
            Rl.Rlgl.DisableVertexArray();
            Rl.Rlgl.DisableVertexBuffer();
            Rl.Rlgl.DisableVertexBufferElement();
            // The library's draw binds the vertex array and asks only whether the mesh has indices, to draw it
            // indexed from the bound index buffer: an indexed mesh keeps a one-entry stand-in, freed with the mesh.
            e.Mesh = new Rl.Mesh { VertexCount = count, TriangleCount = mesh.TriangleCount, VaoId = vao };
            if (layout.Indexed) e.Mesh.Indices = (ushort*)Rl.Raylib.MemAlloc(sizeof(ushort));
            e.Bytes = size + indexBytes;
            Bytes += e.Bytes;
        }
        finally
        {
            NativeMemory.Free(data);
            if (indices != null) NativeMemory.Free(indices);
        }
    }

    private unsafe void Unload(Entry e)
    {
        Rl.Rlgl.UnloadVertexArray(e.Mesh.VaoId);
        Rl.Rlgl.UnloadVertexBuffer(e.Vertices);
        if (e.Elements != 0) Rl.Rlgl.UnloadVertexBuffer(e.Elements);
        if (e.Mesh.Indices != null) Rl.Raylib.MemFree(e.Mesh.Indices);
        e.Mesh = default;
        Bytes -= e.Bytes;
        e.Bytes = 0;
    }

    /// <summary>Releases meshes not drawn in the last <paramref name="idleFrames"/> frames.</summary>
    public void Evict(long frame, long idleFrames)
    {
        Uploads = 0;
        _evict.Clear();
        foreach (var (mesh, e) in _entries)
        {
            if (frame - e.LastUsed > idleFrames) _evict.Add(mesh);
        }
        foreach (Mesh m in _evict)
        {
            Unload(_entries[m]);
            _entries.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}

/// <summary>
/// How a mesh's vertices lie in its GPU buffer, one vertex after another: the position as three floats; the normal
/// as three signed 16-bit normalised integers and two bytes of padding; the texture coordinates as two floats, left
/// out when every vertex has the same ones (or the mesh is drawn without a picture); the colour as four bytes, left out when every vertex has the same one
/// (a mesh without colours is white). A value left out is the attribute's constant value instead.
/// </summary>
/// <remarks>
/// A normal component c in [−1, 1] is stored as round(32,767·c) and read back as that over 32,767, so each
/// component is off by at most 1/65,534 and the rounding of single-precision arithmetic (the shader normalises it again). Positions and texture coordinates are
/// stored exactly; colours as the bytes they always were.
/// </remarks>
internal readonly record struct GpuVertexLayout(int VertexCount, bool Indexed, bool HasUvs, bool HasColors, Vector2 SharedUv, Vector4 SharedColor)
{
    public const int NormalOffset = 12;

    /// <summary>The largest error of a stored normal component.</summary>
    public const float NormalError = 0.5f / 32767f;

    public int UvOffset => 20;

    public int ColorOffset => HasUvs ? 28 : 20;

    public int Stride => 20 + (HasUvs ? 8 : 0) + (HasColors ? 4 : 0);

    /// <summary>
    /// The layout of <paramref name="mesh"/>: indexed when its vertices fit 16-bit indices, otherwise one vertex per
    /// triangle corner (drawn unindexed); without texture coordinates when <paramref name="withUvs"/> is false.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static GpuVertexLayout Of(Mesh mesh, bool withUvs = true)
    {
        int n = mesh.VertexCount;
        bool indexed = n <= ushort.MaxValue;
        int count = indexed ? n : mesh.TriangleCount * 3;
        Vector2 uv0 = n > 0 ? mesh.UvAt(0) : default;
        Color c0 = n > 0 ? mesh.ColorAt(0) : Color.White;
        bool sameUv = true, sameColor = true;
        for (int i = 1; i < n && sameUv && withUvs; i++) sameUv = Same(mesh.UvAt(i), uv0);
        if (mesh.HasColors)
        {
            for (int i = 1; i < n && sameColor; i++) sameColor = Same(mesh.ColorAt(i), c0);
        }
        return new GpuVertexLayout(count, indexed, !sameUv, !sameColor, Uv(uv0), ColorValue(c0));
    }

    /// <summary>Writes the mesh's vertices (<see cref="VertexCount"/> × <see cref="Stride"/> bytes) in this layout.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Write(Mesh mesh, GpuVertexLayout layout, Span<byte> to)
    {
        int stride = layout.Stride;
        if (to.Length < layout.VertexCount * stride) throw new ArgumentException("The buffer is too small for the mesh's vertices.", nameof(to));
        if (layout.Indexed)
        {
            for (int i = 0; i < layout.VertexCount; i++) Put(mesh, i, layout, to.Slice(i * stride, stride));
            return;
        }
        // Triangles wound the other way round, as the indices would be.
        int corners = mesh.TriangleCount * 3;
        for (int t = 0; t < corners; t += 3)
        {
            Put(mesh, mesh.IndexAt(t), layout, to.Slice(t * stride, stride));
            Put(mesh, mesh.IndexAt(t + 2), layout, to.Slice((t + 1) * stride, stride));
            Put(mesh, mesh.IndexAt(t + 1), layout, to.Slice((t + 2) * stride, stride));
        }
    }

    /// <summary>The 16-bit indices of an indexed layout, each triangle wound the other way round.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteIndices(Mesh mesh, Span<ushort> to)
    {
        int n = mesh.TriangleCount * 3;
        for (int t = 0; t < n; t += 3)
        {
            to[t] = (ushort)mesh.IndexAt(t);
            to[t + 1] = (ushort)mesh.IndexAt(t + 2);
            to[t + 2] = (ushort)mesh.IndexAt(t + 1);
        }
    }

    /// <summary>A normal component as a signed normalised 16-bit integer.</summary>
    public static short Snorm16(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Put(Mesh mesh, int from, GpuVertexLayout layout, Span<byte> to)
    {
        // The caller hands exactly one vertex's bytes; they are written through a pointer, without a range check each.
        Vector3 p = RaylibSpace.Point(mesh.PositionAt(from)), n = RaylibSpace.Direction(mesh.NormalAt(from));
        fixed (byte* v = to)
        {
            *(Vector3*)v = p;
            short* normal = (short*)(v + NormalOffset);
            normal[0] = Snorm16(n.X);
            normal[1] = Snorm16(n.Y);
            normal[2] = Snorm16(n.Z);
            normal[3] = 0;
            if (layout.HasUvs) *(Vector2*)(v + layout.UvOffset) = Uv(mesh.UvAt(from));
            if (layout.HasColors)
            {
                Color k = mesh.ColorAt(from);
                byte* c = v + layout.ColorOffset;
                c[0] = RaylibSpace.Byte(k.R);
                c[1] = RaylibSpace.Byte(k.G);
                c[2] = RaylibSpace.Byte(k.B);
                c[3] = RaylibSpace.Byte(k.A);
            }
        }
    }

    /// <summary>Texture rows counted from the top.</summary>
    private static Vector2 Uv(Vector2 uv) => new(uv.X, 1f - uv.Y);

    /// <summary>The colour as the shader reads its four stored bytes.</summary>
    private static Vector4 ColorValue(Color c) =>
        new(RaylibSpace.Byte(c.R) * (1f / 255f), RaylibSpace.Byte(c.G) * (1f / 255f), RaylibSpace.Byte(c.B) * (1f / 255f), RaylibSpace.Byte(c.A) * (1f / 255f));

    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    // Colours are compared as the bytes they are stored as (the same floats, the usual case, make the same bytes).
    private static bool Same(Color a, Color b) =>
        a.Equals(b)
        || (RaylibSpace.Byte(a.R) == RaylibSpace.Byte(b.R) && RaylibSpace.Byte(a.G) == RaylibSpace.Byte(b.G)
            && RaylibSpace.Byte(a.B) == RaylibSpace.Byte(b.B) && RaylibSpace.Byte(a.A) == RaylibSpace.Byte(b.A));
}
