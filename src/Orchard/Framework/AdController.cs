using Orchard.Engine;
using Orchard.Platform;

namespace Orchard.Framework;

/// <summary>
/// The framework's ad network adapter: the only place that talks to the three ad networks (AdMob, ironSource and
/// the engine vendor's own network). It initialises them before its first frame, pre-loads interstitials and rewarded
/// videos when the ad manager asks, shows them with fallbacks to a network that has something ready, and turns the
/// networks' notifications into one answer per shown rewarded video (<see cref="AdManager.VideoWatchedSuccessfully"/>).
/// The networks come from the world's services; one that is missing is a network the device does not have.
/// </summary>
/// <remarks>
/// Beyond the flags of the written design, the adapter never stays locked by a network that does not answer: a show
/// that fails or never opens clears the on-screen flags and goes on to the other networks (see the time-outs in
/// AdController.Timeouts.cs), and a load that never answers returns to idle.
/// </remarks>
public partial class AdController : Behaviour
{
    /// <summary>The adapter of the run, or null.</summary>
    public static AdController? instance;

    /// <summary>The toast shown when no network can show a rewarded video.</summary>
    public const string NotReadyToast = "Video not ready to display";

    /// <summary>The interstitial being loaded or ready; null when none.</summary>
    private IAdMobInterstitial? AdmobInterstitial;

    /// <summary>The SDK's shared rewarded-video object, taken before the first frame.</summary>
    public IAdMobRewardedVideo? AdmobRewardBasedVideo;

    /// <summary>AdMob identifier: initialises the SDK and names the interstitial ad unit.</summary>
    public string AdmobAdUnitID = "";

    /// <summary>AdMob rewarded-video ad unit.</summary>
    public string AdmobRewardID = "";

    /// <summary>The vendor network's game identifier.</summary>
    public string VendorGameID = "";

    /// <summary>ironSource app key (a deployment value; this default stands until one is set).</summary>
    public string IronSourceID = DefaultIronSourceID;

    /// <summary>The vendor network's placement for rewarded videos.</summary>
    public string VendorPlacementId = DefaultVendorPlacementId;

    /// <summary>The vendor network's rewarded placement until the scene or the deployment gives one.</summary>
    public const string DefaultVendorPlacementId = "rewardedVideo";

    private bool IsVendorVideoRequested;
    private bool IsVendorAdRequested;
    private bool IsRequestedAdmobRewardBasedVideo;
    private bool IsRewardVideoRequested;
    private bool IsVideoRewarded;

    /// <summary>The vendor network may serve interstitials (set by the ad manager when its rotation holds it).</summary>
    public bool IsEnableVendorInterstital;

    /// <summary>The vendor network may serve rewarded videos (set by the ad manager).</summary>
    public bool IsEnableVendorReward;

    private int RequestCount;

    private IAdMob? _admob;
    private IIronSource? _ironSource;
    private IVendorAds? _vendor;

    /// <summary>The ironSource app key the adapter holds until the scene or the deployment gives one.</summary>
    public const string DefaultIronSourceID = "a6f3c29e";

    protected override void OnCreate()
    {
        instance = this;
        if (DeploymentSettings.Of(World) is { } deployment) UseDeployment(deployment.Ads);
    }

    /// <summary>
    /// Takes the deployment's identifiers for every identifier the scene left unset: the AdMob interstitial unit
    /// (which also initialises AdMob) and rewarded unit, the vendor's game and rewarded placement, the ironSource key.
    /// </summary>
    public void UseDeployment(AdIdentifiers ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        if (AdmobAdUnitID.Length == 0) AdmobAdUnitID = ids.AdmobInterstitial;
        if (AdmobRewardID.Length == 0) AdmobRewardID = ids.AdmobRewarded;
        if (VendorGameID.Length == 0) VendorGameID = ids.VendorGameId;
        if (VendorPlacementId == DefaultVendorPlacementId) VendorPlacementId = ids.VendorRewardedPlacement;
        if (IronSourceID == DefaultIronSourceID) IronSourceID = ids.IronSourceAppKey;
    }

    protected override void OnStart()
    {
        IsRequestedAdmobRewardBasedVideo = false;
        IsRewardVideoRequested = false;
        _admob = World.Services.Get<IAdMob>();
        _ironSource = World.Services.Get<IIronSource>();
        _vendor = World.Services.Get<IVendorAds>();
        if (_admob == null) Log.Warning("----- No AdMob SDK on this device");
        if (_ironSource == null) Log.Warning("----- No ironSource SDK on this device");

        _admob?.Initialize(AdmobAdUnitID);
        AdmobRewardBasedVideo = _admob?.RewardedVideo;
        if (AdmobRewardBasedVideo != null)
        {
            AdmobRewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
            AdmobRewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
            AdmobRewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
            AdmobRewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
            AdmobRewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
            AdmobRewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
            AdmobRewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        }
        if (_ironSource != null)
        {
            _ironSource.InterstitialAdReady += InterstitialAdReadyEvent;
            _ironSource.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
            _ironSource.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
            _ironSource.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
            _ironSource.InterstitialAdClicked += InterstitialAdClickedEvent;
            _ironSource.InterstitialAdOpened += InterstitialAdOpenedEvent;
            _ironSource.InterstitialAdClosed += InterstitialAdClosedEvent;
            _ironSource.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
            _ironSource.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
            _ironSource.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
            _ironSource.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
            _ironSource.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
            _ironSource.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
            _ironSource.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        }
        if (_vendor is { IsSupported: true }) _vendor.Initialize(VendorGameID);
        if (_ironSource != null)
        {
            _ironSource.Init(IronSourceID, IronSourceAdUnit.RewardedVideo);
            _ironSource.Init(IronSourceID, IronSourceAdUnit.Interstitial);
            _ironSource.ShouldTrackNetworkState(true);
        }
    }

    protected override void OnDestroyed()
    {
        if (AdmobRewardBasedVideo != null)
        {
            AdmobRewardBasedVideo.OnAdLoaded -= HandleRewardBasedVideoLoaded;
            AdmobRewardBasedVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            AdmobRewardBasedVideo.OnAdOpening -= HandleRewardBasedVideoOpened;
            AdmobRewardBasedVideo.OnAdStarted -= HandleRewardBasedVideoStarted;
            AdmobRewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
            AdmobRewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
            AdmobRewardBasedVideo.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
        }
        if (_ironSource != null)
        {
            _ironSource.InterstitialAdReady -= InterstitialAdReadyEvent;
            _ironSource.InterstitialAdLoadFailed -= InterstitialAdLoadFailedEvent;
            _ironSource.InterstitialAdShowSucceeded -= InterstitialAdShowSucceededEvent;
            _ironSource.InterstitialAdShowFailed -= InterstitialAdShowFailedEvent;
            _ironSource.InterstitialAdClicked -= InterstitialAdClickedEvent;
            _ironSource.InterstitialAdOpened -= InterstitialAdOpenedEvent;
            _ironSource.InterstitialAdClosed -= InterstitialAdClosedEvent;
            _ironSource.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
            _ironSource.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
            _ironSource.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
            _ironSource.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
            _ironSource.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
            _ironSource.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
            _ironSource.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
        }
        DropAdmobInterstitial();
        if (instance == this) instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info($"----------- OnApplicationPause isPaused={paused}");
        _ironSource?.OnApplicationPause(paused);
    }

    /// <summary>A default AdMob ad request.</summary>
    public AdMobRequest CreateAdRequest()
    {
        Log.Info("----- Admobe CreateAdRequest");
        return _admob?.CreateRequest() ?? AdMobRequest.Default;
    }

    /// <summary>ironSource has an interstitial ready.</summary>
    public bool IsIronSourceInterstitialAvailable() => _ironSource?.IsInterstitialReady() ?? false;

    /// <summary>ironSource has a rewarded video available.</summary>
    public bool IsIronSourceRewardVideoAvailable() => _ironSource?.IsRewardedVideoAvailable() ?? false;

    /// <summary>Asks ironSource to check its integration (a diagnostic).</summary>
    public void ValidateIntegration() => _ironSource?.ValidateIntegration();

    private bool IsAdmobInterstitialLoaded => AdmobInterstitial != null && AdmobInterstitial.IsLoaded();

    private bool IsAdmobVideoLoaded => AdmobRewardBasedVideo != null && AdmobRewardBasedVideo.IsLoaded();

    // ---- interstitials ----

    /// <summary>Pre-loads an AdMob interstitial unless one exists.</summary>
    public void RequestAdmobInterstitial()
    {
        if (AdmobInterstitial != null && !_interstitialLoading && !AdmobInterstitial.IsLoaded() && _interstitialShowOn != AdNetwork.AdMob)
        {
            // Loaded once and gone since (it expired unseen): it would block every later request.
            Log.Info("------ Admob interstitial expired: loading a new one");
            DropAdmobInterstitial();
        }
        if (AdmobInterstitial != null)
        {
            Log.Info("------ Admob Ad Ready Already(interstitial) so returning");
            return;
        }
        if (_admob == null) return;
        AdmobInterstitial = _admob.CreateInterstitial(AdmobAdUnitID);
        AdmobInterstitial.OnAdLoaded += HandleOnAdLoaded;
        AdmobInterstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        AdmobInterstitial.OnAdOpening += HandleOnAdOpened;
        AdmobInterstitial.OnAdClosed += HandleOnAdClosed;
        AdmobInterstitial.OnAdLeavingApplication += HandleOnAdLeftApplication;
        StartInterstitialLoadWait();
        AdmobInterstitial.LoadAd(CreateAdRequest());
    }

    /// <summary>Asks ironSource to load an interstitial unless one is ready.</summary>
    public void LoadIronSourceInterstitial()
    {
        bool ready = IsIronSourceInterstitialAvailable();
        Log.Info($"---- Load Ironsource Interstitial is available={ready}");
        if (!ready) _ironSource?.LoadInterstitial();
    }

    /// <summary>Shows an interstitial, AdMob first, then ironSource, then the vendor's network.</summary>
    public void ShowAdmobInterstitial()
    {
        if (IsAdmobInterstitialLoaded) ShowAdmobInterstitialNow();
        else if (IsIronSourceInterstitialAvailable()) ShowIronSourceInterstitial();
        else if (IsEnableVendorInterstital) ShowVendorAd();
    }

    /// <summary>Shows an interstitial, ironSource first, then AdMob, then the vendor's network.</summary>
    public void ShowIronSourceInterstitial()
    {
        if (IsIronSourceInterstitialAvailable()) _ironSource!.ShowInterstitial();
        else if (IsAdmobInterstitialLoaded) ShowAdmobInterstitialNow();
        else if (IsEnableVendorInterstital) ShowVendorAd();
        else Log.Info("------- Interstital ads not ready to display");
    }

    /// <summary>Shows a vendor interstitial when one is ready and none is on screen.</summary>
    public void ShowVendorAd()
    {
        if (IsVendorAdRequested || _vendor == null || !_vendor.IsReady()) return;
        IsVendorAdRequested = true;
        StartInterstitialShowWait(AdNetwork.Vendor);
        _vendor.Show(AdCallbackhandler);
    }

    private void ShowAdmobInterstitialNow()
    {
        StartInterstitialShowWait(AdNetwork.AdMob);
        AdmobInterstitial!.Show();
    }

    /// <summary>Destroys the AdMob interstitial, so the next request creates a new one.</summary>
    private void DropAdmobInterstitial()
    {
        IAdMobInterstitial? ad = AdmobInterstitial;
        if (ad == null) return;
        AdmobInterstitial = null;
        ad.OnAdLoaded -= HandleOnAdLoaded;
        ad.OnAdFailedToLoad -= HandleOnAdFailedToLoad;
        ad.OnAdOpening -= HandleOnAdOpened;
        ad.OnAdClosed -= HandleOnAdClosed;
        ad.OnAdLeavingApplication -= HandleOnAdLeftApplication;
        ad.Destroy();
        StopInterstitialLoadWait();
        if (_interstitialShowOn == AdNetwork.AdMob) StopInterstitialShowWait();
    }

    // ---- rewarded videos ----

    /// <summary>Pre-loads the AdMob rewarded video unless a load is pending.</summary>
    public void RequestAdmobRewardBasedVideo()
    {
        if (IsRequestedAdmobRewardBasedVideo && !_videoLoading && !IsAdmobVideoLoaded && _videoOn != AdNetwork.AdMob)
        {
            // Loaded once and gone since (it expired unseen): the flag would block every later load.
            Log.Info("------ Admob reward video expired: loading a new one");
            IsRequestedAdmobRewardBasedVideo = false;
        }
        if (IsRequestedAdmobRewardBasedVideo)
        {
            Log.Info("------ Admob reward video already loaded or loading so returning");
            return;
        }
        if (AdmobRewardBasedVideo == null) return;
        IsRequestedAdmobRewardBasedVideo = true;
        StartVideoLoadWait();
        AdmobRewardBasedVideo.LoadAd(CreateAdRequest(), AdmobRewardID);
    }

    /// <summary>Shows a rewarded video, AdMob first, then ironSource, then the vendor's network; else the toast.</summary>
    public void ShowAdmobRewardBasedVideo()
    {
        Log.Info($"------- ShowAdmobRewardBasedVideo loaded={IsAdmobVideoLoaded}");
        if (IsRewardVideoRequested)
        {
            Log.Info("------- Reward video already on screen so returning");
            return;
        }
        BeginVideoAttempt();
        if (IsAdmobVideoLoaded) ShowVideoOn(AdNetwork.AdMob);
        else if (IsIronSourceRewardVideoAvailable()) ShowVideoOn(AdNetwork.IronSource);
        else if (IsEnableVendorReward) ShowVendorRewardedVideoAd();
        else NothingReady();
    }

    /// <summary>Shows a rewarded video, ironSource first, then AdMob, then the vendor's network; else the toast.</summary>
    public void ShowIronSourceRewardVideo()
    {
        Log.Info($"------- ShowIronSourceRewardVideo available={IsIronSourceRewardVideoAvailable()} IsEnableVendorReward={IsEnableVendorReward}");
        if (IsRewardVideoRequested)
        {
            Log.Info("------- Reward video already on screen so returning");
            return;
        }
        BeginVideoAttempt();
        if (IsIronSourceRewardVideoAvailable()) ShowVideoOn(AdNetwork.IronSource);
        else if (IsAdmobVideoLoaded) ShowVideoOn(AdNetwork.AdMob);
        else if (IsEnableVendorReward) ShowVendorRewardedVideoAd();
        else NothingReady();
    }

    /// <summary>Shows a vendor rewarded video (no ready test: a placement with nothing answers Failed).</summary>
    public void ShowVendorRewardedVideoAd()
    {
        if (IsRewardVideoRequested)
        {
            Log.Info("------- Reward video already on screen so returning");
            return;
        }
        if (IsVendorVideoRequested) return;
        BeginVideoAttempt();
        ShowVideoOn(AdNetwork.Vendor);
    }

    /// <summary>Shows the network's rewarded video now, marking it on screen and tried in this attempt.</summary>
    private void ShowVideoOn(AdNetwork network)
    {
        IsRewardVideoRequested = true;
        _tried |= network;
        StartVideoShowWait(network);
        switch (network)
        {
            case AdNetwork.AdMob:
                AdmobRewardBasedVideo!.Show();
                break;
            case AdNetwork.IronSource:
                _ironSource!.ShowRewardedVideo();
                break;
            case AdNetwork.Vendor:
                IsVendorVideoRequested = true;
                if (_vendor is { IsInitialized: true }) _vendor.Show(VendorPlacementId, VideoAdCallbackhandler);
                else
                {
                    // A network the device does not support answers Failed, as its show would.
                    Log.Info("------- Vendor ads not supported on this device");
                    VideoAdCallbackhandler(VendorShowResult.Failed);
                }
                break;
        }
    }

    /// <summary>
    /// A rewarded video of <paramref name="failed"/> could not be shown: the next network of its fallback order that
    /// has not been tried in this attempt and has something shows, else the toast. ironSource and AdMob fall back to
    /// each other and then to the vendor's network; the vendor's network to ironSource, then AdMob.
    /// </summary>
    private void FallBackFrom(AdNetwork failed)
    {
        AdNetwork first = failed == AdNetwork.AdMob ? AdNetwork.IronSource : failed == AdNetwork.IronSource ? AdNetwork.AdMob : AdNetwork.IronSource;
        AdNetwork second = failed == AdNetwork.Vendor ? AdNetwork.AdMob : AdNetwork.Vendor;
        if (TryFallback(first) || TryFallback(second)) return;
        NothingReady();
    }

    private bool TryFallback(AdNetwork network)
    {
        if ((_tried & network) != 0) return false;
        bool can = network switch
        {
            AdNetwork.AdMob => IsAdmobVideoLoaded,
            AdNetwork.IronSource => IsIronSourceRewardVideoAvailable(),
            _ => IsEnableVendorReward && !IsVendorVideoRequested,
        };
        if (!can) return false;
        Log.Info($"------- Reward video falls back to {network}");
        ShowVideoOn(network);
        return true;
    }

    private void NothingReady()
    {
        Log.Info($"------- {NotReadyToast}");
        if (AdManager.instance != null) AdManager.instance.ShowToast(NotReadyToast);
    }

    /// <summary>Sends the answer of a shown rewarded video to the ad manager.</summary>
    private void Answer(bool rewarded)
    {
        Log.Info($"------- Reward video answered rewarded={rewarded}");
        if (AdManager.instance != null) AdManager.instance.VideoWatchedSuccessfully(rewarded);
        else Log.Warning("------- No ad manager to take the reward video's answer");
    }
}
