/*
 * Checks that AdManager hands each rewarded video's answer to the attempt that asked for it.
 * AdScene supplies a manager with an adapter that records which network was asked, and the tests
 * play the network themselves by calling VideoWatchedSuccessfully. The shared state is the
 * manager's one pending attempt: RewardSuccessEvent holds its callback and IsVideoAnswerPending
 * says whether an answer is due. An answer goes to that callback, to the framework's own reward,
 * or nowhere.
 */
using Orchard.Engine;
using Orchard.Framework;

namespace Orchard.Tests.Framework;

/// <summary>Where a rewarded video's answer goes: to its own attempt's callback, once, or to the framework's own reward.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// Only the start of the log line, which goes on with the reward type and amount, so counting
    /// it covers every amount.
    /// </summary>
    private const string FrameworkReward = "------ Rewarded video answer to the framework's reward";

    /// <summary>A page on an object of its own that writes down the answers it gets.</summary>
    private sealed class OfferPage : Behaviour
    {
        /// <summary>
        /// A list rather than a flag, so a second or wrong answer shows up as an extra entry.
        /// </summary>
        public readonly List<bool> Answers = [];

        /// <summary>
        /// Passed as a method of the page, which gives the callback a target the manager can find
        /// destroyed.
        /// </summary>
        public void Watched(bool rewarded) => Answers.Add(rewarded);
    }

    private static OfferPage AddPage(AdScene run, string name = "Offer") => run.World.CreateObject(name).AddComponent<OfferPage>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCallbackGetsItsVideosAnswerOnceAndALateSecondReportIsDropped(bool rewarded)
    {
        using var run = new AdScene();
        OfferPage page = AddPage(run);
        run.Manager.ShowRewardVideoWithCallback(page.Watched);
        Assert.Equal(["ironsource.video"], run.Adapter.Names);
        Assert.True(run.Manager.IsVideoAnswerPending);

        run.Manager.VideoWatchedSuccessfully(rewarded);
        Assert.Equal([rewarded], page.Answers);
        Assert.Null(run.Manager.RewardSuccessEvent);

        // Reports true even when the first answer was false, so a wrong delivery would read false,
        // true. With no attempt waiting it must not fall through to the framework's reward either.
        run.Manager.VideoWatchedSuccessfully(true);
        Assert.Equal([rewarded], page.Answers);
        Assert.False(run.Logged(FrameworkReward));
        Assert.True(run.Logged("------ Rewarded video answer with no show attempt waiting; dropped"));
    }

    [Fact]
    public void ACallbackLeftWithoutAVideoNeverTakesTheAnswerOfTheFrameworksOwnRewardVideo()
    {
        using var run = new AdScene();
        OfferPage page = AddPage(run);
        // Nothing could be shown: the adapter says so with its toast.
        run.Manager.ShowRewardVideoWithCallback(page.Watched);
        // This toast is how the adapter reports that no video could be shown. It ends the attempt,
        // so the page's callback is gone before the next video starts.
        run.Manager.ShowToast(AdManager.VideoNotReadyText);
        Assert.Null(run.Manager.RewardSuccessEvent);
        Assert.False(run.Manager.IsVideoAnswerPending);

        run.Manager.ShowRewardVideo(100, RewardType.Coins);
        run.Manager.VideoWatchedSuccessfully(true);
        Assert.Empty(page.Answers);
        Assert.Equal(1, run.LogCount(FrameworkReward + " Coins 100"));
        Assert.Equal((100, RewardType.Coins), (run.Manager.VideoRewardCoins, run.Manager.VideoRewardType));
    }

    [Fact]
    public void TheFrameworksOwnRewardVideoDropsAPendingCallbackAndPaysOncePerVideo()
    {
        using var run = new AdScene();
        OfferPage page = AddPage(run);
        // A callback whose show attempt never answered (refused while another video was up).
        run.Manager.ShowRewardVideoWithCallback(page.Watched);
        // The new attempt replaces the unanswered one. If the old callback stayed, the page would
        // receive the answer to a video it never asked for.
        run.Manager.ShowRewardVideo(250, RewardType.Coins);
        Assert.Null(run.Manager.RewardSuccessEvent);

        run.Manager.VideoWatchedSuccessfully(true);
        // One show pays once, so this second report is dropped and the count stays at 1. Only
        // another ShowRewardVideo call lets it reach 2.
        run.Manager.VideoWatchedSuccessfully(true);
        Assert.Empty(page.Answers);
        Assert.Equal(1, run.LogCount(FrameworkReward));

        run.Manager.ShowRewardVideo(250, RewardType.Coins);
        run.Manager.VideoWatchedSuccessfully(true);
        Assert.Equal(2, run.LogCount(FrameworkReward));
    }

    [Fact]
    public void TheAnswerForADestroyedPageIsDroppedWithALogLine()
    {
        using var run = new AdScene();
        OfferPage page = AddPage(run, "StorePage");
        run.Manager.ShowRewardVideoWithCallback(page.Watched);
        run.World.Destroy(page.Object);
        run.Host.Step();
        // The attempt is still open although its page is gone. The answer closes it without
        // calling the page, and the log names the component type, not the object "StorePage".
        run.Manager.VideoWatchedSuccessfully(true);
        Assert.Empty(page.Answers);
        Assert.True(run.Logged("------ Rewarded video callback of a destroyed page (OfferPage) dropped"));
        Assert.False(run.Manager.IsVideoAnswerPending);
    }

    /// <summary>
    /// An empty rotation and one holding only zeros both leave no network to ask, so the attempt
    /// must end by itself instead of waiting for an answer.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 0, 0 })]
    public void AnAttemptWithNoNetworkToAskEndsWithoutAVideoAndWithoutItsCallback(int[] rotation)
    {
        using var run = new AdScene(m => m.RotationVideoAdsList = [.. rotation]);
        OfferPage page = AddPage(run);
        run.Manager.ShowRewardVideoWithCallback(page.Watched);
        Assert.Empty(run.Adapter.Calls);
        Assert.Null(run.Manager.RewardSuccessEvent);
        // A stray answer after the ended attempt must find no callback to call.
        run.Manager.VideoWatchedSuccessfully(true);
        Assert.Empty(page.Answers);
    }

    [Fact]
    public void APageAskingAgainFromInsideItsCallbackGetsTheNextNetworkAndTheNextAnswer()
    {
        using var run = new AdScene();
        var answers = new List<string>();
        bool again = true;
        // A network that answers inside its show call; the first video is skipped, the second watched.
        run.Adapter.OnVideoShow = call => run.Manager.VideoWatchedSuccessfully(call != "ironsource.video");
        // The answer arrives before the show call returns, so the manager must have the callback
        // stored before it asks the network. ironSource answers false, First asks again from
        // inside, and AdMob answers true to the second callback.
        run.Manager.ShowRewardVideoWithCallback(First);
        Assert.Equal(["first:False", "second:True"], answers);
        Assert.Equal(["ironsource.video", "admob.video"], run.Adapter.Names);
        // One step of the rotation per attempt: the vendor's network is next.
        Assert.Equal(2, run.Manager.VideoIndex);
        Assert.False(run.Manager.IsVideoAnswerPending);

        // Asks for another video only the first time, so a repeated answer would add a second
        // "first" entry without showing more videos.
        void First(bool rewarded)
        {
            answers.Add("first:" + rewarded);
            if (!again) return;
            again = false;
            run.Manager.ShowRewardVideoWithCallback(r => answers.Add("second:" + r));
        }
    }

    [Fact]
    public void RewardedVideosIgnoreTheGapAndBoughtAdsRemoval()
    {
        using var run = new AdScene();
        run.World.Settings.SetString(AdManager.NoAdsKey, "true");
        run.Manager.ShowAd();
        run.Manager.ShowRewardVideoWithCallback(_ => { });
        // Closes the first attempt, and the next show follows with no time stepped in between, so
        // a minimum gap would block it.
        run.Manager.VideoWatchedSuccessfully(true);
        run.Manager.ShowRewardVideoWithCallback(_ => { });
        // Two videos and nothing else: ShowAd stopped at the NoAds setting and never reached the
        // adapter.
        Assert.Equal(["ironsource.video", "admob.video"], run.Adapter.Names);
        Assert.True(run.Logged("----NoAds purchased so returning.."));
    }
}
