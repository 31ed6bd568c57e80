using Orchard.Engine;

namespace Orchard.Framework;

/// <summary>
/// The framework's coins-added pop-up, as far as the front end calls it. Nothing creates it until the
/// framework is part of the build, so <see cref="instance"/> stays null and callers skip it.
/// </summary>
public partial class CoinsAddedPopUp : Behaviour
{
    /// <summary>The pop-up of the run, or null.</summary>
    public static CoinsAddedPopUp? instance;

    /// <summary>Belongs to the framework: shows that <paramref name="Coins"/> were added and why.</summary>
    public void Open(int Coins, RewardDescType rewardType)
    {
    }
}
