namespace Orchard.Engine.Rendering;

public sealed partial class RenderScene
{
    /// <summary>The most vertices in one combined mesh (16-bit vertex indices on the drawing side).</summary>
    public const int MaxBatchVertices = 65535;

    private readonly List<StaticBatch> _batches = new();
    private readonly Dictionary<(Picture?, bool, Color), List<MeshRenderer>> _groups = new();
    private readonly List<MeshPart> _parts = new();
    private bool _staticDirty;

    /// <summary>How many times the combined meshes have been built (for tests and the frame statistics).</summary>
    public int StaticBuildCount { get; private set; }

    /// <summary>
    /// The enabled, visible static renderers merged into combined meshes, one or more per picture, lit-or-unlit and
    /// emission; rebuilt on first read after a static renderer was added, removed, moved or changed. See-through
    /// static renderers and meshes too large to merge are not baked and are drawn like the others.
    /// </summary>
    public IReadOnlyList<StaticBatch> StaticBatches
    {
        get
        {
            if (_staticDirty || StaticStale()) RebuildStatic();
            return _batches;
        }
    }

    /// <summary>The renderer is drawn as part of a combined mesh, not by itself.</summary>
    public static bool IsBaked(MeshRenderer renderer) => renderer.Baked;

    internal void StaticSetChanged() => _staticDirty = true;

    private bool StaticStale()
    {
        foreach (MeshRenderer r in _renderers)
        {
            if (!r.IsStatic) continue;
            if (r.Baked != Bakeable(r)) return true;
            if (!r.Baked) continue;
            if (r.BakedMesh != r.Mesh || r.BakedMaterial != r.Material) return true;
            if (r.BakedTransformVersion != r.Transform.Version || r.BakedMeshVersion != r.Mesh!.Version || r.BakedMaterialVersion != r.Material.Version) return true;
        }
        return false;
    }

    private static bool Bakeable(MeshRenderer r) =>
        r.IsStatic && r.Enabled && r.Mesh != null && r.Mesh.VertexCount > 0 && r.Mesh.VertexCount <= MaxBatchVertices && !r.Material.IsTransparent;

    private void RebuildStatic()
    {
        _staticDirty = false;
        StaticBuildCount++;
        ClearBatches();
        foreach (MeshRenderer r in _renderers)
        {
            r.Baked = false;
            if (!Bakeable(r)) continue;
            Material m = r.Material;
            var key = (m.Picture, m.Unlit, m.Emission);
            if (!_groups.TryGetValue(key, out List<MeshRenderer>? list)) _groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var ((picture, unlit, emission), list) in _groups)
        {
            var look = new Material(Color.White, picture) { Unlit = unlit, Emission = emission, Name = "Static batch" };
            int vertices = 0;
            int count = 0;
            foreach (MeshRenderer r in list)
            {
                Mesh mesh = r.Mesh!;
                if (vertices + mesh.VertexCount > MaxBatchVertices) Flush(look, ref vertices, ref count);
                _parts.Add(new MeshPart(mesh, r.Transform.LocalToWorld, r.Material.Color));
                vertices += mesh.VertexCount;
                count++;
                r.Baked = true;
                r.BakedMesh = mesh;
                r.BakedMaterial = r.Material;
                r.BakedTransformVersion = r.Transform.Version;
                r.BakedMeshVersion = mesh.Version;
                r.BakedMaterialVersion = r.Material.Version;
            }
            Flush(look, ref vertices, ref count);
        }
        _groups.Clear();
    }

    private void Flush(Material look, ref int vertices, ref int count)
    {
        if (_parts.Count == 0) return;
        _batches.Add(new StaticBatch(Mesh.Combine($"Static batch {_batches.Count}", _parts), look, count));
        // Every level start combines these meshes again from their arrays, so they keep those and need not keep
        // the parts they were combined from as well (the batch itself keeps only its parts once uploaded).
        foreach (MeshPart part in _parts) part.Mesh.ForgetParts();
        _parts.Clear();
        vertices = 0;
        count = 0;
    }

    private void ClearBatches()
    {
        _batches.Clear();
        _parts.Clear();
    }
}
