using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>
/// The scenes in front of the gameplay scene: the start scene at build index 0 and the loading scene
/// "Loading" at build index 1. The gameplay scene "InGame" is registered after them (index 2).
/// </summary>
public static class FrontEndScenes
{
    public const string StartScene = "Start";
    public const string LoadingScene = "Loading";

    /// <summary>
    /// Registers the start and loading scenes as the first two of <paramref name="world"/>'s scene list; the start
    /// scene carries the services framework's persistent objects unless <paramref name="framework"/> is false.
    /// </summary>
    /// <exception cref="InvalidOperationException">Scenes are registered already, so these would not get build indices 0 and 1.</exception>
    public static void Register(World world, bool framework = true)
    {
        if (world.Scenes.SceneCountInBuildSettings != 0)
            throw new InvalidOperationException($"The start and loading scenes must be registered first; {world.Scenes.SceneCountInBuildSettings} scenes are registered already.");
        world.Scenes.Register(StartScene, scene => BuildStart(scene, framework));
        world.Scenes.Register(LoadingScene, scene => LoadingScreen.Build(scene));
    }

    /// <summary>
    /// The start scene: the framework's persistent objects, whose start-up opens the loading screen, the one-time
    /// full-screen switch on an object that lives for the whole run (its delayed call outlasts this scene), and
    /// the bare game's hand-over to the loading screen, which stands aside when the framework is there.
    /// </summary>
    private static void BuildStart(Scene scene, bool framework)
    {
        // The title stands behind whatever the start-up shows first (the welcome page, the framework's wait).
        SceneObject title = scene.CreateObject("StartCanvas");
        title.AddComponent<UiRect>().Stretch();
        title.AddComponent(new Canvas { SortOrder = -10, MinimumLayoutSize = Hud.HudStyle.MinimumLayout });
        LoadingScreen.TitleBackdrop(title.Transform);
        if (framework)
        {
            FrameworkObjects.AddTo(scene);
            FrameworkPopUps.Build(scene);
        }
        SceneObject fullScreen = scene.CreateObject("FullScreen");
        fullScreen.AddComponent<KeepAcrossLoads>();
        fullScreen.AddComponent<FullScreenController>();
        scene.CreateObject("StartUp").AddComponent<StartUpLoader>();
    }
}
