using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Platform;

namespace Orchard.Framework;

/// <summary>
/// A button that opens one social page or share through the ad manager, paying <see cref="RewardCoins"/> on every
/// click (only the social buttons panel offers a network once); the game's own scenes set it to 0.
/// </summary>
public abstract class SocialButtonHandler : Behaviour
{
    public int RewardCoins;

    protected override void OnStart()
    {
        if (Object.GetComponent<UiButton>() is { } button) button.OnClick += Click;
    }

    /// <summary>What the button does.</summary>
    public void Click()
    {
        if (AdManager.instance is { } ads) Act(ads);
        else Log.Warning("------ No ad manager: the button does nothing");
    }

    protected abstract void Act(AdManager ads);
}

public partial class FBLikeHandler : SocialButtonHandler
{
    protected override void Act(AdManager ads) => ads.FBLike(RewardCoins);
}

public partial class FBShareHandler : SocialButtonHandler
{
    protected override void Act(AdManager ads)
    {
        try
        {
            ads.FacebookShare(RewardCoins);
        }
        catch (ActivityBridgeException e)
        {
            Log.Error("------ Share failed: " + e.Message);
            WebViewController.instance?.ShowToastMsg(SharePage.NotAvailableToast);
        }
    }
}

public partial class TwitterFollowHandler : SocialButtonHandler
{
    protected override void Act(AdManager ads) => ads.TwitterFollow(RewardCoins);
}

public partial class YoutubeSubscribeHandler : SocialButtonHandler
{
    protected override void Act(AdManager ads) => ads.YoutubeSubscribe(RewardCoins);
}

public partial class InstagramFollowHandler : SocialButtonHandler
{
    protected override void Act(AdManager ads) => ads.InstagramFollow(RewardCoins);
}
