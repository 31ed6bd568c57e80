using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;

namespace Orchard.Progress;

/// <summary>
/// The services framework's sample menu page: a coin label of its own ("MyCoins", not the game's
/// balance) and one button per framework service. It reports itself as the menu page when it opens.
/// Every call goes through the framework's singletons and is skipped while the framework is absent.
/// </summary>
public class MenuSample : Behaviour
{
    private const string MyCoinsKey = "MyCoins";
    private const int MyCoinsDefault = 100;
    private const string LevelSelectionScene = "LevelSelectionSample";

    public UiText? CoinsTxt;

    private int MyCoins => World.Settings.GetInt(MyCoinsKey, MyCoinsDefault);

    protected override void OnStart()
    {
        ShowCoins();
        SampleChain.Report(PageType.Menu, 1, 0);
    }

    public void PlayClick()
    {
        Log.Info("PlayClick");
        if (World.Scenes.Find(LevelSelectionScene) == null)
        {
            Log.Error($"Scene '{LevelSelectionScene}' is not in the build; staying on the menu");
            return;
        }
        World.Scenes.Load(LevelSelectionScene);
    }

    public void WatchVideo()
    {
        Log.Info("---- MenuWatchVideo Click");
        AdManager.instance?.ShowRewardVideoWithCallback(MenuVideoWatched);
    }

    /// <summary>The framework's answer to the menu video: a watched video adds 1000 to "MyCoins".</summary>
    public void MenuVideoWatched(bool rewarded)
    {
        if (!rewarded) return;
        World.Settings.SetInt(MyCoinsKey, MyCoins + 1000);
        ShowCoins();
        Log.Info("------ Menu Watched video successfully");
        CoinsAddedPopUp.instance?.Open(1000, RewardDescType.WatchVideo);
    }

    public void LBClick() => AdManager.instance?.ShowLeaderBoards();

    public void ACHClick() => AdManager.instance?.ShowAchievements();

    public void MoreGamesClick() => AdManager.instance?.ShowMoreGames();

    public void FBLoginClick() => FacebookController.instance?.FBLogIn();

    public void FBShareClick() => FacebookController.instance?.FBShare();

    public void SubmitScore() => AdManager.instance?.SubmitScore(1000);

    public void ShowAd() => AdManager.instance?.ShowAd();

    public void ShowRewardVideoAd() => AdManager.instance?.ShowRewardVideo(1000, RewardType.Coins);

    /// <summary>The sample's integration check button: this game has nothing to check, so it does nothing.</summary>
    public void ValidateIronSource()
    {
    }

    public void LoadIronSourceAd() => AdController.instance?.LoadIronSourceInterstitial();

    public void ShowIronSourceAd() => AdController.instance?.ShowIronSourceInterstitial();

    public void ShowIronSourceVideoAd() => AdController.instance?.ShowIronSourceRewardVideo();

    private void ShowCoins()
    {
        if (CoinsTxt != null) CoinsTxt.Text = "Coins:" + MyCoins;
    }
}
