namespace Orchard.Framework;

/// <summary>Why coins were added, as the coins-added pop-up tells the player.</summary>
public enum RewardDescType
{
    WelcomeGift = 0,
    WatchVideo = 1,
    Sharing = 2,
    Rating = 3,
    Notification = 4,
    Other = 5,
}
