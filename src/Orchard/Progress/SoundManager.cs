using Orchard.Engine;

namespace Orchard.Progress;

/// <summary>
/// The gameplay scene's music and jingles, as far as the level controller calls them. The front end
/// brings the sound itself; until then nothing sets <see cref="_instance"/> and the calls are silent.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>The scene's sound manager, or null.</summary>
    public static SoundManager? _instance;

    /// <summary>Belongs to the front end: starts the menu music.</summary>
    public void SetMenuBg()
    {
    }

    /// <summary>Belongs to the front end: stops the menu music.</summary>
    public void StopMenuBg()
    {
    }

    /// <summary>Belongs to the front end: starts the level's ambience loop.</summary>
    public void PlayAmbienceBg()
    {
    }

    /// <summary>Belongs to the front end: plays the level-complete jingle.</summary>
    public void PlayLevelComplete()
    {
    }

    /// <summary>Belongs to the front end: plays the short sound of the last apple falling.</summary>
    public void PlayFinishSound()
    {
    }
}
