using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Progress;

namespace Orchard.Game;

/// <summary>
/// The gameplay scene's canvas: arrow and target counts, the aim hint, the scope overlay, the
/// perfect-shot pop-up, the out-of-arrows pop-up and the continue offer, and the switches between
/// the pages that share the scene.
/// </summary>
public class GameHud : Behaviour
{
    public static GameHud? _instance;

    /// <summary>Scope overlay shown while drawing.</summary>
    public UiImage zoomImg = null!;

    /// <summary>Full-screen fade shown while the bow model is hidden; the bow switches its object.</summary>
    public UiImage fadeImg = null!;

    /// <summary>The shoot control; not hit-tested from full draw until the next arrow is nocked.</summary>
    public UiImage shootImg = null!;

    public SceneObject tapToAimTxt = null!;
    public UiText arrowCountTxt = null!;
    public UiText targetTxt = null!;
    public SceneObject shootingHUD = null!;
    public SceneObject PreLc = null!;
    public SceneObject levelFailed = null!;
    public SceneObject outOfArrowPopUp = null!;
    public SceneObject perfectPopUpObj = null!;
    public SceneObject? settingsPage;
    public SceneObject MenuPage = null!;
    public SceneObject? upgradePage;

    /// <summary>The level picker, opened over the menu.</summary>
    public SceneObject? levelSelectionPage;

    /// <summary>The menu's control that opens the level picker.</summary>
    public UiButton? levelsButton;
    public SceneObject TaskPage = null!;
    public SceneObject watchVideoPage = null!;
    public SceneObject lvlPatch = null!;
    public UiText currentLevelTxt = null!;
    public UiText currentLevelTxtIngame = null!;
    public UiText? menuTotalMoneyTxt;
    public UiText? upgradeTotalMoneyTxt;
    public UiText? rewardText;
    public SceneObject? rewardObj;

    /// <summary>The pause page (carries <see cref="PausePage"/>), opened over a level in play.</summary>
    public SceneObject? pausePage;

    /// <summary>The last draw of <see cref="ShowPerfectObj"/>.</summary>
    public int randomNum;

    private bool _startedUp;

    private static string SavedLevelText => "Level " + GameData.Store.GetInt("unlockedLevels");

    protected override void OnStart() => StartUp();

    /// <summary>
    /// The HUD's start-up, run once: before the first frame, or earlier when the level controller
    /// asks for it so that a level it starts keeps the labels it shows.
    /// </summary>
    internal void StartUp()
    {
        if (_startedUp) return;
        _startedUp = true;
        if (GameData.SetDefault("unlockedLevels", 1)) Log.Info("Set");
        SaveNotice.Ensure(World);
        currentLevelTxt.Text = SavedLevelText;
        currentLevelTxtIngame.Text = SavedLevelText;
        _instance = this;
        HideZoomImg();
        HideShootingHUD();
        ShowTotalMoney();
        HideRewardObj();
        lvlPatch.SetActive(false);
        currentLevelTxtIngame.Enabled = false;
    }

    private void ShowTotalMoney()
    {
        string money = GameData.GetTotalMoney().ToString();
        if (menuTotalMoneyTxt != null) menuTotalMoneyTxt.Text = money;
        if (upgradeTotalMoneyTxt != null) upgradeTotalMoneyTxt.Text = money;
    }

    public void ShowZoomImg() => zoomImg.Object.SetActive(true);

    public void HideZoomImg() => zoomImg.Object.SetActive(false);

    public void ShowShootingHUD() => shootingHUD.SetActive(true);

    public void HideShootingHUD() => shootingHUD.SetActive(false);

    /// <summary>Switches the fade picture itself off; its object's active flag belongs to the bow.</summary>
    public void HideFadeImg() => fadeImg.Enabled = false;

    public void UpdateArrowCount()
    {
        LevelManager? level = LevelManager._instance;
        if (level == null) return;
        arrowCountTxt.Text = level.totalArrows.ToString();
        if (level.totalArrows <= 0) Invoke(CheckOutOfArrows, 2f);
    }

    public void CheckOutOfArrows()
    {
        GameManager? game = GameManager._instance;
        // A won level needs no offer, and neither does one already lost: its failed page is on its way.
        if (game == null || game.isLevelComplete || game.isLevelFailed) return;
        outOfArrowPopUp.SetActive(true);
        Invoke(CallLevelFailed, 2f);
    }

    public void CallLevelFailed() => GameManager._instance?.ShowContinuePage();

    /// <summary>The continue offer's watch-video button.</summary>
    public void AddArrowsAndContinueGame()
    {
        Log.Info("---- MenuWatchVideo Click");
        AdManager.instance?.ShowRewardVideoWithCallback(ContinueVideoWatched);
    }

    /// <summary>The framework's answer to the continue video: a watched video gives 5 arrows; otherwise the countdown runs on.</summary>
    public void ContinueVideoWatched(bool rewarded)
    {
        if (rewarded) GameManager._instance?.AddArrowsAndContinueGame();
    }

    public void ShowPerfectObj()
    {
        randomNum = Random.Range(0, 3);
        if (!perfectPopUpObj.ActiveSelf && (randomNum == 1 || randomNum == 2))
        {
            perfectPopUpObj.SetActive(true);
            Invoke(DisablePerfectObj, 2f);
        }
    }

    public void DisablePerfectObj() => perfectPopUpObj.SetActive(false);

    public void ShowRewardOnShot()
    {
        rewardObj?.SetActive(true);
        Invoke(HideRewardObj, 1f);
    }

    public void HideRewardObj() => rewardObj?.SetActive(false);

    /// <summary>Opens the main menu page and reports it to the framework as the menu page.</summary>
    public void ShowMenu()
    {
        MenuPage.SetActive(true);
        currentLevelTxt.Text = SavedLevelText;
        ShowTotalMoney();
        AdManager.instance?.RunActions(PageType.Menu, 1, 0);
    }

    public void HideMenu() => MenuPage.SetActive(false);

    /// <summary>The menu's play button.</summary>
    public void StartGame() => Invoke(OnStartClicked, 0.3f);

    public void OnStartClicked()
    {
        // The menu's play control plays the saved level, whatever was chosen in the level picker before.
        PlayedLevel.Chosen = 0;
        GameManager._instance?.StartGame();
    }

    /// <summary>The menu's bow button.</summary>
    public void ShowBowSelection() => Invoke(OnBowSeletionClicked, 0.4f);

    public void OnBowSeletionClicked()
    {
        MenuPage.SetActive(false);
        upgradePage?.SetActive(true);
        AdManager.instance?.RunActions(PageType.Upgrade, 1, 0);
    }

    /// <summary>The menu's levels button: the picker opens over the menu.</summary>
    public void ShowLevelSelection() => levelSelectionPage?.SetActive(true);

    public void ShowSettings() => settingsPage?.SetActive(true);

    /// <summary>A level is being played or briefed, with no other page over it: the pause page may open.</summary>
    public bool CanPause =>
        pausePage != null && !pausePage.ActiveSelf && !MenuPage.ActiveSelf && upgradePage?.ActiveSelf != true
        && settingsPage?.ActiveSelf != true && !PreLc.ActiveSelf && !levelFailed.ActiveSelf;

    /// <summary>The HUD's pause control and the back key during play.</summary>
    public void ShowPause()
    {
        if (CanPause) pausePage!.SetActive(true);
    }

    public void CancelShooting() => GameManager._instance?.CancelShooting();

    public void HideTask() => GameManager._instance?.HideTask();
}
