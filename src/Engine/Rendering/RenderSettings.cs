namespace Orchard.Engine.Rendering;

/// <summary>The look of a world's space: ambient light, fog, and the sky gradient cameras clear to.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);

    /// <summary>Distances from the camera in world units, for <see cref="FogMode.Linear"/>.</summary>
    public float FogStart { get; set; } = 30f;

    public float FogEnd { get; set; } = 300f;

    /// <summary>For the exponential modes.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The sky straight up, at the horizon and straight down.</summary>
    public Color SkyTop { get; set; } = new(0.25f, 0.5f, 0.9f);

    public Color SkyHorizon { get; set; } = new(0.78f, 0.87f, 0.95f);
    public Color SkyBottom { get; set; } = new(0.45f, 0.47f, 0.45f);

    /// <summary>How much of a surface's own colour is left at <paramref name="distance"/> from the camera: 1 without fog, 0 fully fogged.</summary>
    public float FogVisibility(float distance)
    {
        if (!Fog) return 1f;
        distance = MathF.Max(0f, distance);
        switch (FogMode)
        {
            case FogMode.Exponential:
                return MathF.Exp(-FogDensity * distance);
            case FogMode.ExponentialSquared:
                float d = FogDensity * distance;
                return MathF.Exp(-d * d);
            default:
                if (FogEnd <= FogStart) return distance < FogStart ? 1f : 0f;
                return Mathf.Clamp01((FogEnd - distance) / (FogEnd - FogStart));
        }
    }

    /// <summary>The sky colour seen along a direction whose up component is <paramref name="y"/> (−1 … 1).</summary>
    public Color SkyColor(float y)
    {
        y = Mathf.Clamp(y, -1f, 1f);
        // The square root keeps the horizon band narrow, as a real sky's is.
        return y >= 0f ? Color.Lerp(SkyHorizon, SkyTop, MathF.Sqrt(y)) : Color.Lerp(SkyHorizon, SkyBottom, MathF.Sqrt(-y));
    }
}
