namespace Orchard.Engine.Rendering;

public enum FogMode
{
    /// <summary>No fog before <see cref="RenderSettings.FogStart"/>, full fog from <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,

    /// <summary>Fog grows as 1 − e^(−density × distance).</summary>
    Exponential,

    /// <summary>Fog grows as 1 − e^(−(density × distance)²).</summary>
    ExponentialSquared,
}
