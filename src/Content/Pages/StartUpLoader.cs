using Orchard.Engine;
using Orchard.Framework;

namespace Orchard.Content.Pages;

/// <summary>
/// The start scene's hand-over: before its first frame it opens the scene at build index 1 (the loading
/// screen), unless the services framework's ad manager is in the scene, which then does it after its
/// own start-up wait.
/// </summary>
public sealed class StartUpLoader : Behaviour
{
    public const int NextBuildIndex = 1;

    protected override void OnStart()
    {
        if (AdManager.instance != null) return;
        World.Scenes.Load(NextBuildIndex);
    }
}
