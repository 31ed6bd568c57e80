using System.Collections.Concurrent;
using Orchard.Engine;

namespace Orchard.Content.Models;

/// <summary>
/// The picture laid over the screen while aiming through the scope: black outside a round lens, a soft dark
/// vignette towards the lens rim, and a thin crosshair that thickens towards the rim and leaves the very middle clear.
/// </summary>
public static class ScopeOverlay
{
    /// <summary>The lens radius as a fraction of the picture's size.</summary>
    public const float LensRadius = 0.47f;

    /// <summary>The clear gap round the middle of the crosshair, as a fraction of the picture's size.</summary>
    public const float CentreGap = 0.035f;

    public const int MinSize = 16;
    public const int MaxSize = 4096;

    private static readonly ConcurrentDictionary<int, Picture> Made = new();

    /// <summary>
    /// The one overlay of <paramref name="size"/> pixels a side this process paints, shared by every HUD built (each
    /// opening of the gameplay scene): a megabyte and a quarter of a million pixels' arithmetic not done again. Never
    /// changed once made; draw on a copy from <see cref="Create"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The size is outside <see cref="MinSize"/> … <see cref="MaxSize"/>.</exception>
    public static Picture Shared(int size)
    {
        if (Made.TryGetValue(size, out Picture? made)) return made;
        return Made.GetOrAdd(size, Create(size));
    }

    /// <summary>A square picture of <paramref name="size"/> pixels a side.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The size is outside <see cref="MinSize"/> … <see cref="MaxSize"/>.</exception>
    public static Picture Create(int size)
    {
        if (size is < MinSize or > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), size, $"A scope overlay is {MinSize} to {MaxSize} pixels a side.");
        var rgba = new byte[size * size * 4];
        float centre = size * 0.5f;
        float lens = size * LensRadius;
        float gap = size * CentreGap;
        float thin = MathF.Max(1f, size / 512f);
        float thick = thin * 3f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                float r = MathF.Sqrt((dx * dx) + (dy * dy));
                // Outside the lens, then a one-pixel soft rim, then the vignette.
                float alpha = Math.Clamp(r - lens + 0.5f, 0f, 1f);
                float inside = r / lens;
                float vignette = inside < 0.72f ? 0f : MathF.Pow((inside - 0.72f) / 0.28f, 2f) * 0.75f;
                alpha = MathF.Max(alpha, vignette);
                alpha = MathF.Max(alpha, Crosshair(MathF.Abs(dx), MathF.Abs(dy), r, gap, lens, thin, thick));
                int i = ((y * size) + x) * 4;
                rgba[i + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
            }
        }
        return new Picture(size, size, rgba) { Name = "Scope overlay" };
    }

    /// <summary>How much of the crosshair covers a pixel at these distances from the lines and the middle.</summary>
    private static float Crosshair(float ax, float ay, float r, float gap, float lens, float thin, float thick)
    {
        if (r < gap || r > lens) return 0f;
        float along = MathF.Max(ax, ay);
        float across = MathF.Min(ax, ay);
        float width = along > lens * 0.55f ? thick : thin;
        float cover = Math.Clamp((width * 0.5f) - across + 0.5f, 0f, 1f);
        // Small marks across the lines every tenth of the lens, like a rangefinder's.
        float step = lens * 0.1f;
        float mark = MathF.Abs(along - (MathF.Round(along / step) * step));
        if (along < lens * 0.55f && across < thin * 2.2f && mark < thin * 0.75f) cover = 1f;
        return cover * 0.9f;
    }
}
