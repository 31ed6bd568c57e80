using Orchard.Engine;

namespace Orchard.Game;

/// <summary>
/// The level controller of the gameplay scene. Only the singleton reference and the player rig are
/// here so far, for the cameras that read them; level set-up and the win and lose rules come with the
/// rest of the class.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager? _instance;

    /// <summary>The player rig with the bows and cameras.</summary>
    public SceneObject? player;

    protected override void OnCreate() => _instance = this;
}
