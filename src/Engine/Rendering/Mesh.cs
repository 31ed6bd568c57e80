using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orchard.Engine.Rendering;

/// <summary>
/// A triangle mesh in the scene's space (+Y up, +Z forward, +X right). Front faces wind clockwise as seen from the
/// front, so for a triangle (a, b, c) the cross product (b − a) × (c − a) points out of the surface. The renderer
/// uploads a mesh once and again whenever <see cref="Version"/> has moved on.
/// </summary>
/// <remarks>
/// The primitives (<see cref="Box"/>, <see cref="Sphere"/> …) are built once per process and shared by every
/// renderer; they are read-only. Main thread only once handed to a renderer.
/// </remarks>
public sealed partial class Mesh
{
    // Each vertex value as a full array, or (a read-only mesh) in a compact form. A full array is made from the
    // compact form only when one is asked for as a span.
    private VertexValues<Vector3> _positions;
    private VertexValues<Vector3> _normals;
    private VertexValues<Vector2> _uvs;
    private VertexValues<Color> _colors;
    private int[]? _indices = [];

    /// <summary>The indices of a read-only mesh of at most 65,536 vertices, in 16 bits (null otherwise).</summary>
    private ushort[]? _shortIndices;

    private int _vertexCount;
    private int _indexCount;
    private bool _hasColors;

    /// <summary>The parts a combined mesh is made of, so that its arrays can be dropped and made again; null for other meshes.</summary>
    private MeshPart[]? _source;
    private bool _dropped;

    /// <summary>
    /// One value per vertex: a full array, or the values' few different ones (<see cref="Palette"/>) and each vertex's
    /// entry among them, or a single value every vertex has (a palette of one and no entries). Generated models have
    /// few different normals, colours and texture coordinates (a box has six normals; the ground has one), so a
    /// shared model keeps far less this way, and nothing is rounded.
    /// </summary>
    private struct VertexValues<T>
        where T : unmanaged
    {
        public T[]? Full;
        public T[]? Palette;
        public ushort[]? Entries;

        public VertexValues(T[]? full) => Full = full;

        public readonly T At(int i, int count)
        {
            T[]? full = Full;
            if (full != null) return full[i];
            if ((uint)i >= (uint)count) throw new IndexOutOfRangeException();
            ushort[]? entries = Entries;
            return entries != null ? Palette![entries[i]] : Palette![0];
        }

        /// <summary>The values as a new full array.</summary>
        public readonly T[] Copy(int count)
        {
            if (Full != null) return (T[])Full.Clone();
            var copy = new T[count];
            if (Entries == null) Array.Fill(copy, Palette![0]);
            else
            {
                for (int i = 0; i < copy.Length; i++) copy[i] = Palette![Entries[i]];
            }
            return copy;
        }

        /// <summary>The full array, made from the compact form (and kept beside it) the first time.</summary>
        public T[] Span(int count) => Full ??= Copy(count);

        /// <summary>
        /// Puts the full array into the compact form when that holds less: at most half as many different values as
        /// vertices, and at most 65,536. Values are told apart by their bits, so each reads back exactly.
        /// </summary>
        public void Compact()
        {
            T[]? full = Full;
            if (full == null || full.Length < 2) return;
            int n = full.Length;
            // Each value as its 32-bit words (the vertex values are all made of floats).
            ReadOnlySpan<int> words = MemoryMarshal.Cast<T, int>(full.AsSpan());
            int k = words.Length / n;
            int limit = Math.Min(n / 2, ushort.MaxValue + 1);
            var entries = new ushort[n];
            int[]? first = NumberValues(words, k, n, limit, entries, out int count);
            if (first == null) return;
            var palette = new T[count];
            for (int e = 0; e < count; e++) palette[e] = full[first[e] / k];
            Palette = palette;
            Entries = count == 1 ? null : entries;
            Full = null;
        }

        /// <summary>
        /// Numbers the different values (each <paramref name="k"/> words) in <paramref name="entries"/>: where each
        /// first occurs (its first word), or null past <paramref name="limit"/> different ones.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static int[]? NumberValues(ReadOnlySpan<int> words, int k, int n, int limit, ushort[] entries, out int count)
        {
            // An open-addressed table kept at most half full, grown as values turn up (most values have a handful):
            // each slot holds an entry's number + 1, or 0 when free.
            var slots = new int[64];
            var first = new int[32];
            count = 0;
            for (int i = 0; i < n; i++)
            {
                int at = i * k;
                uint h = Hash(words, at, k);
                int mask = slots.Length - 1;
                int slot = (int)(h & (uint)mask);
                while (true)
                {
                    int e = slots[slot] - 1;
                    if (e < 0)
                    {
                        // Too many different values to save much: keep the array.
                        if (count == limit) return null;
                        if (count == first.Length) Array.Resize(ref first, count * 2);
                        first[count] = at;
                        slots[slot] = count + 1;
                        entries[i] = (ushort)count++;
                        if (count * 2 > slots.Length) slots = Grow(words, k, first, count, slots.Length * 2);
                        break;
                    }
                    int other = first[e], same = 0;
                    while (same < k && words[other + same] == words[at + same]) same++;
                    if (same == k)
                    {
                        entries[i] = (ushort)e;
                        break;
                    }
                    slot = (slot + 1) & mask;
                }
            }
            return first;
        }

        private static uint Hash(ReadOnlySpan<int> words, int at, int k)
        {
            uint h = 2166136261;
            for (int j = 0; j < k; j++) h = (h ^ (uint)words[at + j]) * 16777619;
            return h ^ (h >> 15);
        }

        private static int[] Grow(ReadOnlySpan<int> words, int k, int[] first, int count, int size)
        {
            var slots = new int[size];
            int mask = size - 1;
            for (int e = 0; e < count; e++)
            {
                int slot = (int)(Hash(words, first[e], k) & (uint)mask);
                while (slots[slot] != 0) slot = (slot + 1) & mask;
                slots[slot] = e + 1;
            }
            return slots;
        }
    }

    /// <summary>A mesh from vertex data; normals left out are computed from the faces, texture coordinates left out are zero.</summary>
    /// <exception cref="ArgumentException">The arrays disagree in length, the index count is not a multiple of 3, or an index is out of range.</exception>
    public Mesh(string name, Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = name;
        SetData(positions, indices, normals, uvs, colors);
    }

    public string Name { get; set; }

    /// <summary>Shared meshes (the primitives, the built models) cannot be changed; make a copy with <see cref="Clone"/>.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Starts at 1 and goes up by one on every change of the vertex data.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertexCount;
    public int TriangleCount => _indexCount / 3;

    /// <summary>The vertex positions (a read-only mesh makes the array on first read: prefer <see cref="PositionAt"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => Present()._positions.Span(_vertexCount);

    /// <summary>The vertex normals (a read-only mesh makes the array on first read: prefer <see cref="NormalAt"/>).</summary>
    public ReadOnlySpan<Vector3> Normals => Present()._normals.Span(_vertexCount);

    /// <summary>The texture coordinates (a read-only mesh makes the array on first read: prefer <see cref="UvAt"/>).</summary>
    public ReadOnlySpan<Vector2> Uvs => Present()._uvs.Span(_vertexCount);

    /// <summary>
    /// Per-vertex colours multiplied into the material colour; empty when the mesh has none. A read-only mesh makes
    /// the array on first read: prefer <see cref="ColorAt"/>.
    /// </summary>
    public ReadOnlySpan<Color> Colors => _hasColors ? Present()._colors.Span(_vertexCount) : default;

    public bool HasColors => _hasColors;

    /// <summary>Three vertex indices per triangle (a read-only mesh makes the array on first read: prefer <see cref="IndexAt"/>).</summary>
    public ReadOnlySpan<int> Indices
    {
        get
        {
            Present();
            return _indices ??= IndicesCopy();
        }
    }

    /// <summary>The <paramref name="k"/>th vertex index (three per triangle).</summary>
    public int IndexAt(int k) => Present().StoredIndex(k);

    /// <summary>Index <paramref name="k"/> from whichever array holds them; the arrays must be present.</summary>
    private int StoredIndex(int k)
    {
        ushort[]? s = _shortIndices;
        return s != null ? s[k] : _indices![k];
    }

    public Vector3 PositionAt(int i) => Present()._positions.At(i, _vertexCount);

    public Vector3 NormalAt(int i) => Present()._normals.At(i, _vertexCount);

    /// <summary>The texture coordinates of vertex <paramref name="i"/>.</summary>
    public Vector2 UvAt(int i) => Present()._uvs.At(i, _vertexCount);

    /// <summary>The colour of vertex <paramref name="i"/>; white for a mesh without colours.</summary>
    public Color ColorAt(int i)
    {
        if (_hasColors) return Present()._colors.At(i, _vertexCount);
        if ((uint)i >= (uint)_vertexCount) throw new IndexOutOfRangeException();
        return Color.White;
    }

    /// <summary>
    /// True for a combined mesh (<see cref="Combine"/>) holding its arrays: a drawing side that keeps its own copy of
    /// the vertices may let it drop them (<see cref="DropData"/>).
    /// </summary>
    public bool CanDropData => _source != null && !_dropped;

    /// <summary>
    /// Lets go of the vertex arrays of a combined mesh; counts, bounds and <see cref="Version"/> stay. Reading the
    /// data again makes it again from the parts, as they are then (a part changed since makes its batch stale, and
    /// the scene combines a new one). Does nothing for other meshes.
    /// </summary>
    public void DropData()
    {
        if (!CanDropData) return;
        _positions = default;
        _normals = default;
        _uvs = default;
        _colors = default;
        _indices = null;
        _shortIndices = null;
        _dropped = true;
    }

    /// <summary>
    /// Keeps the arrays of a combined mesh as they are and lets go of the parts it was made of: for a mesh whose
    /// arrays are read again anyway (a piece of static scenery, combined into the batches at every level start), the
    /// parts would only be a second copy of them. It is an ordinary mesh from then on (<see cref="CanDropData"/> is
    /// false). Does nothing for other meshes.
    /// </summary>
    public void ForgetParts()
    {
        if (_source == null) return;
        Present();
        _source = null;
        if (IsReadOnly) Compact();
    }

    /// <summary>This mesh with its arrays present (made again from its parts if they were dropped).</summary>
    private Mesh Present()
    {
        if (_dropped)
        {
            (Vector3[] positions, _indices, Vector3[] normals, Vector2[] uvs, Color[] colors) = CombineArrays(_source!);
            _positions = new(positions);
            _normals = new(normals);
            _uvs = new(uvs);
            _colors = new(_hasColors ? colors : null);
            // Left full: made again for an upload, it is dropped again straight after (a shared mesh that keeps
            // its arrays from now on is put in its compact form by ForgetParts).
            _dropped = false;
        }
        return this;
    }

    private int[] IndicesCopy()
    {
        if (_indices != null) return (int[])_indices.Clone();
        var copy = new int[_indexCount];
        ushort[] s = _shortIndices!;
        for (int k = 0; k < copy.Length; k++) copy[k] = s[k];
        return copy;
    }

    /// <summary>Puts the arrays into their compact form where that holds less (see <see cref="VertexValues{T}"/>).</summary>
    private void Compact()
    {
        if (_indices != null && _vertexCount <= ushort.MaxValue + 1)
        {
            var s = new ushort[_indices.Length];
            for (int k = 0; k < s.Length; k++) s[k] = (ushort)_indices[k];
            _shortIndices = s;
            _indices = null;
        }
        _positions.Compact();
        _normals.Compact();
        _uvs.Compact();
        _colors.Compact();
    }

    /// <summary>The corner of the axis-aligned bounds with the smallest coordinates (local space).</summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>The centre of the bounds; with <see cref="BoundsRadius"/> a sphere holding every vertex.</summary>
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    /// <summary>Replaces the vertex data.</summary>
    /// <exception cref="InvalidOperationException">The mesh is a shared primitive.</exception>
    /// <exception cref="ArgumentException">The arrays disagree in length, the index count is not a multiple of 3, or an index is out of range.</exception>
    public void SetData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is a shared primitive and cannot be changed; clone it first.");
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        int n = positions.Length;
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices do not make whole triangles.", nameof(indices));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)n) throw new ArgumentException($"Mesh '{Name}': index {i} is outside its {n} vertices.", nameof(indices));
        }
        if (normals != null && normals.Length != n) throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {n} vertices.", nameof(normals));
        if (uvs != null && uvs.Length != n) throw new ArgumentException($"Mesh '{Name}': {uvs.Length} texture coordinates for {n} vertices.", nameof(uvs));
        if (colors != null && colors.Length != n) throw new ArgumentException($"Mesh '{Name}': {colors.Length} colours for {n} vertices.", nameof(colors));

        // New data of its own: no longer made from parts.
        _source = null;
        _dropped = false;
        _positions = new(positions);
        _indices = indices;
        _normals = new(normals ?? FaceNormals(positions, indices));
        _uvs = new(uvs ?? new Vector2[n]);
        _colors = new(colors);
        _shortIndices = null;
        _vertexCount = n;
        _indexCount = indices.Length;
        _hasColors = colors != null;
        ComputeBounds(positions);
        Version++;
    }

    /// <summary>A changeable copy (of a primitive, say, to bend it).</summary>
    public Mesh Clone(string? name = null)
    {
        Present();
        int n = _vertexCount;
        return new(name ?? Name, _positions.Copy(n), IndicesCopy(), _normals.Copy(n), _uvs.Copy(n), _hasColors ? _colors.Copy(n) : null);
    }

    /// <summary>Recomputes smooth normals from the faces (area-weighted, shared by vertices that share an index).</summary>
    public void RecalculateNormals()
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is a shared primitive and cannot be changed; clone it first.");
        _normals = new(FaceNormals(Present()._positions.Full!, _indices!));
        _source = null;
        Version++;
    }

    private static Vector3[] FaceNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        return normals;
    }

    private void ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = positions[0], max = positions[0];
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Makes this mesh unchangeable from now on, so it can be shared like the primitives; returns it.</summary>
    /// <remarks>Its arrays are kept in a compact form from then on (read them with <see cref="PositionAt"/>, <see cref="IndexAt"/> …).</remarks>
    public Mesh MakeReadOnly()
    {
        if (IsReadOnly) return this;
        IsReadOnly = true;
        if (!_dropped) Compact();
        return this;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
