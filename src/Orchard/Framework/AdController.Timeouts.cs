namespace Orchard.Framework;

/// <summary>
/// The adapter's time-outs, so a network that never answers cannot lock it. They count real seconds of frames the
/// game runs: while an ad's page is up the game is under the application pause, so a show that opened never runs
/// out; one that never opens does, after <see cref="ShowOpenTimeout"/>. A load that never answers returns to idle
/// after <see cref="LoadTimeout"/>.
/// </summary>
public partial class AdController
{
    /// <summary>Seconds a show may go without opening (or, for the vendor's network, without answering).</summary>
    public float ShowOpenTimeout = 8f;

    /// <summary>Seconds a load may go without answering.</summary>
    public float LoadTimeout = 60f;

    /// <summary>The networks, as flags, for the networks tried in one rewarded-video attempt.</summary>
    [Flags]
    internal enum AdNetwork
    {
        None = 0,
        IronSource = 1,
        AdMob = 2,
        Vendor = 4,
    }

    private AdNetwork _tried;
    private AdNetwork _videoOn;
    private bool _videoOpened;
    private float _videoWaited;
    private AdNetwork _interstitialShowOn;
    private float _interstitialShowWaited;
    private bool _interstitialLoading;
    private float _interstitialLoadWaited;
    private bool _videoLoading;
    private float _videoLoadWaited;

    /// <summary>The flags that guard the shows, for tests and diagnostics.</summary>
    internal (bool RewardVideo, bool VendorVideo, bool VendorAd, bool AdmobVideoRequested, bool AdmobInterstitial, bool Rewarded) Flags =>
        (IsRewardVideoRequested, IsVendorVideoRequested, IsVendorAdRequested, IsRequestedAdmobRewardBasedVideo, AdmobInterstitial != null, IsVideoRewarded);

    private void BeginVideoAttempt() => _tried = AdNetwork.None;

    private void StartVideoShowWait(AdNetwork network)
    {
        _videoOn = network;
        _videoOpened = false;
        _videoWaited = 0f;
    }

    private void StopVideoShowWait()
    {
        _videoOn = AdNetwork.None;
        _videoOpened = false;
    }

    private void StartInterstitialShowWait(AdNetwork network)
    {
        _interstitialShowOn = network;
        _interstitialShowWaited = 0f;
    }

    private void StopInterstitialShowWait() => _interstitialShowOn = AdNetwork.None;

    private void StartInterstitialLoadWait()
    {
        _interstitialLoading = true;
        _interstitialLoadWaited = 0f;
    }

    private void StopInterstitialLoadWait() => _interstitialLoading = false;

    private void StartVideoLoadWait()
    {
        _videoLoading = true;
        _videoLoadWaited = 0f;
    }

    private void StopVideoLoadWait() => _videoLoading = false;

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_videoOn != AdNetwork.None && !_videoOpened && (_videoWaited += dt) >= ShowOpenTimeout) VideoNeverOpened();
        if (_interstitialShowOn != AdNetwork.None && (_interstitialShowWaited += dt) >= ShowOpenTimeout) InterstitialNeverOpened();
        if (_interstitialLoading && (_interstitialLoadWaited += dt) >= LoadTimeout)
        {
            Log.Info("------ Admob interstitial load never answered: dropped");
            DropAdmobInterstitial();
        }
        if (_videoLoading && (_videoLoadWaited += dt) >= LoadTimeout)
        {
            StopVideoLoadWait();
            Log.Info("------ Admob reward video load never answered: back to idle");
            IsRequestedAdmobRewardBasedVideo = false;
        }
    }

    private void VideoNeverOpened()
    {
        AdNetwork network = _videoOn;
        StopVideoShowWait();
        Log.Info($"------ {network} reward video never opened: trying the others");
        IsRewardVideoRequested = false;
        switch (network)
        {
            case AdNetwork.AdMob:
                RequestCount = 0;
                IsRequestedAdmobRewardBasedVideo = false;
                break;
            case AdNetwork.Vendor:
                IsVendorVideoRequested = false;
                break;
        }
        FallBackFrom(network);
        if (network == AdNetwork.AdMob) RequestAdmobRewardBasedVideo();
    }

    private void InterstitialNeverOpened()
    {
        AdNetwork network = _interstitialShowOn;
        StopInterstitialShowWait();
        Log.Info($"------ {network} interstitial never opened: dropped");
        if (network == AdNetwork.AdMob) DropAdmobInterstitial();
        else if (network == AdNetwork.Vendor) AdCallbackhandler(Platform.VendorShowResult.Failed);
    }
}
