/*
 * Builds the gameplay interface in code: Build creates the objects, stores the ones other code
 * must reach in a GameHud, and connects clicks to operations. The private helpers each lay out one
 * page or widget and hand back the buttons and behaviours that Build still has to wire. A handler
 * is added only once its target exists, which is why the menu's buttons are returned and not bound
 * inside Menu. Creation order is also drawing order within a canvas, so moving a block can put one
 * page under another. HudControls gathers the buttons so that BackKey can click them from code and
 * take the same path as a pointer.
 */
using System.Numerics;
using Orchard.Content.Models;
using Orchard.Content.Pages;
using Orchard.Engine;
using Orchard.Framework;
using Orchard.Engine.Animation;
using Orchard.Engine.Audio;
using Orchard.Engine.Shortcuts;
using Orchard.Engine.UI;
using Orchard.Game;
using Orchard.Progress;

namespace Orchard.Content.Hud;

/// <summary>
/// Lays out the gameplay scene's two canvases for a 1280 × 720 window: the HUD (counts, level label, aim hint, scope,
/// shoot control, pop-ups, menu, briefing and continue offer) and, above it, the level complete and level failed
/// pages. Every control is bound to the behaviour operation it serves; the shoot control also answers the space key.
/// </summary>
public static class HudBuilder
{
    /// <summary>The shoot control's size and its margin from the bottom right corner (reference pixels).</summary>
    public static readonly Vector2 ShootSize = new(190f, 190f);

    /// <summary>
    /// The Cancel button's offset is written as plain numbers worked out from this margin and
    /// ShootSize, so a change to either has to be carried over there by hand.
    /// </summary>
    public static readonly Vector2 ShootMargin = new(56f, 56f);

    /// <summary>
    /// What Build hands back: the HUD behaviour, the gathered controls, and the root object of each
    /// canvas.
    /// </summary>
    public sealed record Built(GameHud Hud, HudControls Controls, SceneObject HudCanvas, SceneObject PagesCanvas);

    /// <summary>Builds both canvases into <paramref name="scene"/>; the result pages' sounds are optional.</summary>
    public static Built Build(Scene scene, AudioClip? bowUnlocked = null)
    {
        // Sort order 0 puts this canvas under the "Pages" canvas, which is made with 1.
        SceneObject canvas = CanvasRoot(scene, "Hud", 0);
        Transform root = canvas.Transform;

        // Created loose and filled in first; it joins the canvas only after the pages below are
        // laid out. The level picker and the two result pages are assigned after that, once they
        // have been built.
        var hud = new GameHud();
        hud.fadeImg = Overlay(root, "FadeImg", new Color(0f, 0f, 0f, 0.18f), null);
        hud.fadeImg.Object.SetActive(false);
        // Made before the crosshair, so that the aim point is drawn over the lens and its black
        // surround.
        hud.zoomImg = Scope(root);
        SceneObject crosshair = Crosshair(root);

        SceneObject counters = Counters(root, hud);
        // The patch and the level label are siblings, not parent and child. They share one place
        // by repeating the same alignment, size and offset, and both must be listed wherever they
        // are to be treated together, as in MenuHides.Faded.
        hud.lvlPatch = UiFactory.CreateImage(root, "LevelPatch", HudStyle.Panel).Object;
        UiImage patch = hud.lvlPatch.GetComponent<UiImage>()!;
        patch.Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(240f, 64f), new Vector2(0f, 18f));
        patch.CornerRadius = 20f;
        patch.RaycastTarget = false;
        hud.currentLevelTxtIngame = HudStyle.Label(root, "LevelLabel", "", HudStyle.BodySize, UiAlignment.TopCenter, new Vector2(240f, 64f), new Vector2(0f, 18f), HudStyle.Title);

        // Shifted 120 left to keep clear of the shoot control: in a 1280 wide window the text box
        // runs from 140 to 900, and the control begins at 1280 - 56 - 190 = 1034.
        hud.tapToAimTxt = HudStyle.Label(root, "TapToAim", "Drag to aim · hold the bow button to draw, let go to shoot", HudStyle.SmallSize,
            UiAlignment.BottomCenter, new Vector2(760f, 40f), new Vector2(-120f, 40f)).Object;
        hud.tapToAimTxt.SetActive(false);

        hud.rewardObj = HudStyle.Page(root, "RewardObj", active: true);
        hud.rewardText = HudStyle.Label(hud.rewardObj.Transform, "RewardText", "+20", HudStyle.HeadingSize, UiAlignment.MiddleCenter, new Vector2(300f, 60f), new Vector2(0f, 90f), HudStyle.Gold);
        hud.perfectPopUpObj = HudStyle.Page(root, "PerfectPopUp");
        HudStyle.Label(hud.perfectPopUpObj.Transform, "Perfect", "Perfect shot!", HudStyle.TitleSize, UiAlignment.MiddleCenter, new Vector2(600f, 90f), new Vector2(0f, 170f), HudStyle.Gold);
        hud.outOfArrowPopUp = HudStyle.Page(root, "OutOfArrows");
        // The panel lies over the middle of the view, so it is kept from taking touches while the
        // pop-up is up.
        HudStyle.PanelAt(hud.outOfArrowPopUp.Transform, "Panel", new Vector2(520f, 120f), new Vector2(0f, 120f)).RaycastTarget = false;
        HudStyle.Label(hud.outOfArrowPopUp.Transform, "Text", "Out of arrows!", HudStyle.HeadingSize, UiAlignment.MiddleCenter, new Vector2(500f, 100f), new Vector2(0f, 120f), HudStyle.Bad);

        // Unlike the decorative images here, this one keeps its raycast setting, because it has to
        // receive the pointer events added below. A corner radius of half the size, 95 of 190,
        // makes the square a circle.
        UiImage shoot = UiFactory.CreateImage(root, "ShootImg", new Color(0.95f, 0.75f, 0.25f, 0.9f));
        shoot.Rect!.AnchorTo(UiAlignment.BottomRight, ShootSize, ShootMargin);
        shoot.CornerRadius = ShootSize.X / 2f;
        shoot.OutlineWidth = 5f;
        shoot.OutlineColor = Color.White;
        // The draw gauge sweeps round under the label as the bow is drawn.
        UiImage gauge = UiFactory.CreateImage(shoot.Transform, "DrawGauge", new Color(1f, 0.35f, 0.1f, 0.8f));
        // An inset of 10 on each side leaves 170 of the 190, and the radius 95 - 10 = 85 is half
        // of that, so the gauge stays a circle concentric with the control.
        gauge.Rect!.Stretch(10f, 10f, 10f, 10f);
        gauge.CornerRadius = (ShootSize.X / 2f) - 10f;
        gauge.FillMethod = UiFillMethod.Radial360;
        gauge.FillOrigin = 2;
        // Starts empty; DrawGauge then sets the amount from the equipped bow's power divided by
        // its maxPower.
        gauge.FillAmount = 0f;
        gauge.RaycastTarget = false;
        // Starts with the very string DrawGauge uses when idle. DrawGauge compares references, so
        // it leaves the label alone until the state really changes.
        UiText shootLabel = UiFactory.CreateText(shoot.Transform, "Label", DrawGauge.IdleText, HudStyle.BodySize);
        shootLabel.Rect!.Stretch();
        shootLabel.Bold = true;
        shootLabel.Color = new Color(0.25f, 0.12f, 0.02f);
        shoot.Object.AddComponent(new DrawGauge { fill = gauge, label = shootLabel });
        UiPointerEvents shootEvents = shoot.Object.AddComponent<UiPointerEvents>();
        shoot.Object.AddComponent(new KeyShortcut(Key.Space));
        hud.shootImg = shoot;

        UiButton pause = HudStyle.Button(root, "Pause", "II", HudStyle.Neutral, UiAlignment.TopRight, new Vector2(84f, 64f), new Vector2(24f, 18f));

        hud.shootingHUD = HudStyle.Page(root, "ShootingHud");
        // Centred above the shoot control: right offset 56 + (190 - 150) / 2 = 76, bottom offset
        // 56 + 190 + 24 = 270, which leaves a gap of 24 between the two.
        UiButton cancel = HudStyle.Button(hud.shootingHUD.Transform, "Cancel", "Cancel", HudStyle.Bad, UiAlignment.BottomRight, new Vector2(150f, 60f), new Vector2(76f, 270f));

        // Has to be assigned before Menu runs, since Menu takes its page from hud. Menu also fills
        // hud's level text, money text and levelsButton.
        hud.MenuPage = HudStyle.Page(root, "MenuPage");
        (UiButton play, UiButton bows, UiButton settings) = Menu(hud);
        hud.TaskPage = HudStyle.Page(root, "TaskPage");
        (TaskPopUp task, UiButton closeTask) = Briefing(hud.TaskPage);
        hud.watchVideoPage = HudStyle.Page(root, "ContinuePage");
        (WatchVideoPopUp offer, UiButton watch, UiButton giveUp) = ContinueOffer(hud.watchVideoPage);
        // Under the store and the settings, which open over it.
        hud.pausePage = HudStyle.Page(root, "PausePage");
        (PausePage pausePage, UiButton resume, UiButton pauseSettings, UiButton pauseHome) = Pause(hud.pausePage);

        // From here on hud is part of the scene. The text fields and pages that the calls above
        // fill are already set at this point.
        canvas.AddComponent(hud);
        // Gets the play controls in one list and the level patch with its label in another. A
        // control added to the HUD later is not covered until it is put in one of them.
        canvas.AddComponent(new MenuHides
        {
            Hud = hud,
            Controls = [counters, shoot.Object, pause.Object, crosshair],
            Faded = [hud.lvlPatch, hud.currentLevelTxtIngame.Object],
        });
        // The store and settings open over the menu, so they come after it.
        BowStorePage store = BowStorePage.Build(root, bowUnlocked);
        store.AttachTo(hud);
        LevelSelection picker = LevelPickerPage.Build(root);
        // BackKey closes this page by looking up "Panel/Back" below it, so that path in the
        // picker's layout must keep its name.
        hud.levelSelectionPage = picker.Object;
        // levelsButton was set by Menu; the binding waits until here so that the picker page is in
        // place before the button can be used.
        hud.levelsButton!.OnClick += hud.ShowLevelSelection;
        SettingsPage settingsPage = SettingsPage.Build(root);
        settingsPage.AttachTo(hud, settings);
        // Two handlers on one click, run in the order they are added: the HUD's operation first,
        // then the settings behaviour's own. BackKey tests the settings page before the pause
        // page, so going back from here closes the settings first and leaves the pause page open.
        pauseSettings.OnClick += hud.ShowSettings;
        pauseSettings.OnClick += settingsPage.Settings.ShowSettings;
        bows.OnClick += hud.ShowBowSelection;

        SceneObject pagesCanvas = CanvasRoot(scene, "Pages", 1);
        (LevelComplete complete, UiButton retry, UiButton next, UiButton home, UiButton video, GiftBowPage gift) = ResultPages.Complete(pagesCanvas.Transform, bowUnlocked);
        (LevelFailed failed, UiButton failedRetry, UiButton failedVideo) = ResultPages.Failed(pagesCanvas.Transform);
        // BackKey reads both result pages without a null check, so they must be set before it
        // handles its first key press.
        hud.PreLc = complete.Object;
        hud.levelFailed = failed.Object;

        // The one place where the buttons made by the separate helpers come together. BackKey
        // clicks Home, Resume and GiveUp through it, so a handler bound below serves the key as
        // well as the pointer.
        var controls = canvas.AddComponent(new HudControls
        {
            Hud = hud,
            Play = play,
            CloseTask = closeTask,
            Cancel = cancel,
            WatchVideo = watch,
            GiveUp = giveUp,
            Retry = retry,
            Next = next,
            Home = home,
            Video = video,
            FailedRetry = failedRetry,
            FailedVideo = failedVideo,
            Complete = complete,
            Failed = failed,
            Task = task,
            Continue = offer,
            Gift = gift,
            Store = store,
            Settings = settingsPage,
            Pause = pause,
            PausePage = pausePage,
            Resume = resume,
            PauseSettings = pauseSettings,
            PauseHome = pauseHome,
        });
        canvas.AddComponent(new BackKey { Controls = controls });

        // The current bow is looked up at each press and not captured, so switching bows needs no
        // rebinding. With no current instance the press does nothing.
        shootEvents.OnPointerDown += _ => CurrentGunSwitch._instance?.OnPress();
        shootEvents.OnPointerUp += _ =>
        {
            // The release shoots before it lets go of the string: a cancelled draw relies on that order.
            CurrentGunSwitch._instance?.Shoot();
            CurrentGunSwitch._instance?.OnRelease();
        };
        cancel.OnClick += hud.CancelShooting;
        // BackKey calls this same operation directly when it finds no page to close.
        pause.OnClick += hud.ShowPause;
        resume.OnClick += pausePage.Resume;
        pauseHome.OnClick += pausePage.Home;
        play.OnClick += hud.StartGame;
        closeTask.OnClick += hud.HideTask;
        watch.OnClick += hud.AddArrowsAndContinueGame;
        // A lambda, so that the game manager is looked up at the click and need not exist while
        // the HUD is being built; without one the click does nothing. BackKey also declines the
        // continue offer through this button.
        giveUp.OnClick += () => GameManager._instance?.LevelFailedAfterWatchVideo();
        retry.OnClick += complete.RetryGame;
        next.OnClick += complete.ContinueToGame;
        home.OnClick += complete.Home;
        video.OnClick += complete.WatchVideoFor500;
        failedRetry.OnClick += failed.RetryGame;
        failedVideo.OnClick += failed.WatchVideoForCoins;
        return new Built(hud, controls, canvas, pagesCanvas);
    }

    /// <summary>
    /// Makes the root of one canvas: an object stretched over the window, with a canvas that has
    /// the shared minimum layout size. The higher sort order is drawn on top.
    /// </summary>
    private static SceneObject CanvasRoot(Scene scene, string name, int sortOrder)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.AddComponent<UiRect>().Stretch();
        obj.AddComponent(new Canvas { SortOrder = sortOrder, MinimumLayoutSize = HudStyle.MinimumLayout });
        return obj;
    }

    /// <summary>A full-screen picture that never takes touches (the scope, the fade).</summary>
    private static UiImage Overlay(Transform parent, string name, Color color, Picture? picture)
    {
        UiImage image = UiFactory.CreateImage(parent, name, color, picture);
        image.Rect!.Stretch();
        // A full-screen image that took touches would catch clicks meant for the controls it
        // covers.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The scope: a round lens with its cross hairs, the largest square the window holds, and black beyond each of its
    /// four edges, so the mask covers wide and tall windows alike.
    /// </summary>
    private static UiImage Scope(Transform root)
    {
        // The outer image is clear and only holds the parts, so showing or hiding this one object
        // carries the lens and the four masks with it.
        UiImage scope = Overlay(root, "ZoomImg", Color.Clear, null);
        UiImage lens = UiFactory.CreateImage(scope.Transform, "Lens", Color.White, ScopeOverlay.Shared(512));
        lens.Rect!.Stretch();
        // Keeps the stretched lens square: in a 1280 × 720 window it is 720 × 720, which leaves
        // 280 uncovered on each side for the masks.
        lens.Rect.AspectRatio = 1f;
        lens.RaycastTarget = false;
        // Each side reaches far past any window; the renderer clips it.
        const float reach = 8000f;
        // The middle of each lens edge in turn: left, right, top, bottom.
        foreach (Vector2 at in (Vector2[])[new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 1f), new(0.5f, 0f)])
        {
            UiImage side = UiFactory.CreateImage(lens.Transform, "Mask", Color.Black);
            side.Rect!.AnchorMin = at;
            side.Rect.AnchorMax = at;
            // The pivot is the opposite edge's middle, so each mask grows outward from the lens.
            // For the left edge, (0, 0.5) gives the pivot (1, 0.5): the mask's right side sits on
            // the lens's left side and the rest extends 8000 to the left. Using the anchor itself
            // as pivot would lay the black over the lens.
            side.Rect.Pivot = Vector2.One - at;
            side.Rect.Size = new Vector2(reach, reach);
            side.Rect.AnchoredPosition = Vector2.Zero;
            side.RaycastTarget = false;
        }
        return scope;
    }

    /// <summary>
    /// The aim point: a white ring and dot, each edged in black, so one of the two stands out on sky, grass, walls or
    /// the dark scope alike.
    /// </summary>
    private static SceneObject Crosshair(Transform root)
    {
        // The parent of the white ring and the dot, so the returned object carries the whole aim
        // point. Its fill is clear, as is the inner ring's, to keep the target visible between
        // ring and dot.
        UiImage ring = UiFactory.CreateImage(root, "Crosshair", Color.Clear);
        ring.Rect!.Centre(new Vector2(30f, 30f));
        ring.CornerRadius = 15f;
        ring.OutlineWidth = 3f;
        ring.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        ring.RaycastTarget = false;
        UiImage inner = UiFactory.CreateImage(ring.Transform, "Ring", Color.Clear);
        // The inset equals the black outline's width. It leaves 30 - 6 = 24, and the radius 12 is
        // half of that, so the white ring is a circle just inside the black one.
        inner.Rect!.Stretch(3f, 3f, 3f, 3f);
        inner.CornerRadius = 12f;
        inner.OutlineWidth = 2.5f;
        inner.OutlineColor = Color.White;
        inner.RaycastTarget = false;
        UiImage dot = UiFactory.CreateImage(ring.Transform, "Dot", Color.White);
        dot.Rect!.Centre(new Vector2(8f, 8f));
        dot.CornerRadius = 4f;
        dot.OutlineWidth = 2f;
        dot.OutlineColor = Color.Black;
        dot.RaycastTarget = false;
        return ring.Object;
    }

    /// <summary>
    /// Lays out the box with the arrow and apple counts and stores the two number texts in hud.
    /// They start empty. The box is returned so that MenuHides can treat the counters as one
    /// object.
    /// </summary>
    private static SceneObject Counters(Transform root, GameHud hud)
    {
        UiImage box = UiFactory.CreateImage(root, "Counters", HudStyle.Panel);
        box.Rect!.AnchorTo(UiAlignment.TopLeft, new Vector2(250f, 124f), new Vector2(24f, 18f));
        box.CornerRadius = 20f;
        box.RaycastTarget = false;
        Transform b = box.Transform;
        UiImage arrow = UiFactory.CreateImage(b, "ArrowIcon", new Color(0.85f, 0.7f, 0.45f));
        // Both icons are centred 42 from the left edge: this bar at 20 + 44 / 2, the apple below
        // at 27 + 30 / 2. The captions start at 72, clear of both.
        arrow.Rect!.AnchorTo(UiAlignment.TopLeft, new Vector2(44f, 8f), new Vector2(20f, 30f));
        arrow.RaycastTarget = false;
        HudStyle.Label(b, "ArrowsCaption", "Arrows", HudStyle.SmallSize, UiAlignment.TopLeft, new Vector2(100f, 40f), new Vector2(72f, 14f));
        hud.arrowCountTxt = HudStyle.Label(b, "ArrowCount", "", HudStyle.HeadingSize, UiAlignment.TopRight, new Vector2(70f, 50f), new Vector2(16f, 8f), HudStyle.Title);
        UiImage apple = UiFactory.CreateImage(b, "AppleIcon", new Color(0.86f, 0.12f, 0.1f));
        apple.Rect!.AnchorTo(UiAlignment.BottomLeft, new Vector2(30f, 30f), new Vector2(27f, 16f));
        apple.CornerRadius = 15f;
        apple.RaycastTarget = false;
        HudStyle.Label(b, "TargetCaption", "Apples", HudStyle.SmallSize, UiAlignment.BottomLeft, new Vector2(100f, 40f), new Vector2(72f, 12f));
        hud.targetTxt = HudStyle.Label(b, "Target", "", HudStyle.BodySize, UiAlignment.BottomRight, new Vector2(84f, 50f), new Vector2(12f, 8f), HudStyle.Title);
        return box.Object;
    }

    /// <summary>
    /// Lays out the main menu on hud.MenuPage, which must already be set. Texts that change later,
    /// and the Levels button, go into hud; the three returned buttons are bound by Build once their
    /// targets exist.
    /// </summary>
    private static (UiButton Play, UiButton Bows, UiButton Settings) Menu(GameHud hud)
    {
        Transform page = hud.MenuPage.Transform;
        HudStyle.Backdrop(page, new Color(0f, 0f, 0f, 0.3f));
        UiImage panel = HudStyle.PanelAt(page, "Panel", new Vector2(620f, 470f), new Vector2(0f, 0f));
        Transform p = panel.Transform;
        // The title sits under the row of the two corner buttons (Levels, No Ads), not between them: it is wider than
        // the gap they leave.
        HudStyle.Label(p, "Title", "Orchard Archer", HudStyle.TitleSize, UiAlignment.TopCenter, new Vector2(580f, 80f), new Vector2(0f, 58f), HudStyle.Title);
        HudStyle.Label(p, "Subtitle", "Shoot the apple, spare the head", HudStyle.SmallSize, UiAlignment.TopCenter, new Vector2(580f, 36f), new Vector2(0f, 136f));
        hud.currentLevelTxt = HudStyle.Label(p, "MenuLevel", "", HudStyle.HeadingSize, UiAlignment.MiddleCenter, new Vector2(400f, 60f), new Vector2(0f, 30f));
        UiButton play = HudStyle.Button(p, "Play", "Play", HudStyle.Good, UiAlignment.BottomCenter, new Vector2(300f, 96f), new Vector2(0f, 90f));
        UiImage coin = UiFactory.CreateImage(p, "CoinIcon", HudStyle.Gold);
        coin.Rect!.AnchorTo(UiAlignment.BottomCenter, new Vector2(28f, 28f), new Vector2(-60f, 34f));
        coin.CornerRadius = 14f;
        coin.RaycastTarget = false;
        hud.menuTotalMoneyTxt = HudStyle.Label(p, "MenuMoney", "0", HudStyle.BodySize, UiAlignment.BottomCenter, new Vector2(160f, 40f), new Vector2(30f, 28f), HudStyle.Gold);
        UiButton bows = HudStyle.Button(p, "Bows", "Bows", HudStyle.Neutral, UiAlignment.BottomLeft, new Vector2(150f, 60f), new Vector2(30f, 22f));
        UiButton settings = HudStyle.Button(p, "SettingsButton", "Settings", HudStyle.Neutral, UiAlignment.BottomRight, new Vector2(150f, 60f), new Vector2(30f, 22f));
        // Remove ads: the first one-time product; its label shows the saved price beside the name.
        UiButton noAds = HudStyle.Button(p, "RemoveAds", "No Ads", HudStyle.Neutral, UiAlignment.TopRight, new Vector2(130f, 50f), new Vector2(16f, 16f));
        // ShowPrice is off because the price has its own label below. Both use the same product
        // index and must be changed together, or the button would sell one product under another's
        // price.
        noAds.Object.AddComponent(new Orchard.Framework.BuyItem { Index = PurchasePages.NoAdsIndex, inAppCategory = Orchard.Framework.InAppCategory.NonConsumable, ShowPrice = false });
        // Its saved price under it (empty until the store has once told it).
        HudStyle.Label(p, "RemoveAdsPrice", "", HudStyle.SmallSize, UiAlignment.TopRight, new Vector2(130f, 28f), new Vector2(16f, 68f), HudStyle.Gold)
            .Object.AddComponent(new Orchard.Framework.GetPrice { IsNonConsumable = true, Index = PurchasePages.NoAdsIndex });
        // Mirrors the No Ads button. Each takes 16 + 130 of the panel's 620, which leaves 328
        // between them, too little for the 580 wide title.
        UiButton levels = HudStyle.Button(p, "Levels", "Levels", HudStyle.Neutral, UiAlignment.TopLeft, new Vector2(130f, 50f), new Vector2(16f, 16f));
        hud.levelsButton = levels;
        // The framework's offers beside the panel: one social page at a time, and the rate button.
        EngagementPages.BuildSocialPanel(page, new Vector2(260f, 60f), UiAlignment.BottomLeft, new Vector2(24f, 24f));
        // Placed on the page and not in the panel, so it keeps to the window's corner. At 1280
        // wide the panel spans 330 to 950, the social panel ends at 284 and this button begins at
        // 1106.
        EngagementPages.BuildRateButton(page, new Vector2(150f, 60f), UiAlignment.BottomRight, new Vector2(24f, 24f));
        // The game services' screens, under the panel.
        HudStyle.Button(page, "Leaderboard", "Leaderboard", HudStyle.Neutral, UiAlignment.BottomCenter, new Vector2(240f, 60f), new Vector2(-130f, 36f))
            .Object.AddComponent<ShowLBHandler>();
        // With a width of 240 and centres at -130 and 130, the pair leaves a gap of 20. At 720
        // high their tops are at 96 and the panel's lower edge is at (720 - 470) / 2 = 125.
        HudStyle.Button(page, "Achievements", "Achievements", HudStyle.Neutral, UiAlignment.BottomCenter, new Vector2(240f, 60f), new Vector2(130f, 36f))
            .Object.AddComponent<ShowAchHandler>();
        return (play, bows, settings);
    }

    /// <summary>
    /// Lays out the page shown before a level. The numbers are left empty for TaskPopUp, which is
    /// attached only after its three texts are set.
    /// </summary>
    private static (TaskPopUp, UiButton) Briefing(SceneObject pageObject)
    {
        Transform page = pageObject.Transform;
        HudStyle.Backdrop(page);
        UiImage panel = HudStyle.PanelAt(page, "Panel", new Vector2(560f, 420f));
        Transform p = panel.Transform;
        var task = new TaskPopUp
        {
            lvlNumTxt = HudStyle.Label(p, "TaskLevel", "", HudStyle.TitleSize, UiAlignment.TopCenter, new Vector2(500f, 80f), new Vector2(0f, 26f), HudStyle.Title),
        };
        HudStyle.Label(p, "TargetCaption", "Apples to hit", HudStyle.BodySize, UiAlignment.TopLeft, new Vector2(300f, 50f), new Vector2(50f, 130f));
        task.targetTxt = HudStyle.Label(p, "TaskTarget", "", HudStyle.HeadingSize, UiAlignment.TopRight, new Vector2(120f, 50f), new Vector2(50f, 130f), HudStyle.Title);
        HudStyle.Label(p, "ArrowsCaption", "Arrows", HudStyle.BodySize, UiAlignment.TopLeft, new Vector2(300f, 50f), new Vector2(50f, 190f));
        task.arrowsTxt = HudStyle.Label(p, "TaskArrows", "", HudStyle.HeadingSize, UiAlignment.TopRight, new Vector2(120f, 50f), new Vector2(50f, 190f), HudStyle.Title);
        HudStyle.Label(p, "Warning", "Hit the apples, never the people!", HudStyle.SmallSize, UiAlignment.TopCenter, new Vector2(500f, 36f), new Vector2(0f, 250f), new Color(1f, 0.75f, 0.7f));
        UiButton close = HudStyle.Button(p, "CloseTask", "Go!", HudStyle.Good, UiAlignment.BottomCenter, new Vector2(240f, 84f), new Vector2(0f, 30f));
        pageObject.AddComponent(task);
        return (task, close);
    }

    /// <summary>
    /// Lays out the pause page. The buttons are stacked 20 apart: 124 + 84 + 20 = 228, then 228 +
    /// 72 + 20 = 320, and the last ends at 392 of the panel's 420, so another button needs a taller
    /// panel.
    /// </summary>
    private static (PausePage, UiButton Resume, UiButton Settings, UiButton Home) Pause(SceneObject pageObject)
    {
        Transform page = pageObject.Transform;
        HudStyle.Backdrop(page);
        UiImage panel = HudStyle.PanelAt(page, "Panel", new Vector2(440f, 420f));
        Transform p = panel.Transform;
        HudStyle.Label(p, "Title", "Paused", HudStyle.TitleSize, UiAlignment.TopCenter, new Vector2(400f, 80f), new Vector2(0f, 24f), HudStyle.Title);
        UiButton resume = HudStyle.Button(p, "Resume", "Resume", HudStyle.Good, UiAlignment.TopCenter, new Vector2(300f, 84f), new Vector2(0f, 124f));
        UiButton settings = HudStyle.Button(p, "PauseSettings", "Settings", HudStyle.Neutral, UiAlignment.TopCenter, new Vector2(300f, 72f), new Vector2(0f, 228f));
        UiButton home = HudStyle.Button(p, "PauseHome", "Home", HudStyle.Neutral, UiAlignment.TopCenter, new Vector2(300f, 72f), new Vector2(0f, 320f));
        PausePage pause = pageObject.AddComponent<PausePage>();
        return (pause, resume, settings, home);
    }

    /// <summary>
    /// Lays out the offer to go on after the arrows run out, with the countdown bar that
    /// WatchVideoPopUp is given to drive.
    /// </summary>
    private static (WatchVideoPopUp, UiButton, UiButton) ContinueOffer(SceneObject pageObject)
    {
        Transform page = pageObject.Transform;
        HudStyle.Backdrop(page);
        UiImage panel = HudStyle.PanelAt(page, "Panel", new Vector2(640f, 400f));
        Transform p = panel.Transform;
        HudStyle.Label(p, "Title", "Out of arrows", HudStyle.HeadingSize, UiAlignment.TopCenter, new Vector2(580f, 60f), new Vector2(0f, 30f), HudStyle.Title);
        // The 5 is only wording. The button's effect is bound in Build to
        // hud.AddArrowsAndContinueGame, so a change to the number given there has to be repeated
        // here.
        HudStyle.Label(p, "Offer", "Watch a video for 5 more arrows?", HudStyle.BodySize, UiAlignment.TopCenter, new Vector2(580f, 50f), new Vector2(0f, 100f));
        UiImage back = UiFactory.CreateImage(p, "CountdownBack", new Color(0f, 0f, 0f, 0.5f));
        back.Rect!.AnchorTo(UiAlignment.MiddleCenter, new Vector2(480f, 26f), new Vector2(0f, 10f));
        back.CornerRadius = 13f;
        back.RaycastTarget = false;
        UiImage fill = UiFactory.CreateImage(back.Transform, "CountdownBar", HudStyle.Gold);
        // The inset of 3 leaves a bar 26 - 6 = 20 high, and the radius 10 is half of that, so its
        // round ends follow those of the back, 13 on 26.
        fill.Rect!.Stretch(3f, 3f, 3f, 3f);
        fill.CornerRadius = 10f;
        fill.FillMethod = UiFillMethod.Horizontal;
        // The bar starts full; from then on its amount belongs to WatchVideoPopUp, which receives
        // this image as fillImage.
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        UiButton watch = HudStyle.Button(p, "WatchVideo", "Watch video", HudStyle.Good, UiAlignment.BottomLeft, new Vector2(260f, 84f), new Vector2(44f, 40f));
        UiButton giveUp = HudStyle.Button(p, "GiveUp", "No thanks", HudStyle.Bad, UiAlignment.BottomRight, new Vector2(220f, 84f), new Vector2(44f, 40f));
        WatchVideoPopUp offer = pageObject.AddComponent(new WatchVideoPopUp { fillImage = fill });
        return (offer, watch, giveUp);
    }
}
