using System.Runtime.CompilerServices;
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// Builds the store's bows (<see cref="Designs"/>, numbered 1 … <see cref="Count"/>). A bow stands upright with its
/// grip at the root, the string behind it (−Z) and the arrow flying along +Z; a crossbow lies along +Z. Children:
/// "Limbs", "Grip", "String", "ArrowPoint" (where the arrow's centre goes when nocked: its nock on the string, on the
/// arrow rest), and by design "Stock", "Sight", "Stabilizer".
/// </summary>
public static partial class BowBuilder
{
    public const int Count = 19;

    /// <summary>How high above the grip's middle an arrow rests on a standing bow.</summary>
    public const float RestHeight = 0.07f;

    public static IReadOnlyList<BowDesign> Designs => AllDesigns;

    /// <exception cref="ArgumentOutOfRangeException">Not 1 … <see cref="Count"/>.</exception>
    public static BowDesign Design(int index)
    {
        if (index < 1 || index > AllDesigns.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"Bows are numbered 1 to {AllDesigns.Length}.");
        return AllDesigns[index - 1];
    }

    /// <summary>Bow <paramref name="index"/> (1 … <see cref="Count"/>), named "Bow{index}", in the world's active scene or under <paramref name="parent"/>.</summary>
    public static SceneObject Build(World world, int index, Transform? parent = null) =>
        BuildInto(world.CreateObject($"Bow{index}", parent), Design(index));

    /// <summary>Bow <paramref name="index"/> among the roots of <paramref name="scene"/>.</summary>
    public static SceneObject Build(Scene scene, int index) => BuildInto(scene.CreateObject($"Bow{index}"), Design(index));

    /// <summary>A design's measured shape and mesh keys, worked out once per design and shared by every copy of the bow.</summary>
    private sealed class Made(BowDesign design)
    {
        public readonly Bow Bow = Shape(design);
        public readonly string Limbs = $"bow:{design.Index}:limbs";
        public readonly string Grip = $"bow:{design.Index}:grip";
        public readonly string String = $"bow:{design.Index}:string";
        public readonly string Stock = $"bow:{design.Index}:stock";
        public readonly string Sight = $"bow:{design.Index}:sight";
        public readonly string Stabilizer = $"bow:{design.Index}:stabilizer";
    }

    private static readonly ConditionalWeakTable<BowDesign, Made> MadeOf = new();

    public static SceneObject BuildInto(SceneObject root, BowDesign design)
    {
        ModelCache cache = ModelCache.Of(root.World);
        Made made = MadeOf.GetValue(design, static d => new Made(d));
        Bow bow = made.Bow;

        SceneObject limbs = Parts.Child(root, "Limbs", Vector3.Zero);
        Material limbLook = design.Glow ? cache.Material(Color.White, unlit: true, Color.Black)
            : design.Shine != Color.Black ? cache.Material(Color.White, unlit: false, design.Shine)
            : cache.VertexColors;
        Parts.Draw(limbs, cache.Mesh(made.Limbs, (design, made), static s => LimbParts(s.design, s.made.Bow).Combine(s.made.Limbs)), limbLook);

        SceneObject grip = Parts.Child(root, "Grip", Vector3.Zero);
        Parts.DrawParts(grip, made.Grip, (design, bow), static s => GripParts(s.design, s.bow));

        SceneObject str = Parts.Child(root, "String", Vector3.Zero);
        Material stringLook = design.Glow ? cache.Material(Color.White, unlit: true, Color.Black) : cache.VertexColors;
        Parts.Draw(str, cache.Mesh(made.String, (design, made), static s => StringParts(s.design, s.made.Bow).Combine(s.made.String)), stringLook);

        if (design.Shape == BowShape.Crossbow)
        {
            SceneObject stock = Parts.Child(root, "Stock", Vector3.Zero);
            Parts.DrawParts(stock, made.Stock, design, static d => StockParts(d));
        }
        if (design.Sight)
        {
            SceneObject sight = Parts.Child(root, "Sight", new Vector3(bow.WindowX + bow.RiserHalfWidth + 0.012f, 0.13f, 0.03f));
            Parts.DrawParts(sight, made.Sight, (design, bow), static s => SightParts(s.design, s.bow));
        }
        if (design.Stabilizer)
        {
            SceneObject rod = Parts.Child(root, "Stabilizer", new Vector3(bow.WindowX, -0.09f, bow.RiserHalfDepth));
            Parts.DrawParts(rod, made.Stabilizer, design, static d => StabilizerParts(d));
        }

        Parts.Child(root, "ArrowPoint", bow.Nock + new Vector3(0f, 0f, ArrowBuilder.Length * 0.5f));
        return root;
    }
}
