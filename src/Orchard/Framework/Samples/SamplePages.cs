using System.Globalization;
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>
/// What the framework's demonstration pages share: their own coin count ("MyCoins", apart from the game's balance),
/// the scene loads of the chain, and the pop-up entrance.
/// </summary>
public static class SampleChain
{
    public const string MyCoinsKey = "MyCoins";
    public const int MyCoinsDefault = 100;
    public const string ResumeAlwaysPurchasedKey = "ResumeAlwaysPurchased";

    public const string MenuScene = "MenuSample";
    public const string LevelSelectionScene = "LevelSelectionSample";
    public const string UpgradeScene = "UpgradeSample";
    public const string InGameScene = "InGameSample";

    public const string WatchedLog = "------ Menu Watched video successfully";

    public static int MyCoins(World world) => world.Settings.GetInt(MyCoinsKey, MyCoinsDefault);

    /// <summary>Adds <paramref name="value"/> to the sample coins, kept within the integer range, and returns the new count.</summary>
    public static int AddMyCoins(World world, int value)
    {
        int coins = (int)Math.Clamp((long)MyCoins(world) + value, int.MinValue, int.MaxValue);
        world.Settings.SetInt(MyCoinsKey, coins);
        return coins;
    }

    public static string CoinsText(int coins) => "Coins:" + coins.ToString(CultureInfo.InvariantCulture);

    /// <summary>Loads a scene of the chain by name, or logs and stays when the build has none of that name.</summary>
    public static void Load(World world, string scene)
    {
        if (world.Scenes.Find(scene) == null)
        {
            world.Log.Error($"Scene '{scene}' is not in the build; staying here");
            return;
        }
        world.Scenes.Load(scene);
    }

    public static void ReloadActive(World world) => Load(world, world.Scenes.ActiveScene.Name);

    /// <summary>The framework's pop-up entrance: the panel from 1000 above its place, 0.4 s, spring.</summary>
    public static void Entrance(SceneObject? popUp)
    {
        if (popUp == null) return;
        popUp.Transform.LocalPosition = Vector3.Zero;
        Tween.MoveFrom(popUp, TweenTarget.Axes(y: 1000f), 0.4f, EaseType.Spring, isLocal: true);
    }

    /// <summary>A page's report to the ad manager, logged as "------ Sample page PAGE level N score S".</summary>
    public static void Report(PageType page, int level, int score)
    {
        if (AdManager.instance is not { } ads)
        {
            World.Current?.Log.Warning($"------ No ad manager: the sample page {page} is not reported");
            return;
        }
        ads.Log.Info(ReportLine(page, level, score));
        ads.RunActions(page, level, score);
    }

    public static string ReportLine(PageType page, int level, int score) =>
        string.Create(CultureInfo.InvariantCulture, $"------ Sample page {page} level {level} score {score}");
}

/// <summary>The sample's level selection: a level button opens the upgrade page with that level chosen.</summary>
public partial class LevelSelectionSample : Behaviour
{
    public static LevelSelectionSample? instance;

    public UiText? CoinsTxt;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (CoinsTxt != null) CoinsTxt.Text = SampleChain.CoinsText(SampleChain.MyCoins(World));
        SampleChain.Report(PageType.LvlSelection, 1, 0);
    }

    public void BackClick() => SampleChain.Load(World, SampleChain.MenuScene);

    public void LevelClick(int LvlIndex)
    {
        InGameSample.CurrentLvl = LvlIndex;
        SampleChain.Load(World, SampleChain.UpgradeScene);
    }

    public void UnlockAllClick()
    {
    }

    public void StoreClick() => StoreSample.instance?.Open();

    /// <summary>A video the framework pays itself, into the game's balance.</summary>
    public void WatchVideo() => AdManager.instance?.ShowRewardVideo(1000, RewardType.Coins);

    public void AddCoins(int value)
    {
        int coins = SampleChain.AddMyCoins(World, value);
        if (CoinsTxt != null) CoinsTxt.Text = SampleChain.CoinsText(coins);
        Log.Info(SampleChain.WatchedLog);
    }
}

/// <summary>The sample's upgrade page: any upgrade goes on to the in-game page.</summary>
public partial class UpgradeSample : Behaviour
{
    public static UpgradeSample? instance;

    public UiText? CoinsTxt;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (CoinsTxt != null) CoinsTxt.Text = SampleChain.CoinsText(SampleChain.MyCoins(World));
        SampleChain.Report(PageType.Upgrade, 1, 0);
    }

    public void BackClick() => SampleChain.Load(World, SampleChain.LevelSelectionScene);

    public void CarClick(int lvlIndex) => SampleChain.Load(World, SampleChain.InGameScene);

    public void UnlockAllClick()
    {
    }

    public void StoreClick() => StoreSample.instance?.Open();

    public void WatchVideo() => AdManager.instance?.ShowRewardVideo(1000, RewardType.Coins);

    public void AddCoins(int value)
    {
        int coins = SampleChain.AddMyCoins(World, value);
        if (CoinsTxt != null) CoinsTxt.Text = SampleChain.CoinsText(coins);
        Log.Info(SampleChain.WatchedLog);
    }
}

/// <summary>The sample's play page: its complete and fail buttons come alive 3 s after it opens.</summary>
public partial class InGameSample : Behaviour
{
    /// <summary>The sample's current level (0 until a level is chosen in this process).</summary>
    public static int CurrentLvl;

    public UiText? LvlNo;
    public SceneObject? LCBtn;
    public SceneObject? LFBtn;

    protected override void OnCreate() => SetButtons(false);

    protected override void OnStart()
    {
        if (LvlNo != null) LvlNo.Text = "Level" + CurrentLvl.ToString(CultureInfo.InvariantCulture);
        SampleChain.Report(PageType.InGame, CurrentLvl, 0);
        Invoke(EnableBtns, 3f);
    }

    public void EnableBtns() => SetButtons(true);

    public void LCClick() => LevelCompleteSample.instance?.Open();

    public void LFClick() => PreLFPage.instance?.Open();

    private void SetButtons(bool interactable)
    {
        if (LCBtn?.GetComponent<UiButton>() is { } lc) lc.Interactable = interactable;
        if (LFBtn?.GetComponent<UiButton>() is { } lf) lf.Interactable = interactable;
    }
}

/// <summary>The sample's level-complete pop-up, with a video that doubles the level's reward.</summary>
public partial class LevelCompleteSample : Behaviour
{
    public static LevelCompleteSample? instance;

    public SceneObject? PopUp;
    public UiText? CoinsTxt;
    public int LvlCompleteCoins;
    public SceneObject? DoubleRewardBtn;
    public int score;

    protected override void OnCreate()
    {
        instance = this;
        Object.SetActive(false);
    }

    public void Open()
    {
        Object.SetActive(true);
        ShowReward();
        SampleChain.Entrance(PopUp);
        SampleChain.Report(PageType.LC, InGameSample.CurrentLvl, score);
    }

    public void Close() => SampleChain.Load(World, SampleChain.MenuScene);

    public void RetryBtnClick() => SampleChain.ReloadActive(World);

    public void NextBtnClick()
    {
        InGameSample.CurrentLvl += 1;
        SampleChain.ReloadActive(World);
    }

    public void WatchVideoDoubleReward() => AdManager.instance?.ShowRewardVideoWithCallback(DoubleRewardWatched);

    /// <summary>The double-reward video's answer: a watched video doubles the reward, kept within the integer range.</summary>
    public void DoubleRewardWatched(bool rewarded)
    {
        if (!rewarded) return;
        LvlCompleteCoins = (int)Math.Min((long)LvlCompleteCoins * 2, int.MaxValue);
        ShowReward();
        Log.Info(SampleChain.WatchedLog);
    }

    private void ShowReward()
    {
        if (CoinsTxt != null) CoinsTxt.Text = "Reward:" + LvlCompleteCoins.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The sample's pre-fail pop-up: a continue for a video, or a resume bought once for good.</summary>
public partial class PreLFPage : Behaviour
{
    public const string CrashedText = "You Crashed";
    public const string ResumeText = "Click To Continue To Resume.";

    public static PreLFPage? instance;

    public SceneObject? PopUp;
    public SceneObject? CloseBtn;
    public UiText? Desc;
    public SceneObject? WatchToContinueBtn;
    public SceneObject? ResumeAlwaysBtn;
    public SceneObject? ContinueBtn;

    protected override void OnCreate()
    {
        instance = this;
        Object.SetActive(false);
    }

    public void Open()
    {
        SampleChain.Report(PageType.PreLF, 1, 0);
        Object.SetActive(true);
        ContinueBtn?.SetActive(false);
        ResumeAlwaysBtn?.SetActive(false);
        WatchToContinueBtn?.SetActive(false);
        if (World.Settings.GetString(SampleChain.ResumeAlwaysPurchasedKey, "false") == "true")
        {
            if (Desc != null) Desc.Text = ResumeText;
            ContinueBtn?.SetActive(true);
        }
        else
        {
            if (Desc != null) Desc.Text = CrashedText;
            ResumeAlwaysBtn?.SetActive(true);
            WatchToContinueBtn?.SetActive(true);
        }
        SampleChain.Entrance(PopUp);
        if (CloseBtn != null)
        {
            Tween.Stop(CloseBtn);
            CloseBtn.Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(CloseBtn, new Vector3(0f, 0f, 1f), 0.5f, EaseType.Spring, delay: 0.5f);
        }
    }

    public void Close()
    {
        Object.SetActive(false);
        LevelFailSample.instance?.Open();
    }

    public void WatchVideoBtnClick() => Object.SetActive(false);

    public void ContinueBtnClick() => Object.SetActive(false);
}

/// <summary>The sample's level-fail pop-up.</summary>
public partial class LevelFailSample : Behaviour
{
    public static LevelFailSample? instance;

    public SceneObject? PopUp;

    protected override void OnCreate()
    {
        instance = this;
        Object.SetActive(false);
    }

    public void Open()
    {
        Object.SetActive(true);
        SampleChain.Entrance(PopUp);
        SampleChain.Report(PageType.LF, InGameSample.CurrentLvl, 0);
    }

    public void Close() => SampleChain.Load(World, SampleChain.MenuScene);

    public void RetryBtnClick() => SampleChain.ReloadActive(World);
}

/// <summary>The sample's store panel; its buy buttons carry the purchases themselves.</summary>
public partial class StoreSample : Behaviour
{
    public static StoreSample? instance;

    public SceneObject? PopUp;

    protected override void OnCreate()
    {
        instance = this;
        Object.SetActive(false);
    }

    public void Open()
    {
        Object.SetActive(true);
        SampleChain.Entrance(PopUp);
    }

    public void Close() => Object.SetActive(false);

    public void BuyItem(int id)
    {
    }
}

/// <summary>Shows the launch count or one page's visit count on the text label of its object, half a second after it starts.</summary>
public partial class Session_N_PageNav_CountDisplay : Behaviour
{
    public bool isSessionNavteCount;
    public PageType pageType;

    protected override void OnStart() => Invoke(SetNavigationCountDisplay, 0.5f);

    public void SetNavigationCountDisplay()
    {
        if (Object.GetComponent<UiText>() is not { } label) return;
        if (isSessionNavteCount)
        {
            label.Text = "SessionCount=" + World.Settings.GetInt("SessionCount", 1).ToString(CultureInfo.InvariantCulture);
            return;
        }
        string? key = pageType switch
        {
            PageType.Menu => "MenuPageNavigationCount",
            PageType.LvlSelection => "LevelsPageNavigationCount",
            PageType.Upgrade => "UpgradePageNavigationCount",
            _ => null,
        };
        if (key != null) label.Text = "PageNavigationCount=" + World.Settings.GetInt(key, 0).ToString(CultureInfo.InvariantCulture);
    }
}
