using Orchard.Engine;

namespace Orchard.Platform.Simulated;

/// <summary>
/// The three simulated ad networks of a run, made by the host and registered in the world's services as
/// <see cref="IAdMob"/>, <see cref="IIronSource"/> and <see cref="IVendorAds"/> (with the knobs as <see cref="SimKnobs"/>).
/// Their random numbers come from the run's seed, apart from the game's own.
/// </summary>
public sealed class SimulatedAdNetworks
{
    private SimulatedAdNetworks(SimAdRuntime rt)
    {
        Knobs = rt.Knobs;
        AdMob = new SimulatedAdMob(rt);
        IronSource = new SimulatedIronSource(rt);
        VendorAds = new SimulatedVendorAds(rt);
    }

    public SimKnobs Knobs { get; }
    public SimulatedAdMob AdMob { get; }
    public SimulatedIronSource IronSource { get; }
    public SimulatedVendorAds VendorAds { get; }

    /// <summary>Declares the knobs the simulated networks read (for the command line and its help).</summary>
    public static void DeclareKnobs(SimKnobs knobs)
    {
        SimAdKnobs.Declare(knobs);
        knobs.Declare(SimulatedVendorAds.SupportedKnob, "true", "false: the vendor's network is not supported on this device");
    }

    /// <summary>Makes the networks for <paramref name="world"/> and registers them; <paramref name="seed"/> defaults to the world's.</summary>
    public static SimulatedAdNetworks Install(World world, SimKnobs knobs, ulong? seed = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(knobs);
        DeclareKnobs(knobs);
        var rt = new SimAdRuntime(world, knobs, seed ?? world.Random.Seed);
        world.AddSystem(rt);
        var networks = new SimulatedAdNetworks(rt);
        world.Services.Set(knobs);
        world.Services.Set<IAdMob>(networks.AdMob);
        world.Services.Set<IIronSource>(networks.IronSource);
        world.Services.Set<IVendorAds>(networks.VendorAds);
        world.Services.Set(networks);
        return networks;
    }
}
