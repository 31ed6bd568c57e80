using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Scenes;

/// <summary>
/// One material per colour for a scene build, so that hundreds of parts share a handful of materials. The static
/// batches group by picture and lighting, not by material, but sharing still keeps the build light.
/// </summary>
public sealed class Palette
{
    private readonly Dictionary<Color, Material> _materials = new();

    public Material this[Color color]
    {
        get
        {
            if (!_materials.TryGetValue(color, out Material? m)) _materials[color] = m = new Material(color);
            return m;
        }
    }

    public Material this[string hex] => this[Color.FromHex(hex)];

    /// <summary>A material that ignores the light (effects, the sky-lit pieces of the HUD's 3D parts).</summary>
    public Material Unlit(Color color) => new(color) { Unlit = true };
}
