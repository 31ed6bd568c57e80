using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Progress;

namespace Orchard.Game;

/// <summary>The level failed screen: a replay of the same level, and a rewarded video for 250 coins.</summary>
public class LevelFailed : Behaviour
{
    /// <summary>Says why the level was lost; filled each time the page opens.</summary>
    public UiText? reasonTxt;

    private AdManager.RewardVideoCallback? _videoCallback;

    protected override void OnActivate()
    {
        bool personHit = GameManager._instance?.personHit == true;
        Log.Info(personHit ? "Level failed: a person was hit" : "Level failed: out of arrows");
        if (reasonTxt == null) return;
        reasonTxt.Text = personHit
            ? "You hit a person!\nAim for the apple, not the person."
            : "You ran out of arrows.\nAim ahead of moving apples.";
    }

    private static int SavedLevel => GameData.Store.GetInt("unlockedLevels");

    public void RetryGame()
    {
        Log.Info("retry ");
        if (AdManager.instance != null)
        {
            AdManager.instance.RunActions(PageType.LF, SavedLevel, 0);
            FirebaseManager.instance?.Levelfail(SavedLevel);
        }
        World.Scenes.ReloadActive();
    }

    public void WatchVideoForCoins()
    {
        Log.Info("---- MenuWatchVideo Click");
        _videoCallback ??= VideoWatched;
        AdManager.instance?.ShowRewardVideoWithCallback(_videoCallback);
    }

    /// <summary>The framework's answer to the video: watched to the end pays 250 coins, every time.</summary>
    public void VideoWatched(bool rewarded)
    {
        if (!rewarded) return;
        GameData.AddTotalMoney(250);
        AdManager.instance?.ShowToast("250 Coins Added");
    }
}
