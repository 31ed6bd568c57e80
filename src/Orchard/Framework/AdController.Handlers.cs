/*
 * Turns the ad networks' callbacks into changes of the adapter's flags and time-out waits. AdMob
 * video and ironSource handlers are subscribed in OnStart, AdMob interstitial handlers with each
 * new interstitial, and the vendor's two callbacks are passed with each show. The shared field
 * _videoOn names the network whose rewarded video is awaited or on screen, and closes from another
 * network are ignored. For AdMob and ironSource a reward is only remembered in IsVideoRewarded
 * until the close passes it to Answer, while the vendor's single result settles both at once.
 */
using Orchard.Platform;

namespace Orchard.Framework;

/// <summary>The networks' notifications, one handler each; they arrive on the main thread.</summary>
public partial class AdController
{
    // ---- AdMob interstitial ----

    public void HandleOnAdLoaded()
    {
        // Without this, OnFrame would drop the loaded interstitial once LoadTimeout ran out.
        StopInterstitialLoadWait();
        Log.Info("------ Admob interstitial loaded");
    }

    public void HandleOnAdFailedToLoad(string message)
    {
        Log.Info($"------ Admob interstitial failed to load: {message}");
        // Dropping also ends the load wait and clears the field, so the next
        // RequestAdmobInterstitial can create a new one.
        DropAdmobInterstitial();
    }

    public void HandleOnAdOpened()
    {
        // The wait is shared with the vendor's interstitials, so an AdMob opening must not end a
        // vendor wait.
        if (_interstitialShowOn == AdNetwork.AdMob) StopInterstitialShowWait();
        Log.Info("------ Admob interstitial opened");
    }

    public void HandleOnAdClosed()
    {
        Log.Info("------ Admob interstitial closed");
        DropAdmobInterstitial();
    }

    public void HandleOnAdLeftApplication() => Log.Info("------ Admob interstitial left the application");

    // ---- AdMob rewarded video ----

    public void HandleRewardBasedVideoLoaded()
    {
        StopVideoLoadWait();
        Log.Info("------ Admob reward video loaded");
    }

    public void HandleRewardBasedVideoFailedToLoad(string message)
    {
        StopVideoLoadWait();
        Log.Info($"------ Admob reward video failed to load: {message}");
        IsRequestedAdmobRewardBasedVideo = false;
        // One automatic retry: the first failure finds 0, loads again and sets 1; a second failure
        // finds 1 and stays idle until a reward, a close or a show time-out resets the count.
        if (RequestCount == 0)
        {
            RequestAdmobRewardBasedVideo();
            RequestCount = 1;
        }
    }

    public void HandleRewardBasedVideoOpened()
    {
        // Clears a reward left from an earlier video, which this video's close would otherwise
        // report.
        IsVideoRewarded = false;
        // An opened video no longer counts towards ShowOpenTimeout in OnFrame.
        if (_videoOn == AdNetwork.AdMob) _videoOpened = true;
        Log.Info("------ Admob reward video opened");
    }

    public void HandleRewardBasedVideoStarted()
    {
        IsVideoRewarded = false;
        if (_videoOn == AdNetwork.AdMob) _videoOpened = true;
        Log.Info("------ Admob reward video started");
    }

    public void HandleRewardBasedVideoRewarded(string type, double amount)
    {
        Log.Info($"------ Admob reward video rewarded type={type} amount={amount}");
        IsVideoRewarded = true;
        RequestCount = 0;
        RequestAdmobRewardBasedVideo();
        IsRequestedAdmobRewardBasedVideo = false;
        IsRewardVideoRequested = false;
    }

    public void HandleRewardBasedVideoClosed()
    {
        Log.Info($"------ Admob reward video closed rewarded={IsVideoRewarded}");
        // Only the close of a video this adapter showed is answered, and only once.
        if (_videoOn != AdNetwork.AdMob)
        {
            Log.Info("------ Admob reward video close without a video of ours on screen: no answer");
            return;
        }
        // Resetting _videoOn before answering is what makes a repeated close fall into the branch
        // above.
        StopVideoShowWait();
        Answer(IsVideoRewarded);
        RequestCount = 0;
        // Must precede the request below, which returns early if the flag is set while a video
        // still reports loaded.
        IsRequestedAdmobRewardBasedVideo = false;
        IsRewardVideoRequested = false;
        RequestAdmobRewardBasedVideo();
    }

    public void HandleRewardBasedVideoLeftApplication() => Log.Info("------ Admob reward video left the application");

    // ---- ironSource interstitial ----

    public void InterstitialAdReadyEvent() => Log.Info("------ Ironsource interstitial ready");

    /// <summary>
    /// Log only: ironSource interstitials start no show wait and set no flag, so there is no state
    /// to undo here.
    /// </summary>
    public void InterstitialAdLoadFailedEvent(IronSourceError error) => Log.Info($"------ Ironsource interstitial load failed: {error}");

    public void InterstitialAdShowSucceededEvent() => Log.Info("------ Ironsource interstitial show succeeded");

    public void InterstitialAdShowFailedEvent(IronSourceError error) => Log.Info($"------ Ironsource interstitial show failed: {error}");

    public void InterstitialAdClickedEvent() => Log.Info("------ Ironsource interstitial clicked");

    public void InterstitialAdOpenedEvent() => Log.Info("------ Ironsource interstitial opened");

    public void InterstitialAdClosedEvent() => Log.Info("------ Ironsource interstitial closed");

    // ---- ironSource rewarded video ----

    public void RewardedVideoAdOpenedEvent()
    {
        IsVideoRewarded = false;
        if (_videoOn == AdNetwork.IronSource) _videoOpened = true;
        Log.Info("------ Ironsource reward video opened");
    }

    public void RewardedVideoAdClosedEvent()
    {
        Log.Info($"------ Ironsource reward video closed IsVideoRewarded={IsVideoRewarded}");
        if (_videoOn != AdNetwork.IronSource)
        {
            Log.Info("------ Ironsource reward video close without a video of ours on screen: no answer");
            return;
        }
        StopVideoShowWait();
        // Cleared before Answer, so a show the ad manager starts while taking the answer is not
        // refused or unmarked afterwards.
        IsRewardVideoRequested = false;
        Answer(IsVideoRewarded);
    }

    /// <summary>
    /// Availability is not stored; IsIronSourceRewardVideoAvailable asks the SDK at each show.
    /// </summary>
    public void RewardedVideoAvailabilityChangedEvent(bool available) => Log.Info($"------ Ironsource reward video available={available}");

    public void RewardedVideoAdStartedEvent() => Log.Info("------ Ironsource reward video started");

    public void RewardedVideoAdEndedEvent() => Log.Info("------ Ironsource reward video ended");

    public void RewardedVideoAdRewardedEvent(IronSourcePlacement placement)
    {
        Log.Info($"------ Ironsource reward video rewarded {placement.RewardName} {placement.RewardAmount}");
        IsVideoRewarded = true;
        IsRewardVideoRequested = false;
    }

    public void RewardedVideoAdShowFailedEvent(IronSourceError error)
    {
        Log.Info($"------ Ironsource reward video show failed: {error}");
        // Once the video has opened, its close gives the answer, so a failure reported then must
        // not start a second video.
        if (_videoOn != AdNetwork.IronSource || _videoOpened) return;
        // The failed show no longer holds the adapter: the other networks get their turn.
        StopVideoShowWait();
        // Cleared before the fallback, because ShowVideoOn sets it again for the next network.
        IsRewardVideoRequested = false;
        FallBackFrom(AdNetwork.IronSource);
    }

    // ---- vendor network ----

    public void AdCallbackhandler(VendorShowResult result)
    {
        // InterstitialNeverOpened also calls this with Failed; that clears the flag, so the
        // vendor's own late answer is dropped here.
        if (!IsVendorAdRequested)
        {
            Log.Info($"------ Vendor interstitial answered {result} with none of ours on screen: dropped");
            return;
        }
        IsVendorAdRequested = false;
        if (_interstitialShowOn == AdNetwork.Vendor) StopInterstitialShowWait();
        if (result != VendorShowResult.Failed)
        {
            Log.Info($"------ Vendor interstitial {result}");
            return;
        }
        // The vendor is not retried after its own failure; only the other two are asked.
        if (IsAdmobInterstitialLoaded) ShowAdmobInterstitialNow();
        else if (IsIronSourceInterstitialAvailable()) ShowIronSourceInterstitial();
        else Log.Info("------ Vendor interstitial failed and no other is ready");
    }

    public void VideoAdCallbackhandler(VendorShowResult result)
    {
        if (!IsVendorVideoRequested)
        {
            // A second answer for one video (or one for a video given up on) would pay twice.
            Log.Info($"------ Vendor reward video answered {result} with none of ours on screen: dropped");
            return;
        }
        IsVendorVideoRequested = false;
        IsRewardVideoRequested = false;
        if (_videoOn == AdNetwork.Vendor) StopVideoShowWait();
        Log.Info($"------ Vendor reward video {result}");
        switch (result)
        {
            case VendorShowResult.Finished:
                Answer(true);
                break;
            case VendorShowResult.Skipped:
                Answer(false);
                break;
            default:
                // Networks already tried are skipped: after ironSource (1) and vendor (4) failed,
                // _tried is 5, so only AdMob is left before the toast.
                FallBackFrom(AdNetwork.Vendor);
                break;
        }
    }
}
