using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// Builds the scenery a level file names: one builder for every word of <see cref="LevelVocabulary.Scenery"/>,
/// <see cref="LevelVocabulary.WallLooks"/>, <see cref="LevelVocabulary.Spinners"/> and
/// <see cref="LevelVocabulary.Runners"/>. A piece stands on its root, facing +Z, within the bounds the level checks
/// use at scale 1; its renderers are static, so the renderer merges them, except a spinner's turning "Rotor" and the
/// runners, which move.
/// </summary>
/// <remarks>
/// The flat pieces that tile ("road", "path", "rails", "platform", "canopy", "pond") are built at their scaled size
/// with the root left unscaled, so their stripes, sleepers and stones keep their real spacing; the others are scaled
/// on the root. A piece's colour is its main colour: a house's walls, a shop's awning, the flowers' petals, a tree's
/// leaves. <c>variant</c> picks between versions of a piece (roofs, shapes) so a row of houses is not all one house.
/// </remarks>
public static partial class SceneryBuilder
{
    private delegate void Piece(PartSet parts, PartSet glow, Vector3 size, Color color, int variant);

    private sealed record Kind(Piece Build, Color Color, bool Tiles = false);

    private static readonly Dictionary<string, Kind> Kinds = new(StringComparer.Ordinal)
    {
        ["tree"] = new(Tree, Color.FromHex("#4C9A3B")),
        ["appleTree"] = new(AppleTree, Color.FromHex("#5DAA3F")),
        ["pine"] = new(Pine, Color.FromHex("#2F6B3A")),
        ["bush"] = new(Bush, Color.FromHex("#4E9A3A")),
        ["flowers"] = new(Flowers, Color.FromHex("#F06090")),
        ["rock"] = new(Rock, Color.FromHex("#9A9894")),
        ["house"] = new(House, Color.FromHex("#F2E3C6")),
        ["shop"] = new(Shop, Color.FromHex("#D64550")),
        ["stall"] = new(Stall, Color.FromHex("#E9483F")),
        ["fence"] = new(Fence, Color.FromHex("#C8A16A")),
        ["lamp"] = new(Lamp, Color.FromHex("#2E3B3A")),
        ["bench"] = new(Bench, Color.FromHex("#B57A42")),
        ["crate"] = new(Crate, Color.FromHex("#C8955A")),
        ["barrel"] = new(Barrel, Color.FromHex("#9A6236")),
        ["haystack"] = new(Haystack, Color.FromHex("#E6C35C")),
        ["well"] = new(Well, Color.FromHex("#A9A49A")),
        ["sign"] = new(Sign, Color.FromHex("#2E7D4F")),
        ["platform"] = new(Platform, Color.FromHex("#B9B4AA"), Tiles: true),
        ["canopy"] = new(Canopy, Color.FromHex("#3D6E8F"), Tiles: true),
        ["fountain"] = new(Fountain, Color.FromHex("#C9C2B2")),
        ["tower"] = new(Tower, Color.FromHex("#C7B08A")),
        ["rails"] = new(Rails, Color.FromHex("#8A8F98"), Tiles: true),
        ["road"] = new(Road, Color.FromHex("#4A4C52"), Tiles: true),
        ["path"] = new(Path, Color.FromHex("#D8C49A"), Tiles: true),
        ["pond"] = new(Pond, Color.FromHex("#4BA3DC"), Tiles: true),
    };

    /// <summary>The trees and buildings, which stand on a soft shadow when the picture effects are on.</summary>
    private static readonly HashSet<string> CastsShadow = ["tree", "appleTree", "pine", "bush", "house", "shop", "stall", "tower", "well", "fountain"];

    /// <summary>The scenery words this builder makes.</summary>
    public static IReadOnlyCollection<string> SceneryKinds => Kinds.Keys;

    /// <summary>
    /// The size of a piece at scale 1 for the flat pieces that tile (their scale multiplies it), as the levels are
    /// laid out: a road one 3.5 m lane wide, a path 2 m, rails 1.5 m (their gauge stays), each 10 m long along its
    /// heading; a pond 6 m by 4 m.
    /// </summary>
    public static Vector3 TileSize(string kind) => kind switch
    {
        "road" => new Vector3(3.5f, 0.02f, 10f),
        "path" => new Vector3(2f, 0.02f, 10f),
        "rails" => new Vector3(1.5f, 0.2f, 10f),
        "pond" => new Vector3(6f, 0.1f, 4f),
        "platform" => new Vector3(10f, 1f, 4f),
        "canopy" => new Vector3(10f, 3.6f, 4f),
        _ => Vector3.One,
    };

    /// <summary>A piece of scenery among the roots of <paramref name="scene"/>, named after its kind.</summary>
    /// <exception cref="ArgumentException">Not a scenery word.</exception>
    public static SceneObject Scenery(Scene scene, string kind, Vector3? scale = null, Color? color = null, int variant = 0) =>
        SceneryInto(scene.CreateObject(kind), kind, scale ?? Vector3.One, color, variant);

    /// <exception cref="ArgumentException">Not a scenery word.</exception>
    public static SceneObject SceneryInto(SceneObject root, string kind, Vector3 scale, Color? color = null, int variant = 0)
    {
        if (!Kinds.TryGetValue(kind, out Kind? k)) throw new ArgumentException($"'{kind}' is not a scenery word; use {string.Join(", ", Kinds.Keys)}.", nameof(kind));
        Color c = color ?? k.Color;
        Vector3 size = k.Tiles ? TileSize(kind) * scale : Vector3.One;
        // A piece standing on the ground hides what lies under its foot; one set on something else keeps it.
        bool onGround = root.Transform.LocalPosition.Y == 0f;
        string key = $"scenery:{kind}:{Parts.Key(c)}:{variant}" + (k.Tiles ? $":{Parts.Key(size.X)}:{Parts.Key(size.Y)}:{Parts.Key(size.Z)}" : "") + (onGround ? "" : ":raised");
        ModelCache cache = ModelCache.Of(root.World);
        var parts = new PartSet();
        var glow = new PartSet();
        Mesh mesh = cache.Mesh(key, () =>
        {
            k.Build(parts, glow, size, c, variant);
            return CombineSeen(key, parts.Parts, onGround);
        });
        Parts.Draw(root, mesh, cache.VertexColors);
        Mesh? glowMesh = cache.Mesh(key + ":glow", () =>
        {
            if (parts.Count == 0) k.Build(parts, glow, size, c, variant);
            return glow.Combine(key + ":glow");
        });
        if (glowMesh.VertexCount > 0) Parts.Draw(Parts.Child(root, "Glow", Vector3.Zero), glowMesh, cache.Material(Color.White, unlit: true, Color.Black));
        if (!k.Tiles) root.Transform.LocalScale = scale;
        if (CastsShadow.Contains(kind))
        {
            // A soft patch a little wider than the piece's footprint, lying at its foot.
            Vector3 extent = mesh.BoundsMax - mesh.BoundsMin;
            root.AddComponent(new ContactShadow { Size = new Vector2(extent.X, extent.Z) * 1.15f, Strength = 0.45f });
        }
        Parts.MarkStatic(root);
        return root;
    }

    /// <summary>The parts of a piece and of its glow, in the piece's space, as <see cref="SceneryInto"/> merges them.</summary>
    /// <exception cref="ArgumentException">Not a scenery word.</exception>
    internal static (PartSet Parts, PartSet Glow) PieceParts(string kind, Vector3 scale, Color? color = null, int variant = 0)
    {
        if (!Kinds.TryGetValue(kind, out Kind? k)) throw new ArgumentException($"'{kind}' is not a scenery word.", nameof(kind));
        var parts = new PartSet();
        var glow = new PartSet();
        k.Build(parts, glow, k.Tiles ? TileSize(kind) * scale : Vector3.One, color ?? k.Color, variant);
        return (parts, glow);
    }

    private static readonly Color Leaf = Color.FromHex("#4C9A3B");
    private static readonly Color Bark = Color.FromHex("#7A5230");
    private static readonly Color Wood = Color.FromHex("#B98A55");
    private static readonly Color DarkWood = Color.FromHex("#6E4A2A");
    private static readonly Color Stone = Color.FromHex("#A9A49A");
    private static readonly Color Iron = Color.FromHex("#3A3F44");
    private static readonly Color Water = Color.FromHex("#5DB8E8");
    private static readonly Color WindowGlass = Color.FromHex("#5C7C9A");
    private static readonly Color LampLight = Color.FromHex("#FFE9A8");

    private static Color Shade(Color c, float k) => PersonBuilder.Shade(c, k);

    /// <summary>A repeatable number in [0, 1) for a piece's variant and a part of it.</summary>
    private static float Hash(int variant, int part) => Shapes.Hash01(variant + 7919, part);

    private static Quaternion Yaw(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
}
