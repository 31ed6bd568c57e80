/*
 * Supplies the simulated ads with invented games and paints a picture for each in code. A seed
 * picks a creative from a fixed list, and a seed also drives the random numbers that place the
 * sun, the hills and the trees. The painter fills an RGBA buffer pixel by pixel, stamps trees or
 * lanterns over it and wraps the buffer in a Picture.
 */
using Orchard.Engine;

namespace Orchard.Platform.Simulated;

/// <summary>An invented game an ad shows: its name, a line about it and its colours.</summary>
internal sealed record AdCreative(string Title, string Tagline, Color Sky, Color Horizon, Color Hills, Color Deep, Color Light, int Scene)
{
    private static readonly AdCreative[] All =
    [
        new("Lantern Lanes", "Guide the lantern boats home through a glowing canal city.", new Color(0.16f, 0.14f, 0.38f), new Color(0.95f, 0.55f, 0.35f), new Color(0.18f, 0.12f, 0.3f), new Color(0.12f, 0.09f, 0.24f), new Color(1f, 0.82f, 0.45f), 0),
        new("Moss & Marble", "Roll, bounce and tumble across three hundred mossy gardens.", new Color(0.45f, 0.75f, 0.95f), new Color(0.85f, 0.95f, 0.9f), new Color(0.28f, 0.6f, 0.3f), new Color(0.1f, 0.22f, 0.14f), new Color(0.75f, 1f, 0.6f), 1),
        new("Kettle Sky Rally", "Race steam balloons over the clouds. Upgrade, drift, win!", new Color(0.3f, 0.55f, 0.9f), new Color(1f, 0.85f, 0.6f), new Color(0.95f, 0.95f, 1f), new Color(0.1f, 0.16f, 0.3f), new Color(1f, 0.9f, 0.5f), 2),
        new("Harbour of Hops", "Build a seaside brewery town one crate at a time.", new Color(0.98f, 0.62f, 0.4f), new Color(1f, 0.88f, 0.62f), new Color(0.2f, 0.35f, 0.55f), new Color(0.16f, 0.12f, 0.12f), new Color(1f, 0.78f, 0.4f), 0),
        new("Quill Garden", "Grow a secret garden of paper flowers. Relax and create.", new Color(0.7f, 0.85f, 0.75f), new Color(0.98f, 0.92f, 0.8f), new Color(0.85f, 0.45f, 0.6f), new Color(0.22f, 0.12f, 0.2f), new Color(1f, 0.75f, 0.85f), 1),
    ];

    /// <summary>
    /// The remainder is taken unsigned, so the index stays within the list for every seed: 7 % 5 =
    /// 2 gives "Kettle Sky Rally".
    /// </summary>
    public static AdCreative Pick(uint seed) => All[(int)(seed % (uint)All.Length)];
}

/// <summary>Paints an ad's picture: a sky, a sun or moon, rolling hills and a few trees or lights, from the creative's colours.</summary>
internal static class AdPicture
{
    public const int Width = 480, Height = 270;

    public static Picture Make(AdCreative c, uint seed)
    {
        var rgba = new byte[Width * Height * 4];
        // The order of the draws matters: sun, two phases, tree count, then two per tree. An extra
        // draw in between shifts the later ones and changes the picture a seed gives.
        var random = new GameRandom(seed);
        float sunX = 0.2f + (0.6f * random.Value), sunY = 0.22f + (0.15f * random.Value);
        float phase1 = random.Value * 6.28f, phase2 = random.Value * 6.28f;
        for (int y = 0; y < Height; y++)
        {
            float v = y / (float)(Height - 1);
            for (int x = 0; x < Width; x++)
            {
                float u = x / (float)(Width - 1);
                Color px = Mix(c.Sky, c.Horizon, MathF.Pow(v, 1.4f));
                // Working from left to right keeps this in floats (Width / Height alone would be
                // the integer 1) and measures dx in picture heights like dy, so the sun comes out
                // round.
                float dx = (u - sunX) * Width / Height, dy = v - sunY;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Solid up to 0.09; beyond that the glow fades from 0.35 to nothing at 0.2, so d =
                // 0.145 mixes in 0.175.
                if (d < 0.09f) px = Mix(px, new Color(1f, 0.97f, 0.85f), 1f);
                else if (d < 0.2f) px = Mix(px, new Color(1f, 0.95f, 0.8f), 0.35f * (1f - ((d - 0.09f) / 0.11f)));
                float far = 0.62f + (0.06f * MathF.Sin((u * 7f) + phase1)) + (0.03f * MathF.Sin((u * 17f) + phase2));
                float near = 0.78f + (0.07f * MathF.Sin((u * 4.3f) + phase2)) + (0.02f * MathF.Sin(u * 23f));
                // Later layers overwrite earlier ones. The ridges can cross (far lies in 0.53 to
                // 0.71, near in 0.69 to 0.87), and the near hills win there.
                if (v > far) px = Mix(px, Mix(c.Hills, c.Sky, 0.45f), 1f);
                if (v > near) px = Mix(c.Hills, c.Deep, Math.Clamp((v - near) * 2.5f, 0f, 0.8f));
                Put(rgba, x, y, px);
            }
        }
        // Trees (or lanterns) along the near hills.
        int count = 5 + random.Range(0, 5);
        for (int i = 0; i < count; i++)
        {
            float u = (i + 0.3f + (0.4f * random.Value)) / count;
            int cx = (int)(u * Width);
            // Must stay the same formula as the near ridge above, or the trees leave the ground.
            // The 4 extra pixels sink the foot a little: near = 0.78 gives 210 + 4 = 214.
            float near = 0.78f + (0.07f * MathF.Sin((u * 4.3f) + phase2)) + (0.02f * MathF.Sin(u * 23f));
            int baseY = (int)(near * Height) + 4;
            int r = 9 + random.Range(0, 8);
            Color crown = c.Scene == 0 ? c.Light : Mix(c.Hills, c.Deep, 0.45f);
            Disc(rgba, cx, baseY - r - 10, r, crown);
            // The trunk starts at baseY - 12 and the crown ends at baseY - 10, so the two join
            // whatever the radius.
            for (int y = baseY - 12; y < baseY + 2; y++)
            {
                for (int x = cx - 2; x <= cx + 2; x++) Put(rgba, x, y, Mix(c.Deep, Color.Black, 0.3f));
            }
        }
        var picture = new Picture(Width, Height, rgba) { Name = $"ad picture: {c.Title}" };
        return picture;
    }

    private static void Disc(byte[] rgba, int cx, int cy, int r, Color color)
    {
        for (int y = cy - r; y <= cy + r; y++)
        {
            for (int x = cx - r; x <= cx + r; x++)
            {
                int dx = x - cx, dy = y - cy;
                if ((dx * dx) + (dy * dy) <= r * r) Put(rgba, x, y, color);
            }
        }
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));

    private static void Put(byte[] rgba, int x, int y, Color c)
    {
        // Drops pixels outside the picture, so discs and trunks may run over an edge. A negative
        // coordinate becomes a huge unsigned number, which lets one comparison cover both ends.
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = ((y * Width) + x) * 4;
        rgba[i] = (byte)Math.Clamp(c.R * 255f, 0f, 255f);
        rgba[i + 1] = (byte)Math.Clamp(c.G * 255f, 0f, 255f);
        rgba[i + 2] = (byte)Math.Clamp(c.B * 255f, 0f, 255f);
        rgba[i + 3] = 255;
    }
}
