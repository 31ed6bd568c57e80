using Orchard.Engine;

namespace Orchard.Framework;

/// <summary>
/// The framework's ad network adapter, as far as the front end's sample page calls it. Nothing creates
/// it until the framework is part of the build, so <see cref="instance"/> stays null and callers skip it.
/// </summary>
public partial class AdController : Behaviour
{
    /// <summary>The adapter of the run, or null.</summary>
    public static AdController? instance;

    /// <summary>Belongs to the framework: loads an interstitial of the first network.</summary>
    public void LoadIronSourceInterstitial()
    {
    }

    /// <summary>Belongs to the framework: shows the loaded interstitial of the first network.</summary>
    public void ShowIronSourceInterstitial()
    {
    }

    /// <summary>Belongs to the framework: shows a rewarded video of the first network.</summary>
    public void ShowIronSourceRewardVideo()
    {
    }
}
