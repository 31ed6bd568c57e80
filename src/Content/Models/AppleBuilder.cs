using System.Collections.Concurrent;
using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// Builds the apple a person carries: a red apple of radius <see cref="BodyMetrics.AppleRadius"/> centred on the
/// root, with a stem and a leaf ("Fruit"); its burst pieces ("Pieces", inactive: "Piece0" … wedges that make up the
/// whole apple, each with its origin at its own middle, and "Drop0" … juice drops); a floating reward text
/// ("ScoreText", inactive, a <see cref="BillboardText"/>); and a ring marker round it facing ±Z ("Ring", shown).
/// </summary>
public static class AppleBuilder
{
    public const int PieceCount = 5;
    public const int DropCount = 4;

    /// <summary>The inner radius of the ring marker.</summary>
    public const float RingRadius = 0.17f;

    public static readonly Color Red = Color.FromHex("#D8232A");
    public static readonly Color Flesh = Color.FromHex("#F6EBC4");
    public static readonly Color Juice = Color.FromHex("#F7E08A");
    public static readonly Color RingColor = Color.FromHex("#FFE14D");
    public static readonly Color TextColor = Color.FromHex("#FFD23F");

    private static readonly Color Stem = Color.FromHex("#5A3A1E");
    private static readonly Color Leaf = Color.FromHex("#4FA83D");

    /// <summary>How far from the apple's axis a wedge's centre of mass lies: 3πr·sin(α) / 16α for half-angle α, radius 0.1.</summary>
    private static readonly float WedgeMiddle = 3f * MathF.PI * 0.1f * MathF.Sin(MathF.PI / PieceCount) / (16f * (MathF.PI / PieceCount));

    /// <summary>A new apple in the world's active scene, or under <paramref name="parent"/>.</summary>
    public static SceneObject Build(World world, Transform? parent = null, string name = "Apple", Color? color = null) =>
        BuildInto(world.CreateObject(name, parent), color);

    /// <summary>A new apple among the roots of <paramref name="scene"/> (a scene being loaded, say).</summary>
    public static SceneObject Build(Scene scene, string name = "Apple", Color? color = null) => BuildInto(scene.CreateObject(name), color);

    private static readonly string[] PieceNames = [.. Enumerable.Range(0, PieceCount).Select(i => $"Piece{i}")];
    private static readonly string[] DropNames = [.. Enumerable.Range(0, DropCount).Select(i => $"Drop{i}")];

    /// <summary>The fruit's and the pieces' mesh keys by skin colour, as many as there are apple colours.</summary>
    private static readonly ConcurrentDictionary<Color, (string Fruit, string Piece)> KeysOf = new();

    public static SceneObject BuildInto(SceneObject root, Color? color = null)
    {
        Color skin = color ?? Red;
        ModelCache cache = ModelCache.Of(root.World);
        SceneObject fruit = Parts.Child(root, "Fruit", Vector3.Zero);
        (string fruitKey, string pieceKey) = KeysOf.GetOrAdd(skin, static c => ($"apple:fruit:{Parts.Key(c)}", $"apple:piece:{Parts.Key(c)}"));
        Parts.DrawParts(fruit, fruitKey, skin, static (c, d) => FruitParts(c, d));

        SceneObject pieces = Parts.Child(root, "Pieces", Vector3.Zero);
        for (int i = 0; i < PieceCount; i++)
        {
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / PieceCount);
            SceneObject piece = Parts.Child(pieces, PieceNames[i], Vector3.Transform(new Vector3(0f, 0f, WedgeMiddle), turn), turn);
            Parts.DrawParts(piece, pieceKey, skin, static c => new PartSet().Add(
                Shapes.Wedge(PieceCount, c, Flesh), new Vector3(0f, 0f, -WedgeMiddle), new Vector3(0.2f, 0.18f, 0.2f), Color.White));
        }
        for (int i = 0; i < DropCount; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / DropCount;
            var at = new Vector3(MathF.Sin(a) * 0.06f, 0.02f * (i % 2 == 0 ? 1f : -1f), MathF.Cos(a) * 0.06f);
            Parts.Solid(pieces, DropNames[i], cache.LowSphere(), at, new Vector3(0.028f + (0.006f * (i % 2))), Juice);
        }
        pieces.SetActive(false);

        SceneObject text = Parts.Child(root, "ScoreText", new Vector3(0f, 0.35f, 0f));
        BillboardText label = text.AddComponent<BillboardText>();
        label.Color = TextColor;
        label.Size = 0.35f;
        label.OutlineColor = new Color(0.25f, 0.1f, 0f, 0.9f);
        text.SetActive(false);

        SceneObject ring = Parts.Child(root, "Ring", Vector3.Zero);
        Parts.Draw(ring, cache.Mesh(RingKey, static () => RingMesh()), cache.Material(RingColor, unlit: true, Color.Black));
        return root;
    }

    private const string RingKey = "apple:ring";

    /// <summary>
    /// The ring marker: a thin unlit tube, so its look is all outline. Seen small it is drawn with half the segments
    /// round and a three-sided tube, which keeps the circle to well under a pixel.
    /// </summary>
    private static Mesh RingMesh()
    {
        const float major = RingRadius + 0.012f, minor = 0.012f;
        return Shapes.Torus(major, minor, 32, 6).AddStandIn(StandInSizes.Round.ReducedBelow, static () => Shapes.Torus(major, minor, 16, 3));
    }

    private static PartSet FruitParts(Color skin, ModelDetail d)
    {
        var p = new PartSet();
        (int segments, int rings) = d switch { ModelDetail.Full => (20, 14), ModelDetail.Reduced => (14, 10), _ => (10, 7) };
        p.Add(Shapes.Apple(skin, segments, rings), Vector3.Zero, new Vector3(BodyMetrics.AppleRadius * 2f), Color.White);
        p.Add(Detail.Cylinder(d), new Vector3(0.004f, 0.098f, 0f), new Vector3(0.012f, 0.022f, 0.012f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.2f), Stem);
        // The stem and the leaf stay even seen far: a dark nub and a green fleck are what say "apple" at a few pixels.
        p.Add(d switch { ModelDetail.Full => Shapes.LowSphere(10, 6), ModelDetail.Reduced => Shapes.LowSphere(6, 4), _ => Shapes.LowSphere(4, 3) }, new Vector3(0.03f, 0.104f, 0.004f), new Vector3(0.055f, 0.008f, 0.028f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f), Leaf);
        return p;
    }
}
