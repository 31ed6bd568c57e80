using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>
/// The social buttons panel: one network offered at a time, in the order Facebook, YouTube, Twitter, Instagram,
/// each offered until the player has opened its page once; the saved cursor "ScocialBtnType" says where the next
/// offer starts. Once every network is used the panel stays empty.
/// </summary>
public partial class SocialBtnsController : Behaviour
{
    public const string CursorKey = "ScocialBtnType";

    public static SocialBtnsController? instance;

    public SceneObject? FacebookBtn;
    public SceneObject? YoutubeBtn;
    public SceneObject? TwitterBtn;
    public SceneObject? InstagramBtn;

    public UiText? FBCoinsTxt;
    public UiText? YoutubeCoinsTxt;
    public UiText? TwitterCoinsTxt;
    public UiText? InstagramCoinsTxt;

    public int FBRewardCoins;
    public int YoutubeRewardCoins;
    public int TwitterRewardCoins;
    public int InstagramRewardCoins;

    private int BtnType;
    private bool IsFoundPossibility;

    private static readonly string[] UsedKeys = [AdManager.FacebookUsedKey, AdManager.YoutubeUsedKey, AdManager.TwitterUsedKey, AdManager.InstagramUsedKey];

    /// <summary>The network offered now (0 Facebook … 3 Instagram), or -1 when none is.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnCreate() => instance = this;

    protected override void OnActivate() => Open();

    public void Open()
    {
        if (!Object.ActiveSelf)
        {
            Object.SetActive(true); // its activation opens it
            return;
        }
        SetCoins(FBCoinsTxt, FBRewardCoins);
        SetCoins(YoutubeCoinsTxt, YoutubeRewardCoins);
        SetCoins(TwitterCoinsTxt, TwitterRewardCoins);
        SetCoins(InstagramCoinsTxt, InstagramRewardCoins);
        BtnType = World.Settings.GetInt(CursorKey, 0);
        hideAllBtns();
        GetBtnDisplay();
    }

    public void Close() => Object.SetActive(false);

    public void FacebookBtnClick() => Clicked(ads => ads.FBLike(FBRewardCoins));

    public void YoutubeBtnClick() => Clicked(ads => ads.YoutubeSubscribe(YoutubeRewardCoins));

    public void TwitterBtnClick() => Clicked(ads => ads.TwitterFollow(TwitterRewardCoins));

    public void InstagramBtnClick() => Clicked(ads => ads.InstagramFollow(InstagramRewardCoins));

    private void Clicked(Action<AdManager> open)
    {
        if (AdManager.instance is { } ads) open(ads);
        else Log.Warning("------ No ad manager: the social page is not opened");
        GetBtnDisplay();
    }

    internal void hideAllBtns()
    {
        foreach (SceneObject? button in Buttons) button?.SetActive(false);
        Shown = -1;
    }

    /// <summary>
    /// Shows the first network not yet used from the saved cursor on and moves the cursor past it. The cursor is
    /// brought into 0–3 first (4, the value after the last network, and any damaged value count as 0), so the search
    /// takes at most one pass per network.
    /// </summary>
    internal void GetBtnDisplay()
    {
        IsFoundPossibility = false;
        BtnType = World.Settings.GetInt(CursorKey, 0);
        if (BtnType is < 0 or > 3)
        {
            BtnType = 0;
            World.Settings.SetInt(CursorKey, BtnType);
        }
        for (int pass = 0; pass < UsedKeys.Length && !IsFoundPossibility; pass++)
        {
            hideAllBtns();
            if (UsedKeys.All(IsUsed)) return;
            if (!IsUsed(UsedKeys[BtnType]))
            {
                Buttons[BtnType]?.SetActive(true);
                Shown = BtnType;
                IsFoundPossibility = true;
                World.Settings.SetInt(CursorKey, BtnType + 1);
                return;
            }
            BtnType = BtnType + 1 > 3 ? 0 : BtnType + 1;
            World.Settings.SetInt(CursorKey, BtnType);
        }
    }

    private SceneObject?[] Buttons => [FacebookBtn, YoutubeBtn, TwitterBtn, InstagramBtn];

    private bool IsUsed(string key) => World.Settings.GetString(key, "false") != "false";

    private static void SetCoins(UiText? label, int coins)
    {
        if (label != null) label.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
