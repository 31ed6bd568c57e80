using System.Numerics;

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
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];

    // The full arrays. A read-only mesh keeps a compact form instead (below) and makes a full array only when one is
    // asked for as a span; null then, and for a mesh without colours (_colors).
    private int[]? _indices = [];
    private Vector2[]? _uvs = [];
    private Color[]? _colors;

    // The compact form of a read-only mesh: 16-bit indices, each vertex's colour as an entry of the mesh's few
    // colours, and no texture coordinates when they are all zero (generated models have none). Nothing is rounded.
    private ushort[]? _shortIndices;
    private Color[]? _palette;
    private ushort[]? _colorEntries;

    private int _vertexCount;
    private int _indexCount;
    private bool _hasColors;

    /// <summary>The parts a combined mesh is made of, so that its arrays can be dropped and made again; null for other meshes.</summary>
    private MeshPart[]? _source;
    private bool _dropped;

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

    public ReadOnlySpan<Vector3> Positions => Present()._positions;
    public ReadOnlySpan<Vector3> Normals => Present()._normals;

    /// <summary>The texture coordinates (a read-only mesh without any makes an array of zeros on first read: prefer <see cref="UvAt"/>).</summary>
    public ReadOnlySpan<Vector2> Uvs
    {
        get
        {
            Present();
            return _uvs ??= new Vector2[_vertexCount];
        }
    }

    /// <summary>
    /// Per-vertex colours multiplied into the material colour; empty when the mesh has none. A read-only mesh makes
    /// the array from its compact form on first read: prefer <see cref="ColorAt"/>.
    /// </summary>
    public ReadOnlySpan<Color> Colors
    {
        get
        {
            Present();
            return _hasColors ? _colors ??= ColorsCopy() : default;
        }
    }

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
    public int IndexAt(int k)
    {
        Present();
        ushort[]? s = _shortIndices;
        return s != null ? s[k] : _indices![k];
    }

    /// <summary>The texture coordinates of vertex <paramref name="i"/>.</summary>
    public Vector2 UvAt(int i)
    {
        Present();
        Vector2[]? uvs = _uvs;
        if (uvs != null) return uvs[i];
        if ((uint)i >= (uint)_vertexCount) throw new IndexOutOfRangeException();
        return Vector2.Zero;
    }

    /// <summary>The colour of vertex <paramref name="i"/>; white for a mesh without colours.</summary>
    public Color ColorAt(int i)
    {
        Present();
        ushort[]? entries = _colorEntries;
        if (entries != null) return _palette![entries[i]];
        if (_colors != null) return _colors[i];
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
        _positions = [];
        _normals = [];
        _uvs = null;
        _indices = null;
        _colors = null;
        _shortIndices = null;
        _palette = null;
        _colorEntries = null;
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
    }

    /// <summary>This mesh with its arrays present (made again from its parts if they were dropped).</summary>
    private Mesh Present()
    {
        if (_dropped)
        {
            (_positions, _indices, _normals, _uvs, Color[] colors) = CombineArrays(_source!);
            _colors = _hasColors ? colors : null;
            _dropped = false;
            if (IsReadOnly) Compact();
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

    private Color[] ColorsCopy()
    {
        if (_colors != null) return (Color[])_colors.Clone();
        var copy = new Color[_vertexCount];
        Color[] palette = _palette!;
        ushort[] entries = _colorEntries!;
        for (int i = 0; i < copy.Length; i++) copy[i] = palette[entries[i]];
        return copy;
    }

    /// <summary>Puts the arrays into their compact form where that loses nothing (see the fields).</summary>
    private void Compact()
    {
        if (_indices != null && _vertexCount <= ushort.MaxValue + 1)
        {
            var s = new ushort[_indices.Length];
            for (int k = 0; k < s.Length; k++) s[k] = (ushort)_indices[k];
            _shortIndices = s;
            _indices = null;
        }
        if (_uvs != null && Array.TrueForAll(_uvs, static uv => uv == Vector2.Zero)) _uvs = null;
        if (_colors != null) CompactColors();
    }

    private void CompactColors()
    {
        Color[] colors = _colors!;
        var entryOf = new Dictionary<Color, ushort>();
        var palette = new List<Color>();
        var entries = new ushort[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            if (!entryOf.TryGetValue(colors[i], out ushort e))
            {
                // Too many different colours to be worth it (and to number in 16 bits): keep the array.
                if (palette.Count > ushort.MaxValue || palette.Count * 2 > colors.Length) return;
                e = (ushort)palette.Count;
                entryOf.Add(colors[i], e);
                palette.Add(colors[i]);
            }
            entries[i] = e;
        }
        _palette = [.. palette];
        _colorEntries = entries;
        _colors = null;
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
        _positions = positions;
        _indices = indices;
        _normals = normals ?? FaceNormals(positions, indices);
        _uvs = uvs ?? new Vector2[n];
        _colors = colors;
        _shortIndices = null;
        _palette = null;
        _colorEntries = null;
        _vertexCount = n;
        _indexCount = indices.Length;
        _hasColors = colors != null;
        ComputeBounds();
        Version++;
    }

    /// <summary>A changeable copy (of a primitive, say, to bend it).</summary>
    public Mesh Clone(string? name = null)
    {
        Present();
        var uvs = new Vector2[_vertexCount];
        for (int i = 0; i < uvs.Length; i++) uvs[i] = UvAt(i);
        return new(name ?? Name, (Vector3[])_positions.Clone(), IndicesCopy(), (Vector3[])_normals.Clone(), uvs, _hasColors ? ColorsCopy() : null);
    }

    /// <summary>Recomputes smooth normals from the faces (area-weighted, shared by vertices that share an index).</summary>
    public void RecalculateNormals()
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is a shared primitive and cannot be changed; clone it first.");
        _normals = FaceNormals(Present()._positions, _indices!);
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

    private void ComputeBounds()
    {
        if (_positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = _positions[0], max = _positions[0];
        foreach (Vector3 p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Makes this mesh unchangeable from now on, so it can be shared like the primitives; returns it.</summary>
    /// <remarks>Its arrays are kept in their compact form from then on (see <see cref="IndexAt"/>, <see cref="UvAt"/>, <see cref="ColorAt"/>).</remarks>
    public Mesh MakeReadOnly()
    {
        if (IsReadOnly) return this;
        IsReadOnly = true;
        if (!_dropped) Compact();
        return this;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
