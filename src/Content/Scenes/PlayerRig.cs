using System.Numerics;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Audio;
using Orchard.Engine.Rendering;
using Orchard.Engine.Shortcuts;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// The player rig: the object the level controller moves onto each level's standing spot (at the archer's eye), its
/// child "Aim" turned by the look rotation, which carries the main camera (also the scope camera that zooms), the aim
/// ray and the bows, one <see cref="Gun"/> each, switched by <see cref="CurrentGunSwitch"/>.
/// </summary>
public sealed record PlayerRig(SceneObject Player, SceneObject Aim, CurrentGunSwitch Switch, SceneObject MainCamera, InputControllerMobile Input, BulletPointRayCast AimRay)
{
    /// <summary>Where arrows leave the bow: on the aim axis, in front of the eye.</summary>
    public static readonly Vector3 ArrowPoint = new(0f, 0f, 0.5f);

    /// <summary>Where the bow is seen while not drawn in a landscape window: low on the right, clear of the aim.</summary>
    public static readonly Vector3 BowInView = new(0.3f, -0.27f, 0.85f);

    /// <summary>The main camera's vertical field of view, in degrees, when the scope is not zoomed.</summary>
    public const float RestFieldOfView = 60f;

    public static PlayerRig Build(Scene scene, SoundSet sounds)
    {
        SceneObject player = scene.CreateObject("Player");
        SceneObject aim = player.CreateChild("Aim");
        // The inner limits have no defaults: without them the view cannot turn at all.
        aim.AddComponent(new RotationController { clamXMin = -85f, clamXMax = 85f, clamYMin = -60f, clamYMax = 60f });
        InputControllerMobile input = aim.AddComponent<InputControllerMobile>();
        aim.AddComponent(new AimZoneLayout { Controller = input });
        aim.AddComponent(new AimDragShortcut { Zone = () => input.touchAim.AreaTouch, FineSpeed = 1.5f, Speed = 8f });

        SceneObject mainCamera = aim.CreateChild("MainCamera");
        mainCamera.Tag = Camera.MainCameraTag;
        mainCamera.AddComponent(new Camera { FieldOfView = RestFieldOfView, NearClip = 0.05f });
        mainCamera.AddComponent<SlowMotion>();
        mainCamera.AddComponent(new Animator(AnimatorGraphs.Scope));
        mainCamera.AddComponent<AudioListener>();

        BulletPointRayCast aimRay = aim.CreateChild("AimOrigin").AddComponent<BulletPointRayCast>();

        Prefab arrow = ArrowFigure.Create();
        var bows = new SceneObject[BowBuilder.Count];
        for (int n = 1; n <= bows.Length; n++)
        {
            SceneObject bow = aim.CreateChild("Bow" + n);
            bow.AddComponent(new Animator(AnimatorGraphs.Bow));
            bow.AddComponent<AudioSource>();
            SceneObject model = bow.CreateChild("BowModel");
            model.Transform.LocalPosition = BowInView;
            model.AddComponent(new BowInViewLayout { RestPosition = BowInView });
            model.Transform.LocalRotation = Rotation.Euler(0f, -8f, -14f);
            model.Transform.LocalScale = new Vector3(0.55f);
            BowBuilder.BuildInto(model.CreateChild("Bow"), BowBuilder.Design(n));
            SceneObject point = bow.CreateChild("ArrowPoint");
            point.Transform.LocalPosition = ArrowPoint;
            bow.AddComponent(new Gun
            {
                gunCamera = mainCamera,
                gunModel = model,
                bulletPrefab = arrow,
                bulletPoint = point,
                LifeTimeBullet = 8f,
                maxPower = 30f,
                powerIncrement = 1f,
                gunZoomValue = 30,
                bowStretchClip = sounds.BowDraw,
                bowShootClip = sounds.BowRelease,
                bowMoveClip = sounds.ArrowSlowMotion,
            });
            bow.SetActive(false);
            bows[n - 1] = bow;
        }
        CurrentGunSwitch gunSwitch = player.AddComponent(new CurrentGunSwitch { guns = bows });
        return new PlayerRig(player, aim, gunSwitch, mainCamera, input, aimRay);
    }
}
