using System.Numerics;
using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>
/// The bow pictures of the store and the gift page, drawn in code from each bow's <see cref="BowLook"/>:
/// a bent limb thick at the grip and thin at the tips, the string from tip to tip, and the grip, lying
/// on the picture's diagonal. Each picture is made once and shared.
/// </summary>
public static class BowIcons
{
    public const int Size = 128;

    private static readonly Dictionary<int, Picture> Cache = new();

    /// <summary>The picture of bow <paramref name="bow"/> (main thread only).</summary>
    public static Picture For(int bow)
    {
        if (Cache.TryGetValue(bow, out Picture? picture)) return picture;
        picture = Draw(bow, BowLook.Of(bow));
        Cache[bow] = picture;
        return picture;
    }

    private static Picture Draw(int bow, BowLook look)
    {
        var paint = new IconPainter(Size, Size);
        // Bow space: v runs along the bow from one tip (−1) to the other (+1), u across it, positive
        // towards the string; one unit is Reach pixels. The bow lies from bottom left to top right.
        const float reach = 56f;
        var centre = new Vector2(Size * 0.5f, Size * 0.5f);
        Vector2 along = Vector2.Normalize(new Vector2(1f, -1f));
        var across = new Vector2(along.Y * -1f, along.X);
        Vector2 ToPixel(float u, float v) => centre + (((along * v) + (across * u)) * reach) + (across * (look.Bend * 0.5f * reach));

        float Limb(float v)
        {
            float bend = -look.Bend * (1f - (v * v));
            float outer = MathF.Max(0f, MathF.Abs(v) - 0.72f) / 0.28f;
            return bend + (look.Recurve * 0.22f * outer * outer);
        }

        const int steps = 40;
        var limb = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float v = -1f + (2f * i / steps);
            limb[i] = ToPixel(Limb(v), v);
        }
        Vector2 tipA = limb[0], tipB = limb[^1];
        float HalfWidth(float t) => (0.028f + (0.06f * (1f - MathF.Abs((2f * t) - 1f)))) * reach;

        paint.Line(tipA, tipB, 0.9f, look.String);
        paint.Stroke(limb, t => HalfWidth(t) + 1.4f, Shade(look.Limb, 0.45f));
        paint.Stroke(limb, HalfWidth, look.Limb);
        // A lighter band along the limb's back gives it some roundness.
        var sheen = limb.Select(p => p - (across * 0.012f * reach)).ToArray();
        paint.Stroke(sheen, t => HalfWidth(t) * 0.35f, Lighten(look.Limb, 0.35f).WithAlpha(0.7f));

        var grip = new Vector2[9];
        for (int i = 0; i < grip.Length; i++)
        {
            float v = -0.17f + (0.34f * i / (grip.Length - 1));
            grip[i] = ToPixel(Limb(v), v);
        }
        paint.Stroke(grip, _ => 0.1f * reach, Shade(look.Grip, 0.6f));
        paint.Stroke(grip, _ => 0.085f * reach, look.Grip);

        paint.Circle(tipA, 0.05f * reach, look.Tips);
        paint.Circle(tipB, 0.05f * reach, look.Tips);
        if (look.Ornaments)
        {
            foreach (float v in new[] { -0.5f, 0.5f })
            {
                Vector2 at = ToPixel(Limb(v), v);
                paint.Circle(at, 0.055f * reach, Shade(look.Tips, 0.55f));
                paint.Circle(at, 0.04f * reach, look.Tips);
            }
        }
        return paint.ToPicture("Bow" + bow);
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static Color Lighten(Color c, float k) => new(c.R + ((1f - c.R) * k), c.G + ((1f - c.G) * k), c.B + ((1f - c.B) * k), c.A);
}
