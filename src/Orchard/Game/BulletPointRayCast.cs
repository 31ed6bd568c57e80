using Orchard.Engine;
using Orchard.Engine.Physics;

namespace Orchard.Game;

/// <summary>
/// The aim ray from the player rig: tells the level controller whether the bow points at an apple
/// while only the last apple remains. A ray into the sky leaves the answer as it was.
/// </summary>
public class BulletPointRayCast : Behaviour
{
    internal const float AimRange = 300f;

    protected override void OnFrame()
    {
        GameManager? game = GameManager._instance;
        if (game == null) return;
        if (!World.Physics.Raycast(Transform.Position, Transform.Forward, out RaycastHit hit, AimRange, Bullet.RayMask)) return;
        if (hit.Collider.CompareTag("apple"))
        {
            if (game.canShowSlowMotion) game.isLastTarget = true;
        }
        else
        {
            game.isLastTarget = false;
        }
    }
}
