/*
 * Plays the rating and share pop-ups as a player would: taps land on the centre of a control, time
 * moves only when the run is stepped, and the results are read from settings, opened links, bridge
 * calls, the log and the coin balance. Tests put their links, bridge and AdManager values in place
 * before a page opens or RunActions is called. A page slides in before it is tapped, and a reward
 * arrives about two seconds after the tap that earned it, so the step lengths fall deliberately on
 * either side of those delays.
 */
using Orchard.Content.Tests.Scenes;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Platform;

namespace Orchard.Content.Tests.Framework;

/// <summary>The rating pop-up and the share pop-up as the start scene builds them: stars, controls, keys, coins, the analytics event.</summary>
[Collection(WorldCollection.Name)]
public sealed class RatePageTests
{
    private static bool[] Filled(RatePage page) => page.FillStars.Select(s => s.ActiveSelf).ToArray();

    /// <summary>
    /// The highest tap so far decides how many stars are filled, while the last tap alone decides
    /// the control and the event. With [4, 3] four stars stay filled, yet the 3 brings up
    /// ThankYouBtn and the closed event.
    /// </summary>
    public static TheoryData<int[], string, string, string> StarSequences() => new()
    {
        // taps, filled stars (1 = filled), control shown, event of the last tap
        { [3], "11100", "ThankYouBtn", FirebaseManager.RatePopupClosedEvent },
        { [4], "11110", "RateBtn", FirebaseManager.RatePopupClickedEvent },
        { [5], "11111", "RateBtn", FirebaseManager.RatePopupClickedEvent },
        { [1], "10000", "ThankYouBtn", FirebaseManager.RatePopupClosedEvent },
        // A lower tap after a higher one leaves the higher stars filled.
        { [5, 2], "11111", "ThankYouBtn", FirebaseManager.RatePopupClosedEvent },
        { [2, 4], "11110", "RateBtn", FirebaseManager.RatePopupClickedEvent },
        { [4, 3], "11110", "ThankYouBtn", FirebaseManager.RatePopupClosedEvent },
    };

    [Theory]
    [MemberData(nameof(StarSequences))]
    public void StarTapsFillTheStarsAndOfferTheStoreForFourOrMore(int[] taps, string filled, string control, string analyticsEvent)
    {
        using var run = new FrameworkRun();
        // Until collection is on, events are held back and the search for the last event line
        // below would find none.
        Assert.True(SpinWait.SpinUntil(() => run.Analytics.CollectionEnabled, TimeSpan.FromSeconds(5)), "analytics collection never started");
        RatePage page = RatePage.instance!;
        page.Open();
        run.StepSeconds(0.5); // the panel has slid in
        Assert.All(page.FillStars, s => Assert.False(s.ActiveSelf));
        // Star objects are named from 1, so the tap value is used directly in the path.
        foreach (int star in taps) run.Tap(run.Find<UiButton>("RatePage/PopUp/Star" + star));
        Assert.Equal(filled.Select(c => c == '1').ToArray(), Filled(page));
        Assert.Equal(control == "RateBtn", page.RateBtn!.ActiveSelf);
        Assert.Equal(control == "ThankYouBtn", page.ThankYouBtn!.ActiveSelf);
        // Only the last line counts, since earlier taps in a sequence may have sent events of
        // their own.
        string last = run.Host.LogLines.Last(l => l.Message.StartsWith("------- Analytics event", StringComparison.Ordinal)).Message;
        // The quotes make this match the whole JSON string and not just part of a longer name.
        Assert.Contains('"' + analyticsEvent + '"', last, StringComparison.Ordinal);

        // Opening again clears the stars and both controls.
        page.Open();
        Assert.DoesNotContain(true, Filled(page));
        Assert.False(page.RateBtn.ActiveSelf || page.ThankYouBtn.ActiveSelf);
    }

    /// <summary>
    /// A null key column means the key must be absent. Thanking after a low rating still marks the
    /// game as rated but pays nothing; closing a page, or a share that fails, leaves no key, so the
    /// offer can come back.
    /// </summary>
    public static TheoryData<string, string, string?, string?, int, bool> Outcomes() => new()
    {
        // page, what the player does, "IsRated", "IsFBShared", coins 2 s later, store page opened
        { "rate", "store", "true", null, 40, true },
        { "rate", "thanks", "true", null, 0, false },
        { "rate", "close", null, null, 0, false },
        { "share", "share", null, "true", 30, false },
        { "share", "close", null, null, 0, false },
        { "share", "bridge-missing", null, null, 0, false },
        { "share", "bridge-failing", null, null, 0, false },
        { "share", "no-bridge", null, null, 0, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EachOutcomeWritesItsKeyPaysTwoSecondsLaterAndClosesThePage(string page, string action, string? rated, string? shared, int coins, bool store)
    {
        using var run = new FrameworkRun();
        var links = new RecordingLinks();
        run.World.Application.LinkOpener = links;
        // The two rewards differ, so the final balance also shows which of them was paid.
        run.Ads.RateCoins = 40;
        run.Ads.ShareCoins = 30;
        run.Ads.ShareUrl = "https://orchard.example.com/share";
        FakeBridge? bridge = action switch
        {
            "bridge-missing" => new FakeBridge("missing"),
            "bridge-failing" => new FakeBridge("fail"),
            "no-bridge" => null,
            _ => new FakeBridge(),
        };
        // For "no-bridge" nothing is registered, which tests the page with the service absent
        // rather than broken.
        if (bridge != null) run.World.Services.Set<IActivityBridge>(bridge);

        if (page == "rate") RatePage.instance!.Open();
        else SharePage.instance!.Open();
        // Lets the panel finish sliding in, so that taps hit the controls where they come to rest.
        run.StepSeconds(0.5);
        string panel = page == "rate" ? "RatePage" : "SharePage";
        if (action == "store")
        {
            run.Tap(run.Find<UiButton>("RatePage/PopUp/Star5"));
            run.Tap(run.Find<UiButton>("RatePage/PopUp/RateBtn"));
        }
        else if (action == "thanks")
        {
            run.Tap(run.Find<UiButton>("RatePage/PopUp/Star2"));
            run.Tap(run.Find<UiButton>("RatePage/PopUp/ThankYouBtn"));
        }
        else if (action == "close")
        {
            run.StepSeconds(3.5); // the share page's close control grows in after 2.5 s
            run.Tap(run.Find<UiButton>(panel + "/PopUp/CloseBtn"));
        }
        else
        {
            run.Tap(run.Find<UiButton>("SharePage/PopUp/ShareBtn"));
        }

        // Checked straight after the tap: the page closes without waiting for the coins, and
        // failed shares close it as well.
        Assert.False(run.Find<UiRect>(panel).Object.ActiveSelf, "the page is still open");
        // HasKey separates a key that was never written from one holding a default value.
        Assert.Equal(rated, run.World.Settings.HasKey("IsRated") ? run.World.Settings.GetString("IsRated") : null);
        Assert.Equal(shared, run.World.Settings.HasKey("IsFBShared") ? run.World.Settings.GetString("IsFBShared") : null);
        Assert.Equal(store ? ["market://details?id=" + run.World.Application.Identifier] : [], links.Opened);
        // The "or" belongs to the pattern, so this reads as the share page with either of the two
        // actions. "bridge-missing" is left out because its Find throws, so there is no class
        // handle to call or release.
        if (page == "share" && action is "share" or "bridge-failing")
        {
            Assert.Equal(["FBShare(https://orchard.example.com/share)"], bridge!.Calls);
            // The handle must be released once even when the call inside it throws, as it does for
            // "bridge-failing".
            Assert.Equal(1, bridge.Released);
        }
        // A missing class, a crashing call and an absent bridge all end in the same toast; the
        // other actions must not show it.
        bool failed = action is "bridge-missing" or "bridge-failing" or "no-bridge";
        Assert.Equal(failed, run.Logged("------- ShowToastMsg " + SharePage.NotAvailableToast));

        // Nothing is paid at once; the coins come 2 s after the tap, with the page long closed.
        Assert.Equal(0, run.Balance);
        run.StepSeconds(1.5);
        Assert.Equal(0, run.Balance);
        // Brings the total to 2.5 seconds after the tap, past the two-second delay that the check
        // at 1.5 seconds was still inside.
        run.StepSeconds(1);
        Assert.Equal(coins, run.Balance);
        // The coins pop-up appears only when something was paid, and its text names the reason.
        Assert.Equal(coins > 0, run.PopUp.Object.ActiveSelf);
        if (coins > 0) Assert.Equal(page == "rate" ? CoinsAddedPopUp.RatingText : CoinsAddedPopUp.SharingText, run.Label("CoinsAddedPopUp/PopUp/Desc"));
    }

    [Fact]
    public void TheShareCloseControlGrowsInOnlyAfterTwoAndAHalfSecondsAndTheConfiguredTextsReplaceTheScenes()
    {
        using var run = new FrameworkRun();
        run.Ads.ShareDesc = "Share and get 30 coins";
        // An empty configured text means that the scene's own text stays, in contrast to ShareDesc
        // above.
        run.Ads.RateDesc = "";
        SharePage.instance!.Open();
        var close = SharePage.instance.CloseBtn!.Transform;
        // Just short of the 2.5 second delay the control still has scale zero; at 3.6 seconds in
        // all it has grown to full size.
        run.StepSeconds(2.4);
        Assert.Equal(0f, close.LocalScale.X, 3);
        run.StepSeconds(1.2);
        Assert.Equal(1f, close.LocalScale.X, 2);
        Assert.Equal("Share and get 30 coins", run.Label("SharePage/PopUp/Desc"));

        // Read before the page opens, because opening is the moment at which a configured text
        // would replace it.
        string sceneText = run.Label("RatePage/PopUp/Desc");
        RatePage.instance!.Open();
        Assert.Equal(sceneText, run.Label("RatePage/PopUp/Desc"));
    }

    [Fact]
    public void RateButtonsOpenThePageUntilRatedAndAButtonMadeAfterwardsIsOffForGood()
    {
        using var run = new FrameworkRun();
        // The buttons get a canvas of their own, apart from the pop-ups, as they would on another
        // page.
        var root = run.World.CreateObject("Buttons");
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Canvas>();
        UiButton first = Orchard.Content.Pages.EngagementPages.BuildRateButton(root.Transform, new(150f, 60f), UiAlignment.BottomRight, new(24f, 24f));
        run.Step(2);
        Assert.True(first.Interactable);
        run.Tap(first);
        Assert.True(RatePage.instance!.Object.ActiveSelf);
        run.StepSeconds(0.5);
        run.Tap(run.Find<UiButton>("RatePage/PopUp/Star1"));
        run.Tap(run.Find<UiButton>("RatePage/PopUp/ThankYouBtn"));
        // This button was built before the rating, so it has to be switched off when the rating
        // happens, not only when it is created.
        Assert.False(first.Interactable);
        Assert.True(run.Logged("-------------- InAppSuccessCallBack"));

        // Placed in the opposite corner so that a tap on its centre can't land on the first
        // button.
        UiButton later = Orchard.Content.Pages.EngagementPages.BuildRateButton(root.Transform, new(150f, 60f), UiAlignment.BottomLeft, new(24f, 24f));
        run.Step(2);
        Assert.False(later.Interactable);
        later.Interactable = true; // even forced on, no click was registered
        run.Tap(later);
        Assert.False(RatePage.instance.Object.ActiveSelf);
    }

    [Fact]
    public void ALevelInBothListsOffersTheRatingUntilRatedThenTheShareAndNothingOffline()
    {
        using var run = new FrameworkRun();
        run.World.Application.LinkOpener = new RecordingLinks();
        run.World.Services.Set<IActivityBridge>(new FakeBridge());
        run.World.Application.Network.Mode = Orchard.Engine.Net.NetworkMode.Online;
        // Level 4 is in both lists, so the order of preference shows; level 8 is only in the share
        // list, and level 5 is in neither.
        run.Ads.RatingPopInLevels = [4];
        run.Ads.SharingPopInLevels = [4, 8];
        run.Ads.RateCoins = 200;

        // A level in neither list must open nothing, even after the delay that the next call
        // shows.
        run.Ads.RunActions(PageType.LC, 5, 0);
        run.StepSeconds(1.5);
        Assert.False(RatePage.instance!.Object.ActiveSelf || SharePage.instance!.Object.ActiveSelf);

        run.Ads.RunActions(PageType.LC, 4, 0);
        // The page comes up with a delay: still closed at 0.9 seconds, open by 1.5.
        run.StepSeconds(0.9);
        Assert.False(RatePage.instance.Object.ActiveSelf);
        run.StepSeconds(0.6);
        Assert.True(RatePage.instance.Object.ActiveSelf);
        Assert.False(SharePage.instance!.Object.ActiveSelf);
        run.StepSeconds(0.5);
        run.Tap(run.Find<UiButton>("RatePage/PopUp/Star5"));
        run.Tap(run.Find<UiButton>("RatePage/PopUp/RateBtn"));
        // Just past the two-second payout. The rating is also recorded by now, which changes what
        // the next call offers.
        run.StepSeconds(2.1);
        Assert.Equal(200, run.Balance);

        // The same level and arguments as before; only the recorded rating makes the share page
        // open this time.
        run.Ads.RunActions(PageType.LC, 4, 0);
        run.StepSeconds(1.5);
        Assert.False(RatePage.instance.Object.ActiveSelf);
        Assert.True(SharePage.instance.Object.ActiveSelf);
        // Closed by hand so that the last check can tell whether the offline call opened it again.
        SharePage.instance.Close();

        run.World.Application.Network.Mode = Orchard.Engine.Net.NetworkMode.Offline;
        // Level 8 would offer the share page when online, so the page staying closed comes from
        // the network mode and not from the lists.
        run.Ads.RunActions(PageType.LC, 8, 0);
        run.StepSeconds(1.5);
        Assert.False(SharePage.instance.Object.ActiveSelf);
    }
}
