/*
 * Holds a fixed table of six looks, keyed by environment name, and puts one of them on a world. Of
 * finds the look by its exact name and throws on an unknown one; Apply then overwrites the fog,
 * sky and ambient colours in the world's shared render settings and, when it is given a light,
 * colours and turns that too. The settings belong to the world, so the look applied last is the
 * one that shows.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Scenes;

/// <summary>How one of the level environments looks: ground, sky, fog and sunlight.</summary>
public sealed record EnvironmentLook(
    string Name,
    Color Ground,
    Color SkyTop,
    Color SkyHorizon,
    Color Fog,
    float FogStart,
    float FogEnd,
    Color Sun,
    Vector3 SunEuler,
    Color Ambient)
{
    /// <summary>
    /// Values follow the record's parameter order, and each key is repeated as Name. The comparison
    /// is ordinal, so "Orchard" does not find "orchard". Each fog colour is within 0.02 per channel
    /// of its sky horizon, which lets distant things fade into the sky without a visible edge.
    /// </summary>
    private static readonly Dictionary<string, EnvironmentLook> Looks = new(StringComparer.Ordinal)
    {
        ["orchard"] = new("orchard", new Color(0.38f, 0.62f, 0.27f), new Color(0.27f, 0.52f, 0.9f), new Color(0.8f, 0.88f, 0.95f),
            new Color(0.8f, 0.88f, 0.95f), 40f, 170f, new Color(1f, 0.96f, 0.86f), new Vector3(50f, -30f, 0f), new Color(0.45f, 0.48f, 0.52f)),
        ["village"] = new("village", new Color(0.45f, 0.58f, 0.3f), new Color(0.3f, 0.55f, 0.88f), new Color(0.86f, 0.87f, 0.9f),
            new Color(0.86f, 0.87f, 0.9f), 35f, 150f, new Color(1f, 0.92f, 0.8f), new Vector3(40f, 35f, 0f), new Color(0.46f, 0.46f, 0.5f)),
        ["street"] = new("street", new Color(0.5f, 0.5f, 0.5f), new Color(0.36f, 0.5f, 0.72f), new Color(0.78f, 0.8f, 0.84f),
            new Color(0.76f, 0.78f, 0.82f), 30f, 140f, new Color(1f, 0.97f, 0.92f), new Vector3(55f, -60f, 0f), new Color(0.48f, 0.49f, 0.53f)),
        ["station"] = new("station", new Color(0.55f, 0.53f, 0.5f), new Color(0.42f, 0.5f, 0.66f), new Color(0.82f, 0.8f, 0.78f),
            new Color(0.8f, 0.78f, 0.76f), 30f, 130f, new Color(1f, 0.9f, 0.78f), new Vector3(35f, 60f, 0f), new Color(0.5f, 0.48f, 0.47f)),
        ["park"] = new("park", new Color(0.33f, 0.6f, 0.3f), new Color(0.22f, 0.5f, 0.92f), new Color(0.78f, 0.9f, 0.96f),
            new Color(0.78f, 0.9f, 0.96f), 45f, 180f, new Color(1f, 0.98f, 0.9f), new Vector3(60f, 20f, 0f), new Color(0.44f, 0.5f, 0.5f)),
        ["market"] = new("market", new Color(0.62f, 0.55f, 0.42f), new Color(0.32f, 0.5f, 0.84f), new Color(0.94f, 0.86f, 0.74f),
            new Color(0.92f, 0.85f, 0.74f), 35f, 150f, new Color(1f, 0.9f, 0.72f), new Vector3(45f, -120f, 0f), new Color(0.52f, 0.48f, 0.44f)),
    };

    /// <summary>The look of an environment named in a level file.</summary>
    /// <exception cref="KeyNotFoundException">The name is not one of the level environments.</exception>
    public static EnvironmentLook Of(string environment) =>
        Looks.TryGetValue(environment, out EnvironmentLook? look) ? look : throw new KeyNotFoundException($"there is no environment called \"{environment}\"");

    /// <summary>Sets the world's sky and fog and turns the scene's sun.</summary>
    public void Apply(World world, Light? sun)
    {
        RenderSettings s = RenderScene.Of(world).Settings;
        s.Fog = true;
        s.FogMode = FogMode.Linear;
        // The fog is linear between the two distances: the orchard's starts at 40 and is full at
        // 170, so it is half thick at 105.
        s.FogStart = FogStart;
        s.FogEnd = FogEnd;
        s.FogColor = Fog;
        s.SkyTop = SkyTop;
        s.SkyHorizon = SkyHorizon;
        // The table has no lower sky colour; it is the ground darkened by a fifth, so the
        // orchard's green of 0.62 gives about 0.5.
        s.SkyBottom = Ground * 0.8f;
        s.AmbientColor = Ambient;
        // Without a sun the world's settings above still take effect.
        if (sun == null) return;
        sun.Color = Sun;
        sun.Transform.Rotation = Rotation.Euler(SunEuler);
    }
}
