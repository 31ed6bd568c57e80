using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Scenes;

/// <summary>
/// Puts an environment's sky, fog and ambient light on the world. <see cref="EnvironmentBuilder"/> does it once when it
/// builds a place; a level switched on again, after other levels, needs it again.
/// </summary>
public static class EnvironmentLighting
{
    public static void Apply(World world, string environment)
    {
        Models.EnvironmentLook look = EnvironmentBuilder.Look(environment);
        RenderSettings s = RenderScene.Of(world).Settings;
        s.SkyTop = look.SkyTop;
        s.SkyHorizon = look.SkyHorizon;
        s.SkyBottom = look.SkyBottom;
        s.Fog = true;
        s.FogMode = FogMode.Linear;
        s.FogColor = look.Fog;
        s.FogStart = look.FogStart;
        s.FogEnd = look.FogEnd;
        s.AmbientColor = look.Ambient;
    }
}
