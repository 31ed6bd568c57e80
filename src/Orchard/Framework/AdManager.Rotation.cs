namespace Orchard.Framework;

public partial class AdManager
{
    /// <summary>Puts both rotations on their first switched-on slot (at most three steps each).</summary>
    public void SetInitialAdIndex()
    {
        AdIndexAtRAdsList = -1;
        AdIndexAtVideoRAdsList = -1;
        RotationAdCheckCount = 0;
        setNextInterstitialAdIndex();
        RotationVideoAdCheckCount = 0;
        setNextVideoAdIndex();
    }

    private void setNextInterstitialAdIndex() => NextSlot(RotationAdsList, ref AdIndexAtRAdsList, ref RotationAdCheckCount);

    private void setNextVideoAdIndex() => NextSlot(RotationVideoAdsList, ref AdIndexAtVideoRAdsList, ref RotationVideoAdCheckCount);

    // The search stops after three steps counted since the caller reset the count, so it may end on a switched-off slot.
    private static void NextSlot(List<int> list, ref int index, ref int checkCount)
    {
        if (list.Count == 0) return;
        do
        {
            checkCount++;
            index++;
            if (index >= list.Count) index = 0;
        }
        while (list[index] == 0 && checkCount < 3);
    }

    private static int CodeAt(List<int> list, int index) => index >= 0 && index < list.Count ? list[index] : -1;

    private bool NoAds => Settings.GetString(NoAdsKey, "false") == "true";

    /// <summary>Pre-loads the interstitial of the current slot now, or halfway to the end of the gap when one is running.</summary>
    private void RequestAd()
    {
        if (NoAds)
        {
            Log.Info("----NoAds purchased so returning..");
            return;
        }
        if (!isWifi_OR_Data_Availble()) return;
        CancelInvoke(RequestAdWithDelay);
        float due = LastAdShownTime + AdDelay;
        float now = GameTime;
        if (now < due) Invoke(RequestAdWithDelay, (due - now) * 0.5f);
        else RequestAdWithDelay();
    }

    /// <summary>Asks the network whose code stands at the current slot to pre-load an interstitial.</summary>
    private void RequestAdWithDelay()
    {
        int code = CodeAt(RotationAdsList, AdIndexAtRAdsList);
        if (code == 2) Adapter.RequestAdmobInterstitial();
        else if (code == 1) Adapter.LoadIronSourceInterstitial();
        if (RotationAdsList.Contains(3)) Adapter.IsEnableVendorInterstital = true;
        Log.Info("------ RequestAdWithDelay IsEnableVendorInterstital=" + Adapter.IsEnableVendorInterstital);
    }

    /// <summary>Pre-loads a rewarded video for every slot of the second network and lets the vendor's serve when it is listed.</summary>
    private void RequestRewardVideo()
    {
        for (int i = 0; i < RotationVideoAdsList.Count; i++)
        {
            if (RotationVideoAdsList[i] == 2) Adapter.RequestAdmobRewardBasedVideo();
        }
        if (RotationVideoAdsList.Contains(3)) Adapter.IsEnableVendorReward = true;
    }

    /// <summary>
    /// Shows an interstitial on the current slot's network once the gap since the last one has passed, then
    /// restarts the gap and moves the rotation on, whether or not the network had an ad.
    /// </summary>
    public void ShowAd()
    {
        if (NoAds)
        {
            Log.Info("----NoAds purchased so returning..");
            return;
        }
        float now = GameTime;
        float due = LastAdShownTime + AdDelay;
        int code = CodeAt(RotationAdsList, AdIndexAtRAdsList);
        Log.Info("------ ShowAd time=" + now + " due=" + due + " index=" + AdIndexAtRAdsList + " code=" + code + " count=" + RotationAdsList.Count);
        if (AdIndexAtRAdsList < 0 || RotationAdsList.Count == 0 || now < due)
        {
            Log.Error("------- Wait for addelay or Ads Not Activated");
            return;
        }
        switch (code)
        {
            case 1: Adapter.ShowIronSourceInterstitial(); break;
            case 2: Adapter.ShowAdmobInterstitial(); break;
            case 3: Adapter.ShowVendorAd(); break;
            default: Log.Error("----------- Ads Not Activated"); break;
        }
        LastAdShownTime = now;
        RotationAdCheckCount = 0;
        setNextInterstitialAdIndex();
    }
}
