using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Tests.Fixtures;

/// <summary>The objects of one built gameplay scene that tests look at and touch.</summary>
internal sealed class GameScene
{
    public required GameManager Game { get; init; }
    public required GameHud Hud { get; init; }
    public required CurrentGunSwitch GunSwitch { get; init; }
    public required Gun Gun { get; init; }
    public required SceneObject Player { get; init; }
    public required BulletPointRayCast AimRay { get; init; }
    public required TaskPopUp Task { get; init; }
    public required WatchVideoPopUp Continue { get; init; }
    public required LevelComplete Complete { get; init; }
    public required LevelFailed Failed { get; init; }

    /// <summary>The shoot control (the HUD's shoot image); press it to draw, lift to shoot.</summary>
    public required UiRect ShootControl { get; init; }

    /// <summary>Where a drag turns the aim, in window pixels with the origin at the bottom left (as touches come).</summary>
    public required Rect AimZone { get; init; }

    /// <summary>All 44 level objects in level order.</summary>
    public required SceneObject[] Levels { get; init; }

    public LevelManager Level(int number) => Levels[number - 1].GetComponent<LevelManager>()!;
}
