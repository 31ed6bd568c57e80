using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Progress;

namespace Orchard.Game;

/// <summary>
/// Runs the play of one level in the gameplay scene: shows the menu on the scene's first opening or
/// starts the current level at once on a reload, sets the level up, counts the apples that fall and
/// decides the outcome. Whichever of <see cref="isLevelComplete"/> and <see cref="isLevelFailed"/> is
/// set first blocks the other's screen.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>The number of levels; a saved level number above it starts the campaign again at 1.</summary>
    public const int LevelCount = 44;

    public static GameManager? _instance;

    /// <summary>Apples knocked down in the current level.</summary>
    public int currentTarget;

    /// <summary>The aim ray points at an apple while only the last apple remains: the next shot is a slow-motion shot.</summary>
    public bool isLastTarget;

    /// <summary>At most one required apple is left.</summary>
    public bool canShowSlowMotion;

    /// <summary>The level objects in level order; index = level number − 1.</summary>
    public SceneObject[] allLevels = [];

    /// <summary>The player rig: bow, cameras and aim rotation.</summary>
    public SceneObject player = null!;

    public LevelManager? levelManager;
    public SoundManager? _soundManager;
    public GameHud _hud = null!;

    /// <summary>Camera that renders the full-screen result pages.</summary>
    public SceneObject pagesCamera = null!;

    public SceneObject? mainCamera;
    public SceneObject? actionCamera;

    /// <summary>Post-processing effects; active means high quality.</summary>
    public SceneObject? postFx;

    public bool isLevelComplete;
    public bool isLevelFailed;

    /// <summary>False: the next start-up shows the menu. True: the next start-up (a reload) starts the level at once.</summary>
    public static bool isFirstTimeOpen;

    /// <summary>Celebration shown when the last apple is down.</summary>
    public SceneObject? completeParticles;

    /// <summary>Coins earned from apples in this level; the level-complete screen pays them.</summary>
    public int levelReward;

    /// <summary>The level was lost by hitting a person (not by running out of arrows); the failed page says which.</summary>
    public bool personHit;

    private static int SavedLevel => GameData.Store.GetInt("unlockedLevels");

    protected override void OnCreate()
    {
        using SettingsGroup firstRun = GameData.Store.Group();
        GameData.SetDefault("SelectedBow", 1);
        GameData.SetDefault("musicKey", 1);
    }

    protected override void OnStart()
    {
        // The level fix-up and the first-run defaults below are saved together when the start-up ends.
        using SettingsGroup startUp = GameData.Store.Group();
        Log.Info("Total money " + GameData.GetTotalMoney());
        // The level number is put right before the menu shows it, or a campaign finished just before
        // the app closed would show "Level 45" while play starts level 1.
        if (SavedLevel > LevelCount)
        {
            GameData.Store.SetInt("unlockedLevels", 1);
            Log.Info("GameReset");
        }
        if (GameData.SetDefault("unlockedLevels", 1)) Log.Info("Set");

        if (_hud == null)
        {
            Log.Error("GameManager has no HUD: no menu is shown and no level starts");
        }
        else
        {
            // The HUD's own start-up hides the in-game level label; it must run first, or a level
            // started right away on a reload would lose the label it has just shown.
            _hud.StartUp();
            if (isFirstTimeOpen)
            {
                StartGame();
            }
            else
            {
                ShowMenu();
                isFirstTimeOpen = true;
                _soundManager?.SetMenuBg();
            }
        }
        isLevelComplete = false;
        isLevelFailed = false;
        mainCamera = World.FindWithTag("MainCamera");
        actionCamera = World.FindObjectOfType<ActionCamera>()?.Object;
        _instance = this;
        GameData.SetDefault("usePostFXkey", 1);
        if (GameData.GetPostFxKey() == 1) SetHighQuality();
        else SetLowQuality();
        SetAiming(false);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.LeftControl)) CancelShooting();
    }

    /// <summary>The current level number; a saved number above the last level is written back as 1 first.</summary>
    private int ResolveLevel()
    {
        if (PlayedLevel.Chosen is > 0 and var chosen && chosen <= LevelCount) return chosen;
        PlayedLevel.Chosen = 0;
        int level = SavedLevel;
        if (level > LevelCount)
        {
            GameData.Store.SetInt("unlockedLevels", 1);
            level = 1;
        }
        // A number below 1 is never saved by the game; treat it as the first level rather than fail.
        return Math.Max(level, 1);
    }

    /// <summary>The level object of level number <paramref name="level"/>, or null outside 1 … <see cref="allLevels"/>.</summary>
    internal SceneObject? LevelObject(int level)
    {
        int index = level - 1;
        return index >= 0 && index < allLevels.Length ? allLevels[index] : null;
    }

    private LevelManager? LevelAt(int level)
    {
        LevelManager? manager = LevelObject(level)?.GetComponent<LevelManager>();
        if (manager == null) Log.Error($"No level object with a LevelManager for level {level} ({allLevels.Length} configured)");
        return manager;
    }

    public void StartGame()
    {
        int level = ResolveLevel();
        levelManager = LevelAt(level);
        LoadValuesOnStart();
        _hud.HideMenu();
        _hud.TaskPage.SetActive(true);
        _hud.tapToAimTxt.SetActive(true);
        _soundManager?.StopMenuBg();
        _soundManager?.PlayAmbienceBg();
        _hud.currentLevelTxtIngame.Enabled = true;
        _hud.lvlPatch.SetActive(true);
        _hud.currentLevelTxtIngame.Text = "Level " + level;
    }

    public void LoadValuesOnStart()
    {
        isLevelComplete = false;
        isLevelFailed = false;
        canShowSlowMotion = false;
        currentTarget = 0;
        levelReward = 0;
        personHit = false;

        int level = ResolveLevel();
        LevelObject(level)?.SetActive(true);
        levelManager = LevelAt(level);
        if (levelManager == null) return;

        player.Transform.Position = levelManager.pos.Transform.Position;
        player.Transform.Rotation = levelManager.pos.Transform.Rotation;
        CheckLastTarget();
        _hud.arrowCountTxt.Text = levelManager.totalArrows.ToString();
        UpdateTargetText();
        player.SetActive(true);
        pagesCamera.SetActive(false);
        SetHudCanvas(true);
        completeParticles?.SetActive(false);
        _hud.currentLevelTxtIngame.Text = "Level " + level;
        Invoke(RequestAdWithDelay, 5f);
    }

    public void RequestAdWithDelay()
    {
        if (AdManager.instance == null) return;
        int level = SavedLevel;
        Log.Info("level " + level);
        AdManager.instance.RunActions(PageType.InGame, level, 0);
        FirebaseManager.instance?.Levelstart(level);
    }

    public void HideTask()
    {
        _hud.TaskPage.SetActive(false);
        _hud.tapToAimTxt.SetActive(false);
        SetAiming(true);
    }

    public void CheckTarget()
    {
        if (levelManager == null || currentTarget < levelManager.totalTarget) return;
        Invoke(PlayFinishSound, 0.5f);
        Log.Info("target achieved");
        completeParticles?.SetActive(true);
        isLevelComplete = true;
        // A last arrow that lands after the out-of-arrows check won the level: the offer to continue
        // is void, and its countdown must not open the failed page over the complete page.
        CloseContinueOffer();
        Invoke(LevelComplete, 2.5f);
    }

    public void LevelComplete()
    {
        if (isLevelFailed) return;
        completeParticles?.SetActive(false);
        SoundManager._instance?.PlayLevelComplete();
        _hud.PreLc.SetActive(true);
        player.SetActive(false);
        pagesCamera.SetActive(true);
        SetHudCanvas(false);
    }

    public void CheckLastTarget()
    {
        if (levelManager == null) return;
        // Said once as a level starts; after each apple hit only at the debug level.
        if (currentTarget == 0)
        {
            Log.Info("currentTarget " + currentTarget);
            Log.Info("totalTarget " + levelManager.totalTarget);
        }
        else if (Log.DebugEnabled)
        {
            Log.Debug("currentTarget " + currentTarget);
            Log.Debug("totalTarget " + levelManager.totalTarget);
        }
        if (currentTarget >= levelManager.totalTarget - 1) canShowSlowMotion = true;
    }

    public void UpdateTargetText()
    {
        if (levelManager == null) return;
        _hud.targetTxt.Text = currentTarget + " /" + levelManager.totalTarget;
    }

    public void PlayFinishSound() => SoundManager._instance?.PlayFinishSound();

    public void LevelFailed()
    {
        Log.Info("is level complete ? " + isLevelComplete);
        if (isLevelComplete) return;
        isLevelFailed = true;
        personHit = true;
        // A lost level never asks for a video: an offer already up or about to open is dropped.
        CloseContinueOffer();
        Invoke(CallFailWithDelay, 2f);
    }

    public void LevelFailedAfterWatchVideo()
    {
        if (isLevelComplete) return;
        isLevelFailed = true;
        Log.Info("Continue offer declined");
        _hud.watchVideoPage.SetActive(false);
        CallFailWithDelay();
    }

    public void CallFailWithDelay()
    {
        _hud.outOfArrowPopUp.SetActive(false);
        _hud.watchVideoPage.SetActive(false);
        _hud.levelFailed.SetActive(true);
    }

    public void ShowContinuePage()
    {
        // Decided while the out-of-arrows banner was up: no offer for a level already won or lost.
        if (isLevelComplete || isLevelFailed) return;
        _hud.outOfArrowPopUp.SetActive(false);
        _hud.watchVideoPage.SetActive(true);
        Log.Info("Continue offer shown");
    }

    /// <summary>Takes down the out-of-arrows banner and the continue offer, and drops a pending opening of the offer.</summary>
    private void CloseContinueOffer()
    {
        _hud.CancelInvoke(_hud.CallLevelFailed);
        _hud.outOfArrowPopUp.SetActive(false);
        _hud.watchVideoPage.SetActive(false);
    }

    public void AddArrowsAndContinueGame()
    {
        if (levelManager == null) return;
        levelManager.totalArrows = 5;
        _hud.outOfArrowPopUp.SetActive(false);
        _hud.arrowCountTxt.Text = levelManager.totalArrows.ToString();
        _hud.watchVideoPage.SetActive(false);
    }

    public void LoadHome()
    {
        // The saved number was already raised past the level just won.
        LevelObject(SavedLevel - 1)?.SetActive(false);
        // A level chosen in the picker is not the one before the saved number.
        levelManager?.Object.SetActive(false);
        _hud.PreLc.SetActive(false);
        _hud.levelFailed.SetActive(false);
        player.SetActive(true);
        pagesCamera.SetActive(false);
        SetHudCanvas(true);
        ResolveLevel();
        ShowMenu();
    }

    public void ShowMenu() => _hud.ShowMenu();

    public void SetHighQuality() => postFx?.SetActive(true);

    public void SetLowQuality() => postFx?.SetActive(false);

    public void CancelShooting()
    {
        Log.Info("cancel");
        CurrentGunSwitch._instance?.currentGun?.GetComponent<Gun>()?.CancelShoot();
    }

    public void ResetGame() => World.Scenes.ReloadActive();

    public void QuitGame() => World.Application.Quit();

    public void ShowAchivement() => AdManager.instance?.ShowAchievements();

    public void ShowLeaderBoard() => AdManager.instance?.ShowLeaderBoards();

    private void SetAiming(bool on)
    {
        RotationController? aim = player?.GetComponentInChildren<RotationController>(includeInactive: true);
        if (aim != null) aim.Enabled = on;
    }

    private void SetHudCanvas(bool on)
    {
        Canvas? canvas = _hud.GetComponent<Canvas>();
        if (canvas != null) canvas.Enabled = on;
    }
}
