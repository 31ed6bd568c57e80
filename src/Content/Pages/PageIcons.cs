/*
 * Draws the front-end pages' small pictures from simple shapes and keeps each one for reuse. A
 * property hands its name and a drawing method to Get, which returns the cached picture or paints,
 * stores and returns a new one, so nothing is drawn until it is first asked for. The drawing
 * methods work in pixels with y growing downwards, mostly on a 96 × 96 canvas, and later shapes
 * cover earlier ones, so the order of their calls matters.
 */
using System.Numerics;
using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>The small pictures of the front-end pages, drawn in code once and shared (main thread only).</summary>
public static class PageIcons
{
    private const int Size = 96;

    private static readonly Color Ink = new(0.97f, 0.95f, 0.9f);
    private static readonly Color Off = new(0.9f, 0.2f, 0.16f);
    private static readonly Dictionary<string, Picture> Cache = new();

    public static Picture Lock => Get(nameof(Lock), DrawLock);
    public static Picture Coin => Get(nameof(Coin), DrawCoin);
    public static Picture Video => Get(nameof(Video), DrawVideo);
    /// <summary>
    /// The on and off versions share a drawing method and differ only in the flag, so they need
    /// separate cache names.
    /// </summary>
    public static Picture SoundOn => Get(nameof(SoundOn), p => DrawSpeaker(p, on: true));
    public static Picture SoundOff => Get(nameof(SoundOff), p => DrawSpeaker(p, on: false));
    public static Picture MusicOn => Get(nameof(MusicOn), p => DrawNote(p, on: true));
    public static Picture MusicOff => Get(nameof(MusicOff), p => DrawNote(p, on: false));

    /// <summary>A quality button's face: lit green when chosen, dark grey when not.</summary>
    public static Picture QualityOn => Get(nameof(QualityOn), p => DrawPill(p, new Color(0.3f, 0.72f, 0.3f)), 192, 72);
    public static Picture QualityOff => Get(nameof(QualityOff), p => DrawPill(p, new Color(0.32f, 0.33f, 0.32f)), 192, 72);

    /// <summary>
    /// The cache looks at the name alone; width and height count only on the first call. One name
    /// must therefore stand for one drawing at one size. If drawing throws, nothing is stored and
    /// the next request tries again.
    /// </summary>
    private static Picture Get(string name, Action<IconPainter> draw, int width = Size, int height = Size)
    {
        if (Cache.TryGetValue(name, out Picture? picture)) return picture;
        var paint = new IconPainter(width, height);
        draw(paint);
        picture = paint.ToPicture(name);
        Cache[name] = picture;
        return picture;
    }

    private static void DrawLock(IconPainter p)
    {
        var gold = new Color(0.95f, 0.78f, 0.3f);
        // The shackle is a full ring drawn first. The body's top edge is at y = 62 - 22 = 40, the
        // ring's centre, so the body hides the lower half and leaves an arch.
        p.Ring(new Vector2(48f, 40f), 18f, 6f, new Color(0.75f, 0.76f, 0.8f));
        p.Box(new Vector2(48f, 62f), new Vector2(28f, 22f), 6f, new Color(0.45f, 0.3f, 0.08f));
        // Three pixels smaller on each side than the box beneath, which leaves a dark rim.
        p.Box(new Vector2(48f, 62f), new Vector2(25f, 19f), 5f, gold);
        p.Circle(new Vector2(48f, 58f), 5.5f, new Color(0.25f, 0.16f, 0.05f));
        p.Line(new Vector2(48f, 60f), new Vector2(48f, 71f), 2.6f, new Color(0.25f, 0.16f, 0.05f));
    }

    private static void DrawCoin(IconPainter p)
    {
        p.Circle(new Vector2(48f, 48f), 44f, new Color(0.62f, 0.42f, 0.05f));
        p.Circle(new Vector2(48f, 48f), 40f, new Color(0.98f, 0.8f, 0.2f));
        p.Ring(new Vector2(48f, 48f), 30f, 3f, new Color(0.85f, 0.6f, 0.1f));
        p.Box(new Vector2(48f, 48f), new Vector2(6f, 16f), 3f, new Color(0.85f, 0.6f, 0.1f));
    }

    private static void DrawVideo(IconPainter p)
    {
        p.Box(new Vector2(48f, 48f), new Vector2(42f, 32f), 10f, Ink);
        p.Polygon([new Vector2(38f, 30f), new Vector2(66f, 48f), new Vector2(38f, 66f)], new Color(0.85f, 0.25f, 0.2f));
    }

    private static void DrawSpeaker(IconPainter p, bool on)
    {
        p.Box(new Vector2(24f, 48f), new Vector2(10f, 13f), 2f, Ink);
        p.Polygon([new Vector2(30f, 36f), new Vector2(52f, 18f), new Vector2(52f, 78f), new Vector2(30f, 60f)], Ink);
        if (on)
        {
            // Both waves share a centre on the cone's right edge, x = 52, so they spread out from
            // it.
            Arc(p, new Vector2(52f, 48f), 14f, 3.5f, Ink);
            Arc(p, new Vector2(52f, 48f), 26f, 3.5f, Ink);
        }
        else
        {
            p.Line(new Vector2(62f, 34f), new Vector2(86f, 62f), 4.5f, Off);
            p.Line(new Vector2(86f, 34f), new Vector2(62f, 62f), 4.5f, Off);
        }
    }

    private static void DrawNote(IconPainter p, bool on)
    {
        p.Circle(new Vector2(30f, 72f), 11f, Ink);
        p.Circle(new Vector2(68f, 64f), 11f, Ink);
        p.Line(new Vector2(39f, 72f), new Vector2(39f, 22f), 3.5f, Ink);
        p.Line(new Vector2(77f, 64f), new Vector2(77f, 14f), 3.5f, Ink);
        p.Line(new Vector2(39f, 22f), new Vector2(77f, 14f), 7f, Ink);
        if (!on) p.Line(new Vector2(14f, 14f), new Vector2(84f, 84f), 5f, Off);
    }

    private static void DrawPill(IconPainter p, Color face)
    {
        var centre = new Vector2(p.Width * 0.5f, p.Height * 0.5f);
        // Half sizes, kept 2 pixels inside the canvas. For 192 × 72 this gives (94, 34), and using
        // half.Y as the corner radius makes the ends full semicircles.
        var half = new Vector2((p.Width * 0.5f) - 2f, (p.Height * 0.5f) - 2f);
        p.Box(centre, half, half.Y, new Color(face.R * 0.5f, face.G * 0.5f, face.B * 0.5f));
        p.Box(centre, half - new Vector2(4f), half.Y - 4f, face);
        // A faint highlight in the upper part: at a height of 72 its centre is y = 36 - 11.9 =
        // 24.1.
        p.Box(centre - new Vector2(0f, half.Y * 0.35f), new Vector2(half.X - 14f, half.Y * 0.3f), half.Y * 0.3f, Color.White.WithAlpha(0.22f));
    }

    /// <summary>The right half of a ring: a sound wave.</summary>
    private static void Arc(IconPainter p, Vector2 centre, float radius, float halfWidth, Color color)
    {
        var points = new Vector2[13];
        for (int i = 0; i < points.Length; i++)
        {
            // Thirteen points run from -50 to 50 degrees in steps of about 8.3; the middle one, i
            // = 6, is at 0 degrees and points right.
            float a = (-50f + (100f * i / (points.Length - 1))) * MathF.PI / 180f;
            points[i] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        p.Stroke(points, _ => halfWidth, color);
    }
}
