using Orchard.Engine;

namespace Orchard.Framework;

/// <summary>
/// The services framework's ad manager, as far as the gameplay pages call it. It lives in the start
/// scene and survives every load; until the framework is part of the build nothing creates it, so
/// <see cref="instance"/> stays null and every caller skips its report or its video.
/// </summary>
public partial class AdManager : Behaviour
{
    /// <summary>The one ad manager of the run; null when the framework's start scene was not loaded.</summary>
    public static AdManager? instance;

    /// <summary>The answer to a rewarded video: true when it was watched to the reward.</summary>
    public delegate void RewardVideoCallback(bool rewarded);

    /// <summary>
    /// Belongs to the framework: a page reports that it opened or was left; the framework decides
    /// interstitials, video pre-loads, pop-ups, sign-in checks, achievements and the leaderboard from it.
    /// </summary>
    public void RunActions(PageType page, int level, int score)
    {
    }

    /// <summary>
    /// Belongs to the framework: shows a rewarded video on the network the rotation picks and calls
    /// <paramref name="callback"/> exactly once when it ends, with whether it earned the reward.
    /// </summary>
    public void ShowRewardVideoWithCallback(RewardVideoCallback callback)
    {
    }

    /// <summary>Belongs to the framework: shows a short system message to the player.</summary>
    public void ShowToast(string text)
    {
    }

    /// <summary>Belongs to the framework: opens the game services' achievements screen.</summary>
    public void ShowAchievements()
    {
    }

    /// <summary>Belongs to the framework: opens the game services' leaderboard screen.</summary>
    public void ShowLeaderBoards()
    {
    }

    /// <summary>Belongs to the framework: opens the list of the makers' other games.</summary>
    public void ShowMoreGames()
    {
    }

    /// <summary>Belongs to the framework: reports a score to the game services' leaderboard.</summary>
    public void SubmitScore(int score)
    {
    }

    /// <summary>Belongs to the framework: shows an interstitial on the network the rotation picks.</summary>
    public void ShowAd()
    {
    }

    /// <summary>Belongs to the framework: shows a rewarded video whose reward the framework pays itself.</summary>
    public void ShowRewardVideo(int coins, RewardType type)
    {
    }
}
