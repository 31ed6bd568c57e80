using System.Numerics;
using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>
/// Paints small pictures from shapes given as signed distances (negative inside, in pixels), with a
/// one-pixel soft edge, blending each shape over what is already there. Coordinates are pixels with
/// the origin at the picture's top left, y down.
/// </summary>
internal sealed class IconPainter
{
    private readonly float[] _rgba;

    public IconPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Blends <paramref name="color"/> wherever <paramref name="distance"/> is below half a pixel.</summary>
    public void Fill(Func<Vector2, float> distance, Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Blend((((y * Width) + x) * 4), color, cover * color.A);
            }
        }
    }

    public void Circle(Vector2 centre, float radius, Color color) => Fill(p => Vector2.Distance(p, centre) - radius, color);

    /// <summary>A ring of <paramref name="radius"/> and half-thickness <paramref name="halfWidth"/>.</summary>
    public void Ring(Vector2 centre, float radius, float halfWidth, Color color) =>
        Fill(p => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth, color);

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float halfWidth, Color color) => Fill(p => SegmentDistance(p, a, b) - halfWidth, color);

    /// <summary>A rectangle with rounded corners.</summary>
    public void Box(Vector2 centre, Vector2 halfSize, float cornerRadius, Color color) =>
        Fill(p =>
        {
            Vector2 q = Vector2.Abs(p - centre) - halfSize + new Vector2(cornerRadius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - cornerRadius;
        }, color);

    /// <summary>A polyline of round-ended segments whose half-width runs from <paramref name="halfWidth"/>(0) to (1) along it.</summary>
    public void Stroke(IReadOnlyList<Vector2> points, Func<float, float> halfWidth, Color color)
    {
        int n = points.Count;
        Fill(p =>
        {
            float best = float.MaxValue;
            for (int i = 0; i + 1 < n; i++)
            {
                Vector2 a = points[i], b = points[i + 1];
                float t = SegmentParameter(p, a, b);
                float along = (i + t) / (n - 1);
                float d = Vector2.Distance(p, Vector2.Lerp(a, b, t)) - halfWidth(along);
                if (d < best) best = d;
            }
            return best;
        }, color);
    }

    /// <summary>A filled polygon (any winding).</summary>
    public void Polygon(IReadOnlyList<Vector2> corners, Color color)
    {
        int n = corners.Count;
        Fill(p =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                Vector2 a = corners[j], b = corners[i];
                best = MathF.Min(best, SegmentDistance(p, a, b));
                if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < ((a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y)) + b.X) inside = !inside;
            }
            return inside ? -best : best;
        }, color);
    }

    /// <summary>Paints the whole picture from <paramref name="top"/> at the first row to <paramref name="bottom"/> at the last.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            float t = Height == 1 ? 0f : y / (float)(Height - 1);
            var c = new Color(top.R + ((bottom.R - top.R) * t), top.G + ((bottom.G - top.G) * t), top.B + ((bottom.B - top.B) * t), 1f);
            for (int x = 0; x < Width; x++) Blend(((y * Width) + x) * 4, c, 1f);
        }
    }

    public Picture ToPicture(string name)
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(MathF.Round(_rgba[i] * 255f), 0f, 255f);
        return new Picture(Width, Height, bytes) { Name = name };
    }

    private void Blend(int i, Color c, float alpha)
    {
        // Straight (not premultiplied) alpha, "over" the current pixel.
        float da = _rgba[i + 3];
        float oa = alpha + (da * (1f - alpha));
        if (oa <= 0f) return;
        _rgba[i] = ((c.R * alpha) + (_rgba[i] * da * (1f - alpha))) / oa;
        _rgba[i + 1] = ((c.G * alpha) + (_rgba[i + 1] * da * (1f - alpha))) / oa;
        _rgba[i + 2] = ((c.B * alpha) + (_rgba[i + 2] * da * (1f - alpha))) / oa;
        _rgba[i + 3] = oa;
    }

    private static float SegmentParameter(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        return len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b) => Vector2.Distance(p, Vector2.Lerp(a, b, SegmentParameter(p, a, b)));
}
