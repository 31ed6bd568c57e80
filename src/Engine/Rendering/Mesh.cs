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
    private Vector2[] _uvs = [];
    private Color[]? _colors;
    private int[] _indices = [];

    /// <summary>The parts a combined mesh is made of, so that its arrays can be dropped and made again; null for other meshes.</summary>
    private MeshPart[]? _source;
    private bool _dropped;
    private int _droppedVertexCount;
    private int _droppedIndexCount;
    private bool _droppedHasColors;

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

    public int VertexCount => _dropped ? _droppedVertexCount : _positions.Length;
    public int TriangleCount => (_dropped ? _droppedIndexCount : _indices.Length) / 3;

    public ReadOnlySpan<Vector3> Positions => Data()._positions;
    public ReadOnlySpan<Vector3> Normals => Data()._normals;
    public ReadOnlySpan<Vector2> Uvs => Data()._uvs;

    /// <summary>Per-vertex colours multiplied into the material colour; empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => Data()._colors;

    public bool HasColors => _dropped ? _droppedHasColors : _colors != null;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => Data()._indices;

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
        _droppedVertexCount = _positions.Length;
        _droppedIndexCount = _indices.Length;
        _droppedHasColors = _colors != null;
        _positions = [];
        _normals = [];
        _uvs = [];
        _indices = [];
        _colors = null;
        _dropped = true;
    }

    /// <summary>This mesh with its arrays present (made again from its parts if they were dropped).</summary>
    private Mesh Data()
    {
        if (_dropped)
        {
            (_positions, _indices, _normals, _uvs, Color[] colors) = CombineArrays(_source!);
            _colors = _droppedHasColors ? colors : null;
            _dropped = false;
        }
        return this;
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
        ComputeBounds();
        Version++;
    }

    /// <summary>A changeable copy (of a primitive, say, to bend it).</summary>
    public Mesh Clone(string? name = null) =>
        new(name ?? Name, (Vector3[])Data()._positions.Clone(), (int[])_indices.Clone(), (Vector3[])_normals.Clone(), (Vector2[])_uvs.Clone(), (Color[]?)_colors?.Clone());

    /// <summary>Recomputes smooth normals from the faces (area-weighted, shared by vertices that share an index).</summary>
    public void RecalculateNormals()
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is a shared primitive and cannot be changed; clone it first.");
        _normals = FaceNormals(Data()._positions, _indices);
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
    public Mesh MakeReadOnly()
    {
        IsReadOnly = true;
        return this;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
