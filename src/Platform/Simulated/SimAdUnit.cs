namespace Orchard.Platform.Simulated;

/// <summary>How a show of a simulated ad began.</summary>
internal enum SimShowStart
{
    /// <summary>Nothing was loaded.</summary>
    NotReady,

    /// <summary>The network refused to show it.</summary>
    Failed,

    /// <summary>The show was taken and nothing ever came of it.</summary>
    NeverOpened,

    /// <summary>The ad page is up.</summary>
    Opened,
}

/// <summary>The notifications a shown ad page sends back to its network, on the main thread.</summary>
internal sealed class SimShowCallbacks
{
    /// <summary>The page is up.</summary>
    public Action? Opened;

    /// <summary>A rewarded video played to its end.</summary>
    public Action? Completed;

    /// <summary>The page closed; true when a rewarded video had played to its end (always true for an interstitial).</summary>
    public Action<bool>? Closed;

    /// <summary>The player tapped the advertised game.</summary>
    public Action? Clicked;
}

/// <summary>
/// One ad slot of a simulated network (an interstitial or a rewarded video): idle → loading (takes the network's
/// latency, may find no fill or no network) → ready (expires unseen after the set time) → showing (the ad page) →
/// idle. Every outcome writes one log line. Main thread only.
/// </summary>
internal sealed class SimAdUnit
{
    private readonly SimAdRuntime _rt;
    private int _generation;
    private double _loadStarted;

    public SimAdUnit(SimAdRuntime rt, string network, string key, bool rewarded)
    {
        _rt = rt;
        Network = network;
        Key = key;
        Rewarded = rewarded;
    }

    /// <summary>The network's name as the player sees it.</summary>
    public string Network { get; }

    /// <summary>The knob prefix.</summary>
    public string Key { get; }

    public bool Rewarded { get; }

    public bool IsLoading { get; private set; }
    public bool IsReady { get; private set; }
    public bool IsShowing => Page is { IsOpen: true };

    /// <summary>The ad page on screen, or null.</summary>
    public SimulatedAdPage? Page { get; private set; }

    /// <summary>A load found an ad (main thread, from the network's timer).</summary>
    public Action? Loaded;

    /// <summary>A load failed, with the reason.</summary>
    public Action<string>? LoadFailed;

    /// <summary>A ready ad expired unseen.</summary>
    public Action? Expired;

    private string What => Rewarded ? "rewarded video" : "interstitial";

    /// <summary>
    /// Starts a load unless one is running (or, with <paramref name="replacePending"/>, starts it again), an ad is ready
    /// or one is on screen; false when it did not start.
    /// </summary>
    public bool Load(bool replacePending = false)
    {
        if ((IsLoading && !replacePending) || IsReady || IsShowing) return false;
        IsLoading = true;
        _loadStarted = _rt.Now;
        int generation = ++_generation;
        double latency = SimAdKnobs.Latency(_rt.Knobs, Key) * (0.8 + (0.4 * _rt.Random.Value));
        _rt.After(latency, () => FinishLoad(generation));
        return true;
    }

    private void FinishLoad(int generation)
    {
        if (generation != _generation || !IsLoading) return;
        IsLoading = false;
        double took = _rt.Now - _loadStarted;
        if (_rt.IsOffline)
        {
            _rt.Log(Network, $"{What} load failed after {took:0.0} s: no network");
            LoadFailed?.Invoke("Network error");
            return;
        }
        if (!_rt.Roll(SimAdKnobs.Fill(_rt.Knobs, Key, Rewarded)))
        {
            _rt.Log(Network, $"{What} load failed after {took:0.0} s: no fill");
            LoadFailed?.Invoke("No fill");
            return;
        }
        IsReady = true;
        _rt.Log(Network, $"{What} loaded after {took:0.0} s");
        double expire = SimAdKnobs.Expire(_rt.Knobs, Key);
        if (expire > 0) _rt.After(expire, () => Expire(generation));
        Loaded?.Invoke();
    }

    private void Expire(int generation)
    {
        if (generation != _generation || !IsReady) return;
        IsReady = false;
        _rt.Log(Network, $"{What} expired unseen");
        Expired?.Invoke();
    }

    /// <summary>Shows the ready ad; the page's notifications go to <paramref name="callbacks"/>.</summary>
    public SimShowStart Show(SimShowCallbacks callbacks)
    {
        if (IsShowing)
        {
            _rt.Log(Network, $"{What} show refused: an ad is on screen");
            return SimShowStart.Failed;
        }
        if (!IsReady)
        {
            _rt.Log(Network, $"{What} show: nothing loaded");
            return SimShowStart.NotReady;
        }
        IsReady = false;
        _generation++;
        if (_rt.Roll(SimAdKnobs.ShowFail(_rt.Knobs, Key)))
        {
            _rt.Log(Network, $"{What} show failed");
            return SimShowStart.Failed;
        }
        if (_rt.Roll(SimAdKnobs.NoOpen(_rt.Knobs, Key)))
        {
            _rt.Log(Network, $"{What} show taken but never opened");
            return SimShowStart.NeverOpened;
        }
        double video = Rewarded ? SimAdKnobs.VideoSeconds(_rt.Knobs) : 0;
        double close = SimAdKnobs.CloseAfter(_rt.Knobs);
        var page = new SimulatedAdPage(Network, Rewarded, video, close, _rt.Random.NextUInt());
        page.Completed = () => callbacks.Completed?.Invoke();
        page.Clicked = () =>
        {
            _rt.Log(Network, $"{What}: the advertised game was tapped");
            callbacks.Clicked?.Invoke();
        };
        page.Finished = (watched, seconds) =>
        {
            Page = null;
            _rt.Log(Network, Rewarded
                ? watched ? $"rewarded video watched to the end and closed after {seconds:0.0} s" : $"rewarded video skipped after {seconds:0.0} s"
                : $"interstitial closed after {seconds:0.0} s");
            callbacks.Closed?.Invoke(watched);
        };
        Page = page;
        _rt.World.Overlays.Open(page);
        callbacks.Opened?.Invoke();
        return SimShowStart.Opened;
    }

    /// <summary>Forgets the slot's ad and any load in flight; nothing more is reported for them.</summary>
    public void Discard()
    {
        _generation++;
        IsLoading = false;
        IsReady = false;
    }
}
