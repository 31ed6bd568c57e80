using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>The builders' own shapes, built once per world and shared through its <see cref="ModelCache"/>.</summary>
internal static class CachedShapes
{
    public static Mesh Frustum(this ModelCache c, float bottomRadius, float topRadius, int sides, bool smooth = false) =>
        c.Mesh($"shape:frustum:{Parts.Key(bottomRadius)}:{Parts.Key(topRadius)}:{sides}:{smooth}", () => Shapes.Frustum(bottomRadius, topRadius, sides, smooth));

    public static Mesh Prism(this ModelCache c) => c.Mesh("shape:prism", Shapes.Prism);

    /// <summary>A sphere of diameter 1 with about a quarter of the primitive's vertices.</summary>
    public static Mesh LowSphere(this ModelCache c) => c.Mesh("shape:lowsphere", () => Shapes.LowSphere(12, 8));

    public static Mesh Blob(this ModelCache c, int seed, float jitter) =>
        c.Mesh($"shape:blob:{seed}:{Parts.Key(jitter)}", () => Shapes.Blob(seed, jitter));

    public static Mesh Torus(this ModelCache c, float major, float minor, int segments = 24, int tubeSegments = 8) =>
        c.Mesh($"shape:torus:{Parts.Key(major)}:{Parts.Key(minor)}:{segments}:{tubeSegments}", () => Shapes.Torus(major, minor, segments, tubeSegments));

    public static Mesh Wedge(this ModelCache c, int count, Color skin, Color flesh) =>
        c.Mesh($"shape:wedge:{count}:{Parts.Key(skin)}:{Parts.Key(flesh)}", () => Shapes.Wedge(count, skin, flesh));
}
