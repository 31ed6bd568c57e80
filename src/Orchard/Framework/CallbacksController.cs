using Orchard.Engine;
using Orchard.Progress;

namespace Orchard.Framework;

/// <summary>
/// Turns the framework's rewards into saved coins (with the coins-added pop-up for the kinds that show one) and
/// completed purchases into the no-ads state and their sale report.
/// </summary>
public partial class CallbacksController : Behaviour
{
    public const string NoAdsKey = "NoAds";

    public static CallbacksController? instance;

    protected override void OnCreate() => instance = this;

    /// <summary>The answer to a rewarded video the framework pays itself: the kind promised by the last <c>ShowRewardVideo</c>.</summary>
    public void VideoRewardCallback(bool isRewarded)
    {
        if (!isRewarded) return;
        if (AdManager.instance is not { } ads) return;
        switch (ads.VideoRewardType)
        {
            case RewardType.Coins:
                Log.Info("------ Give coins as reward");
                AddCoins(ads.VideoRewardCoins, RewardDescType.WatchVideo, RewardType.Coins);
                break;
            case RewardType.DoubleCoins:
                Log.Info("------ Give double coins as reward");
                break;
            case RewardType.Resume:
                Log.Info("------ Resume the game as reward");
                break;
        }
    }

    /// <summary>Adds <paramref name="coins"/> to the saved balance at once; every kind but the welcome gift and the watch-again reward shows the pop-up.</summary>
    public void AddCoins(int coins, RewardDescType rewardDescType, RewardType rewardType)
    {
        GameData.AddTotalMoney(coins);
        if (rewardType is RewardType.WelcomeGift or RewardType.WatchVideoAgain) return;
        if (CoinsAddedPopUp.instance is { } popUp) popUp.Open(coins, rewardDescType);
        else Log.Warning("------ No coins-added pop-up: " + coins + " coins added silently");
    }

    /// <summary>A completed or restored purchase of <paramref name="productID"/>: no more interstitials, and a sale report for the first two one-time products.</summary>
    public void InAppCallBacks(string productID)
    {
        World.Settings.SetString(NoAdsKey, "true");
        if (InAppController.instance is not { } store) return;
        string[] products = store.NonConsumableProducts;
        for (int i = 0; i < 2 && i < products.Length; i++)
        {
            if (!string.Equals(productID, products[i], StringComparison.Ordinal)) continue;
            Log.Info("Purchase Success product ID=" + productID);
            store.callIAPFirebaseEvent(i);
            return;
        }
    }
}
