/*
 * Serves AdMob's calls from SimAdUnit slots: each interstitial owns one, and rewarded requests
 * share a single one. Load and show calls go down to the slot, which runs the timers, draws the
 * odds and opens the page. What it reports comes back through delegates and is posted with
 * SimAdRuntime.Notify before an event is raised, so handlers run later than the step that caused
 * them, in the order posted. A show uses up the loaded ad, even when it fails.
 */
namespace Orchard.Platform.Simulated;

/// <summary>
/// The desktop stand-in for AdMob: interstitials and the shared rewarded video load after the network's latency (or
/// find no fill), show as <see cref="SimulatedAdPage"/>s and raise AdMob's notifications on the main thread. AdMob has
/// no show-failed notification: a show that fails or never opens answers nothing at all.
/// </summary>
public sealed class SimulatedAdMob : IAdMob
{
    internal const string Name = "AdMob";
    internal const string Key = "admob";

    private readonly SimAdRuntime _rt;
    private readonly SharedRewardedVideo _rewarded;

    internal SimulatedAdMob(SimAdRuntime rt)
    {
        _rt = rt;
        _rewarded = new SharedRewardedVideo(rt);
    }

    public bool IsInitialized { get; private set; }

    public IAdMobRewardedVideo RewardedVideo => _rewarded;

    public void Initialize(string appId)
    {
        IsInitialized = true;
        _rt.Log(Name, $"initialised ({appId})");
    }

    public IAdMobInterstitial CreateInterstitial(string adUnitId) => new Interstitial(_rt, adUnitId);

    public AdMobRequest CreateRequest() => AdMobRequest.Default;

    private sealed class Interstitial : IAdMobInterstitial
    {
        private readonly SimAdRuntime _rt;
        private readonly SimAdUnit _unit;
        private bool _destroyed;

        public Interstitial(SimAdRuntime rt, string adUnitId)
        {
            _rt = rt;
            AdUnitId = adUnitId;
            _unit = new SimAdUnit(rt, Name, Key, rewarded: false)
            {
                Loaded = () => Raise(() => OnAdLoaded?.Invoke()),
                LoadFailed = message => Raise(() => OnAdFailedToLoad?.Invoke(message)),
            };
        }

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication;

        public string AdUnitId { get; }

        /// <summary>A destroyed interstitial raises nothing, even what was already on its way.</summary>
        private void Raise(Action notification) => _rt.Notify(() =>
        {
            // Tested when the posted action runs, not when it is posted, so a Destroy in between
            // still silences it.
            if (!_destroyed) notification();
        });

        public void LoadAd(AdMobRequest request)
        {
            if (_destroyed) return;
            // Load returns false while loading, ready or showing. Only a ready ad is announced
            // again; a call during a load is answered by that load's own result, and one during a
            // show gets no event.
            if (!_unit.Load() && _unit.IsReady) Raise(() => OnAdLoaded?.Invoke());
        }

        public bool IsLoaded() => !_destroyed && _unit.IsReady;

        public void Show()
        {
            if (_destroyed) return;
            // The returned SimShowStart is dropped, so an empty slot or a failed show leaves a log
            // line but raises no event.
            _unit.Show(new SimShowCallbacks
            {
                Opened = () => Raise(() => OnAdOpening?.Invoke()),
                Closed = _ => Raise(() => OnAdClosed?.Invoke()),
                Clicked = () => Raise(() => OnAdLeavingApplication?.Invoke()),
            });
        }

        public void Destroy()
        {
            if (_destroyed) return;
            _destroyed = true;
            // Advances the slot's generation, so load and expiry timers already queued find a
            // stale number and do nothing. A page on screen stays up; its later events stop at
            // Raise.
            _unit.Discard();
        }
    }

    private sealed class SharedRewardedVideo : IAdMobRewardedVideo
    {
        private readonly SimAdRuntime _rt;
        private readonly SimAdUnit _unit;

        public SharedRewardedVideo(SimAdRuntime rt)
        {
            _rt = rt;
            _unit = new SimAdUnit(rt, Name, Key, rewarded: true)
            {
                Loaded = () => rt.Notify(() => OnAdLoaded?.Invoke()),
                LoadFailed = message => rt.Notify(() => OnAdFailedToLoad?.Invoke(message)),
            };
        }

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdStarted;
        public event Action<string, double>? OnAdRewarded;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication;

        /// <summary>A load asked for while one is in flight replaces it (the earlier one never answers).</summary>
        public void LoadAd(AdMobRequest request, string adUnitId)
        {
            // Restarting a running load returns true, so only an ad that is already ready is
            // announced at once.
            if (!_unit.Load(replacePending: true) && _unit.IsReady) _rt.Notify(() => OnAdLoaded?.Invoke());
        }

        public bool IsLoaded() => _unit.IsReady;

        public void Show()
        {
            // Read once and captured by the delegates below, so a knob changed during the video
            // applies from the next show.
            SimNotificationOrder order = SimAdKnobs.Order(_rt.Knobs, Key);
            _unit.Show(new SimShowCallbacks
            {
                Opened = () =>
                {
                    _rt.Notify(() => OnAdOpening?.Invoke());
                    _rt.Notify(() => OnAdStarted?.Invoke());
                },
                Completed = () =>
                {
                    // Runs at the video's end with the page still up: reward-close posts one
                    // reward here, reward-twice two, the other orders none.
                    if (order is SimNotificationOrder.RewardClose or SimNotificationOrder.RewardTwice) Reward();
                    if (order == SimNotificationOrder.RewardTwice) Reward();
                },
                Closed = watched =>
                {
                    // Posted before the reward, which makes close-reward arrive in that order. A
                    // skipped video has watched false and earns nothing; close-only never reaches
                    // Reward.
                    _rt.Notify(() => OnAdClosed?.Invoke());
                    if (watched && order == SimNotificationOrder.CloseReward) Reward();
                },
                Clicked = () => _rt.Notify(() => OnAdLeavingApplication?.Invoke()),
            });
        }

        private void Reward() => _rt.Notify(() => OnAdRewarded?.Invoke("coins", 1));
    }
}
