using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Audio;
using Orchard.Engine.Rendering;

namespace Orchard.Game;

/// <summary>
/// One bow model. Holding the shoot control draws it: a per-frame gauge fills, a full draw zooms the
/// scope in and arms the shot, and the release fires an arrow from <see cref="bulletPoint"/>. A shot
/// while the aim is on the last apple hands the view to the action camera in slow motion.
/// </summary>
/// <remarks>
/// The shoot control calls <see cref="onPress"/> on press and <see cref="Shoot"/> then
/// <see cref="onRelease"/> on release; a cancel relies on that order.
/// </remarks>
public class Gun : Behaviour
{
    /// <summary>The bow that started last.</summary>
    public static Gun? _instance;

    /// <summary>The scope camera, with a camera and an animation controller.</summary>
    public SceneObject gunCamera = null!;

    /// <summary>The visible bow, hidden while looking through the scope.</summary>
    public SceneObject gunModel = null!;

    /// <summary>Fully drawn: the shot is armed.</summary>
    public bool canShoot;

    public AudioClip? bowStretchClip;
    public AudioClip? bowShootClip;
    public AudioClip? bowMoveClip;

    /// <summary>The arrow template.</summary>
    public Prefab bulletPrefab = null!;

    /// <summary>Spawn point and direction of arrows.</summary>
    public SceneObject bulletPoint = null!;

    /// <summary>Seconds an arrow lives after the shot.</summary>
    public float LifeTimeBullet = 10f;

    /// <summary>The draw gauge: a draw timer counted per frame, not per second; it has no effect on the arrow.</summary>
    public float power;

    public float maxPower = 30f;
    public float powerIncrement = 1f;

    /// <summary>Field of view of the scope camera when zoomed, in degrees.</summary>
    public int gunZoomValue = 30;

    public bool zooming;
    public bool press;

    /// <summary>1 while an arrow is nocked.</summary>
    public int bulletIn;

    public AudioSource? audio;
    public ActionCamera? actionCamera;
    public SceneObject? mainCamera;

    /// <summary>The current draw was cancelled; no shot until the next release.</summary>
    public bool isCanceled;

    private Animator? _bowAnimator;

    private static GameHud? Hud => GameHud._instance;

    protected override void OnStart()
    {
        _instance = this;
        actionCamera = World.FindObjectOfType<ActionCamera>();
        mainCamera = World.FindWithTag("MainCamera");
        bulletIn = 1;
        audio = GetComponent<AudioSource>();
        audio?.Stop();
        _bowAnimator = GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        if (press && power < maxPower) power += powerIncrement;
        if (!press && power > 0f) power -= powerIncrement;

        if (power >= maxPower - 1f)
        {
            canShoot = true;
            ZoomIn();
        }

        Camera? scope = gunCamera.GetComponent<Camera>();
        if (scope != null)
        {
            float target = zooming ? gunZoomValue : 60f;
            scope.FieldOfView += (target - scope.FieldOfView) / 10f;
        }
    }

    public void onPress()
    {
        LevelManager? level = LevelManager._instance;
        if (level == null || level.totalArrows <= 0) return;
        press = true;
        Log.Info("Pressing");
        Log.Info("Press");
        Hud?.tapToAimTxt.SetActive(false);
        BowTrigger("zoomIn");
        Play(bowStretchClip);
        Invoke(ShowScopeWithDelay, 0.5f);
    }

    public void ShowScopeWithDelay()
    {
        Hud?.ShowZoomImg();
        Hud?.ShowShootingHUD();
        HideGun();
    }

    public void HideGun()
    {
        if (Hud == null || Hud.fadeImg.Object.ActiveSelf) return;
        Hud.fadeImg.Object.SetActive(true);
        gunModel.SetActive(false);
    }

    public void ZoomIn()
    {
        zooming = true;
        BowTrigger("zoomIn");
        Invoke(HideGun, 0f);
        if (Hud != null) Hud.shootImg.RaycastTarget = false;
    }

    public void onRelease()
    {
        press = false;
        Log.Info("release");
        Hud?.HideZoomImg();
        Hud?.HideShootingHUD();
        BowTrigger("zoomOut");
        CancelInvoke(ShowScopeWithDelay);
        isCanceled = false;
        // A release that fired nothing (an arrow still on the string) has no "ZoomOut" coming to
        // bring the bow back, though the scope may already have hidden it.
        if (bulletIn > 0) BringBowBack();
    }

    private void BringBowBack()
    {
        zooming = false;
        Hud?.fadeImg.Object.SetActive(false);
        gunModel.SetActive(true);
    }

    public void Shoot()
    {
        Log.Info("Shoot");
        // Only an armed bow with an arrow on the string shoots; a cancelled draw waits for its release.
        if (isCanceled || !canShoot || bulletIn <= 0) return;
        LevelManager? level = LevelManager._instance;
        if (level == null) return;

        Play(bowShootClip);
        level.totalArrows -= 1;
        Hud?.UpdateArrowCount();

        Transform point = bulletPoint.Transform;
        SceneObject arrow = Instantiate(bulletPrefab, point.Position, point.Rotation);
        arrow.Transform.Forward = point.Forward;
        Destroy(arrow, LifeTimeBullet);

        power = 0f;
        canShoot = false;
        bulletIn = 0;
        gunCamera.GetComponent<Animator>()?.SetTrigger("shoot");
        Invoke(ZoomOut, 2f);

        if (GameManager._instance?.isLastTarget == true)
        {
            SetActionCamera();
            if (actionCamera != null) actionCamera.target = arrow.Transform;
            arrow.GetComponent<Bullet>()?.rayParticle?.SetActive(true);
            actionCamera?.SetInitialRotation();
            Play(bowMoveClip);
            if (audio != null) audio.Volume = 0.5f;
        }
    }

    public void SetActionCamera()
    {
        SetCameraEnabled(mainCamera, false);
        SetCameraEnabled(actionCamera?.Object, true);
        mainCamera?.GetComponent<SlowMotion>()?.CallSlowMotion();
    }

    public void SetMainCamera()
    {
        SetCameraEnabled(mainCamera, true);
        SetCameraEnabled(actionCamera?.Object, false);
        if (actionCamera != null) actionCamera.distance = 2f;
        SlowMotion? slowMotion = mainCamera?.GetComponent<SlowMotion>();
        if (slowMotion != null) slowMotion.useSlowMotion = false;
    }

    public void ZoomOut()
    {
        SetMainCamera();
        zooming = false;
        Hud?.fadeImg.Object.SetActive(false);
        Hud?.HideShootingHUD();
        gunModel.SetActive(true);
        Log.Info("++++ show");
        BowTrigger("zoomOut");
        Log.Info("zoomOut");
        Invoke(AssignBullet, 0.1f);
    }

    public void AssignBullet()
    {
        if (Hud != null) Hud.shootImg.RaycastTarget = true;
        bulletIn = 1;
    }

    public void CancelShoot()
    {
        Hud?.ShowShootingHUD();
        isCanceled = true;
        press = false;
        Hud?.HideZoomImg();
        BowTrigger("zoomOut");
        CancelInvoke(ShowScopeWithDelay);
        Invoke(ZoomOut, 0.1f);
        power = 0f;
        canShoot = false;
        bulletIn = 0;
    }

    /// <summary>Arms the bow; for scene bindings.</summary>
    public void EnableShoot() => canShoot = true;

    public void EnableAimText() => Hud?.tapToAimTxt.SetActive(true);

    public void DisableAimText() => Hud?.tapToAimTxt.SetActive(false);

    private void BowTrigger(string trigger) => _bowAnimator?.SetTrigger(trigger);

    private void Play(AudioClip? clip)
    {
        if (audio != null && clip != null) audio.PlayOneShot(clip);
    }

    private static void SetCameraEnabled(SceneObject? obj, bool on)
    {
        Camera? camera = obj?.GetComponent<Camera>();
        if (camera != null) camera.Enabled = on;
    }
}
