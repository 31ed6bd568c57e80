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

/// <summary>
/// The sizes on screen (pixels of the radius of a part's bounds) below which a part is drawn reduced and far. A round
/// part (a head, a body, an apple, a wheel) shows its outline's facets in proportion to its bounds; a slender one (a
/// forearm, a leg) has round shapes a third as wide as its bounds, so it goes coarser at twice the size. Either way the
/// outline of a coarser build is less than about a pixel from the full one's up to where the finer build comes back.
/// </summary>
internal readonly record struct StandInSizes(float ReducedBelow, float FarBelow)
{
    public static readonly StandInSizes Round = new(30f, 16f);

    public static readonly StandInSizes Slender = new(60f, 30f);
}

/// <summary>The round shapes a part is built from at each <see cref="ModelDetail"/>.</summary>
internal static class Detail
{
    /// <summary>The engine's sphere of diameter 1 (16 × 10), or fewer segments and rings.</summary>
    public static Mesh Sphere(ModelDetail d) => d switch
    {
        ModelDetail.Full => Mesh.Sphere,
        ModelDetail.Reduced => Mesh.Primitive(PrimitiveType.Sphere, 12, 8),
        _ => Mesh.Primitive(PrimitiveType.Sphere, 10, 6),
    };

    /// <summary>The engine's capsule (16 × 10), or fewer segments and rings.</summary>
    public static Mesh Capsule(ModelDetail d) => d switch
    {
        ModelDetail.Full => Mesh.Capsule,
        ModelDetail.Reduced => Mesh.Primitive(PrimitiveType.Capsule, 12, 6),
        _ => Mesh.Primitive(PrimitiveType.Capsule, 8, 4),
    };

    /// <summary>The engine's cylinder (16 around), or fewer sides.</summary>
    public static Mesh Cylinder(ModelDetail d) => d switch
    {
        ModelDetail.Full => Mesh.Cylinder,
        ModelDetail.Reduced => Mesh.Primitive(PrimitiveType.Cylinder, 12, 0),
        _ => Mesh.Primitive(PrimitiveType.Cylinder, 10, 0),
    };

    /// <summary>Segments and rings of a small round detail's sphere (12 × 8 in full).</summary>
    public static (int Segments, int Rings) Low(ModelDetail d) => d switch
    {
        ModelDetail.Full => (12, 8),
        ModelDetail.Reduced => (10, 6),
        _ => (8, 5),
    };

    /// <summary>Segments and rings of a tiny feature's sphere (8 × 6 in full), a few pixels across even close up.</summary>
    public static (int Segments, int Rings) Tiny(ModelDetail d) => d switch
    {
        ModelDetail.Full => (8, 6),
        ModelDetail.Reduced => (6, 4),
        _ => (4, 3),
    };

    /// <summary>
    /// A small sphere of <paramref name="segments"/> × <paramref name="rings"/> in full, about four fifths of each
    /// reduced and two thirds far (never fewer than 4 × 3).
    /// </summary>
    public static Mesh LowSphere(ModelDetail d, int segments, int rings) => d switch
    {
        ModelDetail.Full => Shapes.LowSphere(segments, rings),
        ModelDetail.Reduced => Shapes.LowSphere(Math.Max(4, segments * 4 / 5), Math.Max(3, rings * 4 / 5)),
        _ => Shapes.LowSphere(Math.Max(4, segments * 2 / 3), Math.Max(3, rings * 2 / 3)),
    };

    /// <summary>
    /// Gives <paramref name="full"/> its reduced and far stand-ins, each made by <paramref name="build"/> at that
    /// detail the first time it is drawn, below the <paramref name="sizes"/> on screen; returns it.
    /// </summary>
    public static Mesh WithStandIns<TState>(Mesh full, string key, TState state, Func<TState, ModelDetail, PartSet> build, StandInSizes sizes)
    {
        full.AddStandIn(sizes.ReducedBelow, () => build(state, ModelDetail.Reduced).Combine(key + ":reduced"));
        full.AddStandIn(sizes.FarBelow, () => build(state, ModelDetail.Far).Combine(key + ":far"));
        return full;
    }
}
