using System.Numerics;
using Orchard.Engine;

namespace Orchard.Game;

/// <summary>Feeds the aim zone's drag, scaled and with y pointing up, into the rig's look rotation every frame.</summary>
public class InputControllerMobile : Behaviour
{
    public RotationController? RController;
    public TouchScreenVal touchAim = new();
    public TouchScreenVal touchShoot = new();
    public TouchScreenVal touchZoom = new();
    public TouchScreenVal touchJump = new();
    public TouchScreenVal touchSwitch = new();
    public Picture? ImgButton;
    public float TouchSensMult = 0.05f;
    public Vector2 aimdir;

    protected override void OnCreate() => RController = GetComponent<RotationController>();

    protected override void OnStart() => Time.TargetFrameRate = 60;

    protected override void OnFrame()
    {
        aimdir = touchAim.OnDragDirectionMultiTouch(true);
        // Screen y points down; an upward drag should look up.
        if (RController != null) RController.mouseDirection = new Vector2(aimdir.X, -aimdir.Y) * TouchSensMult;
    }

    protected override void OnDrawPass() => touchAim.Draw();
}
