using Orchard.Engine;

namespace Orchard.Game;

/// <summary>
/// The data of one level object: how many apples must fall, how many arrows the player has, and where
/// the player stands. Every level sits inactive in the gameplay scene until the level controller
/// switches it on.
/// </summary>
public class LevelManager : Behaviour
{
    /// <summary>The level switched on most recently; the bow and the HUD count its arrows.</summary>
    public static LevelManager? _instance;

    public int totalTarget;

    /// <summary>Arrows left: one less per shot, 5 after a watched continue video.</summary>
    public int totalArrows;

    /// <summary>The player's standing spot; its position and rotation are copied to the player rig.</summary>
    public SceneObject pos = null!;

    public SceneObject[] movingCharacters = [];

    private int _arrowsAtStart;

    protected override void OnCreate() => _arrowsAtStart = totalArrows;

    protected override void OnActivate()
    {
        // A level object can be switched on a second time in one scene (the campaign wraps round
        // after the last level): it must hand out its own full quiver again, and the bow must count
        // this level's arrows, not those of the level that happened to start last.
        totalArrows = _arrowsAtStart;
        _instance = this;
    }
}
