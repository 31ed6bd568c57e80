using Orchard.Content.Pages;
using Orchard.Content.Scenes;
using Orchard.Engine;

namespace Orchard.Content;

/// <summary>The game's scenes, registered in build order. The desktop calls this once, before the first frame.</summary>
public static class ContentRoot
{
    /// <summary>
    /// The start scene (0), the loading scene (1) and the gameplay scene (2); the game's sounds start being made.
    /// Without <paramref name="framework"/> the start scene holds no services framework: the bare game.
    /// </summary>
    public static void RegisterScenes(World world, bool framework = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        SoundSet.WarmUp();
        FrontEndScenes.Register(world, framework);
        InGameScene.Register(world, sounds: SoundSet.TryShared);
    }
}
