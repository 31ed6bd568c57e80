namespace Orchard.Engine.Rendering;

/// <summary>Static renderers merged into one mesh: drawn as one with an untinted copy of their shared material look.</summary>
/// <remarks>The renderers' colours are baked into the mesh's vertex colours, so renderers of different colours share a batch.</remarks>
public sealed class StaticBatch(Mesh mesh, Material material, int rendererCount)
{
    public Mesh Mesh { get; } = mesh;
    public Material Material { get; } = material;

    /// <summary>How many renderers were merged into it.</summary>
    public int RendererCount { get; } = rendererCount;
}
