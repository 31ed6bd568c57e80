/*
 * Builds pop-ups and menu controls in code and wires their buttons to framework behaviours, which
 * hold the logic for opening, rating, sharing and paying. Configure needs an AdManager already
 * attached to its object, AddTo hangs the two full-window pages under the pop-up root, and the two
 * public Build methods serve the menu. Pages and the social panel follow one order: create the
 * visuals, store them in the behaviour's fields, attach it, then subscribe its methods to the
 * clicks. The lazily drawn star pictures are the only state that changes here.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;

namespace Orchard.Content.Pages;

/// <summary>
/// The rating and share pop-ups of the start scene (on the framework pop-ups' canvas, kept across loads), the social
/// network's login and share wrapper, the social pages' addresses, and the game menu's social buttons panel and rate button.
/// </summary>
public static class EngagementPages
{
    /// <summary>
    /// BuildRate starts its row at x = -220, which is -(5 - 1) / 2 * 110, so a different count also
    /// needs a different start offset to stay centred.
    /// </summary>
    public const int StarCount = 5;

    /// <summary>
    /// Offsets in the builders run from the panel's centre with y up, so content of the rating
    /// panel must stay within x -320 to 320 and y -230 to 230.
    /// </summary>
    public static readonly Vector2 RatePanelSize = new(640f, 460f);
    public static readonly Vector2 SharePanelSize = new(600f, 420f);

    /// <summary>
    /// Null until first read, then kept for the rest of the run. The ??= below takes no lock, so
    /// read the pictures on the main thread only.
    /// </summary>
    private static Picture? _starEmpty, _starFull;

    public static Picture StarEmpty => _starEmpty ??= DrawStar("StarEmpty", new Color(0.35f, 0.38f, 0.32f), new Color(0.22f, 0.25f, 0.2f));
    public static Picture StarFull => _starFull ??= DrawStar("StarFull", new Color(1f, 0.84f, 0.3f), new Color(0.85f, 0.58f, 0.1f));

    /// <summary>The social pages' addresses and the login wrapper on the ad manager's object.</summary>
    public static void Configure(AdManager ad, DeploymentSettings? deployment)
    {
        // Only the ad manager is required. With null deployment settings its page addresses keep
        // their present values, and the login wrapper is still added.
        ArgumentNullException.ThrowIfNull(ad);
        if (deployment != null)
        {
            // A network without its own address falls back to the general social page. Only null
            // triggers the fallback, and if both are null the address becomes null.
            SocialLinks s = deployment.Social;
            ad.FacebookPageUrl = s.Facebook ?? s.SocialPage;
            ad.YoutubeChannelUrl = s.Youtube ?? s.SocialPage;
            ad.TwitterPageUrl = s.Twitter ?? s.SocialPage;
            ad.InstagramPageUrl = s.Instagram ?? s.SocialPage;
        }
        // Uses the object that carries the ad manager, so the manager must have been added to one
        // before this call; FrameworkObjects.AddTo keeps that order.
        ad.Object.AddComponent<FacebookController>();
    }

    /// <summary>Adds the rating and share pages under <paramref name="parent"/>, hidden.</summary>
    public static void AddTo(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        BuildRate(parent);
        BuildShare(parent);
    }

    /// <summary>
    /// Builds the rating page in two passes: the first creates the stars and fills the behaviour's
    /// fields, the second connects the clicks once the behaviour is attached.
    /// </summary>
    private static void BuildRate(Transform parent)
    {
        UiRect page = UiFactory.CreateRect(parent, "RatePage").Stretch();
        PageStyle.Dim(page.Transform);
        UiImage panel = PageStyle.Panel(page.Transform, "PopUp", RatePanelSize);
        Transform p = panel.Transform;
        PageStyle.Label(p, "Title", "ENJOYING THE ORCHARD?", new Vector2(580f, 56f), new Vector2(0f, 180f), 40f, bold: true, color: PageStyle.Gold).BestFit = true;
        UiText desc = PageStyle.Label(p, "Desc", "Tap a star to rate the game", new Vector2(560f, 40f), new Vector2(0f, 120f), 26f);
        desc.BestFit = true;
        desc.BestFitMaxSize = 26f;

        var rate = new RatePage { Desc = desc };
        var stars = new List<UiButton>();
        for (int i = 0; i < StarCount; i++)
        {
            UiButton star = UiFactory.CreateButton(p, "Star" + (i + 1), Color.White, picture: StarEmpty);
            // Centres come out at x = -220, -110, 0, 110 and 220. Stars 88 wide leave gaps of 22,
            // and the row spans -264 to 264, inside the 640 wide panel.
            star.TargetImage!.Rect!.Centre(new Vector2(88f, 88f), new Vector2(-220f + (110f * i), 30f));
            star.TargetImage.PreserveAspect = true;
            UiImage fill = UiFactory.CreateImage(star.Transform, "Fill", Color.White, StarFull);
            fill.Rect!.Stretch();
            fill.PreserveAspect = true;
            // The filled star covers its whole button, so it must let touches through or it would
            // take them from the button beneath.
            fill.RaycastTarget = false;
            // List order is star order: index 0 belongs to star 1. The click numbers below rely on
            // the same left-to-right sequence.
            rate.FillStars.Add(fill.Object);
            stars.Add(star);
        }
        UiButton store = PageStyle.Button(p, "RateBtn", PageStyle.Green, "RATE US", new Vector2(300f, 80f), new Vector2(0f, -110f), 32f);
        // Has exactly the size and place of the RATE US button, so only one of the two can be
        // usefully visible at a time; RatePage gets both objects to switch between them.
        UiButton thanks = PageStyle.Button(p, "ThankYouBtn", PageStyle.Blue, "THANK YOU", new Vector2(300f, 80f), new Vector2(0f, -110f), 32f);
        UiButton close = UiFactory.CreateButton(p, "CloseBtn", Color.White, picture: FrameworkIcons.Close);
        close.TargetImage!.Rect!.AnchorTo(UiAlignment.TopRight, new Vector2(64f, 64f), new Vector2(-20f, -20f));
        close.TargetImage.PreserveAspect = true;
        rate.PopUp = panel.Object;
        rate.RateBtn = store.Object;
        rate.ThankYouBtn = thanks.Object;
        // Attached only after its fields are filled, so code that runs on attaching finds the
        // pop-up, the buttons and the stars in place.
        RatePage behaviour = page.Object.AddComponent(rate);
        for (int i = 0; i < stars.Count; i++)
        {
            // A for loop shares one i among its lambdas; without this copy, every star would
            // report the value i has after the loop, giving 6 instead of 1 to 5.
            int number = i + 1;
            stars[i].OnClick += () => behaviour.StarClick(number);
        }
        store.OnClick += behaviour.RateClick;
        thanks.OnClick += behaviour.ThankYouClick;
        close.OnClick += behaviour.Close;
    }

    /// <summary>
    /// Same construction as the rating page, but the behaviour also receives the close button's
    /// object and can therefore control it. The coin is only a picture; the amount earned is not
    /// set here.
    /// </summary>
    private static void BuildShare(Transform parent)
    {
        UiRect page = UiFactory.CreateRect(parent, "SharePage").Stretch();
        PageStyle.Dim(page.Transform);
        UiImage panel = PageStyle.Panel(page.Transform, "PopUp", SharePanelSize);
        Transform p = panel.Transform;
        PageStyle.Label(p, "Title", "SHARE THE FUN", new Vector2(540f, 56f), new Vector2(0f, 160f), 42f, bold: true, color: PageStyle.Gold);
        UiText desc = PageStyle.Label(p, "Desc", "Tell your friends about Orchard Archer and earn coins", new Vector2(540f, 80f), new Vector2(0f, 80f), 26f);
        desc.BestFit = true;
        desc.BestFitMaxSize = 26f;
        PageStyle.Icon(p, "Coin", PageIcons.Coin, new Vector2(72f, 72f), new Vector2(0f, -10f));
        UiButton share = PageStyle.Button(p, "ShareBtn", PageStyle.Green, "SHARE", new Vector2(300f, 80f), new Vector2(0f, -120f), 34f);
        UiButton close = UiFactory.CreateButton(p, "CloseBtn", Color.White, picture: FrameworkIcons.Close);
        close.TargetImage!.Rect!.AnchorTo(UiAlignment.TopRight, new Vector2(64f, 64f), new Vector2(-20f, -20f));
        close.TargetImage.PreserveAspect = true;
        SharePage behaviour = page.Object.AddComponent(new SharePage { PopUp = panel.Object, CloseBtn = close.Object, Desc = desc });
        share.OnClick += behaviour.ShareClick;
        close.OnClick += behaviour.Close;
    }

    /// <summary>
    /// The menu's social offer under <paramref name="parent"/>: one network's button at a time with its reward; the
    /// panel opens itself whenever the menu shows it. Each network pays <paramref name="coins"/> once.
    /// </summary>
    public static SocialBtnsController BuildSocialPanel(Transform parent, Vector2 size, UiAlignment anchor, Vector2 margin, int coins = 100)
    {
        // The size given here also drives the layout inside every button, because NetworkButton
        // derives its offsets from the width.
        ArgumentNullException.ThrowIfNull(parent);
        UiRect root = UiFactory.CreateRect(parent, "SocialBtns");
        root.AnchorTo(anchor, size, margin);
        // All four networks get the same reward. The buttons and coin texts are put into this
        // object before it is attached below.
        var panel = new SocialBtnsController { FBRewardCoins = coins, YoutubeRewardCoins = coins, TwitterRewardCoins = coins, InstagramRewardCoins = coins };
        (panel.FacebookBtn, panel.FBCoinsTxt) = NetworkButton(root.Transform, "FacebookBtn", "LIKE US", new Color(0.23f, 0.35f, 0.6f), size);
        (panel.YoutubeBtn, panel.YoutubeCoinsTxt) = NetworkButton(root.Transform, "YoutubeBtn", "SUBSCRIBE", new Color(0.75f, 0.16f, 0.14f), size);
        (panel.TwitterBtn, panel.TwitterCoinsTxt) = NetworkButton(root.Transform, "TwitterBtn", "FOLLOW US", new Color(0.2f, 0.55f, 0.8f), size);
        (panel.InstagramBtn, panel.InstagramCoinsTxt) = NetworkButton(root.Transform, "InstagramBtn", "FOLLOW US", new Color(0.66f, 0.25f, 0.55f), size);
        SocialBtnsController behaviour = root.Object.AddComponent(panel);
        // NetworkButton returns the scene object rather than the button, so the button component
        // is looked up again to subscribe to its click.
        panel.FacebookBtn!.GetComponent<UiButton>()!.OnClick += behaviour.FacebookBtnClick;
        panel.YoutubeBtn!.GetComponent<UiButton>()!.OnClick += behaviour.YoutubeBtnClick;
        panel.TwitterBtn!.GetComponent<UiButton>()!.OnClick += behaviour.TwitterBtnClick;
        panel.InstagramBtn!.GetComponent<UiButton>()!.OnClick += behaviour.InstagramBtnClick;
        return behaviour;
    }

    /// <summary>
    /// Returns the button's object, for showing and hiding, and its empty coin text, for the
    /// controller to fill in. The four buttons stretch over the same root and overlap, so they must
    /// be shown one at a time.
    /// </summary>
    private static (SceneObject, UiText) NetworkButton(Transform parent, string name, string text, Color color, Vector2 size)
    {
        UiButton button = UiFactory.CreateButton(parent, name, color);
        button.TargetImage!.Rect!.Stretch();
        button.TargetImage.CornerRadius = 14f;
        // Three columns derived from the width. At 300 wide the label spans -140 to 60, the coin
        // 61 to 87 and the amount 88 to 144, within a right edge of 150. Widths of 100 or less
        // leave the label no room.
        UiText label = PageStyle.Label(button.Transform, "Label", text, new Vector2(size.X - 100f, size.Y - 8f), new Vector2(-40f, 0f), 22f, bold: true);
        label.BestFit = true;
        label.BestFitMaxSize = 22f;
        PageStyle.Icon(button.Transform, "Coin", PageIcons.Coin, new Vector2(26f, 26f), new Vector2((size.X / 2f) - 76f, 0f));
        UiText coins = PageStyle.Label(button.Transform, "Coins", "", new Vector2(56f, size.Y - 8f), new Vector2((size.X / 2f) - 34f, 0f), 22f, bold: true, color: PageStyle.Gold);
        // Starts inactive so that the stacked buttons do not all show before the controller has
        // picked one.
        button.Object.SetActive(false);
        return (button.Object, coins);
    }

    /// <summary>A rate button under <paramref name="parent"/>: opens the rating pop-up until the game is rated.</summary>
    public static UiButton BuildRateButton(Transform parent, Vector2 size, UiAlignment anchor, Vector2 margin)
    {
        ArgumentNullException.ThrowIfNull(parent);
        UiButton button = UiFactory.CreateButton(parent, "RateButton", PageStyle.Gold);
        button.TargetImage!.Rect!.AnchorTo(anchor, size, margin);
        button.TargetImage.CornerRadius = 14f;
        // At 160 wide the star spans x -71 to -41 and the label -39 to 71, so the two sit side by
        // side without touching.
        PageStyle.Icon(button.Transform, "Star", StarFull, new Vector2(30f, 30f), new Vector2(-(size.X / 2f) + 24f, 0f));
        UiText label = PageStyle.Label(button.Transform, "Label", "RATE", new Vector2(size.X - 50f, size.Y - 8f), new Vector2(16f, 0f), 22f, bold: true, color: new Color(0.2f, 0.14f, 0.04f));
        label.BestFit = true;
        label.BestFitMaxSize = 22f;
        // No click is subscribed here; the press is left to this handler, which is added to the
        // object that already carries the button.
        button.Object.AddComponent<RateBtnHandler>();
        return button;
    }

    /// <summary>
    /// Paints a larger star in the edge colour, then a smaller one over it, so the uncovered border
    /// becomes the outline. The order matters, since each shape is blended over the earlier ones.
    /// The centre sits at y 50 rather than 48 because a five-pointed star reaches further up than
    /// down: here from 4 to about 87 of 96.
    /// </summary>
    private static Picture DrawStar(string name, Color fill, Color edge)
    {
        var p = new IconPainter(96, 96);
        p.Polygon(StarCorners(new Vector2(48f, 50f), 46f, 20f), edge);
        p.Polygon(StarCorners(new Vector2(48f, 50f), 39f, 17f), fill);
        return p.ToPicture(name);
    }

    /// <summary>
    /// Lists ten corners, alternating outer and inner radius, 36 degrees apart. Picture y grows
    /// downwards, so the start angle of -90 degrees points up: with centre (48, 50) and outer
    /// radius 46 the first corner is (48, 4). The outline is left open because Polygon joins the
    /// last corner to the first.
    /// </summary>
    private static List<Vector2> StarCorners(Vector2 centre, float outer, float inner)
    {
        var corners = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            corners.Add(centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return corners;
    }
}
