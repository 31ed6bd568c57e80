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

    public static SceneObject BuildInto(SceneObject root, BowDesign design)
    {
        ModelCache cache = ModelCache.Of(root.World);
        string key = $"bow:{design.Index}";
        Bow bow = Shape(design);

        SceneObject limbs = Parts.Child(root, "Limbs", Vector3.Zero);
        Material limbLook = design.Glow ? cache.Material(Color.White, unlit: true, Color.Black)
            : design.Shine != Color.Black ? cache.Material(Color.White, unlit: false, design.Shine)
            : cache.VertexColors;
        Parts.Draw(limbs, cache.Mesh(key + ":limbs", () => LimbParts(design, bow).Combine(key + ":limbs")), limbLook);

        SceneObject grip = Parts.Child(root, "Grip", Vector3.Zero);
        Parts.DrawParts(grip, key + ":grip", () => GripParts(design, bow));

        SceneObject str = Parts.Child(root, "String", Vector3.Zero);
        Material stringLook = design.Glow ? cache.Material(Color.White, unlit: true, Color.Black) : cache.VertexColors;
        Parts.Draw(str, cache.Mesh(key + ":string", () => StringParts(design, bow).Combine(key + ":string")), stringLook);

        if (design.Shape == BowShape.Crossbow)
        {
            SceneObject stock = Parts.Child(root, "Stock", Vector3.Zero);
            Parts.DrawParts(stock, key + ":stock", () => StockParts(design));
        }
        if (design.Sight)
        {
            SceneObject sight = Parts.Child(root, "Sight", new Vector3(bow.WindowX + bow.RiserHalfWidth + 0.012f, 0.13f, 0.03f));
            Parts.DrawParts(sight, key + ":sight", () => SightParts(design, bow));
        }
        if (design.Stabilizer)
        {
            SceneObject rod = Parts.Child(root, "Stabilizer", new Vector3(bow.WindowX, -0.09f, bow.RiserHalfDepth));
            Parts.DrawParts(rod, key + ":stabilizer", () => StabilizerParts(design));
        }

        Parts.Child(root, "ArrowPoint", bow.Nock + new Vector3(0f, 0f, ArrowBuilder.Length * 0.5f));
        return root;
    }
}
