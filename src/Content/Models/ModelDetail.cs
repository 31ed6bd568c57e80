using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// How finely a part of a moving model is built: in full for close views, or coarser for the stand-ins drawn in its
/// place when it is seen small (<see cref="Mesh.AddStandIn"/>). A coarser build keeps the part's outline, colours and
/// origin, with fewer segments on its round shapes and without details too small to see at that size.
/// </summary>
public enum ModelDetail
{
    Full,
    Reduced,
    Far,
}

/// <summary>The round shapes a part is built from at each <see cref="ModelDetail"/>, and when each detail is drawn.</summary>
internal static class Detail
{
    /// <summary>A part is drawn reduced when the radius of its bounds covers fewer pixels than this.</summary>
    public const float ReducedBelow = 40f;

    /// <summary>A part is drawn at its coarsest when the radius of its bounds covers fewer pixels than this.</summary>
    public const float FarBelow = 14f;

    /// <summary>The engine's sphere of diameter 1 (16 × 10), or fewer segments and rings.</summary>
    public static Mesh Sphere(ModelDetail d) => d switch
    {
        ModelDetail.Full => Mesh.Sphere,
        ModelDetail.Reduced => Mesh.Primitive(PrimitiveType.Sphere, 10, 6),
        _ => Mesh.Primitive(PrimitiveType.Sphere, 8, 4),
    };

    /// <summary>The engine's capsule (16 × 10), or fewer segments and rings.</summary>
    public static Mesh Capsule(ModelDetail d) => d switch
    {
        ModelDetail.Full => Mesh.Capsule,
        ModelDetail.Reduced => Mesh.Primitive(PrimitiveType.Capsule, 10, 6),
        _ => Mesh.Primitive(PrimitiveType.Capsule, 8, 4),
    };

    /// <summary>The engine's cylinder (16 around), or fewer sides.</summary>
    public static Mesh Cylinder(ModelDetail d) => d switch
    {
        ModelDetail.Full => Mesh.Cylinder,
        ModelDetail.Reduced => Mesh.Primitive(PrimitiveType.Cylinder, 10, 0),
        _ => Mesh.Primitive(PrimitiveType.Cylinder, 8, 0),
    };

    /// <summary>Segments and rings of a small round detail's sphere (12 × 8 in full).</summary>
    public static (int Segments, int Rings) Low(ModelDetail d) => d switch
    {
        ModelDetail.Full => (12, 8),
        ModelDetail.Reduced => (8, 5),
        _ => (6, 4),
    };

    /// <summary>Segments and rings of a tiny feature's sphere (8 × 6 in full), a few pixels across even close up.</summary>
    public static (int Segments, int Rings) Tiny(ModelDetail d) => d switch
    {
        ModelDetail.Full => (8, 6),
        ModelDetail.Reduced => (6, 4),
        _ => (4, 3),
    };

    /// <summary>
    /// A small sphere of <paramref name="segments"/> × <paramref name="rings"/> in full, about two thirds of each
    /// reduced and half far (never fewer than 4 × 3).
    /// </summary>
    public static Mesh LowSphere(ModelDetail d, int segments, int rings) => d switch
    {
        ModelDetail.Full => Shapes.LowSphere(segments, rings),
        ModelDetail.Reduced => Shapes.LowSphere(Math.Max(4, segments * 2 / 3), Math.Max(3, rings * 2 / 3)),
        _ => Shapes.LowSphere(Math.Max(4, segments / 2), Math.Max(3, rings / 2)),
    };

    /// <summary>
    /// Gives <paramref name="full"/> its reduced and far stand-ins, each made by <paramref name="build"/> at that
    /// detail the first time it is drawn; returns it.
    /// </summary>
    public static Mesh WithStandIns<TState>(Mesh full, string key, TState state, Func<TState, ModelDetail, PartSet> build)
    {
        full.AddStandIn(ReducedBelow, () => build(state, ModelDetail.Reduced).Combine(key + ":reduced"));
        full.AddStandIn(FarBelow, () => build(state, ModelDetail.Far).Combine(key + ":far"));
        return full;
    }
}
