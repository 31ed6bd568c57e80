/*
 * Assembles a complete gameplay scene in code, so tests can play the game through its real
 * behaviours and controls. Build runs the steps in dependency order: HUD, result pages, player
 * rig, cameras, levels, then the game manager that refers to them, and last the wiring of controls
 * to handlers. Private records carry the created objects from the building steps to the wiring
 * step. Tests set the properties and level fillers before the scene is loaded; each build then
 * replaces the recorded results with those of the new scene.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Audio;
using Orchard.Engine.Physics;
using Orchard.Engine.Rendering;
using Orchard.Engine.UI;
using Orchard.Game;
using Orchard.Progress;

namespace Orchard.Tests.Fixtures;

/// <summary>
/// Builds a small gameplay scene the way the content team lays out the real one: the level
/// controller, 44 inactive level objects (empty ones unless a test fills them), the player rig with one
/// bow and its cameras, the HUD canvas with its pages and controls bound to the behaviours, and the
/// result pages on a canvas of their own (the HUD canvas is switched off while the complete page shows).
/// </summary>
internal sealed class GameSceneBuilder
{
    /// <summary>The shoot control, bottom right of a 1280 × 720 window (window pixels, origin bottom left).</summary>
    public static readonly Vector2 ShootControlCorner = new(1060f, 40f);

    /// <summary>
    /// Added to the corner, this covers x 1060 to 1240 and y 40 to 220, so it stays clear of the
    /// aim zone, which ends at x 800, and of the Cancel button, which starts at y 260.
    /// </summary>
    public static readonly Vector2 ShootControlSize = new(180f, 180f);

    /// <summary>The aim zone: the left 800 pixels of the window, full height.</summary>
    public static readonly Rect AimZoneRect = new(0f, 0f, 800f, 720f);

    /// <summary>Per level number, what the level holds; levels without an entry hold nothing.</summary>
    public Dictionary<int, Action<LevelBuilder>> Levels { get; } = new();

    /// <summary>Per level number, what was built into it in the last build.</summary>
    public Dictionary<int, LevelBuilder> Built { get; } = new();

    /// <summary>Arrow mass; with the per-frame thrust of 5 an arrow of 0.2 gains about 30 m/s every second.</summary>
    public float ArrowMass { get; set; } = 0.2f;

    /// <summary>
    /// Off by default, so gravity does not bend an arrow's path unless a test asks for it.
    /// </summary>
    public bool ArrowUsesGravity { get; set; }

    /// <summary>
    /// Copied into the gun while the rig is built, so a change made after that reaches only the
    /// next build.
    /// </summary>
    public float ArrowLifeTime { get; set; } = 6f;

    /// <summary>Puts the level controller first in the scene, so its start-up runs before the HUD's.</summary>
    public bool ControllerFirst { get; set; }

    /// <summary>
    /// Null until the first build. A reload replaces it, so a GameScene kept from before the reload
    /// still refers to the old scene's objects; tests should read it again through
    /// GameSession.Scene.
    /// </summary>
    public GameScene? Last { get; private set; }

    /// <summary>
    /// GameSession registers this as the builder of "InGame", so it runs again at each load of that
    /// scene with whatever the properties hold at that moment.
    /// </summary>
    public GameScene Build(Scene scene)
    {
        // Without this, a level whose filler was removed between two builds would keep an entry
        // that points into the previous scene.
        Built.Clear();
        // Only the empty object is made here, to claim the first place in the scene. Its
        // GameManager is added near the end in both cases, because it needs the levels, rig and
        // HUD.
        SceneObject? early = ControllerFirst ? scene.CreateObject("GameManager") : null;
        SceneObject sound = scene.CreateObject("SoundManager");
        SoundManager soundManager = sound.AddComponent<SoundManager>();

        HudParts hud = BuildHud(scene);
        PageParts pages = BuildPages(scene, hud.Hud);
        // These two HUD fields can only be set now, since the pages are created after the HUD
        // component has joined its canvas.
        hud.Hud.PreLc = pages.Complete.Object;
        hud.Hud.levelFailed = pages.Failed.Object;

        RigParts rig = BuildRig(scene);
        SceneObject actionCamera = scene.CreateObject("ActionCamera");
        // The object stays active and only its camera component is off, unlike the pages camera
        // below, whose whole object is inactive.
        actionCamera.AddComponent<Camera>().Enabled = false;
        actionCamera.AddComponent<ActionCamera>();

        SceneObject pagesCamera = scene.CreateObject("PagesCamera");
        pagesCamera.AddComponent<Camera>();
        pagesCamera.SetActive(false);
        SceneObject particles = scene.CreateObject("CompleteParticles");
        particles.SetActive(false);
        SceneObject postFx = scene.CreateObject("PostFx");

        SceneObject levelRoot = scene.CreateObject("Levels");
        var levels = new SceneObject[GameManager.LevelCount];
        for (int n = 1; n <= levels.Length; n++)
        {
            SceneObject level = levelRoot.CreateChild("Level " + n);
            SceneObject spot = level.CreateChild("PlayerPos");
            // The spot is a child of the level at its origin, raised to eye height. It is in place
            // before the filler runs, so a filler can still move or turn it.
            spot.Transform.LocalPosition = new Vector3(0f, LevelBuilder.EyeHeight, 0f);
            // One target and three arrows are the defaults for a level; the filler receives this
            // manager and may overwrite them.
            LevelManager manager = level.AddComponent(new LevelManager { totalTarget = 1, totalArrows = 3, pos = spot });
            if (Levels.TryGetValue(n, out Action<LevelBuilder>? fill))
            {
                var content = new LevelBuilder(level, manager);
                fill(content);
                // Recorded only after the filler returns, and only for levels that have one, so
                // looking up an unfilled level number finds no entry.
                Built[n] = content;
            }
            level.SetActive(false);
            // Level numbers start at 1 and array slots at 0: level 1 is in slot 0 and level 44 in
            // slot 43. GameScene.Level makes the same shift.
            levels[n - 1] = level;
        }

        // Reuses the object made at the start if there is one; otherwise the controller comes
        // after the HUD in the scene.
        SceneObject controller = early ?? scene.CreateObject("GameManager");
        GameManager game = controller.AddComponent(new GameManager
        {
            allLevels = levels,
            player = rig.Player,
            _soundManager = soundManager,
            _hud = hud.Hud,
            pagesCamera = pagesCamera,
            postFx = postFx,
            completeParticles = particles,
        });

        Last = new GameScene
        {
            Game = game,
            Hud = hud.Hud,
            GunSwitch = rig.Switch,
            Gun = rig.Gun,
            Player = rig.Player,
            AimRay = rig.AimRay,
            Task = hud.Task,
            Continue = hud.Continue,
            Complete = pages.Complete,
            Failed = pages.Failed,
            ShootControl = hud.Hud.shootImg.Rect!,
            AimZone = AimZoneRect,
            Levels = levels,
        };
        // Comes last because the handlers reach into the HUD, the pages, the rig and the game
        // manager. Each build binds freshly made controls, so a reload does not attach a handler
        // twice.
        Bind(hud, pages, rig, game);
        return Last;
    }

    /// <summary>
    /// Carries the buttons along with the behaviours because the buttons are locals of BuildHud
    /// that Bind still has to reach.
    /// </summary>
    private sealed record HudParts(GameHud Hud, TaskPopUp Task, WatchVideoPopUp Continue, UiButton Play, UiButton CloseTask, UiButton Cancel, UiButton WatchVideo, UiButton GiveUp);

    private sealed record PageParts(LevelComplete Complete, LevelFailed Failed, UiButton Retry, UiButton Next, UiButton Home, UiButton Video, UiButton FailedRetry, UiButton FailedVideo);

    private sealed record RigParts(SceneObject Player, CurrentGunSwitch Switch, Gun Gun, BulletPointRayCast AimRay);

    private static SceneObject CanvasRoot(Scene scene, string name, int sortOrder)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.AddComponent<UiRect>().Stretch();
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    private static UiText Label(Transform parent, string name) => UiFactory.CreateText(parent, name, "");

    /// <summary>
    /// Pages start hidden unless the caller asks otherwise; children can still be added to a hidden
    /// page.
    /// </summary>
    private static SceneObject Page(Transform parent, string name, bool active = false)
    {
        UiRect page = UiFactory.CreateRect(parent, name).Stretch();
        page.Object.SetActive(active);
        return page.Object;
    }

    /// <summary>
    /// GameSession.Button finds a button by the first object with its name, so a new button needs a
    /// name that no other object in the scene uses.
    /// </summary>
    private static UiButton Button(Transform parent, string name, Vector2 bottomLeft)
    {
        UiButton button = UiFactory.CreateButton(parent, name, Color.White, name);
        button.GetComponent<UiRect>()!.AnchorTo(UiAlignment.BottomLeft, new Vector2(160f, 80f), bottomLeft);
        return button;
    }

    /// <summary>A full-screen overlay that never takes touches (the scope, the fade).</summary>
    private static UiImage Overlay(Transform parent, string name)
    {
        UiImage image = UiFactory.CreateImage(parent, name, Color.Black);
        image.Rect!.Stretch();
        image.RaycastTarget = false;
        return image;
    }

    private static HudParts BuildHud(Scene scene)
    {
        SceneObject canvas = CanvasRoot(scene, "Hud", 0);
        Transform root = canvas.Transform;
        // The behaviour is created unattached and joins the canvas at the end of this method, once
        // its fields are filled. Only the two result pages are still missing then; Build sets
        // those.
        var hud = new GameHud
        {
            zoomImg = Overlay(root, "ZoomImg"),
            fadeImg = Overlay(root, "FadeImg"),
            arrowCountTxt = Label(root, "ArrowCount"),
            targetTxt = Label(root, "Target"),
            currentLevelTxt = Label(root, "MenuLevel"),
            currentLevelTxtIngame = Label(root, "IngameLevel"),
            menuTotalMoneyTxt = Label(root, "MenuMoney"),
            upgradeTotalMoneyTxt = Label(root, "UpgradeMoney"),
            rewardText = Label(root, "RewardText"),
        };
        hud.fadeImg.Object.SetActive(false);
        hud.tapToAimTxt = Label(root, "TapToAim").Object;
        hud.tapToAimTxt.SetActive(false);
        hud.shootingHUD = Page(root, "ShootingHud");
        hud.lvlPatch = Page(root, "LevelPatch", active: true);
        hud.rewardObj = Page(root, "RewardObj", active: true);
        hud.perfectPopUpObj = Page(root, "PerfectPopUp");
        hud.outOfArrowPopUp = Page(root, "OutOfArrows");
        hud.settingsPage = Page(root, "Settings");
        hud.upgradePage = Page(root, "BowStore");

        UiImage shoot = UiFactory.CreateImage(root, "ShootImg", Color.White);
        shoot.Rect!.AnchorTo(UiAlignment.BottomLeft, ShootControlSize, ShootControlCorner);
        // Drawing and shooting need the press and the lift as separate events, which a button's
        // single click could not give.
        shoot.Object.AddComponent<UiPointerEvents>();
        hud.shootImg = shoot;
        // Placed directly on the canvas root, so hiding one of the pages does not hide it. It sits
        // 40 pixels above the top edge of the shoot control (260 against 220).
        UiButton cancel = Button(root, "Cancel", new Vector2(1060f, 260f));

        hud.MenuPage = Page(root, "MenuPage");
        UiButton play = Button(hud.MenuPage.Transform, "Play", new Vector2(560f, 100f));

        hud.TaskPage = Page(root, "TaskPage");
        TaskPopUp task = hud.TaskPage.AddComponent(new TaskPopUp
        {
            lvlNumTxt = Label(hud.TaskPage.Transform, "TaskLevel"),
            targetTxt = Label(hud.TaskPage.Transform, "TaskTarget"),
            arrowsTxt = Label(hud.TaskPage.Transform, "TaskArrows"),
        });
        // Occupies the same spot as Play but on another page, so which of the two a tap there
        // reaches depends on the page that is open.
        UiButton closeTask = Button(hud.TaskPage.Transform, "CloseTask", new Vector2(560f, 100f));

        hud.watchVideoPage = Page(root, "ContinuePage");
        UiImage fill = UiFactory.CreateImage(hud.watchVideoPage.Transform, "CountdownBar", Color.White);
        // Keeps the bar from taking taps meant for the buttons on this page.
        fill.RaycastTarget = false;
        WatchVideoPopUp offer = hud.watchVideoPage.AddComponent(new WatchVideoPopUp { fillImage = fill });
        UiButton watch = Button(hud.watchVideoPage.Transform, "WatchVideo", new Vector2(460f, 100f));
        UiButton giveUp = Button(hud.watchVideoPage.Transform, "GiveUp", new Vector2(660f, 100f));

        canvas.AddComponent(hud);
        return new HudParts(hud, task, offer, play, closeTask, cancel, watch, giveUp);
    }

    private static PageParts BuildPages(Scene scene, GameHud hud)
    {
        SceneObject canvas = CanvasRoot(scene, "Pages", 1);
        Transform root = canvas.Transform;

        SceneObject completePage = Page(root, "PreLc");
        completePage.AddComponent<AudioSource>();
        Transform c = completePage.Transform;
        var apples = new SceneObject[5];
        for (int i = 0; i < apples.Length; i++) apples[i] = UiFactory.CreateImage(c, "ProgressApple" + i, Color.White).Object;
        // Of the five progress apples, only the last gets an animator.
        apples[4].AddComponent(Graphs.Animator());
        UiSlider slider = UiFactory.CreateRect(c, "ProgressSlider").Object.AddComponent<UiSlider>();
        slider.Max = 100f;
        SceneObject claim = Page(c, "ClaimPage");
        var coins = new SceneObject[3];
        for (int i = 0; i < coins.Length; i++) coins[i] = UiFactory.CreateImage(claim.Transform, "Coin" + i, Color.White).Object;
        var complete = new LevelComplete
        {
            progressTxt = Label(c, "ProgressText"),
            progressBar = UiFactory.CreateImage(c, "ProgressBar", Color.White),
            slider = slider,
            progressFill = UiFactory.CreateImage(c, "ProgressFill", Color.White),
            progressPage = Page(c, "ProgressPage"),
            claimPage = claim,
            giftPage = Page(c, "GiftPage"),
            progressApples = apples,
            totalMoneyTxt = Label(c, "TotalMoney"),
            rewardTxt = Label(c, "Reward"),
            rewardMultiplyTxt = Label(c, "RewardMultiply"),
            appleReward = Label(c, "AppleReward"),
            bowUnlockedSnd = AudioClip.Generate("bowUnlocked", 1f, 8000, _ => 0f),
            imgs = coins,
            pos = UiFactory.CreateRect(c, "CoinOrigin").Object,
        };
        // Buttons are 160 wide, so this row covers x 300 to 460, 560 to 720 and 820 to 980 without
        // overlap. Video500 starts at y 140, above the top of Next at 120.
        UiButton retry = Button(c, "Retry", new Vector2(300f, 40f));
        UiButton next = Button(c, "Next", new Vector2(560f, 40f));
        UiButton home = Button(c, "Home", new Vector2(820f, 40f));
        UiButton video = Button(c, "Video500", new Vector2(560f, 140f));
        complete.retryBtn = retry.Object;
        complete.nextBtn = next.Object;
        // Added after the audio source and after the button fields are set, so the behaviour joins
        // the page complete.
        completePage.AddComponent(complete);

        SceneObject failedPage = Page(root, "LevelFailed");
        LevelFailed failed = failedPage.AddComponent(new LevelFailed { reasonTxt = Label(failedPage.Transform, "Reason") });
        UiButton failedRetry = Button(failedPage.Transform, "FailedRetry", new Vector2(460f, 40f));
        UiButton failedVideo = Button(failedPage.Transform, "FailedVideo", new Vector2(660f, 40f));
        return new PageParts(complete, failed, retry, next, home, video, failedRetry, failedVideo);
    }

    /// <summary>
    /// The player object takes the level's standing spot; the aim rotation turns its child "Aim", which
    /// carries the cameras, the aim ray and the bow, so the spot's heading and the aim add up.
    /// </summary>
    private RigParts BuildRig(Scene scene)
    {
        SceneObject player = scene.CreateObject("Player");
        SceneObject aim = player.CreateChild("Aim");
        // The look limits are per scene; without them the view cannot turn at all.
        aim.AddComponent(new RotationController { clamXMin = -80f, clamXMax = 80f, clamYMin = -60f, clamYMax = 60f });
        InputControllerMobile input = aim.AddComponent<InputControllerMobile>();
        // The same rectangle is handed out as GameScene.AimZone, which is where AimDriver drags.
        // Using a different one here would make its drags miss the zone.
        input.touchAim = new TouchScreenVal(AimZoneRect, TouchPosition.TopLeft);

        SceneObject mainCamera = aim.CreateChild("MainCamera");
        mainCamera.Tag = "MainCamera";
        mainCamera.AddComponent<Camera>();
        mainCamera.AddComponent<SlowMotion>();

        // Being a child of "Aim", it turns with the view. AimDriver measures its yaw error from
        // this transform's position and forward direction.
        BulletPointRayCast aimRay = aim.CreateChild("AimOrigin").AddComponent<BulletPointRayCast>();

        SceneObject bow = aim.CreateChild("Bow1");
        bow.AddComponent(Graphs.Animator(Graphs.Bow));
        bow.AddComponent<AudioSource>();
        SceneObject scope = bow.CreateChild("ScopeCamera");
        scope.AddComponent<Camera>();
        scope.AddComponent(Graphs.Animator(Graphs.Scope));
        SceneObject model = bow.CreateChild("BowModel");
        SceneObject point = bow.CreateChild("ArrowPoint");
        point.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
        // The sound clips are generated with every sample at zero, so the gun has real clips to
        // play without asset files or audible output.
        Gun gun = bow.AddComponent(new Gun
        {
            gunCamera = scope,
            gunModel = model,
            bulletPrefab = ArrowPrefab(),
            bulletPoint = point,
            LifeTimeBullet = ArrowLifeTime,
            maxPower = 30f,
            powerIncrement = 1f,
            gunZoomValue = 30,
            bowStretchClip = AudioClip.Generate("bowStretch", 0.5f, 8000, _ => 0f),
            bowShootClip = AudioClip.Generate("bowShoot", 0.3f, 8000, _ => 0f),
            bowMoveClip = AudioClip.Generate("bowMove", 1f, 8000, _ => 0f),
        });
        // The switch sits on the player object, outside the part that turns with the aim, and
        // knows just this one bow.
        CurrentGunSwitch gunSwitch = player.AddComponent(new CurrentGunSwitch { guns = [bow] });
        return new RigParts(player, gunSwitch, gun, aimRay);
    }

    /// <summary>The arrow template: a thin box on layer 8 with a body, the arrow behaviour, a trail and a spinning child.</summary>
    public Prefab ArrowPrefab() => new("Arrow", root =>
    {
        // The template's body reads the builder's mass and gravity properties when it runs; they
        // are not copied when the template is declared.
        root.Layer = 8;
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = ArrowMass;
        body.UseGravity = ArrowUsesGravity;
        // A fast arrow can cross a thin collider between two steps: at 30 m/s and 60 steps a
        // second it moves 0.5 m per step.
        body.ContinuousDetection = true;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.04f, 0.04f, 0.6f);
        SceneObject trail = root.CreateChild("Trail");
        trail.SetActive(false);
        root.CreateChild("Spin").AddComponent<ObjectRotation>().zAngle = 10f;
        // Added last, so the body, the collider and the trail it refers to already exist.
        root.AddComponent(new Bullet { rayParticle = trail });
    });

    private static void Bind(HudParts hud, PageParts pages, RigParts rig, GameManager game)
    {
        UiPointerEvents shoot = hud.Hud.shootImg.GetComponent<UiPointerEvents>()!;
        shoot.OnPointerDown += _ => rig.Switch.OnPress();
        // One lift makes two calls, and their order matters: the shot is requested first, and only
        // then is the control reported as released.
        shoot.OnPointerUp += _ =>
        {
            rig.Switch.Shoot();
            rig.Switch.OnRelease();
        };
        hud.Cancel.OnClick += hud.Hud.CancelShooting;
        hud.Play.OnClick += hud.Hud.StartGame;
        hud.CloseTask.OnClick += hud.Hud.HideTask;
        hud.WatchVideo.OnClick += hud.Hud.AddArrowsAndContinueGame;
        // The one button wired straight to the game manager; the others go through the HUD or the
        // page they sit on.
        hud.GiveUp.OnClick += game.LevelFailedAfterWatchVideo;
        pages.Retry.OnClick += pages.Complete.RetryGame;
        pages.Next.OnClick += pages.Complete.ContinueToGame;
        pages.Home.OnClick += pages.Complete.Home;
        pages.Video.OnClick += pages.Complete.WatchVideoFor500;
        pages.FailedRetry.OnClick += pages.Failed.RetryGame;
        pages.FailedVideo.OnClick += pages.Failed.WatchVideoForCoins;
    }
}
