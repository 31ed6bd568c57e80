using Orchard.Engine;
using Orchard.Platform.Simulated;

namespace Orchard.Platform;

/// <summary>
/// The outside services of one run, as the host made them: the framework finds them here, tests and the scripted
/// run put their own in. One per world, kept as a world system so it lives exactly as long as the world.
/// </summary>
public sealed class PlatformServices : IWorldSystem
{
    /// <summary>The knobs the stand-ins read; shared with the command line and the scripted run.</summary>
    public SimKnobs Knobs { get; set; } = new();

    /// <summary>The analytics service, or null when the run has none.</summary>
    public IAnalytics? Analytics { get; set; }

    /// <summary>The short messages drawn over the game, or null when the run has none.</summary>
    public IToastService? Toasts { get; set; }

    /// <summary>The services of <paramref name="world"/>, made (empty) on first use.</summary>
    public static PlatformServices Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        PlatformServices? services = world.GetSystem<PlatformServices>();
        if (services != null) return services;
        services = new PlatformServices();
        world.AddSystem(services);
        return services;
    }
}
