using System.Numerics;
using Orchard.Engine;

namespace Orchard.Content.Models;

/// <summary>
/// The light and colours of one of the level environments: the ground's colours, the sky gradient, the fog, the sun
/// (the Euler angles of its direction, colour and strength) and the ambient light.
/// </summary>
public sealed record EnvironmentLook(
    string Name,
    IReadOnlyList<Color> Ground,
    bool Paved,
    Color SkyTop,
    Color SkyHorizon,
    Color SkyBottom,
    Color Fog,
    float FogStart,
    float FogEnd,
    Vector3 SunAngles,
    Color SunColor,
    float SunIntensity,
    Color Ambient);
