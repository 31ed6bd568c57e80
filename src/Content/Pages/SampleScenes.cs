/*
 * Builds the object trees of four sample scenes in code and hands their build methods to the
 * world's scene registry. Each build method starts from the shared canvas, creates the labels and
 * buttons, adds the page component that receives those it needs, and only then subscribes the
 * component's methods to the clicks. That order matters, because the component takes its labels
 * and buttons in its initialiser and the click handlers need the finished component. Level
 * selection and upgrade also share the button bar and the store pop-up. The class keeps no state;
 * what a click needs is captured in its lambda.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>
/// The framework's demonstration chain as scenes of their own: the sample menu, level selection, upgrade and
/// in-game scenes with their pop-up pages (level complete, pre-fail, level fail, store) and the counter displays.
/// </summary>
public static class SampleScenes
{
    /// <summary>
    /// The buttons are laid out in rows of three, so 6 fills two rows at y 90 and -20. A seventh
    /// level would start a row at y -130, which runs into the button bar at y -150.
    /// </summary>
    public const int Levels = 6;

    /// <summary>Registers the four scenes by name (after the game's scenes).</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Only the build methods are passed on; no scene object is created during registration.
        world.Scenes.Register(SampleChain.MenuScene, BuildMenu);
        world.Scenes.Register(SampleChain.LevelSelectionScene, BuildLevelSelection);
        world.Scenes.Register(SampleChain.UpgradeScene, BuildUpgrade);
        world.Scenes.Register(SampleChain.InGameScene, BuildInGame);
    }

    /// <summary>
    /// Creates the root that a scene's whole interface hangs from and returns its transform. The
    /// background is made here, before any page content, so it is the first child.
    /// </summary>
    private static Transform Canvas(Scene scene)
    {
        SceneObject root = scene.CreateObject("SampleCanvas");
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Canvas>();
        // Goes on the same object as the Canvas and after it, because it looks the Canvas up there
        // as soon as it is activated.
        root.AddComponent<FitWholeBox>();
        UiImage back = UiFactory.CreateImage(root.Transform, "Background", new Color(0.1f, 0.14f, 0.18f));
        back.Rect!.Stretch();
        return root.Transform;
    }

    /// <summary>
    /// The label is created empty and this method never sets its text. The display component on the
    /// same object gets the flag and the page type that select its count.
    /// </summary>
    private static UiText Counter(Transform parent, string name, bool session, PageType page, Vector2 offset)
    {
        UiText label = PageStyle.Label(parent, name, "", new Vector2(360f, 34f), offset, 22f, UiAlignment.MiddleLeft);
        label.Object.AddComponent(new Session_N_PageNav_CountDisplay { isSessionNavteCount = session, pageType = page });
        return label;
    }

    private static void BuildMenu(Scene scene)
    {
        Transform canvas = Canvas(scene);
        MenuSamplePage.Build(canvas);
        // The two counters are 460 apart and 360 wide, which leaves a gap of 100 between them.
        Counter(canvas, "SessionCount", true, PageType.Menu, new Vector2(-420f, -300f));
        Counter(canvas, "MenuCount", false, PageType.Menu, new Vector2(40f, -300f));
    }

    private static void BuildLevelSelection(Scene scene)
    {
        Transform canvas = Canvas(scene);
        UiImage panel = PageStyle.Panel(canvas, "Panel", new Vector2(900f, 520f));
        Transform p = panel.Transform;
        PageStyle.Label(p, "Title", "SELECT A LEVEL", new Vector2(520f, 60f), new Vector2(0f, 205f), 40f, bold: true, color: PageStyle.Gold);
        UiText coins = PageStyle.Label(p, "Coins", "", new Vector2(240f, 44f), new Vector2(300f, 205f), 26f, UiAlignment.MiddleLeft, bold: true);
        // The page component sits on the canvas object, not on the panel, and the coins label has
        // to exist first because the initialiser takes it.
        var page = canvas.Object.AddComponent(new LevelSelectionSample { CoinsTxt = coins });
        for (int i = 0; i < Levels; i++)
        {
            // A fresh variable for each pass. A lambda that used i + 1 directly would read the
            // loop variable after the loop had ended, and every button would ask for level 7.
            int level = i + 1;
            // The remainder gives the column and the quotient the row: i = 4 is column 1, row 1,
            // so LEVEL 5 lands at x 0, y -20.
            var at = new Vector2(-260f + (260f * (i % 3)), 90f - (110f * (i / 3)));
            PageStyle.Button(p, "Level" + level, PageStyle.Green, "LEVEL " + level, new Vector2(220f, 84f), at, 28f).OnClick += () => page.LevelClick(level);
        }
        Bar(p, page.BackClick, page.StoreClick, page.WatchVideo, page.UnlockAllClick);
        Counter(p, "PageCount", false, PageType.LvlSelection, new Vector2(-200f, -240f));
        // Made a child of the canvas rather than of the panel, so that its stretched root spans
        // the whole canvas and not just the 900 × 520 box.
        BuildStore(canvas);
    }

    private static void BuildUpgrade(Scene scene)
    {
        Transform canvas = Canvas(scene);
        UiImage panel = PageStyle.Panel(canvas, "Panel", new Vector2(900f, 520f));
        Transform p = panel.Transform;
        PageStyle.Label(p, "Title", "UPGRADE", new Vector2(520f, 60f), new Vector2(0f, 205f), 40f, bold: true, color: PageStyle.Gold);
        UiText coins = PageStyle.Label(p, "Coins", "", new Vector2(240f, 44f), new Vector2(300f, 205f), 26f, UiAlignment.MiddleLeft, bold: true);
        var page = canvas.Object.AddComponent(new UpgradeSample { CoinsTxt = coins });
        for (int i = 0; i < 3; i++)
        {
            // Copied per pass for the lambda, as with the levels, but zero-based here: the button
            // BOW 1 passes 0 to CarClick and BOW 3 passes 2.
            int index = i;
            PageStyle.Button(p, "Bow" + (i + 1), PageStyle.Blue, "BOW " + (i + 1), new Vector2(220f, 120f), new Vector2(-260f + (260f * i), 60f), 28f).OnClick += () => page.CarClick(index);
        }
        Bar(p, page.BackClick, page.StoreClick, page.WatchVideo, page.UnlockAllClick);
        Counter(p, "PageCount", false, PageType.Upgrade, new Vector2(-200f, -240f));
        BuildStore(canvas);
    }

    /// <summary>
    /// The four actions have the same type, so the compiler will not notice two swapped arguments;
    /// callers must keep the order back, store, video, unlock.
    /// </summary>
    private static void Bar(Transform p, Action back, Action store, Action video, Action unlock)
    {
        PageStyle.Button(p, "Back", PageStyle.Grey, "BACK", new Vector2(180f, 64f), new Vector2(-330f, -150f), 24f).OnClick += back;
        PageStyle.Button(p, "Store", PageStyle.Blue, "STORE", new Vector2(180f, 64f), new Vector2(-110f, -150f), 24f).OnClick += store;
        PageStyle.Button(p, "WatchVideo", PageStyle.Green, "VIDEO +1000", new Vector2(200f, 64f), new Vector2(110f, -150f), 24f).OnClick += video;
        PageStyle.Button(p, "UnlockAll", PageStyle.Red, "UNLOCK ALL", new Vector2(200f, 64f), new Vector2(330f, -150f), 24f).OnClick += unlock;
    }

    /// <summary>
    /// The stretched root carries the dimming and the StoreSample component, while the panel alone
    /// is handed over as its pop-up. Nothing is switched inactive here.
    /// </summary>
    private static void BuildStore(Transform canvas)
    {
        UiRect root = UiFactory.CreateRect(canvas, "StoreSample").Stretch();
        PageStyle.Dim(root.Transform);
        UiImage panel = PageStyle.Panel(root.Transform, "PopUp", new Vector2(560f, 400f));
        Transform p = panel.Transform;
        PageStyle.Label(p, "Title", "STORE", new Vector2(400f, 60f), new Vector2(0f, 150f), 40f, bold: true, color: PageStyle.Gold);
        var store = root.Object.AddComponent(new StoreSample { PopUp = panel.Object });
        for (int i = 0; i < 3; i++)
        {
            // Zero-based identifier, copied for the lambda: PACK 1 calls BuyItem(0). With steps of
            // 80 and buttons 64 high, the three packs sit at y 60, -20 and -100.
            int id = i;
            PageStyle.Button(p, "Item" + (i + 1), PageStyle.Green, "PACK " + (i + 1), new Vector2(400f, 64f), new Vector2(0f, 60f - (80f * i)), 26f).OnClick += () => store.BuyItem(id);
        }
        PageStyle.Button(p, "Close", PageStyle.Red, "X", new Vector2(60f, 60f), new Vector2(240f, 160f), 30f).OnClick += store.Close;
    }

    /// <summary>
    /// The scene's own page comes first, then three pop-ups that are siblings under the same
    /// canvas. Each has a stretched root holding the dimming and the component, and a panel passed
    /// to that component as its PopUp.
    /// </summary>
    private static void BuildInGame(Scene scene)
    {
        Transform canvas = Canvas(scene);
        UiText level = PageStyle.Label(canvas, "LvlNo", "", new Vector2(400f, 70f), new Vector2(0f, 260f), 48f, bold: true, color: PageStyle.Gold);
        UiButton lc = PageStyle.Button(canvas, "LCBtn", PageStyle.Green, "COMPLETE", new Vector2(260f, 90f), new Vector2(-160f, 0f), 30f);
        UiButton lf = PageStyle.Button(canvas, "LFBtn", PageStyle.Red, "FAIL", new Vector2(260f, 90f), new Vector2(160f, 0f), 30f);
        // The page receives the buttons' scene objects, while the clicks are subscribed below,
        // once the page exists.
        var page = canvas.Object.AddComponent(new InGameSample { LvlNo = level, LCBtn = lc.Object, LFBtn = lf.Object });
        lc.OnClick += page.LCClick;
        lf.OnClick += page.LFClick;

        // Level complete.
        UiRect lcRoot = UiFactory.CreateRect(canvas, "LevelCompleteSample").Stretch();
        PageStyle.Dim(lcRoot.Transform);
        UiImage lcPanel = PageStyle.Panel(lcRoot.Transform, "PopUp", new Vector2(600f, 420f));
        Transform c = lcPanel.Transform;
        PageStyle.Label(c, "Title", "LEVEL COMPLETE", new Vector2(520f, 60f), new Vector2(0f, 160f), 40f, bold: true, color: PageStyle.Gold);
        UiText reward = PageStyle.Label(c, "CoinsTxt", "", new Vector2(400f, 50f), new Vector2(0f, 90f), 32f, bold: true);
        UiButton doubleBtn = PageStyle.Button(c, "DoubleReward", PageStyle.Green, "VIDEO: DOUBLE", new Vector2(320f, 70f), new Vector2(0f, 10f), 26f);
        // The 100 coins and the score of 250 are fixed sample values set at build time; they do
        // not come from a played level.
        var complete = lcRoot.Object.AddComponent(new LevelCompleteSample { PopUp = lcPanel.Object, CoinsTxt = reward, LvlCompleteCoins = 100, DoubleRewardBtn = doubleBtn.Object, score = 250 });
        doubleBtn.OnClick += complete.WatchVideoDoubleReward;
        PageStyle.Button(c, "Retry", PageStyle.Blue, "RETRY", new Vector2(160f, 64f), new Vector2(-180f, -120f), 24f).OnClick += complete.RetryBtnClick;
        PageStyle.Button(c, "Next", PageStyle.Green, "NEXT", new Vector2(160f, 64f), new Vector2(0f, -120f), 24f).OnClick += complete.NextBtnClick;
        // The button labelled MENU runs the page's Close; there is no separate menu handler. The
        // level-fail pop-up does the same.
        PageStyle.Button(c, "Menu", PageStyle.Grey, "MENU", new Vector2(160f, 64f), new Vector2(180f, -120f), 24f).OnClick += complete.Close;

        // Level fail.
        UiRect lfRoot = UiFactory.CreateRect(canvas, "LevelFailSample").Stretch();
        PageStyle.Dim(lfRoot.Transform);
        UiImage lfPanel = PageStyle.Panel(lfRoot.Transform, "PopUp", new Vector2(560f, 360f));
        Transform f = lfPanel.Transform;
        PageStyle.Label(f, "Title", "LEVEL FAILED", new Vector2(480f, 60f), new Vector2(0f, 120f), 40f, bold: true, color: PageStyle.Gold);
        var fail = lfRoot.Object.AddComponent(new LevelFailSample { PopUp = lfPanel.Object });
        PageStyle.Button(f, "Retry", PageStyle.Blue, "RETRY", new Vector2(200f, 70f), new Vector2(-120f, -80f), 26f).OnClick += fail.RetryBtnClick;
        PageStyle.Button(f, "Menu", PageStyle.Grey, "MENU", new Vector2(200f, 70f), new Vector2(120f, -80f), 26f).OnClick += fail.Close;

        // Pre-fail: the continue offers.
        UiRect preRoot = UiFactory.CreateRect(canvas, "PreLFPage").Stretch();
        PageStyle.Dim(preRoot.Transform);
        UiImage prePanel = PageStyle.Panel(preRoot.Transform, "PopUp", new Vector2(600f, 400f));
        Transform r = prePanel.Transform;
        UiText desc = PageStyle.Label(r, "Desc", "", new Vector2(520f, 60f), new Vector2(0f, 120f), 36f, bold: true, color: PageStyle.Gold);
        UiButton watch = PageStyle.Button(r, "WatchToContinue", PageStyle.Green, "VIDEO: CONTINUE", new Vector2(340f, 70f), new Vector2(0f, 20f), 26f);
        UiButton always = PageStyle.Button(r, "ResumeAlways", PageStyle.Blue, "RESUME ALWAYS", new Vector2(340f, 70f), new Vector2(0f, -70f), 26f);
        // At y -20 and 70 high, this button overlaps both the video offer at y 20 and the
        // permanent one at y -70. Shown together with either, they would cover each other, so the
        // page gets all three objects separately.
        UiButton cont = PageStyle.Button(r, "Continue", PageStyle.Green, "CONTINUE", new Vector2(340f, 70f), new Vector2(0f, -20f), 26f);
        UiButton close = UiFactory.CreateButton(r, "CloseBtn", Color.White, picture: FrameworkIcons.Close);
        // Pinned to the panel's top right corner, 20 in from both edges, unlike the other buttons,
        // which take an offset through PageStyle.
        close.TargetImage!.Rect!.AnchorTo(UiAlignment.TopRight, new Vector2(64f, 64f), new Vector2(-20f, -20f));
        close.TargetImage.PreserveAspect = true;
        var pre = preRoot.Object.AddComponent(new PreLFPage { PopUp = prePanel.Object, CloseBtn = close.Object, Desc = desc, WatchToContinueBtn = watch.Object, ResumeAlwaysBtn = always.Object, ContinueBtn = cont.Object });
        watch.OnClick += pre.WatchVideoBtnClick;
        cont.OnClick += pre.ContinueBtnClick;
        close.OnClick += pre.Close;
        // The permanent resume is this sample's own purchase: bought here, it is kept in "ResumeAlwaysPurchased".
        always.OnClick += () =>
        {
            // Stored before the continue call, so the setting is already in place for whatever
            // ContinueBtnClick does.
            preRoot.World.Settings.SetString(SampleChain.ResumeAlwaysPurchasedKey, "true");
            pre.ContinueBtnClick();
        };
    }
}

/// <summary>Scales its canvas so the 1280 × 720 reference box fits the window whole, by width or by height, whichever is tighter.</summary>
internal sealed class FitWholeBox : Behaviour
{
    protected override void OnActivate() => Fit();

    /// <summary>
    /// Repeated every frame, so a resized window is picked up without any resize event.
    /// </summary>
    protected override void OnFrame() => Fit();

    private void Fit()
    {
        // Without a Canvas on the object there is nothing to scale, and the next frame simply
        // tries again.
        if (Object.GetComponent<Canvas>() is not { } canvas) return;
        Vector2 box = canvas.ReferenceResolution;
        float w = World.Screen.Width, h = World.Screen.Height;
        // Compares the two aspect ratios by cross-multiplying, which avoids dividing by a zero
        // height. 1 scales by height, 0 by width. With a 1280 × 720 box, a 2560 × 1080 window
        // gives 1843200 >= 1382400, so height decides; 1024 × 768 gives 737280 against 983040, so
        // width decides. An equal ratio takes 1, where both choices give the same scale.
        canvas.MatchWidthOrHeight = w * box.Y >= h * box.X ? 1f : 0f;
    }
}
