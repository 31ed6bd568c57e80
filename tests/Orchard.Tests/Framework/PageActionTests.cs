/*
 * Calls AdManager.RunActions for a page and checks what follows: calls on the recording adapter,
 * scheduled pop-ups, or offers to unlock everything. Each test builds its own AdScene, then sets
 * the stored flags and the network mode before the report, since these decide the outcome. Loads
 * are read from the adapter at once, while shows need the game clock stepped past the page's
 * delay. The offer tests add two unlock pages through AddOfferPages and read them with Shown,
 * which also closes them, so visits can follow one another.
 */
using Orchard.Engine;
using Orchard.Engine.Net;
using Orchard.Framework;

namespace Orchard.Tests.Framework;

/// <summary>What each page report asks of the adapter, by page, page slots, bought ads removal and network.</summary>
public class PageActionTests
{
    /// <summary>
    /// Six page slots, where 0 switches a slot off. In the rows below, the second slot drives the
    /// show on LvlSelection, the third on Upgrade, the fourth on LC, the fifth on PreLF and the
    /// sixth on LF.
    /// </summary>
    private const string Default = "1,0,0,4,0,6";

    /// <summary>
    /// Expected calls are listed in call order, which differs by page: Menu asks for the
    /// interstitial load first, InGame for the video first. Bought ads removal stops interstitial
    /// loads and shows but not the video load. Being offline stops the interstitial load only: LC
    /// still asks for its show. A slot's number counts only in its own place, so a 4 in the last
    /// slot brings InGame no load.
    /// </summary>
    [Theory]
    [InlineData(PageType.Menu, Default, false, true, "admob.video.load")]
    [InlineData(PageType.Menu, "1,2,0,4,0,6", false, true, "ironsource.load,admob.video.load")]
    [InlineData(PageType.Menu, "1,0,3,4,0,6", false, true, "ironsource.load,admob.video.load")]
    [InlineData(PageType.Menu, "1,2,0,4,0,6", true, true, "admob.video.load")]
    [InlineData(PageType.Menu, "1,2,0,4,0,6", false, false, "admob.video.load")]
    [InlineData(PageType.LvlSelection, "0,2,0,0,0,0", false, true, "admob.video.load,ironsource.show")]
    [InlineData(PageType.LvlSelection, Default, false, true, "admob.video.load")]
    [InlineData(PageType.Upgrade, "0,0,3,0,0,0", false, true, "admob.video.load,ironsource.show")]
    [InlineData(PageType.Upgrade, "0,2,0,0,0,0", false, true, "admob.video.load")]
    [InlineData(PageType.InGame, Default, false, true, "admob.video.load,ironsource.load")]
    [InlineData(PageType.InGame, "0,0,0,0,5,0", false, true, "admob.video.load,ironsource.load")]
    [InlineData(PageType.InGame, Default, true, true, "admob.video.load")]
    [InlineData(PageType.InGame, Default, false, false, "admob.video.load")]
    [InlineData(PageType.InGame, "0,0,0,0,0,4", false, true, "admob.video.load")]
    [InlineData(PageType.LC, Default, false, true, "ironsource.show")]
    [InlineData(PageType.LC, Default, false, false, "ironsource.show")]
    [InlineData(PageType.LC, Default, true, true, "")]
    [InlineData(PageType.LC, "1,0,0,0,0,6", false, true, "")]
    [InlineData(PageType.LF, Default, false, true, "ironsource.show")]
    [InlineData(PageType.LF, "1,0,0,4,0,0", false, true, "")]
    [InlineData(PageType.LF, Default, true, false, "")]
    [InlineData(PageType.PreLF, Default, false, true, "")]
    [InlineData(PageType.PreLF, "0,0,0,0,5,0", false, true, "ironsource.show")]
    public void EachPageAsksForItsLoadsAndShows(PageType page, string slots, bool noAds, bool online, string expected)
    {
        using var run = new AdScene(m =>
        {
            // One number per slot, so "1,0,0,4,0,6" becomes [1, 0, 0, 4, 0, 6].
            m.AdInPages = [.. slots.Split(',').Select(int.Parse)];
            // All delays are set to the same second, so one check at t0 + 1 fits whichever page
            // the row reports.
            m.LcAdDelay = 1f;
            m.LfAdDelay = 1f;
            m.PreLfAdDelay = 1f;
            m.LsAdDelay = 1f;
        });
        if (noAds) run.World.Settings.SetString(AdManager.NoAdsKey, "true");
        if (!online) run.World.Application.Network.Mode = NetworkMode.Offline;
        float t0 = run.World.Time.Time;

        run.Manager.RunActions(page, 4, 0);
        // Shows wait for their page's delay; loads go out at once.
        Assert.DoesNotContain(run.Adapter.Names, n => n.EndsWith(".show"));
        // Half a second beyond the delay, enough for a show to have gone out.
        run.StepTo(t0 + 1.5f);
        Assert.Equal(expected, string.Join(',', run.Adapter.Names));
        // The tolerance of 0.3 leaves room for whole frames around the due time. Rows without a
        // show pass here with nothing to compare.
        Assert.All(run.Adapter.Calls.Where(c => c.Call.EndsWith(".show")), c => Assert.Equal(t0 + 1f, c.Time, 0.3f));
        // Asking for the video also has to switch the vendor's reward on.
        if (expected.Contains("video")) Assert.True(run.Adapter.IsEnableVendorReward);
    }

    /// <summary>
    /// Level 5 is in both lists, so the stored flags decide: unrated gives rate, rated but not
    /// shared gives share, and both done gives neither. Offline no pop-up is scheduled, yet the
    /// interstitial is still asked for in every row.
    /// </summary>
    [Theory]
    [InlineData("false", "false", true, "rate")]
    [InlineData("true", "false", true, "share")]
    [InlineData("true", "true", true, "")]
    [InlineData("false", "false", false, "")]
    public void TheLevelCompleteReportSchedulesTheRateOrElseTheSharePopUpAndTheInterstitialAsWell(string rated, string shared, bool online, string expected)
    {
        using var run = new AdScene(m =>
        {
            m.RatingPopInLevels = [5];
            m.SharingPopInLevels = [5, 6];
            // Later than the pop-ups, so the checks after 1.1 seconds can tell the two apart.
            m.LcAdDelay = 2f;
        });
        run.World.Settings.SetString(AdManager.IsRatedKey, rated);
        run.World.Settings.SetString(AdManager.IsFBSharedKey, shared);
        if (!online) run.World.Application.Network.Mode = NetworkMode.Offline;

        // Level 4 won: the complete screen reports the next level, 5.
        run.Manager.RunActions(PageType.LC, 5, 0);
        string scheduled = run.Manager.IsInvoking(run.Manager.ShowRatePopUp) ? "rate" : run.Manager.IsInvoking(run.Manager.ShowSharePopUp) ? "share" : "";
        Assert.Equal(expected, scheduled);
        Assert.False(run.Manager.IsInvoking(run.Manager.ShowRatePopUp) && run.Manager.IsInvoking(run.Manager.ShowSharePopUp));
        // By 1.1 seconds a scheduled pop-up has fired and is no longer pending, while the
        // interstitial, due at 2, has not been asked for.
        run.Host.StepSeconds(1.1);
        Assert.False(run.Manager.IsInvoking(run.Manager.ShowRatePopUp) || run.Manager.IsInvoking(run.Manager.ShowSharePopUp));
        Assert.Empty(run.Adapter.Calls);
        // Brings the total to 2.1 seconds, just past the interstitial's delay.
        run.Host.StepSeconds(1.0);
        Assert.Equal(["ironsource.show"], run.Adapter.Names);
    }

    /// <summary>The two unlock-all pages, each on its own object with its two offers.</summary>
    private static void AddOfferPages(SceneObject root)
    {
        foreach (UnlockAllPage page in (UnlockAllPage[])[new UpgradesInAppPage(), new LevelsInAppPage()])
        {
            SceneObject holder = root.CreateChild(page.GetType().Name);
            // Both offers are set before the page is added, so it holds them from the start.
            page.UnlockAllPop = holder.CreateChild("UnlockAllPop");
            page.DiscountPop = holder.CreateChild("DiscountPop");
            holder.AddComponent(page);
        }
    }

    /// <summary>Which offer the page shows ("plain", "discount" or "none"); an open page is closed again.</summary>
    private static string Shown(UnlockAllPage page)
    {
        // Closing below matters as much as the answer: a page left open would be read as shown
        // again on the next visit.
        if (!page.Object.ActiveSelf) return "none";
        string offer = page.DiscountPop!.ActiveSelf ? "discount" : "plain";
        page.Close();
        return offer;
    }

    /// <summary>
    /// Each page keeps its own stored count, which goes back to 0 on the visit that opens the
    /// offer. Upgrades run 1, then 2 opens and resets, giving 1, 0, 1, 0; levels run 1, 2, then 3
    /// opens and resets, giving 1, 2, 0.
    /// </summary>
    [Fact]
    public void TheUpgradeOfferComesEverySecondVisitAndTheLevelsOfferEveryThird()
    {
        using var run = new AdScene(addToRoot: AddOfferPages);
        var upgrade = new List<int>();
        var levels = new List<int>();
        var upgradeOffers = new List<string>();
        var levelOffers = new List<string>();
        for (int visit = 0; visit < 6; visit++)
        {
            run.Manager.RunActions(PageType.Upgrade, 1, 0);
            // Read right after the report, so the list holds the count as that visit left it.
            upgrade.Add(run.World.Settings.GetInt(AdManager.UpgradePageNavigationCountKey));
            upgradeOffers.Add(Shown(UpgradesInAppPage.instance!));
            run.Manager.RunActions(PageType.LvlSelection, 1, 0);
            levels.Add(run.World.Settings.GetInt(AdManager.LevelsPageNavigationCountKey));
            levelOffers.Add(Shown(LevelsInAppPage.instance!));
        }
        Assert.Equal([1, 0, 1, 0, 1, 0], upgrade);
        Assert.Equal([1, 2, 0, 1, 2, 0], levels);
        // Opened as the plain offers, not the discounts.
        Assert.Equal(["none", "plain", "none", "plain", "none", "plain"], upgradeOffers);
        Assert.Equal(["none", "none", "plain", "none", "none", "plain"], levelOffers);
    }

    // session, a reminder asked for the upgrades or the levels discount → what the first and the second menu visit open
    [Theory]
    [InlineData(1, false, false, "none", "none")]
    [InlineData(2, false, false, "upgrades discount", "none")]
    [InlineData(3, false, false, "upgrades discount", "none")]
    [InlineData(4, false, false, "none", "none")]
    [InlineData(1, true, false, "upgrades discount", "none")]
    [InlineData(1, false, true, "levels discount", "none")]
    [InlineData(2, false, true, "levels discount", "none")]
    public void TheDiscountsOpenOnTheFirstMenuVisitOfTheListedSessionsOrAfterAReminder(int session, bool upgradePush, bool levelPush, string first, string second)
    {
        // Sessions 2 and 3 open the upgrades discount by themselves. A reminder works in other
        // sessions too, and one for the levels takes precedence: session 2 with it opens the
        // levels discount.
        using var run = new AdScene(addToRoot: AddOfferPages);
        run.World.Settings.SetInt(AdManager.SessionCountKey, session);
        run.Manager.IsOpenUpgradeDiscountFrmPush = upgradePush;
        run.Manager.IsOpenLevelDiscountFrmPush = levelPush;
        string Visit()
        {
            run.Manager.RunActions(PageType.Menu, 1, 0);
            // Both pages are read, and so closed, before the answer is chosen. Upgrades are named
            // first, so "levels discount" also proves that the upgrades page stayed shut.
            string upgrades = Shown(UpgradesInAppPage.instance!), levels = Shown(LevelsInAppPage.instance!);
            return upgrades != "none" ? "upgrades " + upgrades : levels != "none" ? "levels " + levels : "none";
        }
        Assert.Equal(first, Visit());
        Assert.Equal(second, Visit());
        // A reminder's request is used once.
        Assert.False(run.Manager.IsOpenUpgradeDiscountFrmPush);
        Assert.False(run.Manager.IsOpenLevelDiscountFrmPush);
        // Once a discount was open, later menu visits of the session are not even counted.
        Assert.Equal(first != "none" ? 1 : 2, run.World.Settings.GetInt(AdManager.MenuPageNavigationCountKey));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void BoughtUnlocksAndNoNetworkStopTheOffersWithoutCounting(bool bought, bool offline)
    {
        using var run = new AdScene(addToRoot: AddOfferPages);
        // Goes through the manager's static property, which also stores the value, as the last
        // check of the test confirms.
        if (bought) AdManager.UpgradeUnlocked = 1;
        if (offline) run.World.Application.Network.Mode = NetworkMode.Offline;
        // Session 2 would open the upgrades discount on this menu visit if nothing stopped it.
        run.World.Settings.SetInt(AdManager.SessionCountKey, 2);
        run.Manager.RunActions(PageType.Menu, 1, 0);
        Assert.Equal("none", Shown(UpgradesInAppPage.instance!));
        // Two visits, because the plain offer is due on every second one; a single visit would
        // prove nothing.
        run.Manager.RunActions(PageType.Upgrade, 1, 0);
        run.Manager.RunActions(PageType.Upgrade, 1, 0);
        Assert.Equal("none", Shown(UpgradesInAppPage.instance!));
        // A missing key is stricter than a count of 0, which would also be left behind by an offer
        // that opened and reset its count.
        Assert.False(run.World.Settings.HasKey(AdManager.UpgradePageNavigationCountKey));
        Assert.False(run.World.Settings.HasKey(AdManager.MenuPageNavigationCountKey));
        Assert.Equal(bought ? 1 : 0, run.World.Settings.GetInt(AdManager._sUpgradeUnlocked));
    }
}
