/*
 * Draws the promotion pictures for four made-up games from gradients and simple shapes. Draw picks
 * a scene by game name, paints it from back to front with the helpers for kites, lanterns and
 * hexagons, and adds a play badge on top. Positions are fractions of the canvas and most sizes
 * scale with its height, so the same code serves both the wide menu picture and the small tile.
 * Files pairs each file name with the game and size to pass to Draw, so its game names must match
 * the cases there.
 */
using System.Numerics;
using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>
/// The cross-promotion pictures of the bundled configuration folder: four made-up sister games, each drawn
/// from shapes as a wide menu picture or a small more-games tile. The files in <c>config/promo</c> are these
/// drawings saved as PNG; set ORCHARD_WRITE_PROMO to a folder and run the promotion picture test to write
/// them again after a change here.
/// </summary>
internal static class PromoArt
{
    public const int MenuWidth = 960, MenuHeight = 540;
    public const int TileWidth = 480, TileHeight = 240;

    /// <summary>File name → what it shows and its size.</summary>
    public static readonly IReadOnlyList<(string File, string Game, int Width, int Height)> Files =
    [
        ("menu-lantern-lake.png", "lantern-lake", MenuWidth, MenuHeight),
        ("menu-kite-valley.png", "kite-valley", MenuWidth, MenuHeight),
        ("tile-kite-valley.png", "kite-valley", TileWidth, TileHeight),
        ("tile-lantern-lake.png", "lantern-lake", TileWidth, TileHeight),
        ("tile-pebble-hop.png", "pebble-hop", TileWidth, TileHeight),
        ("tile-hive-builder.png", "hive-builder", TileWidth, TileHeight),
    ];

    /// <summary>
    /// Throws for a game without a case. The picture is named after the game and not the file, so a
    /// game's menu picture and tile carry the same name.
    /// </summary>
    public static Picture Draw(string game, int width, int height)
    {
        var p = new IconPainter(width, height);
        // Shape sizes are written for a height of 240: the scale is 1 for a tile and 540 / 240 =
        // 2.25 for a menu picture.
        float s = height / 240f;
        // Turns fractions into pixels from the top left corner: (0.5, 0.5) on 960 × 540 is (480,
        // 270). Values above 1 lie outside the canvas.
        Vector2 At(float x, float y) => new(x * width, y * height);
        switch (game)
        {
            case "kite-valley":
                p.VerticalGradient(new Color(0.36f, 0.66f, 0.95f), new Color(0.78f, 0.9f, 1f));
                p.Circle(At(0.82f, 0.2f), 26 * s, new Color(1f, 0.93f, 0.55f));
                // The hills are huge circles centred below the picture, so only their tops show.
                // At 960 × 540 this one has its centre at y = 837 and a radius of 720, which puts
                // its crest at y = 117.
                p.Circle(At(0.15f, 1.55f), 0.75f * width, new Color(0.38f, 0.68f, 0.3f));
                p.Circle(At(0.8f, 1.6f), 0.7f * width, new Color(0.3f, 0.58f, 0.24f));
                Kite(p, At(0.3f, 0.3f), 34 * s, new Color(0.93f, 0.3f, 0.25f));
                Kite(p, At(0.55f, 0.42f), 26 * s, new Color(0.98f, 0.78f, 0.2f));
                Kite(p, At(0.72f, 0.24f), 20 * s, new Color(0.55f, 0.3f, 0.8f));
                break;
            case "lantern-lake":
                p.VerticalGradient(new Color(0.1f, 0.07f, 0.25f), new Color(0.38f, 0.2f, 0.42f));
                p.Circle(At(0.8f, 0.22f), 24 * s, new Color(0.98f, 0.95f, 0.82f));
                // The water: a centre at 0.86 and a half height of 0.16 put its surface at 0.70 of
                // the height and its lower edge just past the bottom.
                p.Box(At(0.5f, 0.86f), new Vector2(width * 0.5f, height * 0.16f), 0f, new Color(0.08f, 0.12f, 0.28f));
                for (int i = 0; i < 6; i++)
                {
                    // Lanterns are spread evenly from x = 0.12 to 0.87, while the sine moves them
                    // up and down by at most 0.12 around 0.3, which keeps them above the water.
                    float x = 0.12f + (i * 0.15f), y = 0.3f + (0.12f * MathF.Sin(i * 1.7f));
                    // Sizes repeat as 14, 17 and 20 before scaling.
                    Lantern(p, At(x, y), (14 + (3 * (i % 3))) * s);
                    p.Box(At(x, 0.84f + (0.02f * (i % 2))), new Vector2(6 * s, 2 * s), 2 * s, new Color(1f, 0.7f, 0.3f, 0.5f));
                }
                break;
            case "pebble-hop":
                p.VerticalGradient(new Color(0.2f, 0.62f, 0.66f), new Color(0.1f, 0.4f, 0.5f));
                for (int i = 0; i < 5; i++)
                {
                    // Stones alternate between 0.62 and 0.54 of the height. The third, i = 2, is
                    // at x = 0.5, directly under the frog.
                    Vector2 c = At(0.12f + (i * 0.19f), 0.62f - (0.08f * (i % 2)));
                    // Shadow, stone and highlight must be drawn in this order, as each partly
                    // covers the one before.
                    p.Circle(c + new Vector2(0, 6 * s), 30 * s, new Color(0.08f, 0.3f, 0.36f, 0.6f));
                    p.Circle(c, 30 * s, new Color(0.72f, 0.72f, 0.68f));
                    p.Circle(c - new Vector2(8 * s, 8 * s), 10 * s, new Color(0.86f, 0.86f, 0.82f));
                }
                Vector2 frog = At(0.5f, 0.36f);
                p.Circle(frog, 30 * s, new Color(0.35f, 0.75f, 0.25f));
                p.Circle(frog + new Vector2(-14 * s, -24 * s), 10 * s, new Color(0.35f, 0.75f, 0.25f));
                p.Circle(frog + new Vector2(14 * s, -24 * s), 10 * s, new Color(0.35f, 0.75f, 0.25f));
                p.Circle(frog + new Vector2(-14 * s, -25 * s), 5 * s, Color.White);
                p.Circle(frog + new Vector2(14 * s, -25 * s), 5 * s, Color.White);
                p.Circle(frog + new Vector2(-14 * s, -25 * s), 2.5f * s, Color.Black);
                p.Circle(frog + new Vector2(14 * s, -25 * s), 2.5f * s, Color.Black);
                break;
            case "hive-builder":
                p.VerticalGradient(new Color(0.99f, 0.8f, 0.3f), new Color(0.93f, 0.6f, 0.15f));
                float r = 26 * s;
                // Both loops start at -1 and run one radius past the far edge so that no border is
                // left bare. On a 240 high tile r is 26 and rows are 39 apart, giving rows -1 to
                // 6.
                for (int row = -1; row * r * 1.5f < height + r; row++)
                {
                    for (int col = -1; col * r * 1.732f < width + r; col++)
                    {
                        // Upright hexagons interlock when columns are √3 r apart, rows are 1.5 r
                        // apart and every other row is shifted by half a column. Row -1 has
                        // remainder -1, not 0, so it is shifted like the other odd rows.
                        Vector2 c = new((col * r * 1.732f) + (row % 2 == 0 ? 0 : r * 0.866f), row * r * 1.5f);
                        // Drawing at 0.9 of the radius leaves the background showing as walls
                        // between the cells.
                        p.Polygon(Hexagon(c, r * 0.9f), (row + col) % 3 == 0 ? new Color(1f, 0.9f, 0.5f) : new Color(0.96f, 0.72f, 0.22f));
                    }
                }
                Vector2 bee = At(0.55f, 0.5f);
                p.Circle(bee + new Vector2(-10 * s, -22 * s), 16 * s, new Color(1f, 1f, 1f, 0.8f));
                p.Circle(bee + new Vector2(12 * s, -22 * s), 16 * s, new Color(1f, 1f, 1f, 0.8f));
                p.Box(bee, new Vector2(34 * s, 22 * s), 22 * s, new Color(0.15f, 0.12f, 0.08f));
                p.Box(bee + new Vector2(-12 * s, 0), new Vector2(7 * s, 21 * s), 3 * s, new Color(1f, 0.85f, 0.2f));
                p.Box(bee + new Vector2(10 * s, 0), new Vector2(7 * s, 21 * s), 3 * s, new Color(1f, 0.85f, 0.2f));
                break;
            default:
                throw new ArgumentException($"No promotion picture for '{game}'.", nameof(game));
        }
        // The badge's half size is 40 × 24, so this centre leaves a margin of 12 to the right and
        // bottom edges, all times s.
        PlayBadge(p, new Vector2(width - (52 * s), height - (36 * s)), s);
        return p.ToPicture(game);
    }

    private static void Kite(IconPainter p, Vector2 c, float size, Color color)
    {
        // The tail starts at the kite's lowest corner, 1.4 sizes below its centre, and ends 3
        // sizes below, so a kite needs that much room beneath it.
        p.Stroke([c + new Vector2(0, size * 1.4f), c + new Vector2(size * 0.4f, size * 2.2f), c + new Vector2(-size * 0.2f, size * 3f)], _ => size * 0.05f, new Color(0.95f, 0.95f, 0.95f));
        p.Polygon([c + new Vector2(0, -size), c + new Vector2(size * 0.75f, 0), c + new Vector2(0, size * 1.4f), c + new Vector2(-size * 0.75f, 0)], color);
        p.Line(c + new Vector2(0, -size), c + new Vector2(0, size * 1.4f), size * 0.04f, new Color(0.2f, 0.15f, 0.1f, 0.6f));
        p.Line(c + new Vector2(-size * 0.75f, 0), c + new Vector2(size * 0.75f, 0), size * 0.04f, new Color(0.2f, 0.15f, 0.1f, 0.6f));
    }

    private static void Lantern(IconPainter p, Vector2 c, float size)
    {
        p.Circle(c, size * 1.9f, new Color(1f, 0.6f, 0.2f, 0.18f));
        p.Box(c, new Vector2(size * 0.7f, size), size * 0.35f, new Color(1f, 0.62f, 0.22f));
        p.Box(c, new Vector2(size * 0.35f, size * 0.6f), size * 0.2f, new Color(1f, 0.9f, 0.55f));
        p.Box(c + new Vector2(0, size * 1.05f), new Vector2(size * 0.35f, size * 0.12f), 1f, new Color(0.5f, 0.25f, 0.1f));
    }

    private static Vector2[] Hexagon(Vector2 c, float r)
    {
        var corners = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            // Starting at 30 degrees puts corners straight above and below the centre, the upright
            // form that the honeycomb spacing relies on.
            float a = (MathF.PI / 3f * i) + (MathF.PI / 6f);
            corners[i] = c + new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return corners;
    }

    private static void PlayBadge(IconPainter p, Vector2 c, float s)
    {
        p.Box(c + new Vector2(0, 3 * s), new Vector2(40 * s, 24 * s), 12 * s, new Color(0f, 0f, 0f, 0.3f));
        p.Box(c, new Vector2(40 * s, 24 * s), 12 * s, new Color(0.2f, 0.7f, 0.3f));
        p.Polygon([c + new Vector2(-9 * s, -12 * s), c + new Vector2(13 * s, 0), c + new Vector2(-9 * s, 12 * s)], Color.White);
    }
}
