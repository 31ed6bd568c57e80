using Orchard.Engine;
using Rl = Raylib_cs;
using Mesh = Orchard.Engine.Rendering.Mesh;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// The GPU copies of meshes: built and uploaded once, again only when <see cref="Mesh.Version"/> moves on, and
/// released once a mesh has not been drawn for a while (static batches that were rebuilt, meshes the game dropped).
/// Vertex data is mirrored into the drawing library's space here (see <see cref="RaylibSpace"/>).
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public Rl.Mesh Mesh;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();

    /// <summary>Uploads since the last <see cref="Evict"/> (for the frame statistics).</summary>
    public int Uploads { get; private set; }

    public int Count => _entries.Count;

    public Rl.Mesh Get(Mesh mesh, long frame)
    {
        if (!_entries.TryGetValue(mesh, out Entry? e))
        {
            e = new Entry { Version = -1 };
            _entries[mesh] = e;
        }
        e.LastUsed = frame;
        if (e.Version != mesh.Version)
        {
            if (e.Version >= 0) Rl.Raylib.UnloadMesh(e.Mesh);
            e.Mesh = Build(mesh);
            Rl.Raylib.UploadMesh(ref e.Mesh, false);
            DropVertexCopy(ref e.Mesh);
            // A combined mesh (a static batch: the largest meshes of a level) is made again from its parts should it
            // ever need another upload, so its arrays need not stay beside the GPU copy.
            mesh.DropData();
            e.Version = mesh.Version;
            Uploads++;
        }
        return e.Mesh;
    }

    /// <summary>
    /// Copies a mesh into library-owned memory: z mirrored, triangles wound the other way, texture rows counted from
    /// the top. Meshes beyond 16-bit indices are drawn unindexed.
    /// </summary>
    // Run for every mesh a level shows at its start: compiled optimised from the first call, so the per-vertex reads inline.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static unsafe Rl.Mesh Build(Mesh mesh)
    {
        int n = mesh.VertexCount;
        bool indexed = n <= ushort.MaxValue;
        int indices = mesh.TriangleCount * 3;
        int count = indexed ? n : indices;
        var rm = new Rl.Mesh { VertexCount = count, TriangleCount = mesh.TriangleCount };
        rm.Vertices = (float*)Rl.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.Normals = (float*)Rl.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.TexCoords = (float*)Rl.Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        if (mesh.HasColors) rm.Colors = (byte*)Rl.Raylib.MemAlloc((uint)(count * 4));
        // Read through the per-element accessors: a shared mesh keeps its vertex values in a compact form, which the
        // spans would expand into full arrays kept beside it.
        if (indexed)
        {
            for (int i = 0; i < n; i++) Put(mesh, i, i, rm);
            rm.Indices = (ushort*)Rl.Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
            for (int t = 0; t < indices; t += 3)
            {
                rm.Indices[t] = (ushort)mesh.IndexAt(t);
                rm.Indices[t + 1] = (ushort)mesh.IndexAt(t + 2);
                rm.Indices[t + 2] = (ushort)mesh.IndexAt(t + 1);
            }
        }
        else
        {
            for (int t = 0; t < indices; t += 3)
            {
                Put(mesh, t, mesh.IndexAt(t), rm);
                Put(mesh, t + 1, mesh.IndexAt(t + 2), rm);
                Put(mesh, t + 2, mesh.IndexAt(t + 1), rm);
            }
        }
        return rm;
    }

    /// <summary>
    /// Frees the library's memory copy of the vertices and indices once they are on the GPU: a changed mesh is rebuilt
    /// from the engine's own data, never from this copy. Drawing only asks whether a mesh has indices (to draw it
    /// indexed from its GPU index buffer), so an indexed mesh keeps a one-entry stand-in, freed with the mesh.
    /// </summary>
    private static unsafe void DropVertexCopy(ref Rl.Mesh rm)
    {
        Rl.Raylib.MemFree(rm.Vertices);
        Rl.Raylib.MemFree(rm.Normals);
        Rl.Raylib.MemFree(rm.TexCoords);
        if (rm.Colors != null) Rl.Raylib.MemFree(rm.Colors);
        rm.Vertices = null;
        rm.Normals = null;
        rm.TexCoords = null;
        rm.Colors = null;
        if (rm.Indices != null)
        {
            Rl.Raylib.MemFree(rm.Indices);
            rm.Indices = (ushort*)Rl.Raylib.MemAlloc(sizeof(ushort));
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void Put(Mesh mesh, int to, int from, Rl.Mesh rm)
    {
        System.Numerics.Vector3 p = RaylibSpace.Point(mesh.PositionAt(from)), n = RaylibSpace.Direction(mesh.NormalAt(from));
        System.Numerics.Vector2 uv = mesh.UvAt(from);
        rm.Vertices[to * 3] = p.X;
        rm.Vertices[(to * 3) + 1] = p.Y;
        rm.Vertices[(to * 3) + 2] = p.Z;
        rm.Normals[to * 3] = n.X;
        rm.Normals[(to * 3) + 1] = n.Y;
        rm.Normals[(to * 3) + 2] = n.Z;
        rm.TexCoords[to * 2] = uv.X;
        rm.TexCoords[(to * 2) + 1] = 1f - uv.Y;
        if (rm.Colors != null)
        {
            Color k = mesh.ColorAt(from);
            rm.Colors[to * 4] = RaylibSpace.Byte(k.R);
            rm.Colors[(to * 4) + 1] = RaylibSpace.Byte(k.G);
            rm.Colors[(to * 4) + 2] = RaylibSpace.Byte(k.B);
            rm.Colors[(to * 4) + 3] = RaylibSpace.Byte(k.A);
        }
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
            Rl.Raylib.UnloadMesh(_entries[m].Mesh);
            _entries.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Rl.Raylib.UnloadMesh(e.Mesh);
        _entries.Clear();
    }
}
