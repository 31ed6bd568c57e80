using System.Collections.Concurrent;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>The builders' own shapes, built once per world and shared through its <see cref="ModelCache"/>.</summary>
/// <remarks>
/// Each shape's key is made once per set of arguments and kept (as many keys as meshes), so asking for a shape the
/// cache already holds allocates nothing.
/// </remarks>
internal static class CachedShapes
{
    private static readonly ConcurrentDictionary<(float Bottom, float Top, int Sides, bool Smooth), string> FrustumKeys = new();
    private static readonly ConcurrentDictionary<(int Seed, float Jitter), string> BlobKeys = new();
    private static readonly ConcurrentDictionary<(float Major, float Minor, int Segments, int Tube), string> TorusKeys = new();
    private static readonly ConcurrentDictionary<(int Count, Color Skin, Color Flesh), string> WedgeKeys = new();

    public static Mesh Frustum(this ModelCache c, float bottomRadius, float topRadius, int sides, bool smooth = false)
    {
        var args = (bottomRadius, topRadius, sides, smooth);
        string key = FrustumKeys.GetOrAdd(args, static a => $"shape:frustum:{Parts.Key(a.Bottom)}:{Parts.Key(a.Top)}:{a.Sides}:{a.Smooth}");
        return c.Mesh(key, args, static a => Shapes.Frustum(a.bottomRadius, a.topRadius, a.sides, a.smooth));
    }

    public static Mesh Prism(this ModelCache c) => c.Mesh("shape:prism", Shapes.Prism);

    /// <summary>A sphere of diameter 1 with about a quarter of the primitive's vertices.</summary>
    public static Mesh LowSphere(this ModelCache c) => c.Mesh("shape:lowsphere", () => Shapes.LowSphere(12, 8));

    public static Mesh Blob(this ModelCache c, int seed, float jitter)
    {
        var args = (seed, jitter);
        string key = BlobKeys.GetOrAdd(args, static a => $"shape:blob:{a.Seed}:{Parts.Key(a.Jitter)}");
        return c.Mesh(key, args, static a => Shapes.Blob(a.seed, a.jitter));
    }

    public static Mesh Torus(this ModelCache c, float major, float minor, int segments = 24, int tubeSegments = 8)
    {
        var args = (major, minor, segments, tubeSegments);
        string key = TorusKeys.GetOrAdd(args, static a => $"shape:torus:{Parts.Key(a.Major)}:{Parts.Key(a.Minor)}:{a.Segments}:{a.Tube}");
        return c.Mesh(key, args, static a => Shapes.Torus(a.major, a.minor, a.segments, a.tubeSegments));
    }

    public static Mesh Wedge(this ModelCache c, int count, Color skin, Color flesh)
    {
        var args = (count, skin, flesh);
        string key = WedgeKeys.GetOrAdd(args, static a => $"shape:wedge:{a.Count}:{Parts.Key(a.Skin)}:{Parts.Key(a.Flesh)}");
        return c.Mesh(key, args, static a => Shapes.Wedge(a.count, a.skin, a.flesh));
    }
}
