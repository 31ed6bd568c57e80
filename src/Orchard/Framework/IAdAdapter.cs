namespace Orchard.Framework;

/// <summary>
/// What the ad manager asks of the ad network adapter: pre-loads, shows with their own fallbacks, and the two
/// switches that let the engine vendor's network serve. The adapter answers later, through
/// <see cref="AdManager.VideoWatchedSuccessfully"/> at the end of a rewarded video and
/// <see cref="AdManager.ShowToast"/> when no network had one.
/// </summary>
public interface IAdAdapter
{
    bool IsEnableVendorInterstital { get; set; }
    bool IsEnableVendorReward { get; set; }

    void RequestAdmobInterstitial();
    void LoadIronSourceInterstitial();
    void ShowIronSourceInterstitial();
    void ShowAdmobInterstitial();
    void ShowVendorAd();

    void RequestAdmobRewardBasedVideo();
    void ShowIronSourceRewardVideo();
    void ShowAdmobRewardBasedVideo();
    void ShowVendorRewardedVideoAd();
}
