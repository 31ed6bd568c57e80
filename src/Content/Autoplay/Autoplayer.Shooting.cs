using System.Numerics;
using Orchard.Content.Hud;
using Orchard.Content.Levels;
using Orchard.Content.Scenes;
using Orchard.Engine;
using Orchard.Engine.Physics;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Content.Autoplay;

public sealed partial class Autoplayer
{
    /// <summary>Frames a shot is planned ahead: enough to aim, settle and reach full draw.</summary>
    private const int LeadFrames = 75;

    /// <summary>Frames of flight looked at beyond the release.</summary>
    private const int FlightFrames = 480;

    /// <summary>The arrow is aimed this far above an apple's centre, away from the head below it.</summary>
    private const float AimAbove = 0.02f;

    /// <summary>Half the arrow's width plus room for error, kept from anyone's head or body along the flight.</summary>
    private const float Clearance = 0.035f + 0.04f;

    private static readonly int SightLayers = ~((1 << ArrowFigure.Layer) | (1 << LevelContentBuilder.WalkerLayer));

    private Plan? _plan;
    private bool _shootHeld;
    private bool _aimHeld;
    private int _shotFrame = -1;
    private int _replanAt;
    private readonly List<Bullet> _bullets = new();

    private sealed record Plan(Apple Target, Vector3 AimPoint, int ReleaseFrame, bool SlowShot, bool Moving);

    private void ResetShot()
    {
        _plan = null;
        _shotFrame = -1;
        _replanAt = 0;
    }

    private int FrameNow => _world.Time.FrameCount;

    private bool ArrowInFlight()
    {
        _world.FindObjectsOfType(_bullets);
        bool flying = _bullets.Exists(static b => b.isAlive);
        _bullets.Clear();
        return flying;
    }

    private void Play(GameManager game, HudControls c)
    {
        Gun? gun = CurrentGunSwitch._instance?._gunInstance;
        LevelManager? level = game.levelManager;
        RotationController? look = game.player.GetComponentInChildren<RotationController>();
        if (gun == null || level == null || look == null || !look.IsActiveAndEnabled) return;

        // After a shot: wait for the arrow to land and the next one to be nocked, at normal speed.
        if (_shotFrame >= 0)
        {
            if (gun.bulletIn == 0 || _world.Time.TimeScale < 1f || game.mainCamera?.GetComponent<SlowMotion>()?.slowMo == true) return;
            // The scene is searched for arrows in flight only once the cheap reasons to wait are gone.
            if (FrameNow - _shotFrame < 600 && ArrowInFlight()) return;
            _shotFrame = -1;
            _plan = null;
        }
        if (level.totalArrows <= 0) return;

        if (_plan == null || !Alive(_plan.Target) || FrameNow + 1 > _plan.ReleaseFrame)
        {
            if (FrameNow < _replanAt) return;
            _plan = MakePlan(game, look, LeadFrames);
            if (_plan == null)
            {
                _replanAt = FrameNow + 6;
                return;
            }
        }

        Plan plan = _plan;
        int remaining = plan.ReleaseFrame - (FrameNow + 1);
        (float yaw, float pitch) = Wanted(game, plan.AimPoint);
        float tolerance = Tolerance(game, plan.AimPoint);
        float targetError = MathF.Max(MathF.Abs(Mathf.DeltaAngle(look.rotationXtemp, yaw)), MathF.Abs(pitch - look.rotationYtemp));
        if (targetError > tolerance * 0.5f)
        {
            if (remaining < 28)
            {
                // Too late to settle on this moment: find a later one, keeping the bow drawn.
                _plan = null;
                _replanAt = FrameNow + 1;
                return;
            }
            Drag(look, Mathf.DeltaAngle(look.rotationXtemp, yaw), pitch - look.rotationYtemp);
            return;
        }

        Vector2 shootAt = c.Shoot.Rect!.WindowRect.Center;
        if (!_shootHeld && (remaining <= 40 || !plan.Moving) && gun.bulletIn == 1 && c.Shoot.RaycastTarget)
        {
            Input.PointerDown(ShootFinger, shootAt);
            _shootHeld = true;
            return;
        }
        if (remaining > 0 && plan.Moving) return;

        float actualError = MathF.Max(MathF.Abs(Mathf.DeltaAngle(look.rotationX, yaw)), MathF.Abs(pitch - look.rotationY));
        bool slowNow = game.canShowSlowMotion && game.isLastTarget;
        if (!_shootHeld || !gun.canShoot || actualError > tolerance || (plan.Moving && slowNow != plan.SlowShot))
        {
            // A still apple waits for the bow; a moving one has gone past its moment.
            _plan = plan.Moving ? null : plan with { ReleaseFrame = FrameNow + 2 };
            return;
        }
        if (!plan.Moving && !Clear(game, plan.Target, plan.AimPoint, 0, slowNow, out _))
        {
            _plan = null;
            _replanAt = FrameNow + 6;
            return;
        }
        Input.PointerUp(ShootFinger, shootAt);
        _shootHeld = false;
        _shotFrame = FrameNow + 1;
        _plan = null;
    }

    private static bool Alive(Apple apple) =>
        !apple.IsDestroyed && apple.Object.ActiveInHierarchy && apple.appleObject.CompareTag("apple")
        && apple.appleObject.GetComponent<SphereCollider>()?.Enabled == true && apple.GetComponent<Rigidbody>() == null;

    private static Vector3 Eye(GameManager game) => game.player.Transform.Position;

    /// <summary>The look rotation's yaw and pitch that point the bow from the eye at <paramref name="point"/>.</summary>
    private static (float Yaw, float Pitch) Wanted(GameManager game, Vector3 point)
    {
        Vector3 local = Vector3.Transform(point - Eye(game), Quaternion.Inverse(game.player.Transform.Rotation));
        float yaw = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        float pitch = MathF.Atan2(local.Y, new Vector2(local.X, local.Z).Length()) * Mathf.Rad2Deg;
        return (yaw, pitch);
    }

    /// <summary>How far off the aim may be: a third of an apple's radius at its distance.</summary>
    private static float Tolerance(GameManager game, Vector3 point)
    {
        float distance = MathF.Max(1f, Vector3.Distance(point, Eye(game)));
        return MathF.Atan(BodyMetrics.AppleRadius * 0.3f / distance) * Mathf.Rad2Deg;
    }

    /// <summary>A finger drag in the aim zone that turns the view by about the given degrees, corrected by what the last one did.</summary>
    private void Drag(RotationController look, float yawDegrees, float pitchDegrees)
    {
        Rect zone = _game!.player.GetComponentInChildren<InputControllerMobile>()!.touchAim.AreaTouch;
        int h = _world.Screen.Height;
        // The zone is kept in screen pixels from the top left; touches count from the bottom left.
        var centre = new Vector2(zone.Center.X, h - zone.Center.Y);
        Vector2 start = centre + new Vector2(_random.Range(-20, 21), _random.Range(-20, 21));
        float reach = MathF.Min(zone.Width, zone.Height) / 2f - 30f;
        var pixels = new Vector2(yawDegrees, pitchDegrees) / _degreesPerPixel;
        if (pixels.Length() > reach) pixels *= reach / pixels.Length();
        Vector2 end = start + pixels;
        float before = look.rotationXtemp, beforePitch = look.rotationYtemp;
        _script.Enqueue(() => { Input.PointerDown(AimFinger, start); _aimHeld = true; });
        _script.Enqueue(() => Input.PointerMove(AimFinger, end));
        for (int i = 0; i < 11; i++) _script.Enqueue(() => { });
        _script.Enqueue(() => { Input.PointerUp(AimFinger, end); _aimHeld = false; });
        _script.Enqueue(() =>
        {
            float turned = MathF.Abs(pixels.X) > MathF.Abs(pixels.Y) ? Mathf.DeltaAngle(before, look.rotationXtemp) / pixels.X : (look.rotationYtemp - beforePitch) / pixels.Y;
            if (float.IsFinite(turned) && turned > 0.01f && MathF.Max(MathF.Abs(pixels.X), MathF.Abs(pixels.Y)) > 20f) _degreesPerPixel = turned;
        });
    }
}
