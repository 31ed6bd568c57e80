/*
 * Creates one persistent root with a canvas, attaches the service components to it and hangs the
 * reward, purchase and engagement pages beneath, so that they all survive scene loads together.
 * Build is the single entry point and runs while the start scene is being built. Each private page
 * builder creates its visuals, hands them to a behaviour and connects the buttons to that
 * behaviour's methods. Texts created empty here are left for those behaviours to fill, and the
 * deployment settings supply the optional links.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>
/// The framework's reward pages and services in the start scene, on one root kept across every load: the
/// callbacks controller, the analytics reporter and the toast bridge, with the coins-added pop-up and the
/// welcome-gift page on a canvas above the game's pages.
/// </summary>
public static class FrameworkPopUps
{
    /// <summary>
    /// The name given to the root in the scene; the coin and welcome pages are direct children of
    /// it.
    /// </summary>
    public const string RootName = "FrameworkPopUps";

    /// <summary>Above the game's HUD and pages, below the framework's loading overlay and the stand-ins' full-screen pages.</summary>
    public const int SortOrder = 50;


    /// <summary>
    /// Offsets inside a panel are measured from its centre with y up, so changing a size means
    /// checking the titles, buttons and links placed near its edges.
    /// </summary>
    public static readonly Vector2 CoinsPanelSize = new(660f, 490f);
    public static readonly Vector2 WelcomePanelSize = new(640f, 560f);

    /// <summary>Adds the root and its pages to <paramref name="scene"/>; the pages start hidden.</summary>
    public static SceneObject Build(Scene scene)
    {
        // A second call would create a second persistent root with its own services and pages, so
        // call this once per run.
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject root = scene.CreateObject(RootName);
        root.AddComponent<KeepAcrossLoads>();
        // The pages stretch to their parent, so the root itself must fill the window first.
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        root.AddComponent<CallbacksController>();
        root.AddComponent<FirebaseManager>();
        root.AddComponent<WebViewController>();
        BuildCoinsAdded(root.Transform);
        // The settings can be null when there is no deployment; the links are then null too, and
        // the page is still built.
        BuildWelcomeGift(root.Transform, DeploymentSettings.Of(scene.World)?.Social);
        PurchasePages.AddTo(root, DeploymentSettings.Of(scene.World));
        EngagementPages.AddTo(root.Transform);
        return root;
    }

    /// <summary>
    /// The description and the amount start empty because they depend on the reward being shown;
    /// the behaviour receives both texts through its fields.
    /// </summary>
    private static void BuildCoinsAdded(Transform parent)
    {
        UiRect page = UiFactory.CreateRect(parent, "CoinsAddedPopUp").Stretch();
        PageStyle.Dim(page.Transform);
        UiImage panel = PageStyle.Panel(page.Transform, "PopUp", CoinsPanelSize);
        Transform p = panel.Transform;

        PageStyle.Label(p, "Title", "COINS ADDED", new Vector2(520f, 56f), new Vector2(0f, 184f), 44f, bold: true, color: PageStyle.Gold);
        UiText desc = PageStyle.Label(p, "Desc", "", new Vector2(540f, 40f), new Vector2(0f, 124f), 28f);
        PageStyle.Icon(p, "Coin", PageIcons.Coin, new Vector2(96f, 96f), new Vector2(0f, 30f));
        UiText amount = PageStyle.Label(p, "RewardDesc", "", new Vector2(560f, 52f), new Vector2(0f, -50f), 38f, bold: true);
        // The amount text has no fixed length, so it may shrink to fit its box but does not grow
        // beyond 38.
        amount.BestFit = true;
        amount.BestFitMaxSize = 38f;

        // Created without text because the button needs a picture beside its label. Across its
        // width of 360 the video icon spans x -150 to -98 and the label -90 to 150.
        UiButton watch = PageStyle.Button(p, "WatchVideo", PageStyle.Green, null, new Vector2(360f, 80f), new Vector2(0f, -165f));
        PageStyle.Icon(watch.Transform, "Video", PageIcons.Video, new Vector2(52f, 44f), new Vector2(-124f, 0f));
        UiText watchLabel = PageStyle.Label(watch.Transform, "Label", "MORE COINS", new Vector2(240f, 48f), new Vector2(30f, 0f), 30f, bold: true);
        watchLabel.BestFit = true;
        watchLabel.BestFitMaxSize = 30f;

        UiButton close = UiFactory.CreateButton(p, "CloseBtn", Color.White, picture: FrameworkIcons.Close);
        close.TargetImage!.Rect!.AnchorTo(UiAlignment.TopRight, new Vector2(72f, 72f), new Vector2(-22f, -22f));
        close.TargetImage.PreserveAspect = true;

        // The fields are set before attaching, and the clicks are connected afterwards through the
        // returned behaviour. The watch button is reached only through its click, while the close
        // button's object is also handed over.
        CoinsAddedPopUp popUp = page.Object.AddComponent(new CoinsAddedPopUp { PopUp = panel.Object, CloseBtn = close.Object, Desc = desc, RewardDesc = amount });
        close.OnClick += popUp.Close;
        watch.OnClick += popUp.WatchVideoClick;
    }

    // Without the deployment's policy pages the two links open nothing.
    private static void BuildWelcomeGift(Transform parent, SocialLinks? links)
    {
        UiRect page = UiFactory.CreateRect(parent, "WelcomeGiftPage").Stretch();
        PageStyle.Dim(page.Transform);
        UiImage panel = PageStyle.Panel(page.Transform, "PopUp", WelcomePanelSize);
        Transform p = panel.Transform;

        PageStyle.Label(p, "Title", "WELCOME, ARCHER!", new Vector2(560f, 60f), new Vector2(0f, 226f), 46f, bold: true, color: PageStyle.Gold);
        UiText desc = PageStyle.Label(p, "Desc", "A welcome gift to start your first bow collection", new Vector2(560f, 36f), new Vector2(0f, 176f), 24f);
        desc.BestFit = true;
        desc.BestFitMaxSize = 24f;
        UiImage glow = UiFactory.CreateImage(p, "Glow", new Color(1f, 0.9f, 0.5f, 0.18f));
        glow.Rect!.Centre(new Vector2(210f, 210f), new Vector2(0f, 50f));
        // Half of the 210 side, which turns the square into a circle; change both together.
        glow.CornerRadius = 105f;
        // Decoration only, so it must not take touches.
        glow.RaycastTarget = false;
        PageStyle.Icon(p, "Gift", FrameworkIcons.Gift, new Vector2(170f, 170f), new Vector2(0f, 56f)).Object
            .AddComponent(new GlideScaleAnimation { time = 0.6f });
        PageStyle.Icon(p, "Coin", PageIcons.Coin, new Vector2(48f, 48f), new Vector2(-92f, -70f));
        // Left empty for WelcomeGiftPage to fill, so the coin amount is not repeated here and
        // cannot disagree with the configured gift.
        UiText reward = PageStyle.Label(p, "RewardTxt", "", new Vector2(240f, 52f), new Vector2(26f, -70f), 40f, bold: true, color: PageStyle.Gold);

        UiButton claim = PageStyle.Button(p, "ClaimBtn", PageStyle.Green, "CLAIM", new Vector2(300f, 84f), new Vector2(0f, -160f), 38f);

        // Three controls 170 wide at x -190, 0 and 190 leave gaps of 20 and span -275 to 275,
        // inside the 640 wide panel. Their tops at y -218 stay 16 below the claim button.
        UiButton privacy = LinkButton(p, "PrivacyPolicy", "Privacy Policy", new Vector2(-190f, -240f));
        UiButton terms = LinkButton(p, "TermsOfUse", "Terms of Use", new Vector2(0f, -240f));
        UiButton quit = LinkButton(p, "Quit", "Quit", new Vector2(190f, -240f));

        UiButton close = UiFactory.CreateButton(p, "CloseBtn", Color.White, picture: FrameworkIcons.Close);
        close.TargetImage!.Rect!.AnchorTo(UiAlignment.TopRight, new Vector2(64f, 64f), new Vector2(-20f, -20f));
        close.TargetImage.PreserveAspect = true;

        // Missing links are passed on as empty strings, so the page's address fields are not null
        // even without deployment settings.
        WelcomeGiftPage gift = page.Object.AddComponent(new WelcomeGiftPage
        {
            PopUp = panel.Object,
            ClaimBtn = claim.Object,
            Desc = desc,
            RewardTxt = reward,
            PrivacyPolicyUrl = links?.PrivacyPolicy ?? "",
            TermsOfUseUrl = links?.TermsOfUse ?? "",
        });
        // Claiming and closing go to separate methods, so the page can tell an accepted gift from
        // a dismissed one. Quit calls CloseApp rather than Close.
        claim.OnClick += gift.claimBtnClick;
        close.OnClick += gift.Close;
        privacy.OnClick += gift.PrivacyPolicy;
        terms.OnClick += gift.TermsOfUse;
        quit.OnClick += gift.CloseApp;
    }

    /// <summary>A quiet text control along the bottom of a panel.</summary>
    private static UiButton LinkButton(Transform parent, string name, string text, Vector2 offset)
    {
        // The faint white background keeps the control quiet while still marking out its area,
        // which is larger than the text.
        UiButton button = UiFactory.CreateButton(parent, name, new Color(1f, 1f, 1f, 0.08f));
        button.TargetImage!.Rect!.Centre(new Vector2(170f, 44f), offset);
        button.TargetImage.CornerRadius = 12f;
        // The label box is 5 smaller at each side and 4 at top and bottom than the button. Longer
        // wording shrinks to stay inside it.
        UiText label = PageStyle.Label(button.Transform, "Label", text, new Vector2(160f, 36f), Vector2.Zero, 22f, color: new Color(0.85f, 0.9f, 0.8f));
        label.BestFit = true;
        label.BestFitMaxSize = 22f;
        return button;
    }
}
