/*
 * Plays rewarded videos and interstitials for the desktop game through two SimAdUnit objects and
 * turns their callbacks into the events of IIronSource. A call such as LoadInterstitial or
 * ShowRewardedVideo acts on a unit, the unit answers through the delegates given to it, and those
 * post the events through SimAdRuntime.Notify. The rewarded side needs Init with the
 * rewarded-video unit first; after that it loads the next video after a close, an expiry or a
 * failed load. _announcedAvailable holds what the game was last told about the rewarded video.
 */
namespace Orchard.Platform.Simulated;

/// <summary>
/// The desktop stand-in for ironSource: once its rewarded-video unit is initialised it keeps a video loaded by itself
/// (reporting availability changes), interstitials load on request, every show opens a <see cref="SimulatedAdPage"/>
/// or reports a show failure, and its notifications reach the game on the main thread.
/// </summary>
public sealed class SimulatedIronSource : IIronSource
{
    internal const string Name = "ironSource";
    internal const string Key = "ironsource";

    /// <summary>Seconds before a rewarded video that found no fill is tried again.</summary>
    internal const double RetrySeconds = 10;

    private readonly SimAdRuntime _rt;
    private readonly SimAdUnit _interstitial;
    private readonly SimAdUnit _rewarded;
    /// <summary>
    /// Set by the first Init for the rewarded-video unit and not cleared again; until then
    /// LoadRewarded does nothing.
    /// </summary>
    private bool _rewardedInitialised;
    private bool _announcedAvailable;

    internal SimulatedIronSource(SimAdRuntime rt)
    {
        _rt = rt;
        _interstitial = new SimAdUnit(rt, Name, Key, rewarded: false)
        {
            Loaded = () => rt.Notify(() => InterstitialAdReady?.Invoke()),
            LoadFailed = message => rt.Notify(() => InterstitialAdLoadFailed?.Invoke(new IronSourceError(509, message))),
        };
        // The game gets no event for a failed load, which is tried again after RetrySeconds. An
        // expired video is first announced as gone and then replaced, so even a quick reload shows
        // up as false followed by true.
        _rewarded = new SimAdUnit(rt, Name, Key, rewarded: true)
        {
            Loaded = () => Availability(true),
            LoadFailed = _ => rt.After(RetrySeconds, LoadRewarded),
            Expired = () =>
            {
                Availability(false);
                LoadRewarded();
            },
        };
    }

    public string? AppKey { get; private set; }
    public bool TracksNetworkState { get; private set; }

    /// <summary>The last state the game forwarded (true while paused).</summary>
    public bool ApplicationPaused { get; private set; }

    /// <summary>
    /// Each event is read when its posted notification runs, so a handler added or removed after
    /// the posting still counts.
    /// </summary>
    public event Action? InterstitialAdReady;
    public event Action<IronSourceError>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<IronSourceError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<IronSourcePlacement>? RewardedVideoAdRewarded;
    public event Action<IronSourceError>? RewardedVideoAdShowFailed;

    public void Init(string appKey, IronSourceAdUnit unit)
    {
        AppKey = appKey;
        _rt.Log(Name, $"{(unit == IronSourceAdUnit.RewardedVideo ? "rewarded-video" : "interstitial")} unit initialised");
        // The interstitial unit stops here, since its loads come from LoadInterstitial. A second
        // rewarded Init replaces AppKey and logs, but starts no second load.
        if (unit != IronSourceAdUnit.RewardedVideo || _rewardedInitialised) return;
        _rewardedInitialised = true;
        LoadRewarded();
    }

    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public void OnApplicationPause(bool paused) => ApplicationPaused = paused;

    public void ValidateIntegration() =>
        _rt.Log(Name, $"integration: app key {(AppKey == null ? "missing" : "set")}, rewarded videos {(_rewardedInitialised ? "initialised" : "not initialised")}, network tracking {(TracksNetworkState ? "on" : "off")}");

    public bool IsInterstitialReady() => _interstitial.IsReady;

    public void LoadInterstitial()
    {
        // When Load returns false with an ad already ready, the ready event is raised from here,
        // so a repeated request still gets its answer. With false and no ready ad nothing is
        // raised.
        if (!_interstitial.Load() && _interstitial.IsReady) _rt.Notify(() => InterstitialAdReady?.Invoke());
    }

    public void ShowInterstitial()
    {
        SimShowStart start = _interstitial.Show(new SimShowCallbacks
        {
            Opened = () =>
            {
                _rt.Notify(() => InterstitialAdOpened?.Invoke());
                _rt.Notify(() => InterstitialAdShowSucceeded?.Invoke());
            },
            Closed = _ => _rt.Notify(() => InterstitialAdClosed?.Invoke()),
            Clicked = () => _rt.Notify(() => InterstitialAdClicked?.Invoke()),
        });
        if (start is SimShowStart.NotReady or SimShowStart.Failed)
        {
            var error = start == SimShowStart.NotReady ? new IronSourceError(509, "No ads to show") : new IronSourceError(520, "Show failed");
            _rt.Notify(() => InterstitialAdShowFailed?.Invoke(error));
        }
    }

    public bool IsRewardedVideoAvailable() => _rewarded.IsReady;

    public void ShowRewardedVideo()
    {
        // Read once before the show, so a knob changed during the video has no effect on it.
        // RewardClose posts one reward at completion, RewardTwice posts two there, and CloseReward
        // posts one after the closed event, provided the video was watched.
        SimNotificationOrder order = SimAdKnobs.Order(_rt.Knobs, Key);
        var placement = new IronSourcePlacement("DefaultRewardedVideo", "coins", 1);
        SimShowStart start = _rewarded.Show(new SimShowCallbacks
        {
            Opened = () =>
            {
                _rt.Notify(() => RewardedVideoAdOpened?.Invoke());
                _rt.Notify(() => RewardedVideoAdStarted?.Invoke());
            },
            Completed = () =>
            {
                _rt.Notify(() => RewardedVideoAdEnded?.Invoke());
                if (order is SimNotificationOrder.RewardClose or SimNotificationOrder.RewardTwice) _rt.Notify(() => RewardedVideoAdRewarded?.Invoke(placement));
                if (order == SimNotificationOrder.RewardTwice) _rt.Notify(() => RewardedVideoAdRewarded?.Invoke(placement));
            },
            Closed = watched =>
            {
                _rt.Notify(() => RewardedVideoAdClosed?.Invoke());
                if (watched && order == SimNotificationOrder.CloseReward) _rt.Notify(() => RewardedVideoAdRewarded?.Invoke(placement));
                LoadRewarded();
            },
        });
        // NeverOpened withdraws the availability just as a normal opening does, while NotReady and
        // Failed leave the announced state alone.
        if (start == SimShowStart.Opened || start == SimShowStart.NeverOpened) Availability(false);
        if (start is SimShowStart.NotReady or SimShowStart.Failed)
        {
            var error = start == SimShowStart.NotReady ? new IronSourceError(509, "No ads to show") : new IronSourceError(520, "Show failed");
            _rt.Notify(() => RewardedVideoAdShowFailed?.Invoke(error));
        }
        // After an opened show the Closed callback loads the next video; for these two outcomes
        // the load is asked for here. NotReady asks for none.
        if (start is SimShowStart.Failed or SimShowStart.NeverOpened) LoadRewarded();
    }

    private void LoadRewarded()
    {
        if (_rewardedInitialised) _rewarded.Load();
    }

    private void Availability(bool available)
    {
        // Two equal states in a row give one event. The field starts false, so the first event the
        // game can receive is true.
        if (available == _announcedAvailable) return;
        _announcedAvailable = available;
        _rt.Notify(() => RewardedVideoAvailabilityChanged?.Invoke(available));
    }
}
