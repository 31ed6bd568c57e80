using Orchard.Framework;
using Orchard.Game;
using Orchard.Progress;

namespace Orchard;

/// <summary>The game's process-wide state: its singletons and static flags, in one list.</summary>
public static class GameStatics
{
    /// <summary>
    /// Clears every singleton and static flag, as at process start. Hosts that run several games in one
    /// process (the autoplayer's runs, the level pictures, tests) call it between games.
    /// </summary>
    public static void Reset()
    {
        GameManager._instance = null;
        GameManager.isFirstTimeOpen = false;
        LevelManager._instance = null;
        GameHud._instance = null;
        Gun._instance = null;
        CurrentGunSwitch._instance = null;
        SoundManager._instance = null;
        BowSelection._instance = null;
        Loading.instance = null;
        Loading.nextlevel = "";
        PlayedLevel.Chosen = 0;
        LevelSelection._instance = null;
        AdManager.instance = null;
        AdController.instance = null;
        FirebaseManager.instance = null;
        FacebookController.instance = null;
        CoinsAddedPopUp.instance = null;
        CallbacksController.instance = null;
        WelcomeGiftPage.instance = null;
        WebViewController.instance = null;
        InAppController.instance = null;
        InAppController.ResetEvents();
        LevelsInAppPage.instance = null;
        UpgradesInAppPage.instance = null;
        LCMoreGames.instance = null;
        MenuAdPage.instance = null;
        ExitPopUp.instance = null;
        PlayServicesController.instance = null;
        Notifynow.Instance = null;
        UpgradesInAppPage.instance = null;
        LevelsInAppPage.instance = null;
        RatePage.instance = null;
        RatePage.ClearHandlers();
        SharePage.instance = null;
        SocialBtnsController.instance = null;
        LevelSelectionSample.instance = null;
        UpgradeSample.instance = null;
        InGameSample.CurrentLvl = 0;
        LevelCompleteSample.instance = null;
        PreLFPage.instance = null;
        LevelFailSample.instance = null;
        StoreSample.instance = null;
    }
}
