using Orchard.Engine;
using Orchard.Framework;

namespace Orchard.Content.Pages;

/// <summary>The game-services account and the reminder series on the framework's persistent object, with their deployment values.</summary>
public static class ServicesObjects
{
    /// <summary>
    /// The level numbers the level-complete page reports (the won level + 1) that unlock achievement slots 0, 1, 2 …:
    /// winning levels 5, 10, 20, 30 and 44 (the deployment's achievements are named after them): five levels in, the
    /// still targets behind, into the traffic, into the mixed levels, and the whole campaign.
    /// </summary>
    public static readonly int[] AchievementLevels = [6, 11, 21, 31, 45];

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
