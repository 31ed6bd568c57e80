/*
 * Makes box-shaped level walls in five looks, each merged into one mesh that carries its colours
 * in its vertices. WallInto checks the look and size, then asks the world's ModelCache for a mesh
 * under a key of look, colour and size, and WallParts lists the pieces that go into it. A look
 * starts from a plain box, which Faces dresses with flat tiles or planks, or Lumps with leafy
 * blobs. The size goes into the geometry and not into the root's scale, so bricks and planks keep
 * their spacing however long the wall is.
 */
using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class SceneryBuilder
{
    /// <summary>
    /// Keys match by exact case, so "Brick" is refused. A look added here needs its own case in
    /// WallParts too, or the default branch draws it, as it does "metal".
    /// </summary>
    private static readonly Dictionary<string, Color> LookColors = new(StringComparer.Ordinal)
    {
        ["brick"] = Color.FromHex("#B5523B"),
        ["stone"] = Color.FromHex("#A9A49A"),
        ["wood"] = Color.FromHex("#A8743F"),
        ["hedge"] = Color.FromHex("#3F8A3A"),
        ["metal"] = Color.FromHex("#8C96A0"),
    };

    /// <summary>The wall looks this builder makes (<see cref="LevelVocabulary.WallLooks"/>).</summary>
    public static IReadOnlyCollection<string> WallLooks => LookColors.Keys;

    /// <summary>A wall among the roots of <paramref name="scene"/>, a box of <paramref name="size"/> centred on its root, as a level places walls.</summary>
    /// <exception cref="ArgumentException">Not a wall look, or a size that is not positive.</exception>
    public static SceneObject Wall(Scene scene, string look, Vector3 size, Color? color = null) =>
        WallInto(scene.CreateObject("Wall"), look, size, color);

    /// <exception cref="ArgumentException">Not a wall look, or a size that is not positive.</exception>
    public static SceneObject WallInto(SceneObject root, string look, Vector3 size, Color? color = null)
    {
        if (!LookColors.TryGetValue(look, out Color main)) throw new ArgumentException($"'{look}' is not a wall look; use {string.Join(", ", LookColors.Keys)}.", nameof(look));
        // The test is negated so that NaN, which fails every comparison, is refused as well.
        // WallParts does not check again.
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f)) throw new ArgumentException($"A wall's size must be positive, not {size}.", nameof(size));
        Color c = color ?? main;
        // Holds everything WallParts works from; a new input left out of the key would let walls
        // that differ in it share one cached mesh.
        string key = $"wall:{look}:{Parts.Key(c)}:{Parts.Key(size.X)}:{Parts.Key(size.Y)}:{Parts.Key(size.Z)}";
        ModelCache cache = ModelCache.Of(root.World);
        // The root sits at the wall's centre, so its height does not tell whether the bottom
        // touches the ground; the underside is therefore kept.
        Parts.Draw(root, cache.Mesh(key, () => CombineSeen(key, WallParts(look, size, c).Parts, onGround: false)), cache.VertexColors);
        Parts.MarkStatic(root);
        return root;
    }

    internal static PartSet WallParts(string look, Vector3 size, Color c)
    {
        var p = new PartSet();
        Vector3 half = size * 0.5f;
        switch (look)
        {
            case "brick":
                p.Add(Mesh.Box, Vector3.Zero, size, Color.FromHex("#D9CFC0"));
                // The tiles already have their colours and full size, hence the white tint and
                // identity matrix. Faces offsets col per side: on +Z row 0 starts at 91, so brick
                // 93 is lighter (divisible by 3) and brick 95 darker (285 divides by 5).
                p.Add(Faces(size, 0.5f, 0.22f, 0.025f, (row, col) => ((row * 7) + (col * 3)) % 5 == 0 ? Shade(c, 0.85f) : ((row + col) % 3 == 0 ? Shade(c, 1.08f) : c), stagger: true), Matrix4x4.Identity, Color.White);
                // Rests exactly on the top, from half.Y to half.Y + 0.06, and overhangs by 0.03
                // all round, so the mesh is larger than the given size.
                p.Add(Mesh.Box, new Vector3(0f, half.Y + 0.03f, 0f), new Vector3(size.X + 0.06f, 0.06f, size.Z + 0.06f), Color.FromHex("#C9C2B2"));
                break;
            case "stone":
                p.Add(Mesh.Box, Vector3.Zero, size, Shade(c, 0.7f));
                p.Add(Faces(size, 0.55f, 0.3f, 0.04f, (row, col) => Shade(c, 0.86f + (0.22f * Shapes.Hash01(row, col))), stagger: true, jagged: true), Matrix4x4.Identity, Color.White);
                p.Add(Mesh.Box, new Vector3(0f, half.Y + 0.05f, 0f), new Vector3(size.X + 0.1f, 0.1f, size.Z + 0.1f), Shade(c, 1.08f));
                break;
            case "wood":
                p.Add(Mesh.Box, Vector3.Zero, size, Shade(c, 0.6f));
                // A tile height of size.Y gives a single row, so each plank runs the full height.
                p.Add(Faces(size, 0.2f, size.Y, 0.02f, (row, col) => Shade(c, col % 3 == 0 ? 0.88f : col % 3 == 1 ? 1f : 1.08f), stagger: false), Matrix4x4.Identity, Color.White);
                if (size.Y > 0.6f)
                {
                    // Cross rails front and back, where the planks are nailed on.
                    foreach (float y in (float[])[-half.Y * 0.6f, half.Y * 0.6f])
                    {
                        // Stands 0.02 out from the box, clear of the planks at 0.006.
                        p.Add(Mesh.Box, new Vector3(0f, y, 0f), new Vector3(size.X + 0.04f, 0.1f, size.Z + 0.04f), Shade(c, 0.7f));
                    }
                }
                break;
            case "hedge":
                // The core's top drops by 0.08 while its bottom stays at -half.Y, leaving the
                // blobs to form the outline.
                p.Add(Mesh.Box, new Vector3(0f, -0.04f, 0f), size - new Vector3(0.06f, 0.08f, 0.06f), Shade(c, 0.85f));
                Lumps(p, size, c);
                break;
            default:
                p.Add(Mesh.Box, Vector3.Zero, size, c);
                p.Add(Faces(size, 0.16f, size.Y, 0.02f, (row, col) => col % 2 == 0 ? Shade(c, 1.12f) : Shade(c, 0.92f), stagger: false, raised: 0.03f), Matrix4x4.Identity, Color.White);
                // Each band is flush with the top or bottom edge and stands out 0.04, enough to
                // cover the ends of the ribs at 0.03.
                foreach (float y in (float[])[-half.Y + 0.05f, half.Y - 0.05f]) p.Add(Mesh.Box, new Vector3(0f, y, 0f), new Vector3(size.X + 0.08f, 0.1f, size.Z + 0.08f), Shade(c, 0.7f));
                break;
        }
        return p;
    }

    /// <summary>
    /// Tiles over the four sides of a box of <paramref name="size"/>: rows <paramref name="tileHeight"/> tall of tiles
    /// about <paramref name="tileWidth"/> wide with <paramref name="gap"/> between them, slightly proud of the box.
    /// </summary>
    private static Mesh Faces(Vector3 size, float tileWidth, float tileHeight, float gap, Func<int, int, Color> color, bool stagger, bool jagged = false, float raised = 0.006f)
    {
        var b = new MeshBuilder();
        Vector3 half = size * 0.5f;
        // Each side: its centre, the direction along it, its width.
        (Vector3 Normal, Vector3 Along, float Width, float Out)[] sides =
        [
            (Vector3.UnitZ, -Vector3.UnitX, size.X, half.Z), (-Vector3.UnitZ, Vector3.UnitX, size.X, half.Z),
            (Vector3.UnitX, Vector3.UnitZ, size.Z, half.X), (-Vector3.UnitX, -Vector3.UnitZ, size.Z, half.X),
        ];
        // Rounds to whole rows, then stretches them to fit: a brick wall 1 high gives 1 / 0.22 =
        // 4.5, so 5 rows of 0.2.
        int rows = Math.Max(1, (int)MathF.Round(size.Y / tileHeight));
        float h = size.Y / rows;
        foreach (var (normal, along, width, outward) in sides)
        {
            // Gives 7, -7, 3 and -3 for the four sides, so their patterns differ. It also makes
            // col negative on two sides, which the color function must accept.
            int seed = (int)(normal.X * 3f + normal.Z * 7f);
            for (int r = 0; r < rows; r++)
            {
                float y0 = -half.Y + (r * h) + (gap * 0.5f), y1 = -half.Y + ((r + 1) * h) - (gap * 0.5f);
                // Odd rows start half a tile before the edge and are clipped below: a side 1 wide
                // with 0.5 tiles gets two whole tiles in even rows, and a half, a whole and a half
                // in odd ones.
                float shift = stagger && r % 2 == 1 ? tileWidth * 0.5f : 0f;
                float x = -width * 0.5f - shift;
                int col = 0;
                while (x < width * 0.5f)
                {
                    // Jagged widths run from 0.6 to 1.4 of tileWidth and repeat for the same side,
                    // row and column.
                    float w = jagged ? tileWidth * (0.6f + (0.8f * Shapes.Hash01(seed + r, col))) : tileWidth;
                    float a = MathF.Max(x, -width * 0.5f) + (gap * 0.5f), e = MathF.Min(x + w, width * 0.5f) - (gap * 0.5f);
                    // Drops slivers left by clipping at the edge; col still advances.
                    if (e - a > 0.01f)
                    {
                        // Lifts the tile off the box so the two surfaces do not flicker; the box
                        // shows through the gaps as mortar.
                        Vector3 o = normal * (outward + raised);
                        Color c = color(r, col + (seed * 13));
                        b.FlatQuad(o + (along * a) + new Vector3(0f, y0, 0f), o + (along * e) + new Vector3(0f, y0, 0f),
                            o + (along * e) + new Vector3(0f, y1, 0f), o + (along * a) + new Vector3(0f, y1, 0f), c, Vector3.Zero);
                    }
                    x += w;
                    col++;
                }
            }
        }
        return b.Build("Wall tiles");
    }

    /// <summary>Leafy lumps over the top and sides of a hedge, spaced by its size.</summary>
    private static void Lumps(PartSet p, Vector3 size, Color c)
    {
        Vector3 half = size * 0.5f;
        float spacing = 0.45f;
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / spacing)), nz = Math.Max(1, (int)MathF.Ceiling(size.Z / spacing));
        int ny = Math.Max(1, (int)MathF.Ceiling(size.Y / spacing));
        // Used as a diameter, since Blob is about 1 across. A hedge 0.4 thick gives 0.4 * 0.9 +
        // 0.15 = 0.51.
        float r = MathF.Min(0.6f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.9f + 0.15f);
        int k = 0;
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < nz; j++)
            {
                // Centred 0.3 r below the top with a half-height near 0.5 r, so the lump rises
                // about 0.2 r above the hedge.
                var at = new Vector3(-half.X + ((i + 0.5f) * size.X / nx), half.Y - (r * 0.3f), -half.Z + ((j + 0.5f) * size.Z / nz));
                // k runs on through all the loops, cycling nine blob shapes (seeds 80 to 88) and
                // varying the tint, so reordering the loops changes the hedge's look.
                p.Add(Shapes.Blob(k % 9 + 80, 0.18f), at, new Vector3(r), Shade(c, 0.92f + (0.18f * Shapes.Hash01(k, 3))));
                k++;
            }
            for (int j = 0; j < ny; j++)
            {
                foreach (float side in (float[])[-1f, 1f])
                {
                    var at = new Vector3(-half.X + ((i + 0.5f) * size.X / nx), -half.Y + ((j + 0.5f) * size.Y / ny), side * (half.Z - (r * 0.3f)));
                    p.Add(Shapes.Blob(k % 9 + 80, 0.18f), at, new Vector3(r * 0.9f), Shade(c, 0.9f + (0.16f * Shapes.Hash01(k, 5))));
                    k++;
                }
            }
        }
        // The two ends.
        for (int j = 0; j < nz; j++)
        {
            for (int m = 0; m < ny; m++)
            {
                foreach (float side in (float[])[-1f, 1f])
                {
                    var at = new Vector3(side * (half.X - (r * 0.3f)), -half.Y + ((m + 0.5f) * size.Y / ny), -half.Z + ((j + 0.5f) * size.Z / nz));
                    p.Add(Shapes.Blob(k % 9 + 80, 0.18f), at, new Vector3(r * 0.9f), Shade(c, 0.9f + (0.16f * Shapes.Hash01(k, 7))));
                    k++;
                }
            }
        }
    }
}
