using Orchard.Engine;
using Orchard.Framework;

namespace Orchard.Content.Pages;

/// <summary>The game-services account and the reminder series on the framework's persistent object, with their deployment values.</summary>
public static class ServicesObjects
{
    /// <summary>
    /// The level numbers the level-complete page reports (the saved level, the won one + 1) that unlock achievement
    /// slots 0, 1, 2 …: reaching levels 5, 10, 20 and 30 (winning 4, 9, 19 and 29) and finishing the campaign
    /// (winning 44), as the deployment's achievements are named. Wins that end a gift cycle (every fifth win) leave
    /// their page through the gift and send no report, so a multiple of 5 + 1 would seldom come.
    /// </summary>
    public static readonly int[] AchievementLevels = [5, 10, 20, 30, 45];

    /// <summary>Adds both to <paramref name="root"/>; without deployment settings they have no identifiers and no texts.</summary>
    public static void AddTo(SceneObject root, DeploymentSettings? deployment)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.AddComponent(new PlayServicesController
        {
            UnlockAchievementsInLvls = [.. AchievementLevels],
            leaderboardId = deployment?.GameServices.Leaderboard ?? "",
            achievementIdentifiers = [.. deployment?.GameServices.Achievements ?? []],
        });
        root.AddComponent(new Notifynow
        {
            Allnotificaiontexts = [.. (deployment?.Notifications ?? []).Select(n => n.Text)],
        });
    }
}
