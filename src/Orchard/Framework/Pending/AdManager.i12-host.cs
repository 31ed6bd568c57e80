namespace Orchard.Framework;

// Waiting for its owner: the members the rewards, the coins-added pop-up and the welcome page read.
public partial class AdManager
{
    public int WelcomeGiftReward;
    public int RewardToWatchAnotherVideo;
    public int VideoRewardCoins;
    public RewardType VideoRewardType = RewardType.WelcomeGift;

    public void LoadFirstScene()
    {
    }
}
