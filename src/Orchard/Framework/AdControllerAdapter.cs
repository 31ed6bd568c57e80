namespace Orchard.Framework;

/// <summary>
/// The ad manager's usual adapter: the run's <see cref="AdController"/>, looked up at every call, so the
/// manager never holds one from an earlier run; every call is skipped while there is none.
/// </summary>
public sealed class AdControllerAdapter : IAdAdapter
{
    public static readonly AdControllerAdapter Shared = new();

    private AdControllerAdapter()
    {
    }

    private static AdController? Controller => AdController.instance;

    public bool IsEnableVendorInterstital
    {
        get => Controller?.IsEnableVendorInterstital ?? false;
        set
        {
            if (Controller is { } c) c.IsEnableVendorInterstital = value;
        }
    }

    public bool IsEnableVendorReward
    {
        get => Controller?.IsEnableVendorReward ?? false;
        set
        {
            if (Controller is { } c) c.IsEnableVendorReward = value;
        }
    }

    public void RequestAdmobInterstitial() => Controller?.RequestAdmobInterstitial();
    public void LoadIronSourceInterstitial() => Controller?.LoadIronSourceInterstitial();
    public void ShowIronSourceInterstitial() => Controller?.ShowIronSourceInterstitial();
    public void ShowAdmobInterstitial() => Controller?.ShowAdmobInterstitial();
    public void ShowVendorAd() => Controller?.ShowVendorAd();
    public void RequestAdmobRewardBasedVideo() => Controller?.RequestAdmobRewardBasedVideo();
    public void ShowIronSourceRewardVideo() => Controller?.ShowIronSourceRewardVideo();
    public void ShowAdmobRewardBasedVideo() => Controller?.ShowAdmobRewardBasedVideo();
    public void ShowVendorRewardedVideoAd() => Controller?.ShowVendorRewardedVideoAd();
}
