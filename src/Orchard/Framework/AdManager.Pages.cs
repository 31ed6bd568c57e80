/*
 * Turns page reports into ad, offer and pop-up work. RunActions branches on the page: it pre-loads
 * ads on pages that lead to a show, and schedules ShowAd on the pages where one is due. The two
 * offer checks count visits in Settings, so their cycles carry on from stored values, and they
 * share the menu counter and IsUpgradeShownInMenu. Pop-ups after a level go through Invoke, so the
 * page they open is looked up only when the delay ends.
 */
namespace Orchard.Framework;

public partial class AdManager
{
    /// <summary>
    /// A slot is on only when it holds its own index plus one: On(AdInPages, 3) needs AdInPages[3]
    /// == 4. A list too short for the slot counts as off.
    /// </summary>
    private static bool On(int[] slots, int slot) => slot < slots.Length && slots[slot] == slot + 1;

    /// <summary>
    /// A page's report when it opens: by the page, pre-loads or shows an interstitial (after the page's delay),
    /// pre-loads rewarded videos, checks the purchase, rate and share pop-ups and reports to game services.
    /// </summary>
    public void RunActions(PageType CurrentPage, int LvlNo, int score)
    {
        Log.Info("------ RunActions CurrentPage=" + CurrentPage + " LvlNo=" + LvlNo + " score=" + score);
        switch (CurrentPage)
        {
            case PageType.Menu:
                PlayServicesController.instance?.CheckAutoSignIn();
                // Only one of the two checks runs per menu report, so the shared menu counter
                // rises by at most one.
                if (IsOpenLevelDiscountFrmPush) CheckLevelsInAppPopUp(PageType.Menu);
                else CheckUpgradeInAppPopUp(PageType.Menu);
                // Slots 1 and 2 are shown on the level-selection and upgrade pages, so their
                // interstitial is requested here, ahead of time.
                if (On(AdInPages, 1) || On(AdInPages, 2)) RequestAd();
                RequestRewardVideo();
                break;
            case PageType.LvlSelection:
                RequestRewardVideo();
                CheckLevelsInAppPopUp(PageType.LvlSelection);
                // ShowAd tests the no-ads purchase and the gap when the delay ends, so a scheduled
                // call may still show nothing.
                if (On(AdInPages, 1)) Invoke(ShowAd, LsAdDelay);
                break;
            case PageType.Upgrade:
                RequestRewardVideo();
                CheckUpgradeInAppPopUp(PageType.Upgrade);
                if (On(AdInPages, 2)) Invoke(ShowAd, LsAdDelay);
                break;
            case PageType.InGame:
                RequestRewardVideo();
                // Slots 3, 4 and 5 belong to LC, PreLF and LF, the pages that show what is
                // requested here.
                if (On(AdInPages, 3) || On(AdInPages, 4) || On(AdInPages, 5)) RequestAd();
                break;
            case PageType.LC:
                // The result is ignored: a scheduled pop-up does not hold back the interstitial
                // below.
                CheckAndDisplayPopUp(LvlNo);
                if (On(AdInPages, 3)) Invoke(ShowAd, LcAdDelay);
                PlayServicesController.instance?.Check_UnlockAchievement(LvlNo);
                if (score > 0) SubmitScore(score);
                break;
            case PageType.LF:
                if (On(AdInPages, 5)) Invoke(ShowAd, LfAdDelay);
                break;
            case PageType.PreLF:
                if (On(AdInPages, 4)) Invoke(ShowAd, PreLfAdDelay);
                break;
        }
    }

    /// <summary>The unlock-all-upgrades offer on every n-th upgrade-page visit, its discount on the menu in the listed sessions.</summary>
    private void CheckUpgradeInAppPopUp(PageType CurrentPage)
    {
        // Leaving here also skips the count, so visits made offline or after the unlock do not
        // move the cycle.
        if (!isWifi_OR_Data_Availble() || UpgradeUnlocked == 1) return;
        SessionCount = Settings.GetInt(SessionCountKey, 1);
        if (CurrentPage == PageType.Upgrade)
        {
            PageNavigateCount = CountVisit(UpgradePageNavigationCountKey);
            // With a first entry of 3, visits 1 and 2 only count and visit 3 opens the page.
            if (UnlockPopIn_UP_LS.Length > 0 && PageNavigateCount == UnlockPopIn_UP_LS[0] && UpgradesInAppPage.instance is { } page)
            {
                page.IsShowDiscountPop = false;
                page.Open();
                // Zero restarts the cycle, so the next visit counts as 1; PageNavigateCount keeps
                // the old number for the log.
                Settings.SetInt(UpgradePageNavigationCountKey, 0);
            }
        }
        else if (CurrentPage == PageType.Menu)
        {
            // Either discount sets this flag, so while it is set neither opens on the menu and
            // menu visits are not counted.
            if (IsUpgradeShownInMenu) return;
            PageNavigateCount = CountVisit(MenuPageNavigationCountKey);
            if ((IsOpenUpgradeDiscountFrmPush || DiscountPopInMenu.Contains(SessionCount)) && UpgradesInAppPage.instance is { } page)
            {
                page.IsShowDiscountPop = true;
                page.Open();
                IsUpgradeShownInMenu = true;
                // Cleared only once the page has opened, so a request made while no page exists
                // stays pending.
                IsOpenUpgradeDiscountFrmPush = false;
            }
        }
        Log.Info("---CheckUpgradeInAppPopUp SessionCount=" + SessionCount + ":::pageNavigationCount=" + PageNavigateCount);
    }

    /// <summary>The unlock-all-levels offer on every n-th level-selection visit, its discount on the menu when a reminder asked for it.</summary>
    private void CheckLevelsInAppPopUp(PageType CurrentPage)
    {
        if (!isWifi_OR_Data_Availble() || LevelsUnlocked == 1) return;
        SessionCount = Settings.GetInt(SessionCountKey, 1);
        if (CurrentPage == PageType.LvlSelection)
        {
            PageNavigateCount = CountVisit(LevelsPageNavigationCountKey);
            // The level page's interval is the second entry, hence the length test of two.
            if (UnlockPopIn_UP_LS.Length >= 2 && PageNavigateCount == UnlockPopIn_UP_LS[1] && LevelsInAppPage.instance is { } page)
            {
                page.IsShowDiscountPop = false;
                page.Open();
                Settings.SetInt(LevelsPageNavigationCountKey, 0);
            }
        }
        else if (CurrentPage == PageType.Menu)
        {
            if (IsUpgradeShownInMenu) return;
            PageNavigateCount = CountVisit(MenuPageNavigationCountKey);
            // Unlike the upgrade discount, no session list applies here.
            if (IsOpenLevelDiscountFrmPush && LevelsInAppPage.instance is { } page)
            {
                page.IsShowDiscountPop = true;
                page.Open();
                IsUpgradeShownInMenu = true;
                IsOpenLevelDiscountFrmPush = false;
            }
        }
        Log.Info("---CheckLevelsInAppPopUp SessionCount=" + SessionCount + ":::pageNavigationCount=" + PageNavigateCount);
    }

    /// <summary>
    /// Stores the new count before returning it; a missing key reads as 0, so the first visit gives
    /// 1.
    /// </summary>
    private int CountVisit(string key)
    {
        int n = Settings.GetInt(key, 0) + 1;
        Settings.SetInt(key, n);
        return n;
    }

    /// <summary>Schedules the rate pop-up (or else the share pop-up) after a level listed for it; true when one was scheduled.</summary>
    private bool CheckAndDisplayPopUp(int LvlNo)
    {
        bool online = isWifi_OR_Data_Availble();
        if (online && RatingPopInLevels.Contains(LvlNo) && Settings.GetString(IsRatedKey, "false") == "false")
        {
            Invoke(ShowRatePopUp, PopUpDelayTime);
            return true;
        }
        // Reached for a level in both lists only once the stored rated value is no longer "false",
        // since rating goes first.
        if (online && SharingPopInLevels.Contains(LvlNo) && Settings.GetString(IsFBSharedKey, "false") == "false")
        {
            Invoke(ShowSharePopUp, PopUpDelayTime);
            return true;
        }
        return false;
    }

    public void ShowRatePopUp() => RatePage.instance?.Open();

    public void ShowSharePopUp() => SharePage.instance?.Open();
}
