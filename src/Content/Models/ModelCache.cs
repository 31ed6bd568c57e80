using System.Collections.Concurrent;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// The materials and built meshes the model builders share within one world: one material per colour (lit or
/// unlit, with its emission) and one mesh per key, so a crowd of people or a row of houses draws from a handful of
/// materials and meshes and the renderer can batch them.
/// </summary>
/// <remarks>
/// Shared materials are shared by every model of that colour: clone one (<see cref="Material.Clone"/>) before tinting
/// a single model. Main thread only. One per world, made on first use (<see cref="Of"/>). A key names its mesh's
/// shape completely, so a built mesh is kept read-only for the whole process: a later world (the next level checked
/// headless, a test) takes it instead of building it again.
/// </remarks>
public sealed class ModelCache : IWorldSystem
{
    private readonly Dictionary<(Color Color, bool Unlit, Color Emission), Material> _materials = new();
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

    /// <summary>Every mesh built in this process, by key; worlds on other threads (tests) may ask at once.</summary>
    private static readonly ConcurrentDictionary<string, Mesh> Built = new(StringComparer.Ordinal);

    private ModelCache()
    {
    }

    /// <summary>The cache of <paramref name="world"/>, added to it on first use.</summary>
    public static ModelCache Of(World world)
    {
        ModelCache? cache = world.GetSystem<ModelCache>();
        if (cache != null) return cache;
        cache = new ModelCache();
        world.AddSystem(cache);
        return cache;
    }

    public int MaterialCount => _materials.Count;

    public int MeshCount => _meshes.Count;

    /// <summary>The shared lit material of <paramref name="color"/>.</summary>
    public Material Material(Color color) => Material(color, unlit: false, Color.Black);

    /// <summary>The shared material of <paramref name="color"/>, lit or not, giving off <paramref name="emission"/>.</summary>
    public Material Material(Color color, bool unlit, Color emission)
    {
        var key = (color, unlit, emission);
        if (_materials.TryGetValue(key, out Material? m)) return m;
        m = new Material(color) { Unlit = unlit, Emission = emission, Name = Describe(color, unlit) };
        _materials.Add(key, m);
        return m;
    }

    /// <summary>The white material that shows a combined mesh's vertex colours as they are baked.</summary>
    public Material VertexColors => Material(Color.White);

    /// <summary>
    /// The mesh stored under <paramref name="key"/>, built by <paramref name="build"/> the first time this process asks
    /// for it; read-only from then on.
    /// </summary>
    public Mesh Mesh(string key, Func<Mesh> build)
    {
        if (_meshes.TryGetValue(key, out Mesh? mesh)) return mesh;
        if (!Built.TryGetValue(key, out mesh))
        {
            mesh = build();
            if (!mesh.IsReadOnly) mesh.MakeReadOnly();
            mesh = Built.GetOrAdd(key, mesh);
        }
        _meshes.Add(key, mesh);
        return mesh;
    }

    private static string Describe(Color c, bool unlit) =>
        $"{(unlit ? "unlit " : "")}#{(int)(c.R * 255f):X2}{(int)(c.G * 255f):X2}{(int)(c.B * 255f):X2}{(c.A < 1f ? ((int)(c.A * 255f)).ToString("X2") : "")}";

    void IWorldSystem.Shutdown()
    {
        _materials.Clear();
        _meshes.Clear();
    }
}
