namespace Orchard.Framework;

// Waiting for the ad network adapter: the members the ad manager calls.
public partial class AdController
{
    public bool IsEnableVendorInterstital;
    public bool IsEnableVendorReward;

    public void RequestAdmobInterstitial()
    {
    }

    public void ShowAdmobInterstitial()
    {
    }

    public void ShowVendorAd()
    {
    }

    public void RequestAdmobRewardBasedVideo()
    {
    }

    public void ShowAdmobRewardBasedVideo()
    {
    }

    public void ShowVendorRewardedVideoAd()
    {
    }
}
