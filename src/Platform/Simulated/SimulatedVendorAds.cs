namespace Orchard.Platform.Simulated;

/// <summary>
/// The desktop stand-in for the engine vendor's ad network: once initialised it keeps its default placement (an
/// interstitial) and its rewarded placement loaded by itself; a show opens a <see cref="SimulatedAdPage"/> and answers
/// once through its callback on the main thread (Finished, Skipped, or Failed when nothing was ready or the show failed).
/// </summary>
public sealed class SimulatedVendorAds : IVendorAds
{
    internal const string Name = "VendorAds";
    internal const string Key = "vendor";
    internal const string SupportedKnob = "vendor.supported";

    private readonly SimAdRuntime _rt;
    private readonly SimAdUnit _interstitial;
    private readonly SimAdUnit _rewarded;

    internal SimulatedVendorAds(SimAdRuntime rt)
    {
        _rt = rt;
        _interstitial = Unit(rewarded: false);
        _rewarded = Unit(rewarded: true);
    }

    private SimAdUnit Unit(bool rewarded)
    {
        SimAdUnit unit = null!;
        unit = new SimAdUnit(_rt, Name, Key, rewarded)
        {
            LoadFailed = _ => _rt.After(SimulatedIronSource.RetrySeconds, () => unit.Load()),
            Expired = () => unit.Load(),
        };
        return unit;
    }

    public bool IsSupported => _rt.Knobs.GetBool(SupportedKnob, true);

    public bool IsInitialized { get; private set; }

    /// <summary>The game identifier the network was initialised with.</summary>
    public string? GameId { get; private set; }

    public void Initialize(string gameId)
    {
        if (IsInitialized || !IsSupported) return;
        IsInitialized = true;
        GameId = gameId;
        _rt.Log(Name, "initialised");
        _interstitial.Load();
        _rewarded.Load();
    }

    public bool IsReady() => IsInitialized && _interstitial.IsReady;

    public bool IsReady(string placementId) => IsInitialized && For(placementId).IsReady;

    public void Show(Action<VendorShowResult> resultCallback) => Show(_interstitial, resultCallback);

    public void Show(string placementId, Action<VendorShowResult> resultCallback) => Show(For(placementId), resultCallback);

    /// <summary>The default placement names ("video", "defaultZone" or none) serve interstitials; any other name rewarded videos.</summary>
    private SimAdUnit For(string placementId) =>
        string.IsNullOrEmpty(placementId) || placementId is "video" or "defaultZone" ? _interstitial : _rewarded;

    private void Show(SimAdUnit unit, Action<VendorShowResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsInitialized)
        {
            _rt.Log(Name, $"{(unit.Rewarded ? "rewarded video" : "interstitial")} show failed: not initialised");
            _rt.Notify(() => callback(VendorShowResult.Failed));
            return;
        }
        SimNotificationOrder order = SimAdKnobs.Order(_rt.Knobs, Key);
        SimShowStart start = unit.Show(new SimShowCallbacks
        {
            Closed = watched =>
            {
                VendorShowResult result = !unit.Rewarded ? VendorShowResult.Finished
                    : !watched || order == SimNotificationOrder.CloseOnly ? VendorShowResult.Skipped
                    : VendorShowResult.Finished;
                _rt.Notify(() => callback(result));
                if (unit.Rewarded && watched && order == SimNotificationOrder.RewardTwice) _rt.Notify(() => callback(result));
                unit.Load();
            },
        });
        if (start is SimShowStart.NotReady or SimShowStart.Failed) _rt.Notify(() => callback(VendorShowResult.Failed));
        if (start is SimShowStart.Failed or SimShowStart.NeverOpened) unit.Load();
    }
}
