using Orchard.Content.Pages;
using Orchard.Content.Scenes;
using Orchard.Engine;
using Orchard.Framework;

namespace Orchard.Content;

/// <summary>The game's scenes, registered in build order. The desktop calls this once, before the first frame.</summary>
public static class ContentRoot
{
    /// <summary>The deployment settings shipped beside the game.</summary>
    public static string DeploymentFile => Path.Combine(AppContext.BaseDirectory, DeploymentSettings.FileName);

    /// <summary>
    /// The start scene (0), the loading scene (1) and the gameplay scene (2); the game's sounds start being made.
    /// Without <paramref name="framework"/> the start scene holds no services framework: the bare game.
    /// The deployment settings are read first and handed to the world, with the configuration folder
    /// replaced by <paramref name="configUrl"/> when one is given.
    /// </summary>
    /// <exception cref="DeploymentSettingsException">The settings file or <paramref name="configUrl"/> is not usable.</exception>
    /// <remarks>
    /// The framework's sample scenes are registered after the game's; with <paramref name="samples"/> the start-up
    /// goes through the loading screen to the sample menu "MenuSample" instead of the game.
    /// </remarks>
    public static void RegisterScenes(World world, bool framework = true, string? configUrl = null, bool samples = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        DeploymentSettings deployment = DeploymentSettings.Of(world) ?? DeploymentSettings.Load(DeploymentFile);
        if (configUrl != null) deployment = deployment.WithConfigFolder(configUrl);
        DeploymentSettings.Use(world, deployment);
        world.Log.Info($"Deployment settings from {DeploymentSettings.FileName}; configuration folder {deployment.ConfigFolder}");
        SoundSet.WarmUp();
        FrontEndScenes.Register(world, framework);
        InGameScene.Register(world, sounds: SoundSet.TryShared);
        SampleScenes.Register(world);
        if (samples)
        {
            world.Scenes.SceneLoaded += (scene, _) =>
            {
                if (scene.BuildIndex == 0) Orchard.Progress.Loading.nextlevel = SampleChain.MenuScene;
            };
        }
    }
}
