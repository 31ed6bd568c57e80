/*
 * Builds the two pages that end a level, one for success and one for failure, as trees of UI
 * objects under a given canvas. Each method makes an inactive full-screen page, lays a backdrop
 * and a centred panel on it, fills the panel with labels and buttons, and hands the widgets that
 * change to the page's component. The page component and the buttons go back to the caller, since
 * no click handler is attached here. Nothing is kept between calls, so a second call builds a
 * second page.
 */
using System.Numerics;
using Orchard.Content.Pages;
using Orchard.Content.Scenes;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Audio;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Content.Hud;

/// <summary>The level complete page (progress bar, gift apples, coins and the result buttons) and the level failed page.</summary>
public static class ResultPages
{
    /// <summary>
    /// The page and its two inner pages, ProgressPage and ClaimPage, all start inactive, so an
    /// inner page shows only once both it and the outer page have been switched on.
    /// </summary>
    public static (LevelComplete, UiButton Retry, UiButton Next, UiButton Home, UiButton Video, GiftBowPage Gift) Complete(Transform canvas, AudioClip? bowUnlocked)
    {
        SceneObject pageObject = HudStyle.Page(canvas, "PreLc");
        // Attached before LevelComplete joins the same object at the end, so the source is already
        // there when that component arrives.
        pageObject.AddComponent<AudioSource>();
        Transform page = pageObject.Transform;
        HudStyle.Backdrop(page, new Color(0.05f, 0.1f, 0.05f, 0.55f));
        UiImage panel = HudStyle.PanelAt(page, "Panel", new Vector2(760f, 600f), new Vector2(0f, 20f));
        Transform p = panel.Transform;
        HudStyle.Label(p, "Title", "Level Complete!", HudStyle.TitleSize, UiAlignment.TopCenter, new Vector2(700f, 80f), new Vector2(0f, 20f), HudStyle.Title);

        SceneObject progress = HudStyle.Page(p, "ProgressPage");
        Transform pp = progress.Transform;
        HudStyle.Label(pp, "GiftCaption", "Gift bow progress", HudStyle.SmallSize, UiAlignment.TopCenter, new Vector2(500f, 34f), new Vector2(0f, 106f));
        UiImage barBack = UiFactory.CreateImage(pp, "ProgressBack", new Color(0f, 0f, 0f, 0.55f));
        barBack.Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(520f, 34f), new Vector2(0f, 146f));
        barBack.CornerRadius = 17f;
        barBack.RaycastTarget = false;
        UiImage bar = UiFactory.CreateImage(barBack.Transform, "ProgressBar", HudStyle.Good);
        // The inset of 4 leaves 512 × 26 of the 520 × 34 track, and the corner radius of 13 is
        // half that height, which keeps the ends round like the track's own 17.
        bar.Rect!.Stretch(4f, 4f, 4f, 4f);
        bar.CornerRadius = 13f;
        bar.FillMethod = UiFillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        // The slider and its fill lie exactly over the bar: one bar on screen, however many views of the progress.
        UiRect sliderRect = UiFactory.CreateRect(barBack.Transform, "ProgressSlider");
        sliderRect.Stretch(4f, 4f, 4f, 4f);
        UiImage sliderFill = UiFactory.CreateImage(sliderRect.Transform, "ProgressFill", HudStyle.Good);
        // No inset here, because the slider's rectangle already carries the 4 units; adding them
        // again would make this fill smaller than the bar it covers.
        sliderFill.Rect!.Stretch();
        sliderFill.CornerRadius = 13f;
        sliderFill.FillMethod = UiFillMethod.Horizontal;
        sliderFill.FillAmount = 0f;
        sliderFill.RaycastTarget = false;
        // Runs to 100 while the images' fill amounts are set on their own, and only displays, so
        // the player cannot drag it. It is not linked to its fill here: LevelComplete receives
        // both.
        UiSlider slider = sliderRect.Object.AddComponent(new UiSlider { Max = 100f, Interactable = false });
        UiText progressText = HudStyle.Label(pp, "ProgressText", "0 %", HudStyle.BodySize, UiAlignment.TopCenter, new Vector2(200f, 40f), new Vector2(330f, 142f), HudStyle.Gold);

        var apples = new SceneObject[5];
        for (int i = 0; i < apples.Length; i++)
        {
            UiImage apple = UiFactory.CreateImage(pp, "ProgressApple" + i, i == 4 ? HudStyle.Gold : new Color(0.86f, 0.12f, 0.1f));
            // Steps of 104 are a fifth of the 520 bar, so each apple is centred under its own
            // fifth: -208, -104, 0, 104, 208. Changing the bar's width or the number of apples
            // means changing these numbers too.
            apple.Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(i == 4 ? 52f : 40f, i == 4 ? 52f : 40f), new Vector2(-208f + (i * 104f), 196f));
            apple.CornerRadius = i == 4 ? 26f : 20f;
            apple.RaycastTarget = false;
            apples[i] = apple.Object;
        }
        apples[4].AddComponent(new Animator(AnimatorGraphs.GiftApple));

        // Starts at 276 from the panel's top, below the apples, which end at 196 + 52 = 248, so
        // both inner pages can be up at once without overlapping.
        SceneObject claim = HudStyle.Page(p, "ClaimPage");
        Transform cp = claim.Transform;
        HudStyle.Label(cp, "AppleCaption", "Apple coins", HudStyle.SmallSize, UiAlignment.TopLeft, new Vector2(160f, 36f), new Vector2(90f, 282f));
        UiText appleReward = HudStyle.Label(cp, "AppleReward", "", HudStyle.BodySize, UiAlignment.TopLeft, new Vector2(140f, 36f), new Vector2(250f, 282f), HudStyle.Gold);
        HudStyle.Label(cp, "RewardCaption", "Coins won", HudStyle.SmallSize, UiAlignment.TopLeft, new Vector2(160f, 36f), new Vector2(90f, 322f));
        UiText reward = HudStyle.Label(cp, "Reward", "", HudStyle.BodySize, UiAlignment.TopLeft, new Vector2(140f, 36f), new Vector2(250f, 322f), HudStyle.Gold);
        // Right-anchored margins count inwards from the right edge: the total fills 40 to 210 and
        // this caption 210 to 370, which ends exactly where the left column's values stop, 390
        // from the left.
        HudStyle.Label(cp, "TotalCaption", "Your coins", HudStyle.SmallSize, UiAlignment.TopRight, new Vector2(160f, 36f), new Vector2(210f, 282f));
        UiText total = HudStyle.Label(cp, "TotalMoney", "", HudStyle.HeadingSize, UiAlignment.TopRight, new Vector2(170f, 50f), new Vector2(40f, 276f), HudStyle.Gold);
        UiRect coinOrigin = UiFactory.CreateRect(cp, "CoinOrigin");
        // Has no image, so it draws nothing; it only marks a place, passed to LevelComplete as
        // pos.
        coinOrigin.AnchorTo(UiAlignment.TopCenter, new Vector2(10f, 10f), new Vector2(0f, 330f));
        var coins = new SceneObject[6];
        for (int i = 0; i < coins.Length; i++)
        {
            UiImage coin = UiFactory.CreateImage(cp, "Coin" + i, HudStyle.Gold);
            // Three columns by two rows, closer together than the coins are wide, so they overlap
            // as a pile. Coin 4 gets column 1 and row 1, hence margins of 242 and 340.
            coin.Rect!.AnchorTo(UiAlignment.TopRight, new Vector2(26f, 26f), new Vector2(230f + (i % 3 * 12f), 330f + (i / 3 * 10f)));
            coin.CornerRadius = 13f;
            coin.OutlineWidth = 2f;
            coin.OutlineColor = new Color(0.6f, 0.4f, 0.05f);
            coin.RaycastTarget = false;
            coins[i] = coin.Object;
        }


        // The x4 is wording only: nothing here works out the payout, so the text must be kept in
        // step with the code that does.
        UiButton video = HudStyle.Button(p, "Video500", "Watch video: x4 coins", HudStyle.Neutral, UiAlignment.BottomCenter, new Vector2(420f, 70f), new Vector2(0f, 128f));
        HudStyle.Label(p, "RewardMultiplyCaption", "The video pays", HudStyle.SmallSize, UiAlignment.BottomCenter, new Vector2(220f, 30f), new Vector2(-70f, 204f));
        UiText multiplied = HudStyle.Label(p, "RewardMultiply", "", HudStyle.BodySize, UiAlignment.BottomCenter, new Vector2(120f, 34f), new Vector2(100f, 202f), HudStyle.Gold);
        // Three buttons of 200 with margins of 40 fill the 760 panel with equal gaps of 40. Their
        // tops, at 114, stay under the video button, which starts at 128.
        UiButton retry = HudStyle.Button(p, "Retry", "Replay", HudStyle.Neutral, UiAlignment.BottomLeft, new Vector2(200f, 84f), new Vector2(40f, 30f));
        UiButton home = HudStyle.Button(p, "Home", "Home", HudStyle.Neutral, UiAlignment.BottomCenter, new Vector2(200f, 84f), new Vector2(0f, 30f));
        UiButton next = HudStyle.Button(p, "Next", "Next", HudStyle.Good, UiAlignment.BottomRight, new Vector2(200f, 84f), new Vector2(40f, 30f));

        // Retry and next are given to the component as scene objects as well as returned; home and
        // video leave only through the return value.
        var complete = new LevelComplete
        {
            progressTxt = progressText,
            progressBar = bar,
            slider = slider,
            progressFill = sliderFill,
            progressPage = progress,
            claimPage = claim,
            progressApples = apples,
            totalMoneyTxt = total,
            rewardTxt = reward,
            rewardMultiplyTxt = multiplied,
            appleReward = appleReward,
            bowUnlockedSnd = bowUnlocked,
            retryBtn = retry.Object,
            nextBtn = next.Object,
            imgs = coins,
            pos = coinOrigin.Object,
        };
        // The gift page opens over the whole screen, above the complete page's buttons.
        GiftBowPage gift = GiftBowPage.Build(canvas);
        // Set before the component is attached, so LevelComplete joins its object with all the
        // references given here in place.
        complete.giftPage = gift.Page;
        pageObject.AddComponent(complete);
        return (complete, retry, next, home, video, gift);
    }

    /// <summary>
    /// The reason label starts empty and is the only widget LevelFailed receives; both buttons are
    /// left to the caller.
    /// </summary>
    public static (LevelFailed, UiButton Retry, UiButton Video) Failed(Transform canvas)
    {
        SceneObject pageObject = HudStyle.Page(canvas, "LevelFailed");
        Transform page = pageObject.Transform;
        HudStyle.Backdrop(page, new Color(0.15f, 0f, 0f, 0.5f));
        UiImage panel = HudStyle.PanelAt(page, "Panel", new Vector2(620f, 400f));
        Transform p = panel.Transform;
        HudStyle.Label(p, "Title", "Level Failed", HudStyle.TitleSize, UiAlignment.TopCenter, new Vector2(560f, 80f), new Vector2(0f, 30f), HudStyle.Bad);
        UiText reason = HudStyle.Label(p, "Reason", "", HudStyle.BodySize, UiAlignment.TopCenter, new Vector2(580f, 80f), new Vector2(0f, 110f));
        UiButton video = HudStyle.Button(p, "FailedVideo", "Video: +250 coins", HudStyle.Neutral, UiAlignment.BottomCenter, new Vector2(360f, 66f), new Vector2(0f, 130f));
        UiButton retry = HudStyle.Button(p, "FailedRetry", "Retry", HudStyle.Good, UiAlignment.BottomCenter, new Vector2(240f, 84f), new Vector2(0f, 30f));
        LevelFailed failed = pageObject.AddComponent(new LevelFailed { reasonTxt = reason });
        return (failed, retry, video);
    }
}
