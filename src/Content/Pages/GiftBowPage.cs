using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>
/// The gift page of the level complete screen: one of the ten gift bows, a button that claims it for a
/// rewarded video and one that declines it. Picture c (0 … 8) shows bow c + 11 and picture 9 bow 10,
/// the bows the page grants.
/// </summary>
public sealed class GiftBowPage
{
    public static readonly Vector2 PanelSize = new(640f, 540f);

    private GiftBowPage(SceneObject page, GiftPage gift, UiButton claim, UiButton decline)
    {
        Page = page;
        Gift = gift;
        ClaimButton = claim;
        DeclineButton = decline;
    }

    /// <summary>The page object, inactive; the level complete screen opens it (its <c>giftPage</c>).</summary>
    public SceneObject Page { get; }

    public GiftPage Gift { get; }
    public UiButton ClaimButton { get; }
    public UiButton DeclineButton { get; }

    /// <summary>The bow that gift picture <paramref name="picture"/> shows and grants.</summary>
    public static int BowOfPicture(int picture) => picture == GiftPage.GiftCount - 1 ? 10 : picture + 11;

    public static GiftBowPage Build(Transform parent)
    {
        UiRect root = UiFactory.CreateRect(parent, "GiftPage").Stretch();
        SceneObject page = root.Object;
        page.SetActive(false);
        PageStyle.Dim(page.Transform);
        UiImage panel = PageStyle.Panel(page.Transform, "Panel", PanelSize);
        panel.Object.AddComponent(new GlideScaleAnimation { time = 0.6f });
        Transform p = panel.Transform;

        PageStyle.Label(p, "Title", "GIFT BOW!", new Vector2(520f, 64f), new Vector2(0f, 220f), 50f, bold: true, color: PageStyle.Gold);
        PageStyle.Label(p, "Subtitle", "Watch a video to make it yours", new Vector2(560f, 40f), new Vector2(0f, 168f), 26f);

        UiImage glow = UiFactory.CreateImage(p, "Glow", new Color(1f, 0.9f, 0.5f, 0.2f));
        glow.Rect!.Centre(new Vector2(270f, 270f), new Vector2(0f, 10f));
        glow.CornerRadius = 135f;
        glow.RaycastTarget = false;
        var pictures = new SceneObject[GiftPage.GiftCount];
        for (int i = 0; i < pictures.Length; i++)
        {
            int bow = BowOfPicture(i);
            pictures[i] = PageStyle.Icon(p, "GiftBow" + bow, BowIcons.Blank(bow), new Vector2(240f, 240f), new Vector2(0f, 10f)).Object;
            pictures[i].SetActive(false);
        }

        UiButton claim = PageStyle.Button(p, "Claim", PageStyle.Green, null, new Vector2(300f, 84f), new Vector2(0f, -170f));
        PageStyle.Icon(claim.Transform, "Video", PageIcons.Video, new Vector2(56f, 48f), new Vector2(-100f, 0f)).Object
            .AddComponent(new GlideScaleAnimation { loop = true });
        PageStyle.Label(claim.Transform, "Label", "CLAIM", new Vector2(180f, 50f), new Vector2(30f, 0f), 36f, bold: true);
        UiButton decline = PageStyle.Button(p, "NoThanks", PageStyle.Grey, "NO, THANKS", new Vector2(200f, 48f), new Vector2(0f, -240f), 22f);

        page.AddComponent(new BowPicturesOnOpen { bows = Enumerable.Range(0, pictures.Length).Select(BowOfPicture).ToArray() });
        GiftPage gift = page.AddComponent(new GiftPage { giftBows = pictures });
        claim.OnClick += gift.ClaimGift;
        decline.OnClick += gift.LooseGift;
        return new GiftBowPage(page, gift, claim, decline);
    }
}
