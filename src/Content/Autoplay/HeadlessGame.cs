using Orchard.Content.Scenes;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Storage;
using Orchard.Progress;

namespace Orchard.Content.Autoplay;

/// <summary>
/// The gameplay scene in a world without a window, as a fresh process would open it: every static the game keeps is
/// cleared first, the settings start empty unless given, and frames are stepped at a fixed 1/60 s.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(ulong seed = 1, ISettingsStore? settings = null, string? levelFolder = null)
    {
        ResetStatics();
        Host = new HeadlessHost(seed, settings ?? new MemorySettingsStore());
        // The gameplay scene keeps its build index after the start and loading scenes.
        World.Scenes.Register("Start", _ => { });
        World.Scenes.Register("Loading", scene => scene.CreateObject("Loading").AddComponent<ReloadToGame>());
        InGameScene.Register(World, levelFolder);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    /// <summary>Loads the gameplay scene and runs its first frame; the menu shows, as on a first opening.</summary>
    public void Open(int level = 1)
    {
        World.Settings.SetInt("unlockedLevels", level);
        World.Scenes.Load(InGameScene.Name);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    /// <summary>Clears the game's singletons and process-wide flags, as at process start.</summary>
    public static void ResetStatics() => GameStatics.Reset();

    /// <summary>The loading scene's job in short: open the scene it was told to, or the gameplay scene.</summary>
    private sealed class ReloadToGame : Behaviour
    {
        protected override void OnStart() => World.Scenes.Load(Loading.nextlevel.Length > 0 ? Loading.nextlevel : InGameScene.Name);
    }
}
