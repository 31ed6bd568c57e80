using Orchard.Engine;

namespace Orchard.Framework;

/// <summary>
/// The framework's social-network login and sharing, as far as the front end calls it. Nothing creates
/// it until the framework is part of the build, so <see cref="instance"/> stays null and callers skip it.
/// </summary>
public partial class FacebookController : Behaviour
{
    /// <summary>The controller of the run, or null.</summary>
    public static FacebookController? instance;

    /// <summary>Belongs to the framework: logs the player in to the social network.</summary>
    public void FBLogIn()
    {
    }

    /// <summary>Belongs to the framework: shares the game's link on the social network.</summary>
    public void FBShare()
    {
    }
}
