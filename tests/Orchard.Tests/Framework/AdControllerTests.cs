/*
 * Exercises the ad adapter against simulated networks in a headless world, along with the
 * repeatability of the simulation and the taking over of deployment identifiers. Most cases build
 * an AdFixture, whose defaults are a fill of 1 and a latency of 0.3 s, and pass knobs that
 * override them. They ask the adapter to load or show, step the host so that time passes, then
 * read the page on screen, the adapter's flags, the recorded answers or the number of matching log
 * lines. Answers arrive through the static AdManager.instance, so a test puts in its own handler
 * after building the fixture and disposes the fixture at the end.
 */
using Orchard.Engine;
using Orchard.Framework;
using Orchard.Platform;

namespace Orchard.Tests.Framework;

public sealed class AdControllerTests
{
    /// <summary>
    /// These names double as knob prefixes: filtering the list and appending ".fill=0" leaves ads
    /// to just the networks a case wants.
    /// </summary>
    private static readonly string[] Networks = ["ironsource", "admob", "vendor"];

    /// <summary>
    /// A page that asks for another video from inside its answer: refused only after an AdMob video closed without
    /// its reward (that close handler clears the on-screen flag after answering); otherwise the second video plays.
    /// </summary>
    [Theory]
    [InlineData("admob", false, false)]
    [InlineData("admob", true, true)]
    [InlineData("ironsource", false, true)]
    [InlineData("ironsource", true, true)]
    [InlineData("vendor", false, true)]
    [InlineData("vendor", true, true)]
    public void AVideoAskedForFromInsideTheAnswer(string net, bool watched, bool proceeds)
    {
        // The second video can only come from ironSource (or, when the first is ironSource's, from AdMob).
        string second = net == "ironsource" ? "admob" : "ironsource";
        // Turns off the network that is neither first nor second, so it can't supply the second
        // page. For "vendor" the second is ironSource, which leaves "admob.fill=0".
        using var f = new AdFixture(7, Networks.Where(n => n != net && n != second).Select(n => $"{n}.fill=0").ToArray());
        RewardContractTests.Prepare(f, second);
        RewardContractTests.Prepare(f, net);
        // Takes the place of the fixture's handler, which installs itself again after each answer.
        // This one does not, and it asks for the next video while the adapter is still delivering
        // the answer.
        AdManager.instance!.RewardSuccessEvent = rewarded =>
        {
            f.Answers.Add(rewarded);
            f.Adapter.ShowIronSourceRewardVideo();
        };
        RewardContractTests.Show(f, net);
        if (watched) f.Watch();
        else f.Skip();
        // Time enough for a second page to open. It is left unwatched, so the list below holds the
        // first video's answer alone.
        f.Seconds(0.5);
        Assert.Equal([watched], f.Answers);
        Assert.Equal(proceeds, f.Page != null);
        if (!proceeds) Assert.True(f.LogCount("Reward video already on screen") > 0);
    }

    [Fact]
    public void NotificationsRaisedOnAWorkerThreadReachTheHandlersOnTheMainThread()
    {
        using var f = new AdFixture();
        var network = new ThreadedIronSource(f.World);
        // The fixture's adapter has already been through a frame with the simulated service. The
        // swap therefore comes first, then a second adapter is created and given a frame before it
        // is used.
        f.World.Services.Set<IIronSource>(network);
        AdController adapter = f.World.CreateObject("second").AddComponent<AdController>();
        f.Host.Step();
        int main = Environment.CurrentManagedThreadId;
        var answeredOn = new List<int>();
        AdManager.instance!.RewardSuccessEvent = rewarded =>
        {
            f.Answers.Add(rewarded);
            answeredOn.Add(Environment.CurrentManagedThreadId);
        };

        adapter.ShowIronSourceRewardVideo();
        // After the join all four notifications are queued, so the empty list below can't be a
        // matter of timing. Joining a thread that was not started throws, so this also shows that
        // the adapter reached the network within the call above.
        network.Worker.Join();
        Assert.Empty(f.Answers); // nothing reaches the framework off the main thread
        // One frame on the test's own thread drains the queue and runs the handlers.
        f.Host.Step();
        Assert.Equal([true], f.Answers);
        Assert.Equal([main], answeredOn);
        Assert.All(network.HandledOn, id => Assert.Equal(main, id));
        // Opened, started, rewarded and closed, one entry each.
        Assert.Equal(4, network.HandledOn.Count);
    }

    [Fact]
    public void ApplicationPauseIsForwardedToIronSourceAndLogged()
    {
        using var f = new AdFixture();
        RewardContractTests.Prepare(f, "ironsource");
        f.Adapter.ShowIronSourceRewardVideo();
        f.WaitForPage();
        Assert.True(f.Networks.IronSource.ApplicationPaused);
        f.Skip();
        Assert.False(f.Networks.IronSource.ApplicationPaused);
        Assert.Equal(1, f.LogCount("----------- OnApplicationPause isPaused=True"));
        Assert.Equal(1, f.LogCount("----------- OnApplicationPause isPaused=False"));
    }

    [Fact]
    public void TwoInterstitialRequestsBeforeTheFirstLoadMakeOneInterstitialAndOneLoad()
    {
        using var f = new AdFixture();
        f.Adapter.RequestAdmobInterstitial();
        // No frame has run since the first request, so its 0.3 s load is still pending; the second
        // is turned away although nothing is loaded yet.
        f.Adapter.RequestAdmobInterstitial();
        f.Seconds(1);
        Assert.Equal(1, f.LogCount("[sim AdMob] interstitial loaded"));
        Assert.Equal(1, f.LogCount("------ Admob Ad Ready Already(interstitial) so returning"));
    }

    [Theory]
    [InlineData("ironsource-first", "admob", "AdMob")]
    [InlineData("admob-first", "ironsource", "ironSource")]
    [InlineData("admob-first", "vendor", "VendorAds")]
    [InlineData("admob-first", "", "")]
    [InlineData("ironsource-first", "", "")]
    public void InterstitialsFallBackToTheNetworkThatHasOne(string show, string loaded, string shown)
    {
        // An empty name in the loaded column matches no network, so every fill becomes 0 and no
        // page is expected.
        using var f = new AdFixture(7, Networks.Where(n => n != loaded).Select(n => $"{n}.fill=0").ToArray());
        if (loaded == "admob") f.Adapter.RequestAdmobInterstitial();
        if (loaded == "ironsource") f.Adapter.LoadIronSourceInterstitial();
        // The vendor network is switched on by a flag where the other two are asked for a load.
        if (loaded == "vendor") f.Adapter.IsEnableVendorInterstital = true;
        f.Seconds(1);
        if (show == "admob-first") f.Adapter.ShowAdmobInterstitial();
        else f.Adapter.ShowIronSourceInterstitial();
        f.Host.StepFrames(2);
        // With no page the left side becomes an empty string, which is how the last two cases
        // expect nothing to show.
        Assert.Equal(shown, f.Page?.NetworkName ?? "");
        if (shown != "")
        {
            Assert.False(f.Page!.IsRewarded);
            f.Watch();
        }
        // Closing an interstitial must not reach the reward handler.
        Assert.Empty(f.Answers);
    }

    [Fact]
    public void AnAdmobInterstitialThatNeverOpensIsDroppedSoTheNextRequestLoadsANewOne()
    {
        using var f = new AdFixture(7, "admob.noopen=1");
        f.Adapter.RequestAdmobInterstitial();
        f.Seconds(1);
        f.Adapter.ShowAdmobInterstitial();
        // One second past the adapter's own limit for a show that doesn't open.
        f.Seconds(f.Adapter.ShowOpenTimeout + 1);
        // If the flag stayed up, the next request would be turned away as a duplicate and no
        // second load would happen.
        Assert.False(f.Adapter.Flags.AdmobInterstitial);
        f.Set("admob.noopen=0");
        f.Adapter.RequestAdmobInterstitial();
        f.Seconds(1);
        f.Adapter.ShowAdmobInterstitial();
        Assert.Equal("AdMob", f.WaitForPage().NetworkName);
        Assert.Equal(2, f.LogCount("[sim AdMob] interstitial loaded"));
    }

    [Fact]
    public void AVendorInterstitialThatNeverAnswersNoLongerHoldsTheNextOne()
    {
        // With the other two networks empty, a page can come from the vendor alone.
        using var f = new AdFixture(7, "vendor.noopen=1", "ironsource.fill=0", "admob.fill=0");
        f.Adapter.IsEnableVendorInterstital = true;
        f.Seconds(1);
        f.Adapter.ShowVendorAd();
        // The flag is up while the show waits for an answer, and the time-out has to lower it
        // again.
        Assert.True(f.Adapter.Flags.VendorAd);
        f.Seconds(f.Adapter.ShowOpenTimeout + 1);
        Assert.False(f.Adapter.Flags.VendorAd);
        f.Set("vendor.noopen=0");
        f.Seconds(1);
        f.Adapter.ShowVendorAd();
        Assert.Equal("VendorAds", f.WaitForPage().NetworkName);
    }

    [Fact]
    public void LoadsThatNeverAnswerReturnToIdleAfterTheTimeOut()
    {
        // A latency far beyond the time-out set below, so neither load answers during the test.
        using var f = new AdFixture(7, "admob.latency=100000");
        f.Adapter.LoadTimeout = 5f;
        f.Adapter.RequestAdmobInterstitial();
        f.Adapter.RequestAdmobRewardBasedVideo();
        // The checks stand on either side of the 5 s limit: both flags are still up at 4 s and
        // both are down at 6 s.
        f.Seconds(4);
        Assert.True(f.Adapter.Flags.AdmobInterstitial);
        Assert.True(f.Adapter.Flags.AdmobVideoRequested);
        f.Seconds(2);
        Assert.False(f.Adapter.Flags.AdmobInterstitial);
        Assert.False(f.Adapter.Flags.AdmobVideoRequested);

        // A normal latency again: the new request can load only if the timed-out one no longer
        // blocks it.
        f.Set("admob.latency=0.3");
        f.Adapter.RequestAdmobRewardBasedVideo();
        f.Seconds(1);
        Assert.True(f.Adapter.AdmobRewardBasedVideo!.IsLoaded());
    }

    [Fact]
    public void ARewardedLoadThatFailsTwiceIsRetriedExactlyOnce()
    {
        using var f = new AdFixture(7, "admob.fill=0");
        f.Adapter.RequestAdmobRewardBasedVideo();
        // About ten load latencies, which leaves room for further attempts, so a count of two
        // means that the retrying stopped.
        f.Seconds(3);
        Assert.Equal(2, f.LogCount("[sim AdMob] rewarded video load failed"));
        Assert.False(f.Adapter.Flags.AdmobVideoRequested);
    }

    /// <summary>An ironSource that answers a rewarded-video show from a thread of its own, as a native SDK may.</summary>
    private sealed class ThreadedIronSource(World world) : IIronSource
    {
        /// <summary>
        /// An idle thread that keeps the field non-null until ShowRewardedVideo replaces it.
        /// </summary>
        public Thread Worker = new(() => { });
        /// <summary>
        /// Filled inside the posted callbacks, hence by the thread that drains the queue and not by
        /// the worker; that is why it needs no lock.
        /// </summary>
        public readonly List<int> HandledOn = new();

        /// <summary>
        /// Empty accessors accept a subscription and drop it. The four events declared without
        /// accessors are the ones this class can raise.
        /// </summary>
        public event Action? InterstitialAdReady { add { } remove { } }
        public event Action<IronSourceError>? InterstitialAdLoadFailed { add { } remove { } }
        public event Action? InterstitialAdShowSucceeded { add { } remove { } }
        public event Action<IronSourceError>? InterstitialAdShowFailed { add { } remove { } }
        public event Action? InterstitialAdClicked { add { } remove { } }
        public event Action? InterstitialAdOpened { add { } remove { } }
        public event Action? InterstitialAdClosed { add { } remove { } }
        public event Action? RewardedVideoAdOpened;
        public event Action? RewardedVideoAdClosed;
        public event Action<bool>? RewardedVideoAvailabilityChanged { add { } remove { } }
        public event Action? RewardedVideoAdStarted;
        public event Action? RewardedVideoAdEnded { add { } remove { } }
        public event Action<IronSourcePlacement>? RewardedVideoAdRewarded;
        public event Action<IronSourceError>? RewardedVideoAdShowFailed { add { } remove { } }

        public void Init(string appKey, IronSourceAdUnit unit) { }
        public void ShouldTrackNetworkState(bool track) { }
        public void OnApplicationPause(bool paused) { }
        public void ValidateIntegration() { }
        public bool IsInterstitialReady() => false;
        public void LoadInterstitial() { }
        public void ShowInterstitial() { }
        /// <summary>
        /// Reports a video without any load, so the adapter goes straight to the show.
        /// </summary>
        public bool IsRewardedVideoAvailable() => true;

        public void ShowRewardedVideo()
        {
            Worker = new Thread(() =>
            {
                // The reward is raised before the close, the order of a video watched to its end,
                // so the one expected answer is true.
                Raise(() => RewardedVideoAdOpened?.Invoke());
                Raise(() => RewardedVideoAdStarted?.Invoke());
                Raise(() => RewardedVideoAdRewarded?.Invoke(new IronSourcePlacement("p", "coins", 1)));
                Raise(() => RewardedVideoAdClosed?.Invoke());
            });
            Worker.Start();
        }

        /// <summary>
        /// Runs on the worker and merely queues. The event's subscribers are read when the queue is
        /// drained, and the thread is noted before they are called, so an event without subscribers
        /// is still counted.
        /// </summary>
        private void Raise(Action notification) => world.MainThread.Post(() =>
        {
            HandledOn.Add(Environment.CurrentManagedThreadId);
            notification();
        });
    }
}

/// <summary>
/// Checks the simulation that other tests rely on: outcomes follow from the seed, the back key
/// respects the close control, and being offline fails every load.
/// </summary>
public sealed class SimulatedNetworkTests
{
    /// <summary>Which of twelve interstitial loads found an ad, at a fill of one half.</summary>
    private static string Fills(ulong seed)
    {
        using var f = new AdFixture(seed, "ironsource.fill=0.5");
        var outcome = new System.Text.StringBuilder();
        for (int i = 0; i < 12; i++)
        {
            f.Adapter.LoadIronSourceInterstitial();
            // Longer than the 0.3 s latency, so the load has succeeded or failed before its
            // outcome is read.
            f.Seconds(0.5);
            outcome.Append(f.Adapter.IsIronSourceInterstitialAvailable() ? 'x' : '.');
            if (f.Adapter.IsIronSourceInterstitialAvailable())
            {
                // Uses up the loaded ad, so the next round's load is a new draw and not a
                // leftover.
                f.Adapter.ShowIronSourceInterstitial();
                f.Watch();
            }
        }
        return outcome.ToString();
    }

    [Fact]
    public void TheSameSeedGivesTheSameRun()
    {
        string first = Fills(11);
        Assert.Equal(first, Fills(11));
        // Both outcomes must occur; if all twelve loads went the same way, equal strings would say
        // nothing about the seed.
        Assert.Contains('x', first);
        Assert.Contains('.', first);
        Assert.NotEqual(first, Fills(12));
    }

    [Fact]
    public void TheBackKeySkipsARewardedVideoOnlyOnceItsCloseControlShows()
    {
        using var f = new AdFixture(7, "admob.fill=0", "vendor.fill=0");
        RewardContractTests.Prepare(f, "ironsource");
        f.Adapter.ShowIronSourceRewardVideo();
        Orchard.Platform.Simulated.SimulatedAdPage page = f.WaitForPage();
        f.Host.PressKey(Engine.Key.Back);
        Assert.True(page.IsOpen);
        Assert.Null(f.World.Ui.FindByPath(Orchard.Platform.Simulated.SimulatedAdPage.ClosePath));
        f.Host.StepUntil(() => page.CanClose, 5);
        // CanClose turns true before the control is in the UI tree, so one more frame is stepped
        // before looking for it.
        f.Host.Step();
        Assert.NotNull(f.World.Ui.FindByPath(Orchard.Platform.Simulated.SimulatedAdPage.ClosePath));
        f.Host.PressKey(Engine.Key.Back);
        Assert.False(page.IsOpen);
        f.Seconds(0.5);
        // Closing becomes possible at 2 s and the video runs for 4 s, so leaving now counts as not
        // watched.
        Assert.Equal([false], f.Answers);
        Assert.Equal(1, f.LogCount("[sim ironSource] rewarded video skipped after"));
    }

    [Fact]
    public void OfflineEveryLoadFailsAndNothingShows()
    {
        using var f = new AdFixture(7, "offline=true");
        f.Adapter.RequestAdmobInterstitial();
        f.Adapter.LoadIronSourceInterstitial();
        f.Adapter.RequestAdmobRewardBasedVideo();
        f.Adapter.IsEnableVendorReward = true;
        f.Seconds(2);
        f.Adapter.ShowIronSourceRewardVideo();
        f.Seconds(1);
        Assert.Null(f.Page);
        Assert.Empty(f.Answers);
        // A lower bound, because the rewarded AdMob load is tried a second time after failing.
        Assert.True(f.LogCount("load failed after") >= 4);
        // With nothing to show, the request ends in a single toast and gives no answer at all, not
        // even false.
        Assert.Equal(1, f.LogCount(AdController.NotReadyToast));
    }
}

public sealed class AdControllerDeploymentTests
{
    [Fact]
    public void TheDeploymentFillsTheIdentifiersTheSceneLeftUnset()
    {
        var ids = new AdIdentifiers("key-1", "app-2", "inter-3", "reward-4", "game-5", "video-6", "rewarded-7");
        // The one identifier set beforehand. It must survive "reward-4", while the unset ones take
        // the deployment's values.
        var adapter = new AdController { AdmobRewardID = "scene-reward" };
        adapter.UseDeployment(ids);
        Assert.Equal(("inter-3", "scene-reward", "game-5", "rewarded-7", "key-1"),
            (adapter.AdmobAdUnitID, adapter.AdmobRewardID, adapter.VendorGameID, adapter.VendorPlacementId, adapter.IronSourceID));
    }
}
