using Orchard.Engine;

namespace Orchard.Framework;

/// <summary>
/// The services framework's analytics reporter, as far as the gameplay calls it. Nothing creates it
/// until the framework is part of the build, so <see cref="instance"/> stays null and no event is sent.
/// </summary>
public partial class FirebaseManager : Behaviour
{
    /// <summary>The one analytics reporter of the run, or null.</summary>
    public static FirebaseManager? instance;

    /// <summary>Belongs to the framework: sends the level-start analytics event for <paramref name="level"/>.</summary>
    public void Levelstart(int level)
    {
    }

    /// <summary>Belongs to the framework: sends the level-complete analytics event for <paramref name="level"/>.</summary>
    public void Levelcomplete(int level)
    {
    }

    /// <summary>Belongs to the framework: sends the level-failed analytics event for <paramref name="level"/>.</summary>
    public void Levelfail(int level)
    {
    }
}
