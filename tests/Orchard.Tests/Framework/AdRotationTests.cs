/*
 * Checks which network the ad manager picks for each interstitial, pre-load and rewarded video,
 * and when the gap lets an interstitial through. Each test configures an AdScene, drives the
 * manager through its show methods or page actions, and reads the recorded adapter calls with
 * their times. Interstitials and videos keep separate lists and indexes, and an index moves on
 * after each show. The gap and the pre-load's wait run on scaled game time.
 */
using Orchard.Framework;

namespace Orchard.Tests.Framework;

/// <summary>The interstitial and rewarded-video rotations over the three networks, and the gap between two interstitials.</summary>
public class AdRotationTests
{
    /// <summary>
    /// The outcomes an interstitial show may have; a load or a video call among them would fail the
    /// test.
    /// </summary>
    private static readonly string[] Interstitial = ["none", "ironsource.show", "admob.show", "vendor.show"];

    /// <summary>
    /// A slot of 0 is off. With { 0, 0, 0, 0, 2 } the first search stops on slot 2, so the first
    /// show gives none; the next search finds slot 4, and the one after wraps round to slot 2
    /// again. A 5 counts as switched on but belongs to no network, so it takes its turn and shows
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, "ironsource.show,admob.show,vendor.show,ironsource.show,admob.show,vendor.show")]
    [InlineData(new[] { 0, 2, 0 }, "admob.show,admob.show,admob.show,admob.show")]
    [InlineData(new[] { 0, 0, 0 }, "none,none,none")]
    [InlineData(new[] { 0, 0, 0, 0, 2 }, "none,admob.show,none,admob.show")]
    [InlineData(new[] { 2, 0, 0 }, "admob.show,admob.show,admob.show")]
    [InlineData(new[] { 3, 0, 1 }, "vendor.show,ironsource.show,vendor.show")]
    [InlineData(new[] { 5, 1 }, "none,ironsource.show,none,ironsource.show")]
    public void InterstitialsFollowTheRotationAndASearchStopsAfterThreeSteps(int[] rotation, string expected)
    {
        using var run = new AdScene(m =>
        {
            m.RotationAdsList = [.. rotation];
            // Without this the gap would refuse every show after the first.
            m.AdDelay = 0;
        });
        var shown = new List<string>();
        foreach (string _ in expected.Split(','))
        {
            int before = run.Adapter.Calls.Count;
            int notActivated = run.LogCount("----------- Ads Not Activated");
            run.Manager.ShowAd();
            // A show that adds no call is recorded as none, and must then add exactly one "not
            // activated" line.
            shown.Add(run.Adapter.Calls.Count > before ? run.Adapter.Calls[^1].Call : "none");
            if (shown[^1] == "none") Assert.Equal(notActivated + 1, run.LogCount("----------- Ads Not Activated"));
        }
        Assert.Equal(expected, string.Join(',', shown));
        Assert.All(shown, s => Assert.Contains(s, Interstitial));
    }

    [Fact]
    public void AllSlotsOffLeavesTheSearchOnTheLastSlotAndEveryShowStillRestartsTheGap()
    {
        using var run = new AdScene(m => m.RotationAdsList = [0, 0, 0]);
        Assert.Equal(2, run.Manager.InterstitialIndex);
        run.Manager.ShowAd();
        // The time is stamped although nothing was shown, which is why the second show below is
        // refused by the gap.
        Assert.Equal(run.World.Time.Time, run.Manager.LastAdShownTime);
        run.Manager.ShowAd();
        Assert.True(run.Logged("------- Wait for addelay or Ads Not Activated"));
        Assert.Empty(run.Adapter.Calls);
    }

    /// <summary>
    /// A leading 3 expects no load call because the vendor network is enabled by a flag instead. An
    /// empty list asks for nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, "ironsource.load")]
    [InlineData(new[] { 0, 2, 0 }, "admob.load")]
    [InlineData(new[] { 2, 0, 0 }, "admob.load")]
    [InlineData(new[] { 2, 2, 0 }, "admob.load")]
    [InlineData(new[] { 0, 0, 1 }, "ironsource.load")]
    [InlineData(new[] { 3, 0, 0 }, "")]
    [InlineData(new int[0], "")]
    public void ThePreLoadAsksTheNetworkAtTheCurrentSlotWhateverTheOtherSlotsHold(int[] rotation, string expected)
    {
        using var run = new AdScene(m => m.RotationAdsList = [.. rotation]);
        run.Manager.RunActions(PageType.InGame, 3, 0);
        Assert.Equal(expected, string.Join(',', run.Adapter.Names.Where(n => n.EndsWith(".load") && !n.Contains("video"))));
        // The flag depends on a 3 anywhere in the list, not on the current slot: { 1, 2, 3 } loads
        // ironSource and still enables the vendor.
        Assert.Equal(rotation.Contains(3), run.Adapter.IsEnableVendorInterstital);
    }

    [Fact]
    public void WithTheSecondNetworkFirstItsInterstitialIsLoadedAndShownEveryTime()
    {
        using var run = new AdScene(m =>
        {
            // After a show the search passes slots 1 and 2 and is back on slot 0 at its third
            // step, just within the limit.
            m.RotationAdsList = [2, 0, 0];
            m.AdDelay = 0;
        });
        for (int i = 0; i < 3; i++)
        {
            // The InGame page triggers the load and the LF page the show, so each round adds one
            // of each in that order.
            run.Manager.RunActions(PageType.InGame, 1, 0);
            run.Manager.RunActions(PageType.LF, 1, 0);
            run.Host.Step();
        }
        Assert.Equal("admob.load,admob.show,admob.load,admob.show,admob.load,admob.show",
            string.Join(',', run.Adapter.Names.Where(n => !n.Contains("video"))));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, "ironsource.video,admob.video,vendor.video,ironsource.video")]
    [InlineData(new[] { 0, 0, 3 }, "vendor.video,vendor.video")]
    [InlineData(new[] { 0, 0, 0, 0, 2 }, "none,admob.video,none")]
    [InlineData(new int[0], "none,none")]
    public void RewardedVideosRotateOnTheirOwnListWithEveryAttempt(int[] rotation, string expected)
    {
        using var run = new AdScene(m => m.RotationVideoAdsList = [.. rotation]);
        // Moves the interstitial index off its starting slot first, so the comparison at the end
        // would notice a video that changed or reset it.
        run.Manager.ShowAd();
        int interstitialIndex = run.Manager.InterstitialIndex;
        var shown = new List<string>();
        foreach (string _ in expected.Split(','))
        {
            int before = run.Adapter.Calls.Count;
            run.Manager.ShowRewardVideoWithCallback(_ => { });
            // An attempt that reaches no network still moves the index: { 0, 0, 0, 0, 2 } goes
            // from slot 2 to slot 4 and back to slot 2.
            shown.Add(run.Adapter.Calls.Count > before ? run.Adapter.Calls[^1].Call : "none");
        }
        Assert.Equal(expected, string.Join(',', shown));
        Assert.Equal(interstitialIndex, run.Manager.InterstitialIndex);
    }

    [Fact]
    public void TheGapRefusesASecondInterstitialWithinNinetySecondsOfGameTime()
    {
        using var run = new AdScene();
        float t0 = run.World.Time.Time;
        run.Manager.ShowAd();
        Assert.Equal(["ironsource.show"], run.Adapter.Names);

        run.StepTo(t0 + 60f);
        run.Manager.ShowAd();
        Assert.Single(run.Adapter.Calls);
        Assert.True(run.Logged("------- Wait for addelay or Ads Not Activated"));

        // The pre-load waits half of what is left of the gap: (90 − 60) × 0.5.
        run.Manager.RunActions(PageType.InGame, 1, 0);
        Assert.DoesNotContain("admob.load", run.Adapter.Names);
        run.StepTo(t0 + 80f);
        (string call, float at) = run.Adapter.Calls.Single(c => c.Call == "admob.load");
        Assert.Equal(t0 + 75f, at, 0.3f);

        // Past 90 s from the first show. The refused one at 60 s must neither have restarted the
        // gap, or this would be refused too, nor used up a turn, or the vendor would be next.
        run.StepTo(t0 + 95f);
        run.Manager.ShowAd();
        Assert.Equal("admob.show", run.Adapter.Calls[^1].Call);
    }

    [Fact]
    public void AnotherRequestWithinTheGapReplacesThePendingPreLoad()
    {
        using var run = new AdScene();
        float t0 = run.World.Time.Time;
        run.Manager.ShowAd();
        run.StepTo(t0 + 30f);
        run.Manager.RunActions(PageType.InGame, 1, 0);
        run.StepTo(t0 + 50f);
        run.Manager.RunActions(PageType.InGame, 1, 0);
        // The request at 30 s would load at 30 + 60 × 0.5 = 60 s, the one at 50 s at 50 + 40 × 0.5
        // = 70 s. Stopping at 89 s covers both moments, so a single load at 70 s shows that the
        // first was dropped.
        run.StepTo(t0 + 89f);
        Assert.Equal(t0 + 70f, run.Adapter.Calls.Single(c => c.Call == "admob.load").Time, 0.3f);
    }

    [Fact]
    public void SlowMotionStretchesTheGapInRealTime()
    {
        using var run = new AdScene();
        float t0 = run.World.Time.Time;
        run.Manager.ShowAd();
        run.StepTo(t0 + 60f);
        run.World.Time.TimeScale = 0.5f;
        float real0 = run.World.Time.UnscaledTime;
        run.Manager.RunActions(PageType.InGame, 1, 0);
        while (!run.Adapter.Names.Contains("admob.load"))
        {
            run.Host.Step();
            // Ends the loop with a failure if the load doesn't come; the expected wait is 30 s of
            // real time.
            Assert.True(run.World.Time.UnscaledTime - real0 < 40f, "the pre-load never came");
        }
        // 15 s of game time at half speed.
        Assert.Equal(30f, run.World.Time.UnscaledTime - real0, 0.6f);
        Assert.Equal(t0 + 75f, run.Adapter.Calls[^1].Time, 0.3f);
    }

    [Fact]
    public void ANewConfigurationStartsBothRotationsAgainOnTheirFirstSwitchedOnSlot()
    {
        using var run = new AdScene(m => m.AdDelay = 0);
        run.Manager.ShowAd();
        run.Manager.ShowRewardVideoWithCallback(_ => { });
        Assert.Equal((1, 1), (run.Manager.InterstitialIndex, run.Manager.VideoIndex));
        run.Manager.RotationAdsList = [0, 0, 3];
        run.Manager.RotationVideoAdsList = [0, 2];
        // Called after both lists are assigned, since it searches them: the first slot switched on
        // is 2 in { 0, 0, 3 } and 1 in { 0, 2 }.
        run.Manager.SetInitialAdIndex();
        Assert.Equal((2, 1), (run.Manager.InterstitialIndex, run.Manager.VideoIndex));
    }
}
