namespace Orchard.Framework;

/// <summary>What a rewarded video that the framework pays by itself gives.</summary>
public enum RewardType
{
    WelcomeGift = 0,
    Coins = 1,
    DoubleCoins = 2,
    Resume = 3,
    WatchVideoAgain = 4,
}
